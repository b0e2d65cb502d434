/*
 * Keeps one set of touch widgets visible at a time and turns button clicks into game messages,
 * except for the weapon button, which calls the player directly. UseCharacterControls and
 * UseCarControls choose the set, and SetEnabled hides everything or brings back the bare canvas.
 * Visibility changes go through Show, so repeating a call is harmless. A hub subscription
 * re-evaluates the weapon button whenever the player's prop changes; it is opened in Awake and
 * closed in OnDestroy.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Player;

/// <summary>
/// The on-screen controls of a touch screen: the movement stick and the jump, punch, kick and change-weapon buttons on
/// foot, the car's buttons in a car. Shown only on touch platforms; the UI states switch between the two sets.
/// </summary>
public sealed class MobileControlsPresenter : Component, IMobileControls
{
    public PlayerController? playerController;
    public MobileJoystick? mobileJoystick;
    public Button? jumpButton;
    public Button? punchButton;
    public Button? kickButton;
    public Button? changeWeaponButton;

    /// <summary>The car's on-screen buttons (the vehicles' side adds them).</summary>
    public List<SceneObject> carButtons = [];

    /// <summary>
    /// True only while this instance holds its hub subscription, so OnDestroy disconnects exactly
    /// what Awake connected.
    /// </summary>
    private bool connected;

    private static bool Mobile => PlatformFlags.Current.IsMobilePlatform;

    protected override void Awake()
    {
        jumpButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.JumpButtonClicked));
        punchButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.PunchButtonClicked));
        kickButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.KickButtonClicked));
        changeWeaponButton?.OnClick.AddListener(() => playerController?.ChangeWeapon());
        GlobalHub.Connect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
        connected = true;
    }

    protected override void OnDestroy()
    {
        if (connected)
        {
            GlobalHub.Disconnect<HeldProp?>(Messages.PlayerChangedProp, OnPlayerChangedProp);
            connected = false;
        }
    }

    /// <summary>
    /// A clone has made no subscription of its own, so its flag must start false or OnDestroy would
    /// disconnect a handler it never connected.
    /// </summary>
    protected override void OnCloned(CloneMap map) => connected = false;

    private void OnPlayerChangedProp(HeldProp? prop) => ShowChangeWeapon();

    /// <summary>
    /// The prop in the message is not used: the button depends on whether any prop type is owned,
    /// not on which one is held.
    /// </summary>
    private void ShowChangeWeapon() =>
        Show(changeWeaponButton?.SceneObject, Mobile && PlayerPersistentData.OwnedPropTypes.Count > 0);

    private static void Show(SceneObject? obj, bool shown)
    {
        // Skips missing or destroyed objects and those already in the wanted state, so callers can
        // pass optional widgets unchecked.
        if (obj is { IsAlive: true } && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    public void SetEnabled(bool enabled)
    {
        if (enabled)
        {
            // Only the canvas object returns. After a disable every widget is still off, so one of
            // the Use methods has to follow before any control appears.
            Show(SceneObject, true);
            return;
        }
        Show(mobileJoystick?.SceneObject, false);
        Show(jumpButton?.SceneObject, false);
        Show(punchButton?.SceneObject, false);
        Show(kickButton?.SceneObject, false);
        Show(changeWeaponButton?.SceneObject, false);
        SetCarButtons(false);
        Show(SceneObject, false);
    }

    public void UseCharacterControls()
    {
        // Choosing a set shows the controls' canvas too on a touch screen.
        Show(SceneObject, Mobile || SceneObject.ActiveSelf);
        // On other platforms each of these calls hides its widget, even if the canvas itself was
        // left active.
        Show(mobileJoystick?.SceneObject, Mobile);
        Show(jumpButton?.SceneObject, Mobile);
        Show(punchButton?.SceneObject, Mobile);
        Show(kickButton?.SceneObject, Mobile);
        ShowChangeWeapon();
        SetCarButtons(false);
    }

    public void UseCarControls()
    {
        // Without a touch screen the second operand equals the current state, so Show changes
        // nothing: the canvas is neither opened nor closed.
        Show(SceneObject, Mobile || SceneObject.ActiveSelf);
        Show(mobileJoystick?.SceneObject, false);
        Show(jumpButton?.SceneObject, false);
        Show(punchButton?.SceneObject, false);
        Show(kickButton?.SceneObject, false);
        Show(changeWeaponButton?.SceneObject, false);
        SetCarButtons(Mobile);
    }

    private void SetCarButtons(bool shown)
    {
        // The list starts empty, and until buttons are added to it this loop does nothing.
        foreach (var button in carButtons)
        {
            Show(button, shown);
        }
    }
}
