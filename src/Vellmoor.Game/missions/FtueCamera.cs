using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Game.Missions;

/// <summary>The introduction's camera: it glides from shot to shot on real time, so neither a pause nor slow motion holds it.</summary>
public sealed class FtueCamera : Component
{
    /// <summary>Real seconds of one move; 0 cuts.</summary>
    public float tweenDuration = 1.6f;

    public Ease ease = Ease.InOutSine;

    /// <summary>Stops the move under way, then glides to <paramref name="target"/>'s position and rotation.</summary>
    public void TweenToTarget(Transform? target)
    {
        if (target is not { SceneObject.IsAlive: true })
        {
            return;
        }
        var duration = float.IsFinite(tweenDuration) ? MathF.Max(0f, tweenDuration) : 0f;
        Transform.KillTweens();
        Transform.TweenPosition(target.Position, duration).SetEase(ease).SetRealTime();
        Transform.TweenRotation(target.Rotation, duration).SetEase(ease).SetRealTime();
    }
}
