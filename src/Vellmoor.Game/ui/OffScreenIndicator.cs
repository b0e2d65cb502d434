using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.UI;

/// <summary>
/// Draws the world-target indicators on a screen overlay canvas whose units are screen pixels (origin bottom-left):
/// a box over each target on screen, an arrow on the screen border towards each one off screen. Indicators are
/// pooled (five to start, more as needed, never fewer). Runs after everything else so targets and the camera have
/// their final positions for the frame.
/// </summary>
[ExecutionOrder(2000)]
public sealed class OffScreenIndicator : Component
{
    public const int InitialPoolSize = 5;

    /// <summary>The share of the half screen the arrows keep inside, so they never touch the window's edge.</summary>
    public float screenBoundOffset = 0.9f;

    /// <summary>An inactive object with an <see cref="Indicator"/>, copied into the pool.</summary>
    public Indicator? indicatorPrefab;
    public Sprite? arrowSprite;
    public Sprite? boxSprite;

    /// <summary>Where the camera comes from; the application's main camera when not set.</summary>
    public Func<Camera?>? cameraSource;

    public readonly List<Indicator> indicatorPool = [];
    public Vector3 screenCentre;
    public Vector3 screenBounds;
    private readonly List<IndicatorTarget> targets = [];

    public IReadOnlyList<IndicatorTarget> Targets => targets;

    protected override void Awake()
    {
        SetScreenSize(new Vector2(App.ScreenWidth, App.ScreenHeight));
        for (var i = 0; i < InitialPoolSize; i++)
        {
            NewIndicator();
        }
        GlobalHub.Connect<IndicatorTarget>(Messages.AddIndicator, AddIndicator);
        GlobalHub.Connect<IndicatorTarget>(Messages.RemoveIndicator, RemoveIndicator);
        GlobalHub.Connect<Vector2>(Messages.ScreenResolutionChanged, SetScreenSize);
        // Targets enabled before this was created (it is created late, with the other end-of-frame components)
        // posted their adds to no one; pick them up here.
        foreach (var target in SceneObject.Scene?.FindObjectsOfType<IndicatorTarget>() ?? [])
        {
            if (target.Enabled)
            {
                AddIndicator(target);
            }
        }
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect<IndicatorTarget>(Messages.AddIndicator, AddIndicator);
        GlobalHub.Disconnect<IndicatorTarget>(Messages.RemoveIndicator, RemoveIndicator);
        GlobalHub.Disconnect<Vector2>(Messages.ScreenResolutionChanged, SetScreenSize);
    }

    /// <summary>The bounds follow the window with the centre: kept from start-up, arrows would sit off a smaller window.</summary>
    public void SetScreenSize(Vector2 resolution)
    {
        screenCentre = new Vector3(resolution.X / 2f, resolution.Y / 2f, 0f);
        screenBounds = new Vector3(screenCentre.X * screenBoundOffset, screenCentre.Y * screenBoundOffset, 0f);
    }

