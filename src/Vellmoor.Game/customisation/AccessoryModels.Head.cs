/*
 * Registers the builders for hats, hair, facial hair and masks, one method per category.
 * EnsureRegistered calls the four once under the lock, and Add stores each builder under its
 * category's folder plus the name, so a renamed item no longer answers to its old path. The shapes
 * are made later, when MeshOf is first asked for a path, and the mesh is then shared. Sizes are
 * full extents in metres for the default head, and details are pushed slightly beyond the surface
 * beneath them so that they show.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Customisation;

// Head items, in the head bone's space of the default skeleton: the skull is an egg 0.19 wide, 0.24 high and 0.215
// deep centred 0.11 above the bone, its crown with hair reaches 0.26, the eyes sit at 0.125 and the face at z 0.1.
public static partial class AccessoryModels
{
    /// <summary>
    /// Wearing a hat does not cover the body's hair, as the manager does that just for the two hair
    /// categories. The shells therefore have to clear the 0.26 crown by themselves: the baseball
    /// cap tops out at 0.2 + 0.17 / 2 = 0.285.
    /// </summary>
    private static void RegisterHats()
    {
        var s = CustomizationState.Hats;
        Add(s, "Baseball_Cap", b =>
        {
            var red = Hex("#C8322B");
            Ellipsoid(b, new Vector3(0.232f, 0.17f, 0.252f), new Vector3(0f, 0.2f, -0.012f), red);
            // The peak reaches back to about z 0.045, well inside the crown, whose front is at
            // 0.114, so no gap opens between them.
            Ellipsoid(b, new Vector3(0.2f, 0.018f, 0.15f), new Vector3(0f, 0.198f, 0.12f), Hex("#A82A24"), new Vector3(-10f, 0f, 0f));
            Ellipsoid(b, new Vector3(0.03f, 0.02f, 0.03f), new Vector3(0f, 0.287f, -0.012f), Hex("#EDEDED"));
        });
        Add(s, "Beanie", b =>
        {
            var wool = Hex("#2F6FB0");
            Ellipsoid(b, new Vector3(0.234f, 0.2f, 0.254f), new Vector3(0f, 0.19f, -0.014f), wool);
            // The depth scale makes the round tube follow the oval head: 0.119 * 1.07 is about
            // 0.127, half the wool's depth of 0.254. The band stands 0.002 out at the sides.
            Tube(b, 0.119f, 0.119f, 0.14f, 0.185f, new Vector3(0f, 0f, -0.012f), Hex("#25598F"), depthScale: 1.07f);
            Ellipsoid(b, new Vector3(0.06f, 0.06f, 0.06f), new Vector3(0f, 0.3f, -0.02f), Hex("#EDEDED"));
        });
        Add(s, "Hard_Hat", b =>
        {
            var yellow = Hex("#F2C530");
            Ellipsoid(b, new Vector3(0.245f, 0.2f, 0.265f), new Vector3(0f, 0.205f, -0.012f), yellow);
            Tube(b, 0.16f, 0.16f, 0.17f, 0.182f, new Vector3(0f, 0f, -0.005f), Hex("#E0B428"), depthScale: 1.1f, segments: 20);
            // The ridge spans y 0.285 to 0.315 and so rises 0.01 above the shell's top at 0.305.
            Box(b, new Vector3(0.03f, 0.03f, 0.24f), new Vector3(0f, 0.3f, -0.012f), Hex("#E0B428"));
        });
        Add(s, "Cowboy_Hat", b =>
        {
            var leather = Hex("#7A5030");
            Tube(b, 0.23f, 0.21f, 0.178f, 0.19f, new Vector3(0f, 0f, -0.01f), leather, depthScale: 1.05f, segments: 24);
            Tube(b, 0.115f, 0.095f, 0.18f, 0.33f, new Vector3(0f, 0f, -0.012f), Hex("#8A5C38"), depthScale: 1.12f);
            // The band narrows with the crown, staying about 0.003 outside it: at y 0.19 the
            // crown's radius is near 0.114 against 0.117 here. Reshaping the crown means refitting
            // both radii.
            Tube(b, 0.117f, 0.113f, 0.19f, 0.22f, new Vector3(0f, 0f, -0.012f), Hex("#2B1D14"), depthScale: 1.12f);
        });
        Add(s, "Police_Cap", b =>
        {
            var navy = Hex("#1F2C47");
            Tube(b, 0.118f, 0.122f, 0.165f, 0.225f, new Vector3(0f, 0f, -0.012f), Hex("#15151A"), depthScale: 1.07f);
            Ellipsoid(b, new Vector3(0.275f, 0.065f, 0.295f), new Vector3(0f, 0.245f, -0.01f), navy);
            Ellipsoid(b, new Vector3(0.19f, 0.016f, 0.11f), new Vector3(0f, 0.172f, 0.115f), Hex("#0E0E10"), new Vector3(-12f, 0f, 0f));
            // The badge is centred at z 0.128 because the band's front reaches about 0.117 at this
            // height; further back it would sink in.
            Box(b, new Vector3(0.035f, 0.04f, 0.01f), new Vector3(0f, 0.205f, 0.128f), Hex("#D9B84A"));
        });
        Add(s, "Top_Hat", b =>
        {
            var black = Hex("#1A1A1E");
            Tube(b, 0.165f, 0.165f, 0.19f, 0.2f, new Vector3(0f, 0f, -0.012f), black, depthScale: 1.1f, segments: 20);
            Tube(b, 0.105f, 0.11f, 0.19f, 0.4f, new Vector3(0f, 0f, -0.012f), black, depthScale: 1.12f);
            // This ribbon widens upwards as the crown does, keeping roughly 0.002 outside it.
            Tube(b, 0.107f, 0.108f, 0.2f, 0.235f, new Vector3(0f, 0f, -0.012f), Hex("#8E2424"), depthScale: 1.12f);
        });
    }

    /// <summary>
    /// A worn hair accessory takes the place of the body's own hair, so a style has to cover the
    /// scalp by itself.
    /// </summary>
    private static void RegisterHair()
    {
        var s = CustomizationState.Hair;
        // Every style starts from a cap that covers the body's own hair, set back so the face stays bare.
        void Cap(MeshBuilder b, Color colour, float puff = 0f) =>
            Ellipsoid(b, new Vector3(0.226f + puff, 0.226f + puff, 0.25f + puff), new Vector3(0f, 0.15f, -0.022f), colour);
        Add(s, "Spiky_Hair", b =>
        {
            var blond = Hex("#D6B36A");
            Cap(b, blond);
            for (var i = 0; i < 9; i++)
            {
                var angle = i / 9f * MathF.Tau;
                var (sin, cos) = MathF.SinCos(angle);
                var at = new Vector3(cos * 0.06f, 0.235f, sin * 0.07f - 0.025f);
                // Nine spikes stand 40 degrees apart, and the tilt follows the same angle so that
                // they lean outwards: at angle 0 the spike sits at x 0.06 and leans 30 degrees
                // towards +X. Their bases at 0.235 lie under the cap's top at 0.263, which hides
                // the joins.
                Tapered(b, new Vector2(0.05f, 0.05f), new Vector2(0.006f, 0.006f), 0f, 0.085f, at, blond, new Vector3(sin * 30f, 0f, -cos * 30f));
            }
            Tapered(b, new Vector2(0.05f, 0.05f), new Vector2(0.006f, 0.006f), 0f, 0.1f, new Vector3(0f, 0.25f, -0.02f), blond);
        });
        Add(s, "Mohawk", b =>
        {
            // A tighter shell replaces Cap here, so the sides look cropped and the crest stands
            // out.
            Ellipsoid(b, new Vector3(0.2f, 0.2f, 0.225f), new Vector3(0f, 0.13f, -0.012f), Hex("#2A1A10"));
            var green = Hex("#3FBF4F");
            for (var i = 0; i < 6; i++)
            {
                var z = 0.08f - i * 0.04f;
                // Half a step is added so the arch is symmetrical front to back: the outer tufts
                // start at about 0.221 and the middle two at 0.239. The tilt runs from 20 to -25
                // degrees, fanning the crest.
                var y = 0.215f + 0.025f * MathF.Sin((i + 0.5f) / 6f * MathF.PI);
                Tapered(b, new Vector2(0.03f, 0.05f), new Vector2(0.012f, 0.02f), 0f, 0.11f, new Vector3(0f, y, z), green, new Vector3(20f - i * 9f, 0f, 0f));
            }
        });
        Add(s, "Afro", b =>
        {
            var dark = Hex("#1B120C");
            Ellipsoid(b, new Vector3(0.31f, 0.29f, 0.3f), new Vector3(0f, 0.205f, -0.06f), dark, segments: 14, rings: 8);
            // The main ball is set far back, so this piece fills in above the forehead. Its lower
            // edge at 0.165 stays clear of the eyes at 0.125.
            Ellipsoid(b, new Vector3(0.21f, 0.12f, 0.08f), new Vector3(0f, 0.225f, 0.055f), dark);
        });
        Add(s, "Long_Hair", b =>
        {
            var brown = Hex("#6B3B1F");
            Cap(b, brown, 0.006f);
            Tapered(b, new Vector2(0.2f, 0.05f), new Vector2(0.22f, 0.08f), -0.2f, 0.15f, new Vector3(0f, 0f, -0.095f), brown, topShiftZ: 0.02f);
            foreach (var side in new[] { -1f, 1f })
            {
                // The side locks hang from 0.16 down to -0.10, since the 0.02 offset is added to
                // both ends.
                Tapered(b, new Vector2(0.035f, 0.07f), new Vector2(0.035f, 0.12f), -0.12f, 0.14f, new Vector3(side * 0.1f, 0.02f, -0.03f), brown);
            }
        });
        Add(s, "Pompadour", b =>
        {
            var black = Hex("#17110D");
            Cap(b, black);
            Ellipsoid(b, new Vector3(0.17f, 0.1f, 0.17f), new Vector3(0f, 0.255f, 0.045f), black, new Vector3(-15f, 0f, 0f));
            Ellipsoid(b, new Vector3(0.12f, 0.07f, 0.08f), new Vector3(0f, 0.245f, 0.11f), black, new Vector3(-30f, 0f, 0f));
        });
    }

    private static void RegisterFacialHair()
    {
        var s = CustomizationState.FacialHair;
        // The mouth is at height 0.04 on the face's front (z 0.085); the jaw's front is at z 0.1, its chin at -0.015.
        void Moustache(MeshBuilder b, Color colour, float width = 0.07f) =>
            Tapered(b, new Vector2(width, 0.022f), new Vector2(width * 0.8f, 0.018f), 0f, 0.02f, new Vector3(0f, 0.05f, 0.097f), colour);
        Add(s, "Moustache", b => Moustache(b, Hex("#3B2A1C")));
        Add(s, "Goatee", b =>
        {
            var brown = Hex("#4A3020");
            Moustache(b, brown, 0.06f);
            // The tuft spans y -0.035 to 0.035, so it wraps the chin but stops short of the mouth.
            Ellipsoid(b, new Vector3(0.055f, 0.07f, 0.045f), new Vector3(0f, 0.0f, 0.088f), brown);
        });
        Add(s, "Mutton_Chops", b =>
        {
            var ginger = Hex("#A0522D");
            Moustache(b, ginger, 0.075f);
            foreach (var side in new[] { -1f, 1f })
            {
                Ellipsoid(b, new Vector3(0.035f, 0.1f, 0.075f), new Vector3(side * 0.074f, 0.06f, 0.045f), ginger, new Vector3(0f, 0f, side * 8f));
                // The lower piece reaches in to x 0.033, overlapping the moustache's end at
                // 0.0375, so the two join while the chin stays bare.
                Ellipsoid(b, new Vector3(0.05f, 0.045f, 0.05f), new Vector3(side * 0.058f, 0.03f, 0.075f), ginger);
            }
        });
        Add(s, "Full_Beard", b =>
        {
            var brown = Hex("#3B2A1C");
            Ellipsoid(b, new Vector3(0.17f, 0.12f, 0.185f), new Vector3(0f, 0.028f, 0.03f), brown);
            Ellipsoid(b, new Vector3(0.1f, 0.07f, 0.08f), new Vector3(0f, -0.025f, 0.07f), brown);
            Moustache(b, brown, 0.075f);
        });
        Add(s, "Handlebar_Moustache", b =>
        {
            var black = Hex("#17110D");
            Moustache(b, black, 0.06f);
            foreach (var side in new[] { -1f, 1f })
            {
                // Multiplying the turn by side mirrors it, so both outer ends rise. The arm begins
                // near x 0.027, inside the moustache's half width of 0.03.
                Ellipsoid(b, new Vector3(0.05f, 0.016f, 0.016f), new Vector3(side * 0.05f, 0.058f, 0.097f), black, new Vector3(0f, 0f, side * 25f));
                Ellipsoid(b, new Vector3(0.018f, 0.03f, 0.016f), new Vector3(side * 0.073f, 0.075f, 0.095f), black, new Vector3(0f, 0f, side * -20f));
            }
        });
    }

    private static void RegisterMasks()
    {
        var s = CustomizationState.Mask;
        Add(s, "Sunglasses", b =>
        {
            var black = Hex("#121214");
            foreach (var side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(0.055f, 0.034f, 0.01f), new Vector3(side * 0.04f, 0.126f, 0.104f), black);
                Box(b, new Vector3(0.008f, 0.012f, 0.11f), new Vector3(side * 0.093f, 0.132f, 0.05f), black);
            }
            // The bridge reaches x 0.015 and each lens starts at 0.0125, so they overlap slightly.
            Box(b, new Vector3(0.03f, 0.008f, 0.008f), new Vector3(0f, 0.134f, 0.106f), black);
        });
        Add(s, "Bandana", b =>
        {
            var red = Hex("#B8352E");
            // The cloth spans y 0.015 to 0.115, ending just under the eyes. The flap below narrows
            // to a point and tucks its top, at 0.02, into this lower edge.
            Ellipsoid(b, new Vector3(0.2f, 0.1f, 0.235f), new Vector3(0f, 0.065f, 0.02f), red);
            Tapered(b, new Vector2(0.01f, 0.02f), new Vector2(0.12f, 0.03f), -0.06f, 0.02f, new Vector3(0f, 0.0f, 0.085f), Hex("#A02C26"));
            Tapered(b, new Vector2(0.06f, 0.05f), new Vector2(0.06f, 0.05f), 0f, 0.03f, new Vector3(0f, 0.07f, -0.115f), red);
        });
        Add(s, "Ski_Goggles", b =>
        {
            Tube(b, 0.101f, 0.101f, 0.11f, 0.14f, new Vector3(0f, 0f, 0.0f), Hex("#1E1E22"), depthScale: 1.1f, segments: 18);
            Box(b, new Vector3(0.16f, 0.055f, 0.03f), new Vector3(0f, 0.126f, 0.105f), Hex("#2A2A30"));
            // The lens is smaller than the frame and its front is at z 0.126 against 0.12, so the
            // frame shows as a border around it.
            Box(b, new Vector3(0.145f, 0.042f, 0.01f), new Vector3(0f, 0.126f, 0.121f), Hex("#F29A2E"));
        });
        Add(s, "Hockey_Mask", b =>
        {
            var white = Hex("#EDEBE2");
            Ellipsoid(b, new Vector3(0.17f, 0.235f, 0.09f), new Vector3(0f, 0.105f, 0.098f), white);
            foreach (var side in new[] { -1f, 1f })
            {
                // The eye holes are dark pieces, not openings. The shell's surface here is near z
                // 0.137, so they must sit about this far forward to be seen.
                Ellipsoid(b, new Vector3(0.04f, 0.025f, 0.02f), new Vector3(side * 0.038f, 0.13f, 0.14f), Hex("#1A1A1A"));
                Tapered(b, new Vector2(0.012f, 0.01f), new Vector2(0.002f, 0.01f), 0f, 0.04f, new Vector3(side * 0.05f, 0.17f, 0.133f), Hex("#B8352E"));
            }
            for (var i = 0; i < 3; i++)
            {
                // Subtracting 1 centres the row, giving x -0.02, 0 and 0.02.
                Ellipsoid(b, new Vector3(0.012f, 0.012f, 0.012f), new Vector3((i - 1) * 0.02f, 0.05f, 0.14f), Hex("#1A1A1A"));
            }
        });
        Add(s, "Gas_Mask", b =>
        {
            var rubber = Hex("#3B4632");
            Ellipsoid(b, new Vector3(0.17f, 0.16f, 0.1f), new Vector3(0f, 0.085f, 0.09f), rubber);
            foreach (var side in new[] { -1f, 1f })
            {
                // A quarter turn about X points the cylinder's axis forward, so its flat end
                // becomes the eyepiece. The filter below turns only 70 degrees and so sits at a
                // slant.
                Cylinder(b, 0.024f, 0.02f, new Vector3(side * 0.038f, 0.125f, 0.135f), Hex("#9AB0B8"), new Vector3(90f, 0f, 0f));
            }
            Cylinder(b, 0.035f, 0.07f, new Vector3(0f, 0.03f, 0.16f), Hex("#2A2A2A"), new Vector3(70f, 0f, 0f));
            Tube(b, 0.101f, 0.101f, 0.1f, 0.118f, new Vector3(0f, 0f, -0.005f), Hex("#1E1E22"), depthScale: 1.1f, segments: 18);
        });
    }
}
