using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The row of small hints that follows the introduction: walk, jump, punch, kick, drive. One hint at a time, the
/// first not yet done that fits this platform and the screen now showing; it stays until the player does what it
/// says, then the next one comes. On a touch device a finger points at the control to use. When the whole row is
/// done the hints are gone until the game is closed; nothing of it is stored.
/// </summary>
public sealed class MiniTutorialUiPresenter : Component, ISwitchablePresenter
{
    /// <summary>Movement input counts from this squared length on.</summary>
    public const float WalkInputSquaredThreshold = 1e-10f;

    /// <summary>Steering or throttle beyond this counts as driving.</summary>
    public const float DriveInputThreshold = 0.1f;

    /// <summary>The action a punch is: the name this game's empty-handed punch is authored under, and the older "Hit".</summary>
    public static readonly IReadOnlyList<string> PunchActionNames = ["Hit", "Punch"];

    public const string KickActionName = "Kick";

    public SceneObject? miniTutorialPanel;
    public float typewriterEffectSpeed = 30f;
    public TypewriterEffect? typewriter;
    public RectTransform? fingerRectT;
    public RectTransform? centerRectT;
    public Graphic? fingerRightImage;
    public Graphic? fingerLeftImage;
    public Graphic? fingerUpRightImage;
    public Graphic? fingerUpLeftImage;
    public RectTransform? particleFxRectT;
    public MiniTutorialSetup? setup;
    public PlayerMovementController? playerMovementController;

    /// <summary>The UI state machine the hints read (its current state's class name filters them).</summary>
    public StatesController? statesController;

    public MiniTutorialSetup.Step? currentStep;
    public PlayerMovementController.Action? lastPlayerAction;
    public IState? currentUiState;
    public string currentUiStateName = string.Empty;

    private bool subscribedTo;
    private PlayerMovementController? subscribedController;
    private bool propChangedSinceStepBegan;
    private bool rowFinished;

    /// <summary>Every hint of this platform is done: the hints stay away until the game closes.</summary>
    public bool RowFinished => rowFinished;

    private bool IsMobile => GameController.Instance?.IsMobilePlatform ?? false;

