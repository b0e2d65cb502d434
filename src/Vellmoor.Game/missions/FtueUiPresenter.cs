using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The first-time introduction: line after line typed out over the city while the camera cuts between shots and
/// the demonstration citizen and zombie come and go. A tap, the interact key or a left click goes on, but never in
/// the first second of a line; the prompt to go on shows from the second second. Holding the skip key (or the skip
/// button) ends it at once, like reaching the end: the scene is tidied and the game state is told it is over.
/// The screen's object starts inactive and the introduction begins the first time the UI state shows it.
/// </summary>
public sealed class FtueUiPresenter : Component, ISwitchablePresenter
{
    /// <summary>Real seconds of a line in which a press does not go on.</summary>
    public const float MinimumStepSeconds = 1f;

    /// <summary>Real seconds of a line before the prompt to go on shows.</summary>
    public const float PromptDelaySeconds = 2f;

    public TypewriterEffect? typewriter;
    public float typewriterEffectSpeed = 24f;
    public Button? fullScreenButton;
    public FtueSetup? ftueSetup;
    public FtueCamera? ftueCamera;
    public Graphic? continueText;
    public Graphic? continueArrow;

    /// <summary>Ends the introduction at once.</summary>
    public Button? skipButton;

    /// <summary>Fills while the skip key is held.</summary>
    public Image? skipHoldFill;

    /// <summary>Real seconds the skip key (Escape, or the pad's back button) must be held.</summary>
    public float skipHoldSeconds = 1f;

    public int currentStepIndex = -1;
    public FtueSetup.Step? currentStep;
    public float stepStartTime;

    private float skipHeldSeconds;
    private bool ended;
    private bool exitPosted;
    private bool citizenShown;
    private bool zombieShown;

    /// <summary>
    /// The left button went down on this line's predecessor and went on; its release over the full-screen button is the
    /// same press and must not go on a second time.
    /// </summary>
    private bool pressAlreadyCounted;

    /// <summary>The introduction has ended, by its last line or by a skip.</summary>
    public bool Ended => ended;

    public int StepCount => ftueSetup?.Steps.Count ?? 0;

    protected override void Awake()
    {
        fullScreenButton?.OnClick.AddListener(OnFullScreenButtonClicked);
        skipButton?.OnClick.AddListener(Skip);
        GoToNextStep();
    }

    public void SetEnabled(bool enabled)
    {
        if (enabled && ended)
        {
            return;
        }
        // Activating the screen the first time creates the presenter, which starts the introduction.
        SceneObject.SetActive(enabled);
        Enabled = enabled;
    }

    protected override void Update()
    {
        if (currentStep is null || ended)
        {
            return;
        }
        var elapsed = Time.RealTime - stepStartTime;
        var promptAlpha = elapsed < PromptDelaySeconds ? 0f : Math.Clamp(elapsed - 1f, 0f, 1f);
        SetAlpha(continueText, promptAlpha);
        SetAlpha(continueArrow, promptAlpha);

        if (InputHelper.MouseButtonUp0)
        {
            // A release that the full-screen button does not see still ends the counted press.
            pressAlreadyCounted = false;
        }
        if (InputHelper.Interact || (InputHelper.MouseButtonDown0 && !PointerOverSkipButton()))
        {
            if (TryGoOn() && InputHelper.MouseButtonDown0)
            {
                pressAlreadyCounted = true;
            }
        }
        UpdateSkipHold();
    }

    /// <summary>Goes on to the next line, unless the screen is off or the line has been up for less than a second.</summary>
    public bool TryGoOn()
    {
        if (!IsActiveAndEnabled || ended || Time.RealTime - stepStartTime < MinimumStepSeconds)
        {
            return false;
        }
        GoToNextStep();
        return true;
    }

