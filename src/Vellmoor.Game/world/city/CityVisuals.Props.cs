using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

internal sealed partial class CityVisuals
{
    private static readonly Color Metal = new(0.25f, 0.27f, 0.29f);
    private static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    private static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    private static readonly Color Leaves = new(0.28f, 0.50f, 0.22f);
    private static readonly Color LampGlass = new(1f, 0.95f, 0.75f);

    // Prototype shapes, made once and placed many times.
    private static readonly Mesh Pole = Scaled(CityPropMeshes.Prism(4), 0.08f);
    private static readonly Mesh Post = Scaled(CityPropMeshes.Prism(6), 0.5f);
    private static readonly Mesh Unit = ProceduralMeshes.Box(1f, 1f, 1f);
    private static readonly Mesh Crown = CityPropMeshes.Crown();
    private static readonly Mesh Trunk = Scaled(CityPropMeshes.Prism(5), 0.08f);

    private static Mesh Scaled(Mesh mesh, float radius)
    {
        var b = new MeshBuilder(mesh.Name);
        b.Append(mesh, Matrix4x4.CreateScale(radius, 1f, radius));
        return b.Build()[0];
    }

    /// <summary>Heights of the red, amber and green lamps on a signal head, metres.</summary>
    private static readonly float[] LampHeights = [4.22f, 3.92f, 3.62f];

    private static readonly Color[] DarkLamps = [new(0.30f, 0.07f, 0.06f), new(0.30f, 0.22f, 0.06f), new(0.07f, 0.26f, 0.11f)];

    private readonly List<PropData> signalHeads = [];

    /// <summary>Where each breakable prop's vertices lie in its furniture chunk, by prop index, so it can leave it once loose.</summary>
    private readonly Dictionary<int, (MeshBuilder Builder, int Part, int Start, int Count)> breakableSlots = [];

    /// <summary>Meshes closed so far by each furniture builder: the part a vertex range belongs to.</summary>
    private readonly Dictionary<MeshBuilder, int> closedParts = [];

    private static readonly Dictionary<PropKind, Mesh> PropMeshes = [];

    /// <summary>One prop of a kind built at the origin facing +z, as it stands in the merged furniture and as it flies once loose.</summary>
    public static Mesh PropMesh(PropKind kind)
    {
        lock (PropMeshes)
        {
            if (!PropMeshes.TryGetValue(kind, out var mesh))
            {
                var b = new MeshBuilder($"Prop {kind}");
                Prop(b, kind, Vector3.Zero, 0f, 1f);
                mesh = b.Build()[0];
                PropMeshes[kind] = mesh;
            }
            return mesh;
        }
    }

    private void BuildProps()
    {
        for (var i = 0; i < city.Props.Count; i++)
        {
            var p = city.Props[i];
            var builder = PropsAt(props, p.Position);
            if (p.IsBreakable)
            {
                // One append of the whole prop, so it never straddles two merged meshes.
                var mesh = PropMesh(p.Kind);
                var before = builder.PendingVertexCount;
                builder.Append(mesh, Matrix4x4.CreateRotationY(p.YawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position));
                var after = builder.PendingVertexCount;
                var part = closedParts.GetValueOrDefault(builder);
                if (after != before + mesh.VertexCount)
                {
                    closedParts[builder] = ++part;
                    before = 0;
                }
                breakableSlots[i] = (builder, part, before, mesh.VertexCount);
            }
            else
            {
                Prop(builder, p.Kind, p.Position, p.YawDegrees, p.Scale);
            }
            ContactPatch(p);
            if (p.Kind == PropKind.TrafficLight)
            {
                signalHeads.Add(p);
            }
            else if (p.Kind == PropKind.Sign)
            {
                signOwner = i;
                StreetSign(p);
                signOwner = -1;
            }
        }
    }

    /// <summary>The lit lamps of every signal, each light tied to its nearest junction.</summary>
    private void BuildSignals(Transform root)
    {
        var signals = new SceneObject("TrafficSignals", root).AddComponent<TrafficSignals>();
        foreach (var p in signalHeads)
        {
            var junction = city.Junctions.MinBy(j => Vector2.DistanceSquared(new(j.Position.X, j.Position.Z), new(p.Position.X, p.Position.Z)));
            if (junction is null)
            {
                continue;
            }
            // A head turned to ±90° faces traffic that runs along x.
            var alongX = MathF.Abs(MathF.Sin(p.YawDegrees * MathF.PI / 180f)) > 0.7f;
            Matrix4x4 Lit(int lamp) => Place(new(0.21f, 0.21f, 0.05f), new(0, LampHeights[lamp], 0.165f), p.Position, p.YawDegrees);
            signals.AddLight(junction.Id, alongX, Lit(0), Lit(1), Lit(2));
        }
    }

