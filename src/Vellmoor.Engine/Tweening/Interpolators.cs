using System.Numerics;

namespace Vellmoor.Engine.Tweening;

/// <summary>Unclamped interpolation of the value types tweens animate, for <see cref="TweenSystem.To{T}"/>.</summary>
public static class Interpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector4, Vector4, float, Vector4> Color = static (a, b, t) =>
        System.Numerics.Vector4.Clamp(a + (b - a) * t, System.Numerics.Vector4.Zero, System.Numerics.Vector4.One);

    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
