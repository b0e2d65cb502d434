using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// The application's UI state: the canvases and controls that are running, the text measurer, the current
/// event system, and the passes that lay canvases out, hit-test them and list what to draw. Layout runs at the
/// top of each frame (so input sees this frame's rectangles) and again just before drawing.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<UiRaycastHit> scratchHits = [];
    private ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;

    public override int Order => -50;

    /// <summary>Measures text for layout; the desktop platform sets the real font's measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The event system that routes input, or null when none is running.</summary>
    public EventSystem? EventSystem { get; internal set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Selectable> Selectables => selectables;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Selectable selectable)
    {
        if (!selectables.Contains(selectable))
        {
            selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable) => selectables.Remove(selectable);

    /// <summary>Visible root canvases, bottom-most first: ascending sort order, ties in scene order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (c.IsAlive && c.IsRootCanvas && c.IsVisible)
            {
                sorted.Add(c);
            }
        }
        if (sorted.Count > 1)
        {
            sorted.Sort(static (a, b) =>
            {
                var bySort = a.SortOrder.CompareTo(b.SortOrder);
                return bySort != 0 ? bySort : CompareSceneOrder(a.Transform, b.Transform);
            });
        }
        return sorted;
    }

    /// <summary>Depth-first scene order of two objects, from their sibling indices (no walk over the scene).</summary>
    private static int CompareSceneOrder(Transform a, Transform b)
    {
        var pathA = SiblingPath(a);
        var pathB = SiblingPath(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            var c = pathA[i].CompareTo(pathB[i]);
            if (c != 0)
            {
                return c;
            }
        }
        return pathA.Count.CompareTo(pathB.Count);
    }

    private static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at is not null; at = at.Parent)
        {
            path.Add(at.SiblingIndex);
        }
        path.Reverse();
        return path;
    }

    protected internal override void FrameStart() => UpdateLayout();

    protected internal override void BeforeRender() => UpdateLayout();

    protected internal override void SceneUnloading(Scene scene)
    {
        canvases.Clear();
        selectables.Clear();
        EventSystem = null;
    }

    /// <summary>Runs size fitters and layout groups over every running canvas, then keeps scroll views in bounds.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in canvases.ToArray())
        {
            if (canvas.IsAlive && canvas.IsRootCanvas && canvas.SceneObject.ActiveInHierarchy)
            {
                LayoutTree(canvas.SceneObject);
            }
        }
    }

    private static void LayoutTree(SceneObject obj)
    {
        var fitter = obj.GetComponent<ContentSizeFitter>();
        var group = obj.GetComponent<LayoutGroup>();
        if (fitter is not null && !fitter.Enabled)
        {
            fitter = null;
        }
        if (group is not null && !group.Enabled)
        {
            group = null;
        }
        for (var axis = 0; axis < 2; axis++)
        {
            fitter?.Apply(axis);
            group?.Arrange(axis);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                LayoutTree(children[i].SceneObject);
            }
        }
        var scroll = obj.GetComponent<ScrollRect>();
        if (scroll is not null && scroll.Enabled)
        {
            scroll.KeepInBounds();
        }
    }

    /// <summary>
    /// Every raycast-target graphic under <paramref name="screenPoint"/> on the visible overlay canvases, top-most
    /// first. Inactive objects, disabled graphics, subtrees under a <see cref="CanvasGroup"/> that does not block
    /// raycasts, and points outside a <see cref="RectMask"/> are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        results.Clear();
        var order = CanvasesInDrawOrder();
        var perCanvas = new List<UiRaycastHit>();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                continue;
            }
            perCanvas.Clear();
            var depth = 0;
            RaycastRoot(canvas, screenPoint, perCanvas, ref depth);
            for (var h = perCanvas.Count - 1; h >= 0; h--)
            {
                results.Add(perCanvas[h]);
            }
        }
    }

    /// <summary>The top-most raycast-target graphic under the point, or null.</summary>
    public Graphic? RaycastTopmost(Vector2 screenPoint)
    {
        var order = CanvasesInDrawOrder();
        var perCanvas = scratchHits;
        perCanvas.Clear();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                continue;
            }
            var depth = 0;
            RaycastRoot(canvas, screenPoint, perCanvas, ref depth);
            if (perCanvas.Count > 0)
            {
                return perCanvas[^1].Graphic;
            }
        }
        return null;
    }

    private static void RaycastRoot(Canvas canvas, Vector2 point, List<UiRaycastHit> hits, ref int depth)
    {
        var root = canvas.RectTransform;
        RaycastTree(canvas, canvas.SceneObject, root.Size, root.Pivot, canvas.CanvasToScreen, true, point, null, hits, ref depth);
    }

    private static void RaycastTree(Canvas canvas, SceneObject obj, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentToScreen,
        bool isRoot, Vector2 point, Rect? clip, List<UiRaycastHit> hits, ref int depth)
    {
        if (IsSwitchedOffNestedCanvas(canvas, obj))
        {
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            return;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        var localRect = Place(rect, isRoot, parentSize, parentPivot, parentToScreen, out var size, out var toScreen);
        NarrowByMask(obj, localRect, toScreen, ref clip);
        if (clip is { } limit && !limit.Contains(point))
        {
            // Everything below is clipped to this rectangle too: nothing further down can be hit.
            depth++;
            return;
        }
        {
            var inverted = false;
            var inside = false;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { RaycastTarget: true, Enabled: true } graphic)
                {
                    if (!inverted)
                    {
                        inverted = true;
                        inside = Matrix3x2.Invert(toScreen, out var inverse) && localRect.Contains(Vector2.Transform(point, inverse));
                    }
                    if (inside && graphic.IsRaycastLocationValid(point))
                    {
                        hits.Add(new UiRaycastHit(graphic, canvas, depth));
                    }
                }
            }
        }
        depth++;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.ActiveSelf && child.SceneObject.IsAlive)
            {
                RaycastTree(canvas, child.SceneObject, size, rect.Pivot, toScreen, false, point, clip, hits, ref depth);
            }
        }
    }

    /// <summary>A canvas nested in another that is switched off hides its subtree from both passes.</summary>
    private static bool IsSwitchedOffNestedCanvas(Canvas canvas, SceneObject obj)
    {
        var nested = obj.GetComponent<Canvas>();
        return nested is not null && nested != canvas && !nested.Enabled;
    }

    /// <summary>
    /// The size and screen mapping of <paramref name="rect"/> inside its parent (a canvas root keeps the canvas's
    /// own), and its rectangle in its local units.
    /// </summary>
    private static Rect Place(RectTransform rect, bool isRoot, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentToScreen,
        out Vector2 size, out Matrix3x2 toScreen)
    {
        if (isRoot)
        {
            size = parentSize;
            toScreen = parentToScreen;
        }
        else
        {
            rect.ResolveIn(parentSize, parentPivot, out size, out var local);
            toScreen = local * parentToScreen;
        }
        return new Rect(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Narrows <paramref name="clip"/> to an enabled mask on the object; true when there was one.</summary>
    private static bool NarrowByMask(SceneObject obj, Rect localRect, Matrix3x2 toScreen, ref Rect? clip)
    {
        var mask = obj.GetComponent<RectMask>();
        if (mask is null || !mask.Enabled)
        {
            return false;
        }
        var screenRect = ScreenBounds(localRect, toScreen);
        clip = clip is { } c ? c.Intersect(screenRect) : screenRect;
        return true;
    }

    private static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var c = Vector2.Transform(local.Max, toScreen);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Lists the graphics of <paramref name="canvas"/> in drawing order. <paramref name="canvasToScreen"/> maps the
    /// canvas's units to screen pixels: <see cref="Canvas.CanvasToScreen"/> for overlays, the renderer's projection
    /// for world-space canvases.
    /// </summary>
    public static void BuildDrawList(Canvas canvas, Matrix3x2 canvasToScreen, List<UiDrawItem> items)
    {
        var root = canvas.RectTransform;
        DrawTree(canvas, canvas.SceneObject, root.Size, root.Pivot, canvasToScreen, true, 1f, null, items);
    }

    private static void DrawTree(Canvas canvas, SceneObject obj, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentToScreen,
        bool isRoot, float alpha, Rect? clip, List<UiDrawItem> items)
    {
        if (IsSwitchedOffNestedCanvas(canvas, obj))
        {
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= 0.001f)
        {
            return;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        var localRect = Place(rect, isRoot, parentSize, parentPivot, parentToScreen, out var size, out var toScreen);
        // Scrolled-out list entries cost a draw each (and a batch break each) if they are not skipped here.
        var visible = clip is not { } area || area.Overlaps(ScreenBounds(localRect, toScreen));
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (visible && components[i] is Graphic { Enabled: true } graphic)
            {
                var colour = graphic.Color * graphic.Tint;
                colour = colour with { A = colour.A * alpha };
                // An outline-only frame has a clear fill but still draws.
                if (colour.A > 0.001f || (graphic is Image { OutlineWidth: > 0f } outlined && outlined.OutlineColor.A > 0.001f))
                {
                    items.Add(new UiDrawItem(graphic, toScreen, colour, clip, alpha, localRect));
                }
            }
        }
        if (NarrowByMask(obj, localRect, toScreen, ref clip) && clip is { Width: <= 0f } or { Height: <= 0f })
        {
            return;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.ActiveSelf && child.SceneObject.IsAlive)
            {
                DrawTree(canvas, child.SceneObject, size, rect.Pivot, toScreen, false, alpha, clip, items);
            }
        }
    }

    /// <summary>
    /// Canvas units to screen pixels. Overlays map through their scale factor; a world-space canvas is seen by
    /// <paramref name="camera"/> (the main camera when null) at its origin, scaled by its distance and drawn flat
    /// facing the camera. False when the canvas is behind the camera or no camera is running.
    /// </summary>
    public bool TryGetCanvasToScreen(Canvas canvas, out Matrix3x2 canvasToScreen, Camera? camera = null)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            canvasToScreen = canvas.CanvasToScreen;
            return true;
        }
        canvasToScreen = Matrix3x2.Identity;
        camera ??= Camera.MainOf(App);
        if (camera is null || !camera.IsAlive || !camera.IsActiveAndEnabled)
        {
            return false;
        }
        var origin = canvas.Transform.Position;
        var centre = camera.WorldToScreenPoint(origin);
        if (centre.Z <= MathF.Max(0.01f, camera.NearClipPlane))
        {
            return false;
        }
        var unit = canvas.Transform.LossyScale.X;
        var side = camera.WorldToScreenPoint(origin + camera.Transform.Right * unit);
        var pixelsPerUnit = new Vector2(side.X - centre.X, side.Y - centre.Y).Length();
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 1e-5f)
        {
            return false;
        }
        canvasToScreen = Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateTranslation(centre.X, centre.Y);
        return true;
    }

    /// <summary>True when a raycast-target graphic lies under the point (screen pixels, bottom-left origin).</summary>
    public bool IsPointOverUI(Vector2 screenPoint) => RaycastTopmost(screenPoint) is not null;
}
