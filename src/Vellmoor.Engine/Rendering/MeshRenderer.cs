using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Draws a mesh with a shared material at its object's transform. <see cref="IsVisible"/> says whether any enabled
/// camera saw it in the last rendered frame (see <see cref="VisibilitySystem"/>); it starts false. Without a
/// material it draws nothing but still takes part in visibility: a bounds stand-in for an object whose looks are
/// drawn elsewhere (through an instanced batch).
/// </summary>
public sealed class MeshRenderer : Component
{
    private RenderWorld? world;
    private Bounds cachedBounds;
    private int cachedTransformVersion = -1;
    private int cachedMeshVersion = -1;
    private Mesh? cachedMesh;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Whether the shadow reaches the far cascade (past the first metres of the view). Small things — benches,
    /// bins, lamps — leave it off: their shadows are a few pixels there and their vertices would still be paid for.
    /// </summary>
    public bool CastsFarShadows { get; set; } = true;

    /// <summary>
    /// Distance from the camera, metres, at which the renderer's pixels are gone; 0 (the default) draws them to
    /// the far clip. With <see cref="RenderSettings.DistanceFade"/> on they dissolve over the last
    /// <see cref="FadeLengthMetres"/> before it, instead of popping in and out at whatever hides the renderer.
    /// </summary>
    public float FadeEndMetres { get; set; }

    /// <summary>Length of the dissolve before <see cref="FadeEndMetres"/>, metres.</summary>
    public float FadeLengthMetres { get; set; } = 20f;

    /// <summary>True while an enabled camera sees the renderer's bounds inside its frustum and far clip.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The mesh bounds moved into the world (an axis-aligned box around the transformed box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, default);
            }
            if (cachedMesh != mesh || cachedMeshVersion != mesh.Version || cachedTransformVersion != Transform.Version)
            {
                cachedBounds = TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
                cachedMesh = mesh;
                cachedMeshVersion = mesh.Version;
                cachedTransformVersion = Transform.Version;
            }
            return cachedBounds;
        }
    }

    /// <summary>An axis-aligned box around <paramref name="local"/> after <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, System.Numerics.Matrix4x4 matrix)
    {
        var center = System.Numerics.Vector3.Transform(local.Center, matrix);
        var e = local.Extents;
        var extents = new System.Numerics.Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        App.GetSystem<VisibilitySystem>();
        world.Add(this);
    }

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            VisibilitySystem.RaiseInvisible(this);
        }
    }
}