    public void SetEnabled(bool enabled)
    {
        if (enabled && rowFinished)
        {
            return;
        }
        SceneObject.SetActive(enabled);
        Enabled = enabled;
        if (enabled)
        {
            currentUiState = statesController?.CurrentUiState;
            currentUiStateName = currentUiState?.GetType().Name ?? string.Empty;
            PickNextStep();
        }
        else
        {
            Presenters.SetActive(miniTutorialPanel, false);
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected override void LateUpdate()
    {
        if (rowFinished)
        {
            return;
        }
        var uiState = statesController?.CurrentUiState;
        if (!ReferenceEquals(uiState, currentUiState))
        {
            currentUiState = uiState;
            currentUiStateName = uiState?.GetType().Name ?? string.Empty;
            PickNextStep();
        }
        if (currentStep is { } step && IsDone(step))
        {
            CompleteStep(step);
        }
    }

    /// <summary>The first step not yet done that may show on this platform and this screen; none hides the panel.</summary>
    public void PickNextStep()
    {
        var mobile = IsMobile;
        var steps = setup?.Steps ?? [];
        currentStep = steps.FirstOrDefault(s => !s.completed && s.MatchesPlatform(mobile)
            && (string.IsNullOrEmpty(s.uiStateFilter) || s.uiStateFilter == currentUiStateName));
        // A press made before this hint came up is not an answer to it.
        lastPlayerAction = null;
        propChangedSinceStepBegan = false;
        Presenters.SetActive(miniTutorialPanel, currentStep is not null);
        if (currentStep is null)
        {
            return;
        }
        typewriter?.Play(currentStep.text, typewriterEffectSpeed);
        PlaceFinger(currentStep.pointAtTarget);
    }

    /// <summary>Whether the player has just done what <paramref name="step"/> asks.</summary>
    public bool IsDone(MiniTutorialSetup.Step step) => step.type switch
    {
        MiniTutorialType.Walk => playerMovementController is { IsAlive: true } walker
            && walker.moveInput.LengthSquared() >= WalkInputSquaredThreshold,
        MiniTutorialType.Jump => playerMovementController is { IsAlive: true } jumper && jumper.jumpInput,
        MiniTutorialType.Drive => IsDriving(),
        MiniTutorialType.Punch => lastPlayerAction is { } punch && PunchActionNames.Contains(punch.name),
        MiniTutorialType.Kick => lastPlayerAction is { name: KickActionName },
        MiniTutorialType.ChangeWeapon => propChangedSinceStepBegan,
        _ => false,
    };

    private void CompleteStep(MiniTutorialSetup.Step step)
    {
        step.completed = true;
        var mobile = IsMobile;
        if ((setup?.Steps ?? []).Where(s => s.MatchesPlatform(mobile)).All(s => s.completed))
        {
            rowFinished = true;
            Log.Info("Tutorial: every hint is done.");
            SetEnabled(false);
            return;
        }
        PickNextStep();
    }

    private bool IsDriving()
    {
        if (App.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle is not { IsPlayerControlled: true } car)
        {
            return false;
        }
        return MathF.Abs(car.SteerInput) > DriveInputThreshold || MathF.Abs(car.ThrottleInput) > DriveInputThreshold;
    }

    /// <summary>
    /// The finger on the control, its image chosen by where the control lies from the screen's centre mark: right and
    /// not above, left and not above, right and above, left and above.
    /// </summary>
    private void PlaceFinger(RectTransform? target)
    {
        var show = target is { IsAlive: true } && fingerRectT is { IsAlive: true };
        Presenters.SetActive(fingerRectT?.SceneObject, show);
        Presenters.SetActive(particleFxRectT?.SceneObject, show);
        if (!show)
        {
            return;
        }
        var at = target!.ScreenRect.Center;
        fingerRectT!.Position = at;
        if (particleFxRectT is { IsAlive: true } ring)
        {
            ring.Position = at;
            // The ring breathes on real time, so it keeps going while the game is paused or slowed.
            if (!ring.Transform.IsTweening())
            {
                ring.Transform.PunchScale(new Vector3(0.12f), 1.2f, 0, 0f).SetLoops(-1).SetRealTime();
            }
        }
        var centre = centerRectT is { IsAlive: true } mark ? mark.ScreenRect.Center : at;
        var right = at.X > centre.X;
        var above = at.Y > centre.Y;
        ShowOnly(right, above);
    }

    private void ShowOnly(bool right, bool above)
    {
        Show(fingerRightImage, right && !above);
        Show(fingerLeftImage, !right && !above);
        Show(fingerUpRightImage, right && above);
        Show(fingerUpLeftImage, !right && above);
    }

    private static void Show(Graphic? image, bool shown) => Presenters.SetActive(image?.SceneObject, shown);

    private void Subscribe()
    {
        if (subscribedTo)
        {
            return;
        }
        subscribedTo = true;
        subscribedController = playerMovementController is { IsAlive: true } controller ? controller : null;
        if (subscribedController is not null)
        {
            subscribedController.OnAction += OnPlayerAction;
        }
        GlobalHub.Connect(Messages.PlayerChangedProp, OnPlayerChangedProp);
    }

    private void Unsubscribe()
    {
        if (!subscribedTo)
        {
            return;
        }
        subscribedTo = false;
        if (subscribedController is not null)
        {
            subscribedController.OnAction -= OnPlayerAction;
            subscribedController = null;
        }
        GlobalHub.Disconnect(Messages.PlayerChangedProp, OnPlayerChangedProp);
    }

    private void OnPlayerAction(PlayerMovementController.Action action) => lastPlayerAction = action;

    private void OnPlayerChangedProp() => propChangedSinceStepBegan = true;
}
