using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// Every skid mark of the scene in one see-through mesh, drawn in one call: a ring of <see cref="Capacity"/> quads,
/// the oldest overwritten first. Cars add a quad per wheel per frame while the wheel slides; a mark continues from
/// where the same wheel's last one ended, so the trail has no gaps. The mesh is made on the first mark.
/// </summary>
public sealed class SkidMarks : EngineSystem
{
    public const int Capacity = 1024;
    private const float RaiseMetres = 0.02f;

    private readonly Dictionary<VehicleWheel, (Vector3 Left, Vector3 Right, long Frame)> lastEdge = [];
    private Mesh? mesh;
    private SceneObject? holder;
    private int next;
    private bool dirty;

    /// <summary>Quads laid so far (capped at <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Half the width of a tyre's mark, metres.</summary>
    public float HalfWidth { get; set; } = 0.11f;

    /// <summary>
    /// Lays a mark under <paramref name="wheel"/> from where its last mark ended (when that was the previous frame) to
    /// <paramref name="point"/>, darker for a larger <paramref name="intensity"/> (0..1).
    /// </summary>
    public void Add(VehicleWheel wheel, Vector3 point, Vector3 normal, Vector3 sideways, float intensity)
    {
        var frame = App.Time.FrameCount;
        var side = Vector3.Normalize(sideways - normal * Vector3.Dot(sideways, normal)) * HalfWidth;
        var lifted = point + normal * RaiseMetres;
        var left = lifted - side;
        var right = lifted + side;
        if (lastEdge.TryGetValue(wheel, out var last) && last.Frame >= frame - 2 && Vector3.DistanceSquared(last.Left, left) < 4f)
        {
            Quad(last.Left, last.Right, left, right, normal, intensity);
        }
        lastEdge[wheel] = (left, right, frame);
    }

    /// <summary>Ends the trail of <paramref name="wheel"/>, so its next mark starts afresh.</summary>
    public void Lift(VehicleWheel wheel) => lastEdge.Remove(wheel);

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, float intensity)
    {
        EnsureMesh();
        if (mesh is null)
        {
            return;
        }
        var v = next * 4;
        mesh.Positions[v] = a;
        mesh.Positions[v + 1] = b;
        mesh.Positions[v + 2] = c;
        mesh.Positions[v + 3] = d;
        var shade = new Color(1f, 1f, 1f, Math.Clamp(intensity, 0.2f, 1f));
        for (var i = 0; i < 4; i++)
        {
            mesh.Normals[v + i] = normal;
            mesh.Colors![v + i] = shade;
        }
        next = (next + 1) % Capacity;
        Count = Math.Min(Capacity, Count + 1);
        dirty = true;
    }

    private void EnsureMesh()
    {
        if (mesh is not null && holder is { IsAlive: true })
        {
            return;
        }
        if (App.ActiveScene is null)
        {
            return;
        }
        var positions = new Vector3[Capacity * 4];
        var normals = new Vector3[Capacity * 4];
        var uvs = new Vector2[Capacity * 4];
        var colors = new Color[Capacity * 4];
        var indices = new ushort[Capacity * 12];
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            // Both windings, so the mark shows whichever way the car drove.
            ReadOnlySpan<int> order = [0, 2, 1, 1, 2, 3, 0, 1, 2, 1, 3, 2];
            for (var i = 0; i < order.Length; i++)
            {
                indices[q * 12 + i] = (ushort)(v + order[i]);
            }
        }
        mesh = new Mesh("SkidMarks", positions, normals, uvs, indices, colors);
        holder = new SceneObject("SkidMarks");
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.Material = new Material("SkidMark", new Color(0.05f, 0.05f, 0.05f, 0.7f)) { ReceiveShadows = false };
        next = 0;
        Count = 0;
    }

    protected internal override void BeforeRender()
    {
        if (dirty && mesh is not null)
        {
            mesh.MarkChanged();
            dirty = false;
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        mesh = null;
        holder = null;
        lastEdge.Clear();
        Count = 0;
        next = 0;
    }
}
