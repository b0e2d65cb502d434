/*
 * Builds two separate canvases in code and wires their components together. Build creates the
 * stick and the round buttons, stores them on a presenter, and gives the same joystick to the
 * player's movement controller, so the presenter controls its visibility while movement can read
 * its input. BuildCrosshair makes a ring with a dot inside it and links it to the marker of the
 * player's gun. Both return with their graphics hidden, and positions are laid out against a 1920
 * by 1080 reference.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>Builds the touch controls' canvas: the stick bottom left, the action buttons bottom right.</summary>
public static class MobileControlsBuilder
{
    public const string CanvasName = "MobileControlsCanvas";

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Color Pad = new(0.08f, 0.09f, 0.12f, 0.45f);
    private static readonly Color Knob = new(0.95f, 0.95f, 0.97f, 0.8f);
    private static readonly Color ButtonFace = new(0.1f, 0.11f, 0.15f, 0.6f);
    private static readonly Color Label = new(0.97f, 0.97f, 0.98f);

    public static MobileControlsPresenter Build(PlayerController player)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, 4, Reference);
        var root = canvas.Transform;
        var presenter = canvas.SceneObject.AddComponent<MobileControlsPresenter>();
        presenter.playerController = player;

        // Right of the HUD's own column of buttons and bars in the bottom-left corner.
        var background = UiFactory.CreateImage("Joystick", root, Pad, new Vector2(660f, 300f), new Vector2(300f, 300f), 150f);
        var backgroundRect = background.RectTransform;
        // Both anchors at (0, 0) tie the stick to the canvas's bottom-left corner, so its offset
        // (660, 300) counts from there.
        backgroundRect.AnchorMin = backgroundRect.AnchorMax = Vector2.Zero;
        var knob = UiFactory.CreateImage("Knob", background.Transform, Knob, Vector2.Zero, new Vector2(120f, 120f), 60f);
        // MobileJoystick tests the background's rectangle, so the knob on top of it needs no
        // raycasts of its own.
        knob.RaycastTarget = false;
        var joystick = background.SceneObject.AddComponent<MobileJoystick>();
        joystick.Background = backgroundRect;
        joystick.Knob = knob.RectTransform;
        // With the default handle range of 1 the stick reaches 150 units from its centre, so a
        // push shorter than 15 units reads as zero.
        joystick.deadZone = 0.1f;
        presenter.mobileJoystick = joystick;
        // The player must already have its movement controller here; a null one throws after the
        // canvas has been created.
        player.playerMovementController!.mobileJoystick = joystick;

        Button Round(string name, string text, Vector2 fromBottomRight, float size)
        {
            var button = UiFactory.CreateButton(name, root, text, fromBottomRight, new Vector2(size, size), ButtonFace, Label, 30f, size * 0.5f);
            var rect = button.SceneObject.GetComponent<RectTransform>()!;
            // UnitX is (1, 0), the bottom-right corner, which is why the callers pass negative X
            // offsets. The corner radius of half the size makes the face a circle: 95 for the 190
            // punch button.
            rect.AnchorMin = rect.AnchorMax = Vector2.UnitX;
            return button;
        }
        presenter.punchButton = Round("PunchButton", "拳", new Vector2(-230f, 230f), 190f);
        presenter.punchButton.SceneObject.AddComponent<HoldDragButton>().button = presenter.punchButton;
        var punchLook = presenter.punchButton.SceneObject.AddComponent<PunchButtonController>();
        punchLook.image = presenter.punchButton.SceneObject.GetComponent<Image>();
        punchLook.label = presenter.punchButton.SceneObject.GetComponentInChildren<Text>();
        presenter.kickButton = Round("KickButton", "踢", new Vector2(-450f, 160f), 140f);
        presenter.jumpButton = Round("JumpButton", "跳", new Vector2(-170f, 450f), 140f);
        presenter.changeWeaponButton = Round("ChangeWeaponButton", "换", new Vector2(-390f, 360f), 110f);
        // Hiding comes last, once the presenter holds the widgets it has to switch off.
        presenter.SetEnabled(false);
        return presenter;
    }

    /// <summary>The crosshair that sits where the gun points (on every platform), on a canvas of its own.</summary>
    public static CrosshairController BuildCrosshair(PlayerController player)
    {
        var canvas = UiFactory.CreateCanvas("CrosshairCanvas", 3, Reference);
        var ring = UiFactory.CreateImage("Crosshair", canvas.Transform, new Color(1f, 1f, 1f, 0.9f), Vector2.Zero, new Vector2(34f, 34f), 17f);
        ring.RingThickness = 4f;
        ring.RaycastTarget = false;
        var dot = UiFactory.CreateImage("Dot", ring.Transform, new Color(1f, 0.3f, 0.2f), Vector2.Zero, new Vector2(6f, 6f), 3f);
        dot.RaycastTarget = false;
        var controller = canvas.SceneObject.AddComponent<CrosshairController>();
        controller.uiCrosshairImage = ring;
        // Takes the first prop that carries a Gun; with no such prop, or a gun without a marker,
        // the transform stays null.
        controller.gunCrosshairTransform = player.props.Select(p => p.SceneObject.GetComponent<Gun>()).FirstOrDefault(g => g is not null)
            ?.crosshairMarker?.Transform;
        // Only the ring and its child dot are switched off. The controller sits on the canvas
        // object, which stays active.
        ring.SceneObject.SetActive(false);
        return controller;
    }
}