    private static Matrix4x4 Place(Vector3 size, Vector3 localCentre, Vector3 position, float yawDegrees) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(localCentre) *
        Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>One piece of furniture from prototype shapes; a prop's local +z is its facing.</summary>
    private static void Prop(MeshBuilder b, PropKind kind, Vector3 p, float yaw, float scale)
    {
        switch (kind)
        {
            case PropKind.Lamp:
                b.Append(Pole, Place(new(1f, 5.6f, 1f), new(0, 2.8f, 0), p, yaw), Metal);
                b.Append(Unit, Place(new(0.3f, 0.14f, 1.5f), new(0, 5.5f, 0.6f), p, yaw), LampGlass);
                break;
            case PropKind.Tree:
                b.Append(Trunk, Place(new(1.9f * scale, 2.8f * scale, 1.9f * scale), new(0, 1.4f * scale, 0), p, yaw), Bark);
                b.Append(Crown, Place(new Vector3(1.9f, 2.1f, 1.9f) * scale, new(0, 3.7f * scale, 0), p, yaw), Leaves * (0.9f + (scale - 1f) * 0.5f));
                break;
            case PropKind.Bush:
                b.Append(Crown, Place(new Vector3(1.1f, 0.7f, 1.1f) * scale, new(0, 0.5f * scale, 0), p, yaw), Leaves * 0.8f);
                break;
            case PropKind.Bench:
                Bench(b, p, yaw);
                break;
            case PropKind.Bin:
                b.Append(Post, Place(new(0.55f, 0.95f, 0.55f), new(0, 0.48f, 0), p, yaw), new Color(0.22f, 0.38f, 0.26f));
                break;
            case PropKind.Hydrant:
                b.Append(Post, Place(new(0.3f, 0.65f, 0.3f), new(0, 0.33f, 0), p, yaw), new Color(0.78f, 0.14f, 0.10f));
                b.Append(Unit, Place(new(0.45f, 0.12f, 0.12f), new(0, 0.45f, 0), p, yaw), new Color(0.78f, 0.14f, 0.10f));
                break;
            case PropKind.Sign:
                b.Append(Pole, Place(new(0.7f, 3f, 0.7f), new(0, 1.5f, 0), p, yaw), Metal);
                b.Append(Unit, Place(new(0.05f, 0.24f, 1f), new(0, 2.8f, 0), p, yaw), new Color(0.12f, 0.45f, 0.25f));
                break;
            case PropKind.Bollard:
                b.Append(Post, Place(new(0.32f, 0.9f, 0.32f), new(0, 0.45f, 0), p, yaw), new Color(0.20f, 0.20f, 0.22f));
                break;
            case PropKind.TrafficLight:
                // The housing with its three lamps dark; the lit one is drawn by the city's traffic signals.
                b.Append(Pole, Place(new(1.2f, 3.6f, 1.2f), new(0, 1.8f, 0), p, yaw), Metal);
                b.Append(Unit, Place(new(0.34f, 0.95f, 0.28f), new(0, 3.9f, 0), p, yaw), new Color(0.12f, 0.12f, 0.12f));
                for (var lamp = 0; lamp < 3; lamp++)
                {
                    b.Append(Unit, Place(new(0.2f, 0.2f, 0.05f), new(0, LampHeights[lamp], 0.15f), p, yaw), DarkLamps[lamp]);
                }
                break;
        }
    }

    /// <summary>A bench: seat on a plinth and a back; <paramref name="detailed"/> adds the legs for close views.</summary>
    private static void Bench(MeshBuilder b, Vector3 p, float yaw, bool detailed = false)
    {
        b.Append(Unit, Place(new(1.8f, 0.07f, 0.48f), new(0, 0.46f, 0.02f), p, yaw), Wood);
        b.Append(Unit, Place(new(1.8f, 0.4f, 0.06f), new(0, 0.76f, -0.22f), p, yaw), Wood);
        if (detailed)
        {
            b.Append(Unit, Place(new(0.07f, 0.46f, 0.45f), new(-0.8f, 0.23f, 0), p, yaw), Metal);
            b.Append(Unit, Place(new(0.07f, 0.46f, 0.45f), new(0.8f, 0.23f, 0), p, yaw), Metal);
        }
        else
        {
            b.Append(Post, Place(new(0.25f, 0.43f, 0.25f), new(0, 0.21f, 0), p, yaw), Metal);
        }
    }
}
