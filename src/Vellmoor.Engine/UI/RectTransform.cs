using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors are fractions of the parent rectangle,
/// the pivot a fraction of this one; <see cref="AnchoredPosition"/> places the pivot relative to the anchor
/// reference point and <see cref="SizeDelta"/> is the size beyond the anchors' span. Rotation and scale come from
/// the object's <see cref="Core.Transform"/> (rotation about Z, counter-clockwise on screen), so tweens on the
/// transform move UI as well. Screen coordinates are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor as a fraction (0–1) of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction (0–1) of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point of this rectangle (fractions of its size) that rotation and scale turn about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Pivot offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the span between the anchors, in the parent's units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Rotation about the screen normal in degrees, counter-clockwise; stored on the transform.</summary>
    public float LocalRotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Scale in the rectangle's plane; stored on the transform.</summary>
    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The parent rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this rectangle is drawn on (the outermost canvas above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    private Canvas? OwnRootCanvas
    {
        get
        {
            var own = SceneObject.GetComponent<Canvas>();
            return own is not null && own.IsRootCanvas ? own : null;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (so the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var root = OwnRootCanvas;
            if (root is not null && root.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                return root.ScreenSize / root.ScaleFactor;
            }
            var parent = root is null ? ParentRect : null;
            if (parent is null)
            {
                return SizeDelta;
            }
            var parentSize = parent.Size;
            return (anchorMax - anchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>The pivot's position in the parent's local units (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            if (OwnRootCanvas is not null)
            {
                return Vector2.Zero;
            }
            var parent = ParentRect;
            if (parent is null)
            {
                return AnchoredPosition;
            }
            return AnchorReference(parent) + AnchoredPosition;
        }
        set
        {
            var parent = ParentRect;
            AnchoredPosition = parent is null || OwnRootCanvas is not null ? value : value - AnchorReference(parent);
        }
    }

    private Vector2 AnchorReference(RectTransform parent)
    {
        var parentRect = parent.Rect;
        var aMin = parentRect.Min + anchorMin * parentRect.Size;
        var aMax = parentRect.Min + anchorMax * parentRect.Size;
        return aMin + (aMax - aMin) * pivot;
    }

    /// <summary>Local units to the parent's local units.</summary>
    public Matrix3x2 LocalToParent
    {
        get
        {
            if (OwnRootCanvas is not null)
            {
                return Matrix3x2.Identity;
            }
            var rotation = LocalRotation;
            var m = Matrix3x2.CreateScale(LocalScale);
            if (rotation != 0f)
            {
                m *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
            }
            return m * Matrix3x2.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>
    /// Size and local-to-parent mapping given the parent's size and pivot, without walking up the hierarchy: the
    /// draw and hit-test passes go top-down and hand each level to the next.
    /// </summary>
    internal void ResolveIn(Vector2 parentSize, Vector2 parentPivot, out Vector2 size, out Matrix3x2 localToParent)
    {
        size = (anchorMax - anchorMin) * parentSize + SizeDelta;
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        var position = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        var m = Transform.LocalScale is { X: 1f, Y: 1f } ? Matrix3x2.Identity : Matrix3x2.CreateScale(LocalScale);
        if (Transform.LocalRotation != Quaternion.Identity)
        {
            var rotation = LocalRotation;
            if (rotation != 0f)
            {
                m *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
            }
        }
        localToParent = m * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>Local units to the root canvas's units (the root canvas pivot is the origin).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = Matrix3x2.Identity;
            for (var rt = this; rt is not null; rt = rt.OwnRootCanvas is null ? rt.ParentRect : null)
            {
                m *= rt.LocalToParent;
            }
            return m;
        }
    }

    /// <summary>Local units to screen pixels (bottom-left origin) for a screen overlay canvas; for a world-space
    /// canvas the mapping depends on the camera and this returns the canvas-units mapping.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = Canvas;
            var m = LocalToCanvas;
            return canvas is null ? m : m * canvas.CanvasToScreen;
        }
    }

    /// <summary>
    /// The four corners (bottom-left, top-left, top-right, bottom-right). On a screen overlay canvas they are
    /// screen pixels with z = 0; on a world-space canvas they are world positions.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var canvas = Canvas;
        Span<Vector2> local = stackalloc Vector2[4];
        LocalCorners(local);
        if (canvas is not null && canvas.RenderMode == RenderMode.WorldSpace)
        {
            var toCanvas = LocalToCanvas;
            var world = canvas.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 4; i++)
            {
                var p = Vector2.Transform(local[i], toCanvas);
                corners[i] = Vector3.Transform(new Vector3(p, 0f), world);
            }
            return;
        }
        var toScreen = LocalToScreen;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = new Vector3(Vector2.Transform(local[i], toScreen), 0f);
        }
    }

    /// <summary>The four corners in screen pixels (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector2> local = stackalloc Vector2[4];
        LocalCorners(local);
        var toScreen = LocalToScreen;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(local[i], toScreen);
        }
    }

    /// <summary>The axis-aligned screen rectangle around the four corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    private void LocalCorners(Span<Vector2> local)
    {
        var r = Rect;
        local[0] = new Vector2(r.X, r.Y);
        local[1] = new Vector2(r.X, r.YMax);
        local[2] = new Vector2(r.XMax, r.YMax);
        local[3] = new Vector2(r.XMax, r.Y);
    }

    /// <summary>The pivot in screen pixels; setting it moves the rectangle there (overlay canvases).</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parent = ParentRect;
            if (parent is null || OwnRootCanvas is not null)
            {
                return;
            }
            if (Matrix3x2.Invert(parent.LocalToScreen, out var inverse))
            {
                LocalPosition = Vector2.Transform(value, inverse);
            }
        }
    }

    /// <summary>Converts a screen pixel to this rectangle's local units; false when the mapping is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = Vector2.Transform(screenPoint, inverse);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>True when the screen pixel lies inside this rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>Makes the size along one axis (0 = x, 1 = y) exactly <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent?.Size ?? Vector2.Zero;
        var delta = SizeDelta;
        if (axis == 0)
        {
            delta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        }
        else
        {
            delta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        }
        SizeDelta = delta;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }
}
