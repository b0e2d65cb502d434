using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One skinned mesh drawn at many poses in a single call (a crowd of one body): every vertex follows one bone
/// (<see cref="Mesh.BoneIndices"/>), and each instance brings <see cref="BoneCount"/> bone matrices. Bone matrices
/// are world transforms (row-vector convention) whose translation is taken relative to the instance's
/// <see cref="Origins"/> entry, so the numbers stay small wherever in the city the instance stands. The owner fills
/// the lists each frame and calls <see cref="SetBounds"/>; the renderer reads them. Main thread only.
/// </summary>
public sealed class SkinnedInstancedRenderer : Component
{
    private RenderWorld? world;
    private Bounds bounds;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Bones per instance (at least 1).</summary>
    public int BoneCount { get; set; } = 1;

    /// <summary>Instance-major: the bones of instance i are entries i × <see cref="BoneCount"/> onwards.</summary>
    public List<Matrix4x4> BoneMatrices { get; } = [];

    /// <summary>Each instance's origin in the world; its bone matrices' translations are relative to it.</summary>
    public List<Vector3> Origins { get; } = [];

    public int InstanceCount => BoneCount <= 0 ? 0 : Math.Min(Origins.Count, BoneMatrices.Count / BoneCount);

    /// <summary>Raised by <see cref="SetBounds"/>; the renderer re-uploads the poses when it differs from what it sent.</summary>
    public int Version { get; private set; }

    /// <summary>World-space bounds around every instance, as last set.</summary>
    public Bounds WorldBounds => bounds;

    /// <summary>Empties the instances for a new frame.</summary>
    public void Clear()
    {
        BoneMatrices.Clear();
        Origins.Clear();
    }

    /// <summary>Ends a frame's filling: the bounds around every instance, and a new version.</summary>
    public void SetBounds(Bounds worldBounds)
    {
        bounds = worldBounds;
        Version++;
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
