using System.Numerics;
using RenderColor = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tweening;

/// <summary>
/// Unclamped interpolation of the value types tweens animate, for <see cref="TweenSystem.To{T}"/>. Colours are the
/// exception: an overshooting curve may not push a channel below 0 or above the larger of 1 and its two ends, so a
/// back-eased fade never shows a negative colour while bright (above 1) light colours still tween.
/// </summary>
public static class Interpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>An RGBA colour held in a <see cref="Vector4"/>.</summary>
    public static readonly Func<Vector4, Vector4, float, Vector4> Color = static (a, b, t) =>
        System.Numerics.Vector4.Clamp(a + (b - a) * t, System.Numerics.Vector4.Zero,
            System.Numerics.Vector4.Max(System.Numerics.Vector4.One, System.Numerics.Vector4.Max(a, b)));

    public static readonly Func<RenderColor, RenderColor, float, RenderColor> RenderColor = static (a, b, t) =>
    {
        var v = Color(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A), t);
        return new RenderColor(v.X, v.Y, v.Z, v.W);
    };

    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
