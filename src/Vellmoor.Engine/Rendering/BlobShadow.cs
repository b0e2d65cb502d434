using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// A soft round patch of shade on the ground under its object (a character's feet), drawn while the sun's real
/// shadows are off — the lowest quality still shows where a figure stands. All blobs of a frame go out in one
/// batch after the solid world. The ground is taken to be at the object's own height (its root stands on it).
/// </summary>
public sealed class BlobShadow : Component
{
    private RenderWorld? world;

    /// <summary>Radius of the patch, metres.</summary>
    public float RadiusMetres { get; set; } = 0.5f;

    /// <summary>How dark the middle of the patch is, 0–1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Draw the patch even while real shadows are on (for things the shadow maps leave out).</summary>
    public bool AlwaysDraw { get; set; }

    /// <summary>Whether the blob is drawn this frame, given whether the sun's shadows are.</summary>
    public bool DrawnWith(bool realShadows) => RadiusMetres > 0f && Opacity > 0f && (AlwaysDraw || !realShadows);

    /// <summary>Where the patch lies: under the object, a little above the ground so it never sinks into it.</summary>
    public Vector3 GroundPoint => Transform.Position + new Vector3(0f, 0.03f, 0f);

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
