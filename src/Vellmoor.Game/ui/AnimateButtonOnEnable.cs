using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Game.UI;

/// <summary>Each time its object is shown, it pops from <see cref="scaleFactor"/> back to its own size, on real time.</summary>
public sealed class AnimateButtonOnEnable : Component
{
    public float scaleFactor = 1.15f;
    public float duration = 0.25f;
    public Ease ease = Ease.OutBack;

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(scaleFactor);
        Transform.TweenScale(Vector3.One, duration).SetEase(ease).SetRealTime();
    }
}
