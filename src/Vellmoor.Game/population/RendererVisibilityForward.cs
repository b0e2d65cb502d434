using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>Passes the "seen" notices of a renderer on a child to the <see cref="VisibilityLifetime"/> that owns it.</summary>
public sealed class RendererVisibilityForward : Component
{
    public VisibilityLifetime? visibilityLifetime;

    protected override void OnBecameVisible() => visibilityLifetime?.SetVisible(true);

    protected override void OnBecameInvisible() => visibilityLifetime?.SetVisible(false);
}
