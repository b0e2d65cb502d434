/*
 * Assembles a character from simple shapes, sized by a skeleton's proportions and placed in the
 * local space of the bone that carries them. CharacterFactory first gets the proportions from
 * ProportionsFor, then passes them to Build together with the same body. Build wraps the inputs in
 * a Style, lets Torso, Head, Arm and Leg add shapes to a shared Parts collector, and finally has
 * Parts merge them per bone. In bone space +Y is up, +Z is the front and -X is the character's
 * left; limb shapes run down -Y from their joint.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using static Vellmoor.Engine.Animation.HumanoidBone;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Builds the part meshes of a body from its definition and one colour set: tapered boxes and tubes for the torso
/// and limbs, an egg-shaped head with eyes, brows, nose, mouth and ears, hair and facial-hair shapes, and the cut
/// of the clothes (sleeves, skirts, collars, ties, pockets, stripes, tears and stains). Each part is rigid on one
/// bone; the parts of a bone are merged into one mesh whose vertex colours carry the colours.
/// </summary>
public static class CharacterMeshBuilder
{
    /// <summary>
    /// These colours are the same for every colour set; the rest come from CharacterColourSet or
    /// are written in place.
    /// </summary>
    private static readonly Color ShirtWhite = new(0.93f, 0.93f, 0.9f);
    private static readonly Color EyeWhite = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Pupil = new(0.08f, 0.07f, 0.08f);
    private static readonly Color Stain = new(0.28f, 0.1f, 0.07f);

    /// <summary>Skeleton proportions for a body: the sex sets the frame, height scales all, build widens the shoulders a little.</summary>
    public static HumanoidProportions ProportionsFor(CharacterBodyDefinition body)
    {
        var p = HumanoidProportions.Default;
        if (body.Sex == CharacterSex.Female)
        {
            // Replaces absolute lengths before Scaled runs, so the body's height still applies to
            // them. HipHeight is left alone, which matters because Style derives the figure's
            // scale from it.
            p = p with { ShoulderHalfWidth = 0.165f, UpperArmLength = 0.27f, LowerArmLength = 0.25f, HandLength = 0.16f, NeckLength = 0.19f };
        }
        // Build 1 leaves the shoulders unchanged. The factor runs from 0.984 at build 0.8 to 1.032
        // at build 1.4, so a heavy body gets thicker much faster than its skeleton gets wider.
        p = p with { ShoulderHalfWidth = p.ShoulderHalfWidth * (0.92f + 0.08f * body.Build) };
        return p.Scaled(body.Height);
    }

    /// <summary>
    /// The proportions must belong to this body, since shape lengths are taken from them while
    /// girth comes from the definition. The result is indexed by HumanoidBone, with null where
    /// nothing was added.
    /// </summary>
    public static Mesh?[] Build(CharacterBodyDefinition body, CharacterColourSet colours, HumanoidProportions p)
    {
        var parts = new Parts(body.Name);
        var style = new Style(body, colours, p);
        Torso(parts, style);
        Head(parts, style);
        Arm(parts, style, left: true);
        Arm(parts, style, left: false);
        Leg(parts, style, left: true);
        Leg(parts, style, left: false);
        return parts.Build();
    }

    /// <summary>
    /// Holds the inputs and derived scales shared by the part methods. As a rule lengths along a
    /// bone use S or a length from P, and widths and depths use G; the head uses neither and has
    /// its own scale.
    /// </summary>
    private sealed class Style(CharacterBodyDefinition body, CharacterColourSet colours, HumanoidProportions p)
    {
        public CharacterBodyDefinition Body { get; } = body;
        public CharacterColourSet C { get; } = colours;
        public HumanoidProportions P { get; } = p;

        /// <summary>Scale of the whole figure relative to the default skeleton.</summary>
        public float S { get; } = p.HipHeight / HumanoidProportions.Default.HipHeight;

        /// <summary>Girth scale: height times build.</summary>
        public float G => S * Body.Build;

        public bool Female => Body.Sex == CharacterSex.Female;

        /// <summary>
        /// Not the opposite of ShortSleeves: a Skirt has bare legs with long sleeves, a TShirt has
        /// trousers with short sleeves, and a Dress has both legs and forearms bare.
        /// </summary>
        public bool BareLegs => Body.Outfit is OutfitKind.Dress or OutfitKind.Skirt;

        public bool ShortSleeves => Body.Outfit is OutfitKind.TShirt or OutfitKind.Dress;

        /// <summary>
        /// True when any bit of the argument is set, so passing two flags joined together asks for
        /// either, not both.
        /// </summary>
        public bool Has(ClothingDamage d) => (Body.Damage & d) != 0;
    }

    private sealed class Parts(string name)
    {
        /// <summary>
        /// One slot per bone, filled on the first Add. A slot left null becomes a null mesh in
        /// Build, which is how a bone without shapes is reported.
        /// </summary>
        private readonly MeshBuilder?[] builders = new MeshBuilder?[HumanoidSkeleton.BoneCount];

        public void Add(HumanoidBone bone, Mesh mesh, Matrix4x4 placement, Color colour)
        {
            var b = builders[(int)bone] ??= new MeshBuilder($"{name} {bone}");
            b.Append(mesh, placement, colour);
        }

        public void Add(HumanoidBone bone, Mesh mesh, Vector3 at, Color colour) => Add(bone, mesh, Matrix4x4.CreateTranslation(at), colour);

        public Mesh?[] Build()
        {
            var meshes = new Mesh?[HumanoidSkeleton.BoneCount];
            for (var i = 0; i < meshes.Length; i++)
            {
                if (builders[i] is { } b)
                {
                    // Parts of one bone are far below the 16-bit vertex limit, so a bone always yields one mesh.
                    meshes[i] = b.Build()[0];
                }
            }
            return meshes;
        }
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the shape turns about its own origin and
    /// is then moved. Swapping the factors would swing the position around the bone instead.
    /// </summary>
    private static Matrix4x4 At(Vector3 position, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Matrix4x4.CreateFromQuaternion(Mathx.Euler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Scales red, green and blue and keeps alpha, without clamping. The one call with a factor
    /// above 1 is on the dark Stain colour, where 0.28 becomes 0.336.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Adds shapes to Hips, Spine, Chest and Neck. Neighbouring shapes overlap at the joints so
    /// that no gap opens when the spine bends.
    /// </summary>
    private static void Torso(Parts parts, Style st)
    {
        var c = st.C;
        var p = st.P;
        var s = st.S;
        var g = st.G;
        var outfit = st.Body.Outfit;
        var pelvisColour = outfit == OutfitKind.Dress ? c.Top : c.Bottom;

        // Pelvis, from below the hip joints up to the waist.
        var pelvisBottom = st.Female ? new Vector2(0.34f, 0.21f) : new Vector2(0.3f, 0.19f);
        var pelvisTop = st.Female ? new Vector2(0.29f, 0.18f) : new Vector2(0.3f, 0.19f);
        parts.Add(Hips, PartShapes.TaperedBox(pelvisBottom * g, pelvisTop * g, -0.12f * s, 0.07f * s), Vector3.Zero, pelvisColour);
        switch (outfit)
        {
            case OutfitKind.Dress:
            case OutfitKind.Skirt:
            {
                // A skirt flares from the waist to just above the knee; the legs swing inside it.
                var flare = outfit == OutfitKind.Dress ? 0.25f : 0.2f;
                // The knee lies HipJointDrop + UpperLegLength below the hips bone, so the hem
                // stops 18% of a thigh above it. The skirt hangs on Hips and does not follow the
                // legs.
                var hem = -(p.HipJointDrop + p.UpperLegLength * 0.82f);
                parts.Add(Hips, PartShapes.Tube(0.155f * g, flare * g, 0.06f * s, hem, 10, 0.72f), Vector3.Zero, outfit == OutfitKind.Dress ? c.Top : c.Bottom);
                if (outfit == OutfitKind.Skirt)
                {
                    // A waistband for the Skirt alone, since a Dress runs on from the bodice in
                    // one colour. Its radius of 0.158 is just over the skirt's 0.155 at the waist,
                    // which keeps it outside the cloth.
                    parts.Add(Hips, PartShapes.Tube(0.158f * g, 0.158f * g, 0.035f * s, 0.07f * s, 10, 0.72f), Vector3.Zero, Shade(c.Bottom, 0.7f));
                }
                break;
            }
            case OutfitKind.Coat:
                parts.Add(Hips, PartShapes.Tube(0.175f * g, 0.22f * g, 0.08f * s, -(p.HipJointDrop + p.UpperLegLength * 0.75f), 10, 0.7f), Vector3.Zero, c.Top);
                break;
            case OutfitKind.Suit:
            case OutfitKind.Jacket:
                // The jacket's hem covers the top of the trousers.
                parts.Add(Hips, PartShapes.TaperedBox(new Vector2(0.33f, 0.22f) * g, new Vector2(0.32f, 0.21f) * g, -0.07f * s, 0.08f * s), Vector3.Zero, c.Top);
                break;
            // TShirt, Hoodie and Tracksuit come here. The band is 4% larger than the pelvis top so
            // that its faces stand clear of it.
            default:
                // A belt marks the waist.
                parts.Add(Hips, PartShapes.TaperedBox(pelvisTop * g * 1.04f, pelvisTop * g * 1.04f, 0.035f * s, 0.07f * s), Vector3.Zero,
                    outfit == OutfitKind.Tracksuit ? c.Top : Shade(c.Shoes, 0.9f));
                break;
        }

        // Belly, up to the chest bone.
        var waist = st.Female ? new Vector2(0.26f, 0.17f) : new Vector2(0.29f, 0.19f);
        var under = st.Female ? new Vector2(0.27f, 0.18f) : new Vector2(0.31f, 0.2f);
        // Runs 0.01 s past the chest bone, while the chest box starts 0.02 s below that bone,
        // giving an overlap of 0.03 s.
        var bellyTop = p.ChestLength + 0.01f * s;
        if (st.Has(ClothingDamage.RippedShirt))
        {
            // Skin fills the full height at 97% girth, and the shirt starts at 0.09 s with 102%.
            // The belly is therefore bare below that line and covered above it, without the two
            // surfaces meeting.
            parts.Add(Spine, PartShapes.TaperedBox(waist * g * 0.97f, under * g * 0.97f, -0.06f * s, bellyTop), Vector3.Zero, c.Skin);
            parts.Add(Spine, PartShapes.TaperedBox(under * g * 1.02f, under * g * 1.03f, 0.09f * s, bellyTop), Vector3.Zero, c.Top);
            // Shreds hanging over the bare belly.
            float[] shredX = [-0.1f, -0.02f, 0.07f, 0.12f];
            float[] shredLength = [0.11f, 0.06f, 0.13f, 0.05f];
            for (var i = 0; i < shredX.Length; i++)
            {
                // The box spans from -length to 0, so its origin is the top edge and the shred
                // hangs from the point where it is placed, narrowing downward. The roll values
                // come out as -12, -3, 6 and 15.
                var shred = PartShapes.TaperedBox(new Vector2(0.012f, 0.01f) * g, new Vector2(0.045f, 0.012f) * g, -shredLength[i] * s, 0f);
                parts.Add(Spine, shred, At(new Vector3(shredX[i] * g, 0.095f * s, under.Y * 0.5f * g + 0.002f), 0f, 0f, i * 9f - 12f), c.Top);
            }
        }
        else
        {
            parts.Add(Spine, PartShapes.TaperedBox(waist * g, under * g, -0.06f * s, bellyTop), Vector3.Zero, c.Top);
        }
        // Half the depth of the belly's upper end, which is where its front surface lies: 0.2 *
        // 0.5 = 0.1 for a male body with g = 1. Panels 0.02 deep centred here stand out by about
        // 0.01.
        var front = under.Y * 0.5f * g;
        switch (outfit)
        {
            case OutfitKind.Hoodie:
                parts.Add(Spine, PartShapes.TaperedBox(new Vector2(0.2f, 0.02f) * g, new Vector2(0.17f, 0.02f) * g, -0.04f * s, 0.07f * s), new Vector3(0f, 0f, front), Shade(c.Top, 0.82f));
                break;
            case OutfitKind.Tracksuit:
                parts.Add(Spine, PartShapes.TaperedBox(new Vector2(0.012f, 0.02f) * g, new Vector2(0.012f, 0.02f) * g, -0.06f * s, bellyTop), new Vector3(0f, 0f, front), c.Accent);
                break;
            case OutfitKind.Suit:
            case OutfitKind.Jacket:
            case OutfitKind.Coat:
                parts.Add(Spine, PartShapes.TaperedBox(new Vector2(0.03f, 0.02f) * g, new Vector2(0.07f, 0.02f) * g, -0.06f * s, bellyTop),
                    new Vector3(0f, 0f, front - 0.004f), outfit == OutfitKind.Suit ? ShirtWhite : c.Accent);
                if (outfit == OutfitKind.Suit)
                {
                    // The tie must lie ahead of the shirt panel. With g = 1 the panel's front face
                    // is at front + 0.006 and the tie's at front + 0.012. Its top width of 0.035
                    // matches the bottom of the tie piece on the chest.
                    parts.Add(Spine, PartShapes.TaperedBox(new Vector2(0.05f, 0.012f) * g, new Vector2(0.035f, 0.012f) * g, 0.0f, bellyTop), new Vector3(0f, 0f, front + 0.006f), c.Accent);
                }
                break;
        }
        if (st.Has(ClothingDamage.Stains))
        {
            parts.Add(Spine, PartShapes.Ellipsoid(new Vector3(0.11f, 0.08f, 0.02f) * g, 6, 3), new Vector3(0.05f * g, 0.13f * s, front), Stain);
        }

        // Chest, widening to the shoulders.
        var chestBottom = under * 1.0f;
        // ShoulderHalfWidth is already scaled, so dividing by g cancels the multiplication by g
        // below and the final width is 2 * ShoulderHalfWidth + 0.02 g. For a female body of height
        // 1 and build 1.4 that gives about 0.369; without the division it would be about 0.505.
        var shoulders = new Vector2(p.ShoulderHalfWidth * 2f / g + 0.02f, st.Female ? 0.19f : 0.22f);
        var chestTop = p.ShoulderHeight + 0.04f * s;
        parts.Add(Chest, PartShapes.TaperedBox(chestBottom * g, shoulders * g, -0.02f * s, chestTop), Vector3.Zero, c.Top);
        // A quarter of the summed depths is half their average, so this is the front surface at
        // mid-height: (0.2 + 0.22) * 0.25 = 0.105 for a male body with g = 1. The real surface
        // slopes from 0.1 to 0.11.
        var chestFront = (chestBottom.Y + shoulders.Y) * 0.25f * g;
        switch (outfit)
        {
            case OutfitKind.Suit:
                // Shirt front, tie and lapels.
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.04f, 0.02f) * g, new Vector2(0.12f, 0.02f) * g, -0.02f * s, chestTop), new Vector3(0f, 0f, chestFront - 0.005f), ShirtWhite);
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.035f, 0.014f) * g, new Vector2(0.03f, 0.014f) * g, -0.02f * s, chestTop - 0.01f * s), new Vector3(0f, 0f, chestFront + 0.006f), c.Accent);
                break;
            case OutfitKind.Jacket:
            case OutfitKind.Coat:
                // Starts at width 0.07, the top width of the matching panel on Spine, so the
                // opening continues across the joint as one widening V.
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.07f, 0.02f) * g, new Vector2(0.13f, 0.02f) * g, -0.02f * s, chestTop), new Vector3(0f, 0f, chestFront - 0.004f), c.Accent);
                break;
            case OutfitKind.Tracksuit:
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.012f, 0.02f) * g, new Vector2(0.012f, 0.02f) * g, -0.02f * s, chestTop), new Vector3(0f, 0f, chestFront), c.Accent);
                break;
            case OutfitKind.Hoodie:
                // The hood bunched behind the neck.
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.28f, 0.1f) * g, new Vector2(0.22f, 0.07f) * g, chestTop - 0.05f * s, chestTop + 0.08f * s, -0.03f * s),
                    new Vector3(0f, 0f, -0.08f * g), Shade(c.Top, 0.9f));
                break;
            case OutfitKind.Dress:
            case OutfitKind.TShirt:
            case OutfitKind.Skirt:
                // Bare skin at the collar.
                parts.Add(Chest, PartShapes.TaperedBox(new Vector2(0.1f, 0.02f) * g, new Vector2(0.16f, 0.02f) * g, chestTop - 0.07f * s, chestTop - 0.005f), new Vector3(0f, 0f, chestFront - 0.003f), c.Skin);
                break;
        }
        if (st.Has(ClothingDamage.Stains))
        {
            parts.Add(Chest, PartShapes.Ellipsoid(new Vector3(0.09f, 0.12f, 0.02f) * g, 6, 3), new Vector3(-0.07f * g, 0.04f * s, chestFront + 0.004f), Stain);
            parts.Add(Chest, PartShapes.Ellipsoid(new Vector3(0.05f, 0.05f, 0.02f) * g, 6, 4), new Vector3(0.09f * g, 0.12f * s, chestFront), Shade(Stain, 1.2f));
        }

        // Neck.
        parts.Add(Neck, PartShapes.Tube((st.Female ? 0.045f : 0.055f) * g, (st.Female ? 0.04f : 0.05f) * g, -0.08f * s, 0.1f * s, 7), Vector3.Zero, c.Skin);
    }

    /// <summary>
    /// Everything here is sized by hs, not by Build, so a heavy body keeps a normal head.
    /// </summary>
    private static void Head(Parts parts, Style st)
    {
        var c = st.C;
        // CharacterFactory.AddAttachmentPoints divides by the same 0.24 to place hats, hair and
        // masks. Change both together or worn items will no longer sit on the head.
        var hs = st.P.HeadHeight / 0.24f;
        var head = new Vector3(st.Female ? 0.18f : 0.19f, 0.24f, 0.215f) * hs;
        var centre = new Vector3(0f, 0.11f * hs, 0f);
        parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(head, 10, 6), centre, c.Skin);
        // Jaw: a narrower egg low at the front.
        parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.15f, 0.12f, 0.17f) * hs, 8, 4), new Vector3(0f, 0.045f * hs, 0.015f * hs), c.Skin);
        // The foremost point of the skull, 0.1075 when hs is 1. Eyes and nose are set back from it
        // so that they are partly sunk into the surface.
        var faceZ = head.Z * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(side * 0.038f * hs, 0.125f * hs, faceZ - 0.018f * hs);
            parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.036f, 0.024f, 0.02f) * hs, 6, 3), eye, EyeWhite);
            // At hs = 1 the pupil's front is at faceZ - 0.006 and the eye white's at faceZ -
            // 0.008, so the pupil shows by 2 mm. Moving either one can bury it.
            parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.016f, 0.012f) * hs, new Vector2(0.016f, 0.012f) * hs, -0.009f * hs, 0.009f * hs), eye + new Vector3(0f, 0f, 0.006f * hs),
                st.Body.Damage != ClothingDamage.None ? new Color(0.45f, 0.08f, 0.05f) : Pupil);
            // The roll is multiplied by side so that the two brows tilt as mirror images rather
            // than in parallel.
            parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.04f, 0.012f) * hs, new Vector2(0.04f, 0.012f) * hs, 0f, 0.009f * hs),
                At(eye + new Vector3(0f, 0.024f * hs, 0.002f * hs), 0f, 0f, side * -6f), Shade(c.Hair, 0.9f));
            // Centred on the side surface of the skull, which leaves the inner half of the ear
            // inside the head.
            parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.03f, 0.055f, 0.04f) * hs, 5, 3), new Vector3(side * head.X * 0.5f, 0.105f * hs, -0.005f), Shade(c.Skin, 0.95f));
        }
        // Nose, pointing forward and down.
        parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.034f, 0.035f) * hs, new Vector2(0.018f, 0.016f) * hs, -0.045f * hs, 0f, -0.012f * hs),
            new Vector3(0f, 0.118f * hs, faceZ - 0.004f), Shade(c.Skin, 0.93f));
        // Mouth.
        var zombie = st.Body.Damage != ClothingDamage.None;
        parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.055f, 0.012f) * hs, new Vector2(0.05f, 0.012f) * hs, 0f, (zombie ? 0.022f : 0.01f) * hs),
            new Vector3(0f, 0.04f * hs, 0.085f * hs), zombie ? new Color(0.18f, 0.04f, 0.04f) : new Color(c.Skin.R * 0.7f, c.Skin.G * 0.42f, c.Skin.B * 0.4f));
        Hair(parts, st, head, centre, hs);
        switch (st.Body.FacialHair)
        {
            case FacialHairStyle.Beard:
                parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.16f, 0.1f, 0.17f) * hs, 8, 4), new Vector3(0f, 0.035f * hs, 0.028f * hs), c.Hair);
                // A beard includes the moustache. C# has no implicit fall-through, so the jump has
                // to be explicit.
                goto case FacialHairStyle.Moustache;
            case FacialHairStyle.Moustache:
                parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.065f, 0.018f) * hs, new Vector2(0.05f, 0.016f) * hs, 0f, 0.016f * hs),
                    new Vector3(0f, 0.054f * hs, 0.092f * hs), c.Hair);
                break;
        }
    }

    private static void Hair(Parts parts, Style st, Vector3 head, Vector3 centre, float hs)
    {
        var hair = st.C.Hair;
        // A cap raised and set back on the head leaves the face bare and covers the crown and the back.
        Mesh Cap(float puff) => PartShapes.Ellipsoid(new Vector3(head.X + 0.014f + puff, head.Y - 0.015f + puff, head.Z + 0.012f + puff), 10, 5);
        // For Short hair at hs = 1 the cap reaches z = 0.1015 in front, behind the face at 0.1075,
        // and -0.1375 at the back, beyond the skull's -0.1075. Moving the offset forward would
        // push hair through the face.
        var capAt = centre + new Vector3(0f, 0.03f, -0.018f) * hs;
        switch (st.Body.Hair)
        {
            case HairStyle.Bald:
                break;
            case HairStyle.Buzz:
                parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(head.X + 0.006f, head.Y - 0.03f, head.Z + 0.004f), 10, 5), capAt + new Vector3(0f, 0.012f, -0.006f) * hs, hair);
                break;
            case HairStyle.Short:
                parts.Add(HumanoidBone.Head, Cap(0.012f * hs), capAt, hair);
                break;
            case HairStyle.SidePart:
                parts.Add(HumanoidBone.Head, Cap(0.012f * hs), capAt, hair);
                parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.1f, 0.05f, 0.08f) * hs, 6, 3),
                    At(centre + new Vector3(0.035f, 0.105f, 0.055f) * hs, 10f, 0f, -20f), hair);
                break;
            case HairStyle.Curly:
                parts.Add(HumanoidBone.Head, Cap(0.01f * hs), capAt, hair);
                for (var i = 0; i < 7; i++)
                {
                    // Seven evenly spaced curls; dividing by 7f avoids integer division, and i =
                    // 7, which would repeat the first, is not reached. The MathF.Abs(sin) term
                    // lifts curls by up to 0.02 toward the front and back of the ring.
                    var angle = i / 7f * MathF.Tau;
                    var (sin, cos) = MathF.SinCos(angle);
                    var at = centre + new Vector3(cos * 0.085f, 0.085f + MathF.Abs(sin) * 0.02f, sin * 0.085f - 0.02f) * hs;
                    parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.08f) * hs, 6, 3), at, hair);
                }
                break;
            case HairStyle.Long:
                parts.Add(HumanoidBone.Head, Cap(0.014f * hs), capAt, hair);
                // The back hair and the side locks below are rigid on the head bone, so they turn
                // with the head and do not bend at the shoulders.
                parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.2f, 0.05f) * hs, new Vector2(0.21f, 0.08f) * hs, -0.13f * hs, 0.14f * hs, 0.02f * hs),
                    new Vector3(0f, 0.02f * hs, -0.085f * hs), hair);
                foreach (var side in new[] { -1f, 1f })
                {
                    parts.Add(HumanoidBone.Head, PartShapes.TaperedBox(new Vector2(0.035f, 0.07f) * hs, new Vector2(0.035f, 0.11f) * hs, -0.1f * hs, 0.12f * hs),
                        new Vector3(side * (head.X * 0.5f + 0.008f), 0.04f * hs, -0.035f * hs), hair);
                }
                break;
            case HairStyle.Ponytail:
                parts.Add(HumanoidBone.Head, Cap(0.008f * hs), capAt, hair);
                // The tube starts at 0 and runs down, so its origin is the tie point and the tilt
                // swings the tail about that point.
                parts.Add(HumanoidBone.Head, PartShapes.Tube(0.035f * hs, 0.02f * hs, 0f, -0.2f * hs, 7),
                    At(centre + new Vector3(0f, 0.07f, -0.115f) * hs, 25f), hair);
                break;
            case HairStyle.Bun:
                parts.Add(HumanoidBone.Head, Cap(0.008f * hs), capAt, hair);
                parts.Add(HumanoidBone.Head, PartShapes.Ellipsoid(new Vector3(0.095f) * hs, 6, 4), centre + new Vector3(0f, 0.1f, -0.1f) * hs, hair);
                break;
        }
    }

    /// <summary>
    /// Covers one arm across three bones. The side value mirrors X offsets and rolls, so both arms
    /// share the same numbers.
    /// </summary>
    private static void Arm(Parts parts, Style st, bool left)
    {
        var c = st.C;
        var p = st.P;
        var s = st.S;
        var g = st.G * (st.Female ? 0.88f : 1f);
        var upper = left ? LeftUpperArm : RightUpperArm;
        var lower = left ? LeftLowerArm : RightLowerArm;
        var hand = left ? LeftHand : RightHand;
        var side = left ? -1f : 1f;
        var sleeveGone = st.Has(left ? ClothingDamage.MissingLeftSleeve : ClothingDamage.MissingRightSleeve);
        // Together with sleeveGone this gives three cases: a long sleeve colours the whole arm, a
        // short one leaves the arm skin-coloured under an extra tube, and a missing one leaves it
        // bare with a torn cuff.
        var longSleeve = !st.ShortSleeves && !sleeveGone;
        var sleeve = c.Top;
        var ua = p.UpperArmLength;
        var la = p.LowerArmLength;

        parts.Add(upper, PartShapes.Ellipsoid(new Vector3(0.12f, 0.12f, 0.115f) * g, 6, 4), new Vector3(0f, -0.01f * s, 0f), sleeveGone ? c.Skin : sleeve);
        // Extends 0.015 s beyond the elbow, and the forearm begins 0.02 s above it. The overlap
        // keeps the joint closed when the arm bends.
        parts.Add(upper, PartShapes.Tube(0.055f * g, 0.044f * g, -0.02f * s, -ua - 0.015f * s, 7), Vector3.Zero, longSleeve ? sleeve : c.Skin);
        if (st.ShortSleeves && !sleeveGone)
        {
            // Wraps the top 42% of the upper arm. Its radius of 0.063 clears the arm's 0.055, so
            // the sleeve stays outside the skin.
            parts.Add(upper, PartShapes.Tube(0.063f * g, 0.058f * g, 0f, -ua * 0.42f, 7), Vector3.Zero, sleeve);
        }
        if (sleeveGone)
        {
            // A ragged cuff where the sleeve was torn away.
            parts.Add(upper, PartShapes.Tube(0.064f * g, 0.06f * g, 0.01f * s, -0.05f * s, 6), At(Vector3.Zero, 0f, 0f, side * 8f), Shade(sleeve, 0.85f));
        }
        if (st.Body.Outfit == OutfitKind.Tracksuit)
        {
            parts.Add(upper, PartShapes.TaperedBox(new Vector2(0.01f, 0.02f) * g, new Vector2(0.01f, 0.02f) * g, -ua, 0f), new Vector3(side * 0.052f * g, 0f, 0f), c.Accent);
            parts.Add(lower, PartShapes.TaperedBox(new Vector2(0.01f, 0.02f) * g, new Vector2(0.01f, 0.02f) * g, -la * 0.9f, 0f), new Vector3(side * 0.042f * g, 0f, 0f), c.Accent);
        }

        parts.Add(lower, PartShapes.Tube(0.046f * g, 0.035f * g, 0.02f * s, -la, 7), Vector3.Zero, longSleeve ? sleeve : c.Skin);
        if (longSleeve && st.Body.Outfit == OutfitKind.Suit)
        {
            parts.Add(lower, PartShapes.Tube(0.037f * g, 0.036f * g, -la + 0.025f * s, -la + 0.005f * s, 7), Vector3.Zero, ShirtWhite);
        }
        // Stains go on the right forearm here and on the left thigh in Leg, which keeps the
        // pattern from being symmetrical.
        if (st.Has(ClothingDamage.Stains) && !left)
        {
            parts.Add(lower, PartShapes.Ellipsoid(new Vector3(0.03f, 0.08f, 0.05f) * g, 6, 4), new Vector3(0f, -la * 0.5f, 0.03f * g), Stain);
        }

        // Hand: a flat palm with the thumb toward the front.
        var hl = p.HandLength;
        parts.Add(hand, PartShapes.TaperedBox(new Vector2(0.032f, 0.07f) * g, new Vector2(0.036f, 0.08f) * g, -hl * 0.62f, 0.01f * s), Vector3.Zero, c.Skin);
        // The fingers start at 60% of the hand length while the palm ends at 62%, so the two boxes
        // overlap slightly instead of leaving a slit.
        parts.Add(hand, PartShapes.TaperedBox(new Vector2(0.024f, 0.062f) * g, new Vector2(0.03f, 0.07f) * g, -hl * 0.95f, -hl * 0.6f), Vector3.Zero, Shade(c.Skin, 0.97f));
        parts.Add(hand, PartShapes.Tube(0.013f * g, 0.011f * g, 0f, -0.06f * s, 5), At(new Vector3(-side * 0.004f, -0.035f * s, 0.035f * g), -25f, 0f, 0f), c.Skin);
    }

    private static void Leg(Parts parts, Style st, bool left)
    {
        var c = st.C;
        var p = st.P;
        var s = st.S;
        var g = st.G;
        var upper = left ? LeftUpperLeg : RightUpperLeg;
        var lower = left ? LeftLowerLeg : RightLowerLeg;
        var foot = left ? LeftFoot : RightFoot;
        var side = left ? -1f : 1f;
        var ul = p.UpperLegLength;
        var ll = p.LowerLegLength;
        // The leg's surface colour, which is skin when the outfit leaves the legs bare.
        var trousers = st.BareLegs ? c.Skin : c.Bottom;

        parts.Add(upper, PartShapes.Tube((st.Female ? 0.09f : 0.085f) * g, 0.06f * g, 0.05f * s, -ul - 0.01f * s, 7), Vector3.Zero, trousers);
        // The tear affects the right leg only and is ignored for a Dress or Skirt, where there is
        // no trouser leg to tear.
        var tornLeg = !left && st.Has(ClothingDamage.TornTrouserLeg) && !st.BareLegs;
        if (tornLeg)
        {
            // Cloth covers the top quarter of the shin, a wider tilted cuff spans 20% to 30%, and
            // skin runs from 20% down. The skin tube is narrower than the cloth, so its upper end
            // is concealed inside the trouser leg.
            parts.Add(lower, PartShapes.Tube(0.062f * g, 0.058f * g, 0.02f * s, -ll * 0.25f, 7), Vector3.Zero, trousers);
            parts.Add(lower, PartShapes.Tube(0.066f * g, 0.062f * g, -ll * 0.2f, -ll * 0.3f, 5), At(Vector3.Zero, 6f), Shade(trousers, 0.8f));
            parts.Add(lower, PartShapes.Tube(0.052f * g, 0.04f * g, -ll * 0.2f, -ll + 0.03f * s, 7), Vector3.Zero, c.Skin);
        }
        else
        {
            parts.Add(lower, PartShapes.Tube(0.062f * g, 0.043f * g, 0.02f * s, -ll + 0.03f * s, 7), Vector3.Zero, trousers);
        }
        if (st.Body.Outfit == OutfitKind.Tracksuit)
        {
            parts.Add(upper, PartShapes.TaperedBox(new Vector2(0.012f, 0.02f) * g, new Vector2(0.012f, 0.02f) * g, -ul, 0.02f * s), new Vector3(side * 0.078f * g, 0f, 0f), c.Accent);
            parts.Add(lower, PartShapes.TaperedBox(new Vector2(0.012f, 0.02f) * g, new Vector2(0.012f, 0.02f) * g, -ll * 0.9f, 0f), new Vector3(side * 0.055f * g, 0f, 0f), c.Accent);
        }
        if (st.Has(ClothingDamage.Stains) && left)
        {
            parts.Add(upper, PartShapes.Ellipsoid(new Vector3(0.07f, 0.12f, 0.04f) * g, 6, 4), new Vector3(0f, -ul * 0.45f, 0.062f * g), Stain);
        }

        // Shoe: sole at the ground, toe forward of the ankle.
        var ankle = p.AnkleHeight;
        var fl = p.FootLength;
        // g / s equals Build, so after the outer multiplication by s the width is 0.095 g and
        // follows girth. The shorter top is shifted back by 0.05 s, which leaves the toe low and
        // sticking out in front.
        var shoe = PartShapes.TaperedBox(new Vector2(0.095f * g / s, fl + 0.04f) * s, new Vector2(0.085f * g / s, fl * 0.55f) * s, -ankle, 0.035f * s, -0.05f * s);
        parts.Add(foot, shoe, new Vector3(0f, 0f, fl * 0.3f), c.Shoes);
        if (st.BareLegs)
        {
            // The bare shin ends 0.03 s above the foot bone, so this tube, reaching from 0 to 0.05
            // s, carries the skin down into the shoe and covers the ankle joint.
            parts.Add(foot, PartShapes.Tube(0.04f * g, 0.038f * g, 0.0f, 0.05f * s, 6), Vector3.Zero, c.Skin);
        }
    }
}