    /// <summary>The old line's exit message, then the next line with its text, shot and enter message; past the last, the end.</summary>
    public void GoToNextStep()
    {
        if (ended || exitPosted)
        {
            return;
        }
        var steps = ftueSetup?.Steps ?? [];
        if (currentStep is not null)
        {
            Post(currentStep.exitMessage);
        }
        // The exit message may have ended the introduction already (the game state leaves and hides this screen).
        if (exitPosted)
        {
            End();
            return;
        }
        currentStepIndex++;
        if (currentStepIndex >= steps.Count)
        {
            End();
            return;
        }
        currentStep = steps[currentStepIndex];
        stepStartTime = Time.RealTime;
        SetAlpha(continueText, 0f);
        SetAlpha(continueArrow, 0f);
        if (!string.IsNullOrEmpty(currentStep.dialogue))
        {
            typewriter?.Play(currentStep.dialogue, typewriterEffectSpeed);
        }
        if (currentStep.cameraTarget is not null)
        {
            ftueCamera?.TweenToTarget(currentStep.cameraTarget);
        }
        Post(currentStep.enterMessage);
    }

    /// <summary>
    /// Ends the introduction now, as its last line would: the demonstration characters still out are taken away and
    /// the game state hears that it is over (it stores the flag and starts play).
    /// </summary>
    public void Skip()
    {
        if (!IsActiveAndEnabled || ended)
        {
            return;
        }
        Log.Info($"Tutorial: the introduction was skipped at line {currentStepIndex + 1} of {StepCount}.");
        End();
    }

    private void End()
    {
        if (!exitPosted)
        {
            if (currentStepIndex >= StepCount && StepCount > 0)
            {
                Log.Warning("Tutorial: the introduction's last line did not end it; ending it now.");
            }
            Post(FtueMessage.ExitFtue);
        }
        ended = true;
        currentStep = null;
        currentStepIndex = Math.Max(currentStepIndex, StepCount);
        Enabled = false;
    }

    private void Post(FtueMessage message)
    {
        switch (message)
        {
            case FtueMessage.None:
                return;
            case FtueMessage.SpawnCitizen:
                citizenShown = true;
                break;
            case FtueMessage.DespawnCitizen:
                citizenShown = false;
                break;
            case FtueMessage.SpawnZombie:
                zombieShown = true;
                break;
            case FtueMessage.DespawnZombie:
                zombieShown = false;
                break;
            case FtueMessage.ExitFtue:
                // No demonstration character outlives the introduction, however it ends.
                if (citizenShown)
                {
                    Post(FtueMessage.DespawnCitizen);
                }
                if (zombieShown)
                {
                    Post(FtueMessage.DespawnZombie);
                }
                // Whatever the handlers do next (leave the state, hide this screen), no line comes after this.
                exitPosted = true;
                break;
        }
        MessageHubs.Ftue.Post(message);
    }

    private void OnFullScreenButtonClicked()
    {
        if (pressAlreadyCounted)
        {
            pressAlreadyCounted = false;
            return;
        }
        TryGoOn();
    }

    private void UpdateSkipHold()
    {
        skipHeldSeconds = InputHelper.Cancel ? skipHeldSeconds + Time.UnscaledDeltaTime : 0f;
        if (skipHoldFill is { IsAlive: true } fill)
        {
            fill.FillAmount = Math.Clamp(skipHeldSeconds / MathF.Max(0.01f, skipHoldSeconds), 0f, 1f);
        }
        if (skipHeldSeconds >= skipHoldSeconds)
        {
            skipHeldSeconds = 0f;
            Skip();
        }
    }

    /// <summary>The mouse reads from the window's top-left corner; the interface measures from the bottom-left.</summary>
    private bool PointerOverSkipButton() =>
        skipButton is { IsAlive: true } button && button.SceneObject.ActiveInHierarchy
        && button.RectTransform.ContainsScreenPoint(new Vector2(InputHelper.MousePosition.X, App.ScreenHeight - InputHelper.MousePosition.Y));

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is { IsAlive: true })
        {
            graphic.Color = graphic.Color with { A = alpha };
        }
    }
}
