using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The meshes of one car model, built from its numbers: the painted body (hull over the wheel arches, skirts between
/// them, roof and pillars), the see-through cabin glass, the dark trim (bumpers, grille, arch liners, mirrors, plates,
/// seats and dashboard), the lamps that glow, the brake lamps, and one wheel shared by all four corners.
/// </summary>
public sealed record CarModelMeshes(Mesh Body, Mesh Glass, Mesh Trim, Mesh Lights, Mesh BrakeLights, Mesh Wheel)
{
    private static readonly Color White = Color.White;
    private static readonly Color Bumper = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Black = new(0.04f, 0.04f, 0.045f);
    private static readonly Color Interior = new(0.16f, 0.15f, 0.14f);
    private static readonly Color Plate = new(0.92f, 0.9f, 0.78f);
    private static readonly Color Chrome = new(0.7f, 0.72f, 0.74f);
    private static readonly Color Headlamp = new(1f, 0.97f, 0.86f);
    private static readonly Color Indicator = new(1f, 0.62f, 0.15f);

    /// <summary>Width of a tyre, metres.</summary>
    public const float TyreWidth = 0.22f;

    /// <summary>Sideways position of the wheel centres (±) for a model.</summary>
    public static float Track(CarModelDefinition m) => m.Width * 0.5f - TyreWidth * 0.5f - 0.03f;

    /// <summary>Forward position of the front and rear axles.</summary>
    public static (float Front, float Rear) Axles(CarModelDefinition m)
    {
        // The wheelbase sits a little forward of the middle, as on most cars.
        var middle = m.Length * 0.02f;
        return (middle + m.Wheelbase * 0.5f, middle - m.Wheelbase * 0.5f);
    }

    public static CarModelMeshes Build(CarModelDefinition m)
    {
        var half = m.Length * 0.5f;
        var w = m.Width * 0.5f;
        var (front, rear) = Axles(m);
        var r = m.WheelRadius;
        var arch = m.ArchTop;
        var archHalf = r + 0.1f;

        var windscreenFoot = half - m.BonnetLength;
        var windscreenTop = windscreenFoot - m.WindscreenRake;
        var rearFoot = -half + m.BootLength;
        var rearTop = rearFoot + m.RearRake;
        var roofY = m.Height;
        var belt = m.BeltHeight;

        // Painted body.
        var body = new CarMeshBuilder();
        Vector2[] hull =
        [
            new(-half, arch), new(half, arch), new(half, m.NoseHeight),
            new(half - 0.12f, m.NoseHeight + 0.04f), new(windscreenFoot, belt),
            new(rearFoot, belt), new(-half + 0.08f, m.TailHeight), new(-half, m.TailHeight - 0.05f),
        ];
        body.Prism(Convex(hull), -w, w, White);
        foreach (var (from, to) in new[] { (-half, rear - archHalf), (rear + archHalf, front - archHalf), (front + archHalf, half) })
        {
            if (to - from > 0.02f)
            {
                body.Box(new Vector3(0f, (m.Clearance + arch) * 0.5f, (from + to) * 0.5f), new Vector3(m.Width, arch - m.Clearance, to - from), White);
            }
        }
        // Roof and pillars: the roof a thin slab over the glass, an A, B and C pillar down each side.
        var glassInset = 0.06f;
        var roofFront = windscreenTop + 0.02f;
        var roofRear = rearTop - 0.02f;
        body.Prism([new(roofRear, roofY - 0.06f), new(roofFront, roofY - 0.06f), new(roofFront - 0.05f, roofY), new(roofRear + 0.05f, roofY)],
            -w + glassInset, w - glassInset, White);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (w - glassInset - 0.02f);
            Pillar(body, x, new Vector2(windscreenFoot, belt), new Vector2(windscreenTop, roofY - 0.06f));
            Pillar(body, x, new Vector2(rearFoot, belt), new Vector2(rearTop, roofY - 0.06f));
            var middle = (windscreenTop + rearTop) * 0.5f;
            Pillar(body, x, new Vector2(middle + 0.05f, belt), new Vector2(middle + 0.05f, roofY - 0.06f));
        }

        // Glass: the cabin between belt and roof, slightly inside the body.
        var glass = new CarMeshBuilder();
        glass.Prism([new(rearFoot + 0.02f, belt - 0.01f), new(windscreenFoot - 0.02f, belt - 0.01f), new(windscreenTop, roofY - 0.06f), new(rearTop, roofY - 0.06f)],
            -w + glassInset + 0.01f, w - glassInset - 0.01f, new Color(1f, 1f, 1f));

        // Trim.
        var trim = new CarMeshBuilder();
        var bumperH = 0.2f;
        var bumperY = m.Clearance + 0.12f;
        trim.Box(new Vector3(0f, bumperY, half + 0.03f), new Vector3(m.Width + 0.02f, bumperH, 0.12f), Bumper);
        trim.Box(new Vector3(0f, bumperY, -half - 0.03f), new Vector3(m.Width + 0.02f, bumperH, 0.12f), Bumper);
        trim.Box(new Vector3(0f, (bumperY + m.NoseHeight) * 0.5f + 0.04f, half + 0.005f), new Vector3(m.Width * 0.42f, (m.NoseHeight - bumperY) * 0.6f, 0.02f), Black);
        trim.Box(new Vector3(0f, bumperY + 0.02f, half + 0.095f), new Vector3(0.52f, 0.12f, 0.01f), Plate);
        trim.Box(new Vector3(0f, (bumperY + m.TailHeight) * 0.5f, -half - 0.005f), new Vector3(0.52f, 0.12f, 0.01f), Plate);
        // Arch liners: dark inner faces so the arches read as holes, and a dark underside between the wheels.
        trim.Box(new Vector3(0f, m.Clearance + 0.02f, 0f), new Vector3(m.Width - 0.1f, 0.03f, m.Length - 0.3f), Black);
        foreach (var axle in new[] { front, rear })
        {
            trim.Box(new Vector3(0f, arch - 0.015f, axle), new Vector3(m.Width - 0.02f, 0.03f, archHalf * 2f), Black);
            trim.Box(new Vector3(0f, (m.Clearance + arch) * 0.5f, axle), new Vector3(m.Width - 2f * TyreWidth - 0.14f, arch - m.Clearance, archHalf * 2f), Black);
        }
        // Side strips at door height and door lines.
        foreach (var side in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(side * (w + 0.006f), (arch + belt) * 0.5f - 0.05f, (front + rear) * 0.5f), new Vector3(0.012f, 0.05f, m.Wheelbase - 2f * archHalf - 0.1f), Bumper);
            var doorLine = (windscreenTop + rearTop) * 0.5f + 0.05f;
            trim.Box(new Vector3(side * (w + 0.004f), (arch + belt) * 0.5f, doorLine), new Vector3(0.008f, belt - arch - 0.06f, 0.015f), Black);
            trim.Box(new Vector3(side * (w + 0.004f), (arch + belt) * 0.5f, windscreenFoot - 0.05f), new Vector3(0.008f, belt - arch - 0.06f, 0.015f), Black);
            trim.Box(new Vector3(side * (w + 0.006f), belt - 0.12f, doorLine - 0.35f), new Vector3(0.02f, 0.03f, 0.14f), Chrome);
            // Mirror.
            trim.Box(new Vector3(side * (w + 0.09f), belt + 0.08f, windscreenFoot - 0.18f), new Vector3(0.16f, 0.11f, 0.08f), Bumper);
        }
        // Seats and dashboard, seen through the glass.
        var seatZ = (windscreenTop + rearTop) * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(side * w * 0.45f, belt - 0.1f, seatZ + 0.1f), new Vector3(w * 0.62f, 0.25f, 0.5f), Interior);
            trim.Box(new Vector3(side * w * 0.45f, belt + 0.2f, seatZ - 0.12f), new Vector3(w * 0.62f, 0.5f, 0.12f), Interior);
        }
        trim.Box(new Vector3(0f, belt + 0.02f, windscreenFoot - 0.15f), new Vector3(m.Width - 0.25f, 0.14f, 0.3f), Black);
        trim.Box(new Vector3(-w * 0.45f, belt + 0.16f, windscreenFoot - 0.35f), new Vector3(0.36f, 0.36f, 0.04f), Black);

        // Lamps.
        var lights = new CarMeshBuilder();
        var lampY = m.NoseHeight - 0.1f;
        foreach (var side in new[] { -1f, 1f })
        {
            lights.Box(new Vector3(side * (w - 0.2f), lampY, half + 0.008f), new Vector3(0.3f, 0.12f, 0.02f), Headlamp);
            lights.Box(new Vector3(side * (w - 0.05f), lampY, half - 0.06f), new Vector3(0.02f, 0.06f, 0.08f), Indicator);
        }
        var brake = new CarMeshBuilder();
        var tailY = m.TailHeight - 0.14f;
        foreach (var side in new[] { -1f, 1f })
        {
            brake.Box(new Vector3(side * (w - 0.17f), tailY, -half - 0.008f), new Vector3(0.3f, 0.13f, 0.02f), White);
        }

        var wheel = new CarMeshBuilder();
        wheel.Wheel(r, TyreWidth, 14, new Color(0.07f, 0.07f, 0.075f), new Color(0.62f, 0.64f, 0.66f), new Color(0.35f, 0.36f, 0.38f));

        var name = m.Name;
        return new CarModelMeshes(body.ToMesh($"{name} body"), glass.ToMesh($"{name} glass"), trim.ToMesh($"{name} trim"),
            lights.ToMesh($"{name} lamps"), brake.ToMesh($"{name} brake lamps"), wheel.ToMesh($"{name} wheel"));
    }

    private static void Pillar(CarMeshBuilder b, float x, Vector2 foot, Vector2 top)
    {
        var along = Vector2.Normalize(top - foot);
        var across = new Vector2(-along.Y, along.X) * 0.05f;
        b.Prism([foot - across, foot + across, top + across, top - across], x - 0.02f, x + 0.02f, White);
    }

    /// <summary>Drops points that would make the profile fold in (a boot or nose flatter than its neighbours).</summary>
    private static Vector2[] Convex(Vector2[] points)
    {
        // Monotone-chain hull in the (z, y) plane keeps the extrusion convex whatever the numbers are.
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3)
        {
            return sorted;
        }
        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, sorted.Reverse().ToArray() })
        {
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
