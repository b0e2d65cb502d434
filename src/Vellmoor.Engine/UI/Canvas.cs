using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// The root of a UI tree. Screen overlay canvases cover the window and draw over the 3D scene in ascending
/// <see cref="SortOrder"/>; world-space canvases sit at their transform and are drawn flat, facing the camera, scaled by their distance. A
/// canvas nested inside another draws as part of it; disabling it hides its subtree. Disabling the component
/// (not the object) hides the canvas without stopping its children's scripts.
/// </summary>
public sealed class Canvas : Component
{
    private float scaleFactor = 1f;
    private UiSystem? system;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher draws later (on top) and is hit-tested first. Ties keep scene order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units per screen pixel divisor. Overlay canvases with a <see cref="CanvasScaler"/> take it
    /// from the scaler; world-space canvases only use it for text sharpness.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceOverlay && IsRootCanvas)
            {
                var scaler = SceneObject.GetComponent<CanvasScaler>();
                if (scaler is not null && scaler.Enabled)
                {
                    return scaler.ComputeScaleFactor(ScreenSize);
                }
            }
            return scaleFactor;
        }
        set => scaleFactor = float.IsFinite(value) && value > 0.0001f ? value : 1f;
    }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var app = SceneObject.Application ?? Application.Current;
            return app is null ? new Vector2(1280f, 720f) : new Vector2(app.ScreenWidth, app.ScreenHeight);
        }
    }

    public RectTransform RectTransform => SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Canvas RootCanvas => RectTransform.Canvas ?? this;

    /// <summary>Canvas units (root pivot at the origin) to screen pixels, for overlay canvases.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var factor = ScaleFactor;
            var size = ScreenSize;
            var pivot = RectTransform.Pivot;
            return Matrix3x2.CreateTranslation(pivot * size / factor) * Matrix3x2.CreateScale(factor);
        }
    }

    /// <summary>Shown and hit-tested: enabled, on a live object, and (for nested canvases) every canvas above too.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && !c.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    protected internal override void Awake()
    {
        SceneObject.GetOrAddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        system = App.GetSystem<UiSystem>();
        system.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
    }
}
