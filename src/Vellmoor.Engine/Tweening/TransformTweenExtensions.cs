using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale, each with the transform as its target (so
/// <see cref="KillTweens"/> and <see cref="IsTweening"/> find them and they stop when the object is destroyed).
/// A transform outside a loaded scene gets a tween that never runs, and a warning.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 end, float durationSeconds) =>
        Run(transform, new Tween<Vector3>(() => transform.Position, v => transform.Position = v, end, durationSeconds,
            Interpolators.Vector3));

    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float durationSeconds) =>
        Run(transform, new Tween<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, end,
            durationSeconds, Interpolators.Vector3));

    public static Tween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float durationSeconds) =>
        Run(transform, new Tween<Quaternion>(() => transform.Rotation, v => transform.Rotation = v, end, durationSeconds,
            Interpolators.Rotation));

    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float durationSeconds) =>
        Run(transform, new Tween<Quaternion>(() => transform.LocalRotation, v => transform.LocalRotation = v, end,
            durationSeconds, Interpolators.Rotation));

    /// <summary>To local Euler angles in degrees (applied Z, X, Y), turning the short way round.</summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endEulerDegrees, float durationSeconds) =>
        transform.TweenLocalRotation(Mathx.Euler(endEulerDegrees), durationSeconds);

    public static Tween<Vector3> TweenScale(this Transform transform, Vector3 end, float durationSeconds) =>
        Run(transform, new Tween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, end, durationSeconds,
            Interpolators.Vector3));

    public static Tween<Vector3> TweenScale(this Transform transform, float end, float durationSeconds) =>
        transform.TweenScale(new Vector3(end), durationSeconds);

    /// <summary>Punches the local scale by <paramref name="punch"/> and settles back to the scale it had when the tween
    /// started (see <see cref="TweenSystem.Punch"/>).</summary>
    public static Tween<Vector3> PunchScale(this Transform transform, Vector3 punch, float durationSeconds, int vibrato = 10,
        float elasticity = 1f) =>
        Run(transform, new Tween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, punch, durationSeconds,
            (start, amount, t) => start + amount * Easing.Punch(t, vibrato, elasticity)).SetEase(Ease.Linear));

    public static Tween<Vector3> PunchLocalPosition(this Transform transform, Vector3 punch, float durationSeconds,
        int vibrato = 10, float elasticity = 1f) =>
        Run(transform, new Tween<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, punch,
            durationSeconds, (start, amount, t) => start + amount * Easing.Punch(t, vibrato, elasticity)).SetEase(Ease.Linear));

    /// <summary>Kills this transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Application?.FindSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;

    public static bool IsTweening(this Transform transform) =>
        transform.SceneObject.Application?.FindSystem<TweenSystem>()?.IsTweening(transform) ?? false;

    private static Tween<T> Run<T>(Transform transform, Tween<T> tween)
    {
        tween.SetTarget(transform);
        var app = transform.SceneObject.Application;
        if (app is null || !transform.SceneObject.IsAlive)
        {
            Log.Warning($"Tween on '{transform.Name}' not started: the object is not in a loaded scene.");
            tween.Kill();
            return tween;
        }
        return app.Tweens().Add(tween);
    }
}
