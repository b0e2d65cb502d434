using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Collects the city's static geometry into one buffer per chunk of the map and per material, so each chunk draws
/// with a handful of calls and chunks beyond the far clip are culled whole. A buffer that would pass the 16-bit
/// vertex limit is closed into a mesh and a new one begun; one object never straddles two meshes.
/// </summary>
internal sealed class ChunkGeometry
{
    private readonly Func<int, float> chunkSizeOf;
    private readonly float originX;
    private readonly float originZ;
    private readonly Dictionary<(int X, int Z, int Material), Buffer> buffers = [];
    private float currentX;
    private float currentZ;

    /// <param name="chunkSizeOf">Chunk side in metres for each material: geometry that casts no shadow can come in
    /// larger chunks, since only the frustum test sees its size.</param>
    public ChunkGeometry(Func<int, float> chunkSizeOf, float originX, float originZ)
    {
        this.chunkSizeOf = chunkSizeOf;
        this.originX = originX;
        this.originZ = originZ;
    }

    public int VertexCount { get; private set; }

    /// <summary>Puts the following geometry into the chunk under the point (x, z) (an object's centre).</summary>
    public void At(float x, float z)
    {
        currentX = x;
        currentZ = z;
    }

    /// <summary>Reserves room for <paramref name="vertices"/> more vertices in one mesh (call before each object).</summary>
    public void Reserve(int material, int vertices) => Get(material).Reserve(vertices);

    /// <summary>
    /// A quad a-b-c-d (corners in order round its edge) facing along <paramref name="normal"/>, whichever way the
    /// corners were given.
    /// </summary>
    public void Quad(int material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color colour) =>
        Quad(material, a, b, c, d, normal, ua, ub, uc, ud, colour, Vector4.One);

    /// <summary>As the quad above, with baked ambient occlusion at the corners a, b, c, d (1 open, 0 enclosed).</summary>
    public void Quad(int material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color colour, Vector4 occlusion)
    {
        var buffer = Get(material);
        buffer.Reserve(4);
        var i = buffer.Add(a, normal, ua, colour, occlusion.X);
        buffer.Add(b, normal, ub, colour, occlusion.Y);
        buffer.Add(c, normal, uc, colour, occlusion.Z);
        buffer.Add(d, normal, ud, colour, occlusion.W);
        var flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
        buffer.Triangle(i, i + 1, i + 2, flip);
        buffer.Triangle(i, i + 2, i + 3, flip);
        VertexCount += 4;
    }

    public void Triangle(int material, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Color colour)
    {
        var buffer = Get(material);
        buffer.Reserve(3);
        var i = buffer.Add(a, normal, ua, colour);
        buffer.Add(b, normal, ub, colour);
        buffer.Add(c, normal, uc, colour);
        buffer.Triangle(i, i + 1, i + 2, Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f);
        VertexCount += 3;
    }

    /// <summary>
    /// A flat fan on the ground round (x, z): <paramref name="centreOcclusion"/> in the middle, open at the rim, in
    /// the material and tint of the ground beneath and textured like it, so only the darkening shows.
    /// </summary>
    public void Blob(int material, Vector2 centre, float radius, float y, Color colour, float uvMetres, float centreOcclusion, int sides = 8)
    {
        var buffer = Get(material);
        buffer.Reserve(sides + 1);
        Vector2 Uv(Vector3 p) => new(p.X / uvMetres, p.Z / uvMetres);
        var middle = new Vector3(centre.X, y, centre.Y);
        var first = buffer.Add(middle, Vector3.UnitY, Uv(middle), colour, centreOcclusion);
        for (var k = 0; k < sides; k++)
        {
            var angle = k * MathF.Tau / sides;
            var rim = new Vector3(centre.X + MathF.Cos(angle) * radius, y, centre.Y + MathF.Sin(angle) * radius);
            buffer.Add(rim, Vector3.UnitY, Uv(rim), colour, 1f);
        }
        for (var k = 0; k < sides; k++)
        {
            var a = first + 1 + k;
            var b = first + 1 + (k + 1) % sides;
            var flip = Vector3.Dot(Vector3.Cross(buffer.Position(a) - middle, buffer.Position(b) - middle), Vector3.UnitY) < 0f;
            buffer.Triangle(first, a, b, flip);
        }
        VertexCount += sides + 1;
    }

