/*
 * Registers the builders for back accessories. EnsureRegistered calls RegisterBack once under the
 * lock, and Add files each builder under the back folder plus its name, which must therefore match
 * the catalogue entry's Name. No shape is made at that point: MeshOf runs a builder when its path
 * is first asked for and caches the mesh. A builder appends coloured primitives to one
 * MeshBuilder, so parts are joined simply by overlapping.
 */
using System.Numerics;

namespace Vellmoor.Game.Customisation;

// Back items, in the back slot's space: the slot sits a few centimetres behind the upper back, Y runs up the spine
// and -Z points away from the body, so every part stays at z below about 0.01.
public static partial class AccessoryModels
{
    private static void RegisterBack()
    {
        var s = CustomizationState.Back;
        Add(s, "Backpack", b =>
        {
            var canvas = Hex("#3E6B45");
            Box(b, new Vector3(0.28f, 0.36f, 0.14f), new Vector3(0f, -0.05f, -0.065f), canvas);
            Box(b, new Vector3(0.2f, 0.14f, 0.05f), new Vector3(0f, -0.12f, -0.155f), Hex("#355C3B"));
            // The lid is centred on the box's top edge (-0.05 + 0.36 / 2 = 0.13), so its upper
            // half rounds off the pack.
            Ellipsoid(b, new Vector3(0.28f, 0.08f, 0.14f), new Vector3(0f, 0.13f, -0.065f), canvas);
            foreach (var side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(0.04f, 0.3f, 0.02f), new Vector3(side * 0.09f, -0.03f, 0.0f), Hex("#2B2B2B"));
            }
        });
        Add(s, "Cape", b =>
        {
            var red = Hex("#B0202A");
            // The shift brings the top edge forward from z -0.08 to -0.01, near the collar, while
            // the wider hem stays away from the body.
            Tapered(b, new Vector2(0.56f, 0.02f), new Vector2(0.36f, 0.02f), -0.85f, 0.14f, new Vector3(0f, 0f, -0.08f), red, topShiftZ: 0.07f);
            Tube(b, 0.05f, 0.05f, 0.12f, 0.17f, new Vector3(0f, 0f, -0.02f), Hex("#D9B84A"), depthScale: 0.5f);
        });
        Add(s, "Guitar", b =>
        {
            var wood = Hex("#B5652A");
            var tilt = new Vector3(0f, 0f, 35f);
            // The frame places parts along the neck and tilt turns them, so both must hold the
            // same angle, here in radians, there in degrees. At(0.58) gives about (-0.33, 0.43,
            // -0.07).
            var frame = Matrix4x4.CreateRotationZ(35f * MathF.PI / 180f);
            Vector3 At(float y) => Vector3.Transform(new Vector3(0f, y, 0f), frame) + new Vector3(0f, -0.05f, -0.07f);
            Ellipsoid(b, new Vector3(0.32f, 0.3f, 0.09f), At(-0.22f), wood, tilt);
            Ellipsoid(b, new Vector3(0.25f, 0.22f, 0.09f), At(-0.0f), wood, tilt);
            Cylinder(b, 0.04f, 0.01f, At(-0.12f) + new Vector3(0f, 0f, -0.047f), Hex("#1A1A1A"), new Vector3(90f, 0f, 0f));
            Box(b, new Vector3(0.05f, 0.46f, 0.03f), At(0.3f), Hex("#4A2A14"), tilt);
            Box(b, new Vector3(0.07f, 0.12f, 0.035f), At(0.58f), Hex("#2B1D14"), tilt);
            Box(b, new Vector3(0.03f, 0.7f, 0.012f), new Vector3(0f, -0.02f, -0.005f), Hex("#2B2B2B"), new Vector3(0f, 0f, -45f));
        });
        Add(s, "Katana", b =>
        {
            var tilt = new Vector3(0f, 0f, -40f);
            var frame = Matrix4x4.CreateRotationZ(-40f * MathF.PI / 180f);
            Vector3 At(float y) => Vector3.Transform(new Vector3(0f, y, 0f), frame) + new Vector3(0f, -0.05f, -0.04f);
            // Along the tilted axis the scabbard ends at -0.12 + 0.39 = 0.27, the guard sits at
            // 0.28 and the grip starts at 0.29; resizing one means moving the next.
            Box(b, new Vector3(0.035f, 0.78f, 0.028f), At(-0.12f), Hex("#141416"), tilt);
            Cylinder(b, 0.04f, 0.012f, At(0.28f), Hex("#C9A227"), tilt);
            Box(b, new Vector3(0.03f, 0.24f, 0.03f), At(0.41f), Hex("#6E1E1E"), tilt);
            Box(b, new Vector3(0.03f, 0.6f, 0.012f), new Vector3(0f, -0.02f, -0.005f), Hex("#3A2A1A"), new Vector3(0f, 0f, 40f));
        });
        Add(s, "Jetpack", b =>
        {
            var metal = Hex("#9AA3AD");
            Box(b, new Vector3(0.22f, 0.32f, 0.04f), new Vector3(0f, -0.05f, -0.02f), Hex("#4A4F57"));
            foreach (var side in new[] { -1f, 1f })
            {
                // The tank spans y -0.22 to 0.14, which is where the nozzle and the dome are
                // attached.
                Cylinder(b, 0.07f, 0.36f, new Vector3(side * 0.085f, -0.04f, -0.11f), metal);
                Ellipsoid(b, new Vector3(0.14f, 0.08f, 0.14f), new Vector3(side * 0.085f, 0.14f, -0.11f), Hex("#C8322B"));
                Tube(b, 0.04f, 0.055f, -0.22f, -0.29f, new Vector3(side * 0.085f, 0f, -0.11f), Hex("#2A2A2E"));
            }
        });
        Add(s, "Angel_Wings", b =>
        {
            var white = Hex("#F4F4F0");
            foreach (var side in new[] { -1f, 1f })
            {
                for (var i = 0; i < 4; i++)
                {
                    var length = 0.55f - i * 0.09f;
                    // Feathers fan out from 30 degrees above the horizontal down to 18 below it.
                    var degrees = 30f - i * 16f;
                    var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
                    var dir = new Vector3(side * cos, sin, 0f);
                    var angle = side * degrees;
                    // An ellipsoid is placed by its centre, so half a length along dir keeps the
                    // inner tip at the shoulder: the first right feather centres at about (0.29,
                    // 0.16). The small z step per feather keeps overlapping surfaces apart.
                    var at = new Vector3(side * 0.05f, 0.02f, -0.06f - i * 0.01f) + dir * (length * 0.5f);
                    Ellipsoid(b, new Vector3(length, 0.12f - i * 0.015f, 0.025f), at, i % 2 == 0 ? white : Hex("#E4E4DE"), new Vector3(0f, 0f, angle));
                }
            }
        });
    }
}
