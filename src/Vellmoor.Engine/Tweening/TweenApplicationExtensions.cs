using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tweening;

public static class TweenApplicationExtensions
{
    /// <summary>The application's tween system (made on first use).</summary>
    public static TweenSystem Tweens(this Application app) => app.GetSystem<TweenSystem>();
}