    /// <summary>A horizontal rectangle facing up, textured in world metres divided by <paramref name="uvMetres"/>.</summary>
    public void Top(int material, GroundRect r, float y, Color colour, float uvMetres)
    {
        Quad(material, new(r.MinX, y, r.MinZ), new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ), Vector3.UnitY,
            new(r.MinX / uvMetres, r.MinZ / uvMetres), new(r.MinX / uvMetres, r.MaxZ / uvMetres),
            new(r.MaxX / uvMetres, r.MaxZ / uvMetres), new(r.MaxX / uvMetres, r.MinZ / uvMetres), colour);
    }

    /// <summary>An axis-aligned box without its bottom face, in one colour, untextured.</summary>
    public void Box(int material, Vector3 min, Vector3 max, Color colour, bool top = true)
    {
        var uv = Vector2.Zero;
        if (top)
        {
            Quad(material, new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitY, uv, uv, uv, uv, colour);
        }
        var side = colour * 0.92f;
        Quad(material, new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vector3.UnitZ, uv, uv, uv, uv, side);
        Quad(material, new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitZ, uv, uv, uv, uv, side);
        Quad(material, new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), -Vector3.UnitX, uv, uv, uv, uv, colour * 0.85f);
        Quad(material, new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitX, uv, uv, uv, uv, colour * 0.85f);
    }

    /// <summary>Every finished mesh with its chunk and material, in a fixed order.</summary>
    public IEnumerable<(int ChunkX, int ChunkZ, int Material, Mesh Mesh)> Build(string name)
    {
        foreach (var ((x, z, material), buffer) in buffers.OrderBy(b => b.Key.X).ThenBy(b => b.Key.Z).ThenBy(b => b.Key.Material))
        {
            foreach (var mesh in buffer.Finish($"{name} {x},{z} m{material}"))
            {
                yield return (x, z, material, mesh);
            }
        }
    }

    private Buffer Get(int material)
    {
        var size = chunkSizeOf(material);
        var key = ((int)MathF.Floor((currentX - originX) / size), (int)MathF.Floor((currentZ - originZ) / size), material);
        if (!buffers.TryGetValue(key, out var buffer))
        {
            buffer = new Buffer();
            buffers[key] = buffer;
        }
        return buffer;
    }

    private sealed class Buffer
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color> colours = [];
        private readonly List<float> occlusion = [];
        private readonly List<ushort> indices = [];
        private readonly List<(Vector3[], Vector3[], Vector2[], Color[], ushort[], float[]?)> closed = [];
        private bool anyOcclusion;

        public int Count => positions.Count;

        public void Reserve(int vertices)
        {
            if (positions.Count + vertices > Engine.Rendering.Mesh.MaxVertices)
            {
                Close();
            }
        }

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c, float ao = 1f)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            colours.Add(c);
            occlusion.Add(ao);
            anyOcclusion |= ao < 1f;
            return positions.Count - 1;
        }

        public Vector3 Position(int i) => positions[i];

        public void Triangle(int a, int b, int c, bool flip)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)(flip ? c : b));
            indices.Add((ushort)(flip ? b : c));
        }

        private void Close()
        {
            if (positions.Count == 0)
            {
                return;
            }
            closed.Add(([.. positions], [.. normals], [.. uvs], [.. colours], [.. indices], anyOcclusion ? [.. occlusion] : null));
            occlusion.Clear();
            anyOcclusion = false;
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colours.Clear();
            indices.Clear();
        }

        public IEnumerable<Mesh> Finish(string name)
        {
            Close();
            for (var i = 0; i < closed.Count; i++)
            {
                var (p, n, uv, c, idx, ao) = closed[i];
                yield return new Mesh(i == 0 ? name : $"{name} #{i + 1}", p, n, uv, idx, c) { Occlusion = ao };
            }
        }
    }
}
