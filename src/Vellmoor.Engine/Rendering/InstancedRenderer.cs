using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One mesh and material drawn at many placements in a single call (trees, lamps, bins). Placements are matrices in
/// the object's local space (row-vector convention, as <see cref="Core.Transform.LocalToWorldMatrix"/>); call
/// <see cref="MarkChanged"/> after editing <see cref="Matrices"/> so the bounds follow.
/// </summary>
public sealed class InstancedRenderer : Component
{
    private RenderWorld? world;
    private Bounds localBounds;
    private int boundsVersion = -1;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public List<Matrix4x4> Matrices { get; } = [];

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>World-space bounds around every placement.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null || Matrices.Count == 0)
            {
                return new Bounds(Transform.Position, default);
            }
            if (boundsVersion != Version)
            {
                var b = MeshRenderer.TransformBounds(Mesh.Bounds, Matrices[0]);
                for (var i = 1; i < Matrices.Count; i++)
                {
                    b.Encapsulate(MeshRenderer.TransformBounds(Mesh.Bounds, Matrices[i]));
                }
                localBounds = b;
                boundsVersion = Version;
            }
            return MeshRenderer.TransformBounds(localBounds, Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