    /// <summary>A target already listed is not listed again, or it would be drawn on after its own removal.</summary>
    public void AddIndicator(IndicatorTarget target)
    {
        if (target is { IsAlive: true } && !targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveIndicator(IndicatorTarget target)
    {
        if (target is null)
        {
            return;
        }
        Release(target);
        targets.Remove(target);
    }

    protected override void LateUpdate()
    {
        if (targets.Count == 0)
        {
            return;
        }
        var camera = cameraSource is not null ? cameraSource() : Camera.MainOf(App);
        if (camera is not { IsAlive: true })
        {
            return;
        }
        var screen = new Vector2(screenCentre.X * 2f, screenCentre.Y * 2f);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (!target.IsAlive)
            {
                // Gone without being disabled: its indicator goes back to the pool.
                if (target.indicator is { IsAlive: true } orphan)
                {
                    orphan.Activate(false);
                }
                targets.RemoveAt(i);
                continue;
            }
            Draw(target, camera, screen);
        }
    }

    private void Draw(IndicatorTarget target, Camera camera, Vector2 screen)
    {
        var position = target.Transform.Position;
        var p = camera.WorldToScreenPoint(position);
        var distance = target.needDistanceText ? Vector3.Distance(camera.Transform.Position, position) : float.MinValue;
        Indicator? indicator;
        var rotation = 0f;
        if (IsOnScreen(p, screen) && target.needBoxIndicator)
        {
            p.Z = 0f;
            indicator = Take(target, IndicatorType.BOX);
        }
        else if (!IsOnScreen(p, screen) && target.needArrowIndicator)
        {
            (p, rotation) = PlaceOnBorder(p, screenCentre, screenBounds);
            indicator = Take(target, IndicatorType.ARROW);
        }
        else
        {
            Release(target);
            return;
        }
        if (indicator.indicatorImage is { IsAlive: true } image)
        {
            image.Color = target.targetColor;
            if (image.SceneObject.GetComponent<RectTransform>() is { } imageRect)
            {
                imageRect.LocalRotation = rotation;
            }
        }
        indicator.SetDistanceText(distance);
        if (indicator.descriptionText is { IsAlive: true } description && description.Content != target.descriptionText)
        {
            description.Content = target.descriptionText;
        }
        if (indicator.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        indicator.KeepTextsInside(p.X, screen.X, screen.Y);
    }

    /// <summary>Strictly inside the window and in front of the camera: a point on the very edge counts as off screen.</summary>
    public static bool IsOnScreen(Vector3 p, Vector2 screen) => p.Z > 0f && p.X > 0f && p.X < screen.X && p.Y > 0f && p.Y < screen.Y;

    /// <summary>
    /// The point on the border rectangle (<paramref name="bounds"/> either side of <paramref name="centre"/>) in the
    /// direction of <paramref name="p"/>, and that direction in degrees counter-clockwise from the right. Behind the
    /// camera the projected point is mirrored, so the direction is turned round.
    /// </summary>
    public static (Vector3 Point, float AngleDegrees) PlaceOnBorder(Vector3 p, Vector3 centre, Vector3 bounds)
    {
        var d = p - centre;
        if (d.Z < 0f)
        {
            d.X = -d.X;
            d.Y = -d.Y;
        }
        var angle = MathF.Atan2(d.Y, d.X);
        var s = MathF.Tan(angle);
        var x = d.X > 0f ? bounds.X : -bounds.X;
        var y = s * x;
        if (y > bounds.Y)
        {
            y = bounds.Y;
            x = y / s;
        }
        else if (y < -bounds.Y)
        {
            y = -bounds.Y;
            x = y / s;
        }
        return (centre + new Vector3(x, y, 0f), angle * (180f / MathF.PI));
    }

    private Indicator Take(IndicatorTarget target, IndicatorType type)
    {
        var indicator = target.indicator is { IsAlive: true } current ? current : FirstFree() ?? NewIndicator();
        if (indicator.indicatorImage is { IsAlive: true } image)
        {
            image.Sprite = type == IndicatorType.ARROW ? arrowSprite : boxSprite;
        }
        indicator.SceneObject.GetComponent<RectTransform>()?.LocalRotation = 0f;
        indicator.Activate(true);
        target.indicator = indicator;
        return indicator;
    }

    private void Release(IndicatorTarget target)
    {
        if (target.indicator is { IsAlive: true } indicator)
        {
            indicator.Activate(false);
        }
        target.indicator = null;
    }

    private Indicator? FirstFree()
    {
        foreach (var indicator in indicatorPool)
        {
            if (indicator.IsAlive && !indicator.Active)
            {
                return indicator;
            }
        }
        return null;
    }

    private Indicator NewIndicator()
    {
        if (indicatorPrefab is null)
        {
            throw new InvalidOperationException("OffScreenIndicator needs an indicator template.");
        }
        var copy = App.Instantiate(indicatorPrefab.SceneObject, parent: Transform);
        copy.SetActive(false);
        var indicator = copy.GetComponent<Indicator>()!;
        indicatorPool.Add(indicator);
        return indicator;
    }
}
