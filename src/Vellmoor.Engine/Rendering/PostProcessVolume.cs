using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// A global set of full-screen effects applied to what the cameras draw into the window (not to the interface
/// drawn over it). Several enabled volumes blend in ascending <see cref="Priority"/>, each pulling the active
/// effects towards its own values by its <see cref="Weight"/>; see <see cref="PostProcessState.Resolve"/>.
/// </summary>
public sealed class PostProcessVolume : Component
{
    private RenderWorld? world;
    private float weight = 1f;

    public PostProcessProfile Profile { get; set; } = new();

    public float Priority { get; set; }

    /// <summary>0..1: how much of this volume's effects apply.</summary>
    public float Weight
    {
        get => weight;
        set => weight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
