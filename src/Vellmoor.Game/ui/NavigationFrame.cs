using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.UI;

/// <summary>
/// The gamepad's focus frame: while the pad is in use in a navigable screen it grows over the selected control in
/// 0.4 s of real time, centred on it and <see cref="_frameOffset"/> larger. It lives on its own top canvas and
/// follows the control there, instead of hanging under the control, so a control that is destroyed never takes the
/// frame with it.
/// </summary>
[ExecutionOrder(900)]
public sealed class NavigationFrame : Component
{
    /// <summary>Real seconds the frame takes to reach a newly selected control.</summary>
    public const float MoveSeconds = 0.4f;

    /// <summary>Pixels (canvas units) added to the control's size.</summary>
    public Vector2 _frameOffset = new(14f, 14f);
    public Image? _frameImage;
    public Ease _ease = Ease.OutCubic;

    /// <summary>Tells whether the current screen is one the pad navigates; none counts as navigable.</summary>
    public StatesController? statesController;

    private RectTransform? rect;
    private SceneObject? selected;
    private Vector2 fromCentre;
    private Vector2 fromSize;
    private float moveStartedAt = float.NegativeInfinity;

    /// <summary>The control the frame is on, if any.</summary>
    public SceneObject? Selected => selected is { IsAlive: true } ? selected : null;

    /// <summary>Whether the frame is drawn now.</summary>
    public bool Shown => _frameImage is { IsAlive: true, Enabled: true };

    protected override void Awake()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        GlobalHub.Connect<bool>(Messages.ControllerInputActiveChanged, OnControllerInputActiveChanged);
        SetShown(false);
    }

    protected override void OnDestroy() =>
        GlobalHub.Disconnect<bool>(Messages.ControllerInputActiveChanged, OnControllerInputActiveChanged);

    /// <summary>
    /// A new control is selected: hidden without one or while the pad is not in use; otherwise shown, and it moves
    /// from where it is now to the control.
    /// </summary>
    public void SetSelected(SceneObject? control)
    {
        selected = control is { IsAlive: true } ? control : null;
        if (selected is null || !InputHelper.ControllerInputActive)
        {
            SetShown(false);
            return;
        }
        var wasShown = Shown;
        SetShown(true);
        if (rect is null)
        {
            return;
        }
        if (!wasShown && TryTarget(out var centre, out var size))
        {
            // Appearing: grow from a point at the control's centre.
            rect.Position = centre;
            rect.SizeDelta = Vector2.Zero;
            _ = size;
        }
        fromCentre = rect.Position;
        fromSize = rect.SizeDelta;
        moveStartedAt = Time.RealTime;
    }

    private void OnControllerInputActiveChanged(bool active)
    {
        var navigable = statesController is not { IsAlive: true } states || states.CurrentUiState is null or BaseNavigableUiState;
        if (Selected is not null && active && navigable)
        {
            SetSelected(selected);
        }
        else
        {
            SetShown(false);
        }
    }

    protected override void LateUpdate()
    {
        if (!Shown || rect is null)
        {
            return;
        }
        if (!TryTarget(out var centre, out var size))
        {
            SetShown(false);
            return;
        }
        var t = Math.Clamp((Time.RealTime - moveStartedAt) / MoveSeconds, 0f, 1f);
        var eased = Easing.Evaluate(_ease, t);
        rect.Position = Vector2.Lerp(fromCentre, centre, eased);
        rect.SizeDelta = Vector2.Lerp(fromSize, size, eased);
    }

    /// <summary>Where the frame belongs: the selected control's centre on screen, and its size plus the offset in frame units.</summary>
    private bool TryTarget(out Vector2 centre, out Vector2 size)
    {
        centre = default;
        size = default;
        if (Selected is not { ActiveInHierarchy: true } control || control.GetComponent<RectTransform>() is not { } target)
        {
            return false;
        }
        var screen = target.ScreenRect;
        var scale = rect?.Canvas?.ScaleFactor ?? 1f;
        centre = screen.Center;
        size = screen.Size / Math.Max(scale, 1e-4f) + _frameOffset;
        return true;
    }

    private void SetShown(bool shown)
    {
        if (_frameImage is { IsAlive: true } image)
        {
            image.Enabled = shown;
        }
    }
}
