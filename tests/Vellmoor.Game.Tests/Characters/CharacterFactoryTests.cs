/*
 * Checks the characters built from the shipped catalogue: their bones, meshes, attachment points,
 * ragdoll wiring and body sizes. The tests share one lazily built factory and ask it either for a
 * template, which is the scene object, or for a CharacterBody, which holds the meshes and skeleton
 * behind it. A kind, a body index and a colour set index together pick an appearance. Bone arrays
 * are indexed by the HumanoidBone value, and bone transforms are found by the enum member's name.
 */
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Player;
using Xunit.Abstractions;

namespace Vellmoor.Game.Tests.Characters;

[Collection("Game")]
public sealed class CharacterFactoryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded on first use and then shared, also by the theory data below, so tests must not change
    /// the factory or what it hands out.
    /// </summary>
    private static readonly Lazy<CharacterFactory> Shipped = new(() => new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath)));

    /// <summary>
    /// Lists the combinations from the catalogue itself, so a body or colour set added to the file
    /// is tested without a change here. It must stay static and public for MemberData, and may run
    /// during test discovery, before any test.
    /// </summary>
    public static TheoryData<CharacterKind, int, int> EveryBodyAndColourSet()
    {
        var data = new TheoryData<CharacterKind, int, int>();
        var factory = Shipped.Value;
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            for (var b = 0; b < factory.BodyCount(kind); b++)
            {
                for (var c = 0; c < factory.ColourSetCount(kind, b); c++)
                {
                    data.Add(kind, b, c);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBodyAndColourSet))]
    public void EveryAppearance_BuildsAllBonesAndPartsWithinTheVertexLimit(CharacterKind kind, int body, int colourSet)
    {
        var factory = Shipped.Value;
        var template = factory.CreateTemplate(kind, body, colourSet);
        var built = factory.Body(kind, body, colourSet);

        var model = template.Transform.Find(CharacterFactory.ModelName);
        Assert.NotNull(model);
        var characterModel = model.SceneObject.GetComponent<CharacterModel>()!;
        foreach (var bone in Enum.GetValues<HumanoidBone>())
        {
            var transform = template.Transform.FindDeep(bone.ToString());
            Assert.True(transform is not null, $"no bone {bone}");
            // The model's bone array must hold the very transform found by name, at the index of
            // its enum value; code that uses the index and code that uses the name then reach the
            // same bone.
            Assert.Same(transform, characterModel.Bones[(int)bone]);
            var mesh = built.BoneMeshes[(int)bone];
            Assert.True(mesh is not null, $"{built}: no part on {bone}");
            // InRange includes both ends, so a mesh needs at least one triangle's worth of
            // vertices and must stay strictly below MaxVertices.
            Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices - 1);
            Assert.NotNull(mesh.Colors);
        }
        var animator = model.SceneObject.GetComponent<Animator>()!;
        // The animator and the model must share one array, not equal copies, so that both work on
        // the same transforms.
        Assert.Same(characterModel.Bones, animator.Bones);
        Assert.NotNull(animator.Controller);
        var points = template.GetComponent<CharacterAttachmentPoints>();
        // Attachment points are expected on players and must be absent on the other kinds.
        Assert.Equal(kind == CharacterKind.Player, points is not null);
        output.WriteLine($"{built}: {built.BoneMeshes.Sum(m => m?.VertexCount ?? 0)} vertices, {built.BoneMeshes.Sum(m => m?.TriangleCount ?? 0)} triangles");
    }

    [Theory]
    [InlineData(CharacterKind.Pedestrian, CharacterTypes.Pedestrian)]
    [InlineData(CharacterKind.Zombie, CharacterTypes.Zombie)]
    [InlineData(CharacterKind.Player, CharacterTypes.Player)]
    public void PhysicalTemplate_GetsTheRagdollBesideTheModelAndTheMoverOnIt(CharacterKind kind, CharacterTypes type)
    {
        // The rig is a child of the template next to the model, while the mover, animator and
        // character model sit together on the model object. The checks below follow the references
        // between them.
        var template = Shipped.Value.CreateTemplate(kind, 0, physical: true);

        Assert.Equal(kind.ToString(), template.Tag);
        var model = template.Transform.Find(CharacterFactory.ModelName)!.SceneObject;
        var character = model.GetComponent<CharacterBase>();
        Assert.NotNull(character);
        Assert.Equal(type, character.characterType);
        Assert.Same(model.GetComponent<Animator>(), character.animator);
        Assert.Same(model.GetComponent<CharacterModel>(), character.skinnedMeshRenderer);
        var rig = template.Transform.Find(RagdollBuilder.RigName)!.SceneObject.GetComponent<RagdollRig>();
        Assert.NotNull(rig);
        Assert.Same(rig, character.ragdollRig);
        // The rig must drive the visible model's own head transform, not a duplicate of it.
        Assert.Same(model.Transform.FindDeep(nameof(HumanoidBone.Head)), rig.GetBone(HumanoidBone.Head));
    }

    [Fact]
    public void PlayerTemplate_HasNamedAttachmentPointsOnHeadChestAndRightHand()
    {
        var template = Shipped.Value.CreateTemplate(CharacterKind.Player, 0);
        var points = template.GetComponent<CharacterAttachmentPoints>()!;
        var head = template.Transform.FindDeep(nameof(HumanoidBone.Head));
        Assert.Same(head, points.headBone);
        var expectedParents = new Dictionary<string, HumanoidBone>
        {
            ["hatPt"] = HumanoidBone.Head, ["hairPt"] = HumanoidBone.Head, ["facialHairPt"] = HumanoidBone.Head,
            ["maskPt"] = HumanoidBone.Head, ["backPt"] = HumanoidBone.Chest, ["weaponPt"] = HumanoidBone.RightHand,
        };
        // Walks the points the component reports, so a new point needs an entry in
        // expectedParents; without one the lookup throws.
        foreach (var (name, point) in points.All)
        {
            Assert.NotNull(point);
            Assert.Equal(name, point.Name);
            Assert.Equal(expectedParents[name].ToString(), point.Parent!.Name);
        }
        // The hat sits above the eyes and the back item behind the chest.
        Assert.True(points.hatPt!.Position.Y > points.maskPt!.Position.Y);
        Assert.True(points.backPt!.Position.Z < 0f);
    }

    [Fact]
    public void PedestrianBodies_FollowTheVoiceOrder_OfTheirIndex()
    {
        // Voices are chosen by body index: two men, four women, three men.
        CharacterSex[] expected =
        [
            CharacterSex.Male, CharacterSex.Male, CharacterSex.Female, CharacterSex.Female, CharacterSex.Female,
            CharacterSex.Female, CharacterSex.Male, CharacterSex.Male, CharacterSex.Male,
        ];
        var pedestrians = Shipped.Value.Catalogue.Pedestrians;
        Assert.Equal(expected, pedestrians.Select(p => p.Sex).ToArray());
        Assert.All(pedestrians, p => Assert.True(p.ColourSets.Count >= 2, $"{p.Name} has one colour set"));
        // No two pedestrians may share the same outfit, hair and height together; any one of the
        // three may repeat.
        Assert.Equal(pedestrians.Count, pedestrians.Select(p => (p.Outfit, p.Hair, p.Height)).Distinct().Count());
        Assert.True(Shipped.Value.Catalogue.Zombies.Count >= 3);
        Assert.All(Shipped.Value.Catalogue.Zombies, z => Assert.NotEqual(ClothingDamage.None, z.Damage));
    }

    /// <summary>
    /// Covers a body index past the end, a negative one and a colour set index past the end. The
    /// asserts demand a valid index, not a particular one.
    /// </summary>
    [Theory]
    [InlineData(CharacterKind.Pedestrian, 99, 0)]
    [InlineData(CharacterKind.Zombie, -1, 0)]
    [InlineData(CharacterKind.Player, 0, 42)]
    public void OutOfRangeChoice_IsWrappedIntoRange(CharacterKind kind, int body, int colourSet)
    {
        var built = Shipped.Value.Body(kind, body, colourSet);
        Assert.InRange(built.BodyIndex, 0, Shipped.Value.BodyCount(kind) - 1);
        Assert.InRange(built.ColourSetIndex, 0, built.Definition.ColourSets.Count - 1);
    }

    [Fact]
    public void TallerBody_StandsTallerThanAShorterOne()
    {
        var bodies = Shipped.Value.Catalogue.Pedestrians;
        // MaxBy and MinBy run over indices, because the factory picks a body by index and not by
        // definition.
        var tall = Enumerable.Range(0, bodies.Count).MaxBy(i => bodies[i].Height);
        var small = Enumerable.Range(0, bodies.Count).MinBy(i => bodies[i].Height);
        // Crown height is the head bone's height plus the top of the head mesh, whose bounds are
        // relative to that bone.
        float Top(int i)
        {
            var body = Shipped.Value.Body(CharacterKind.Pedestrian, i);
            var head = HumanoidSkeletonTop(body);
            return head + body.BoneMeshes[(int)HumanoidBone.Head]!.Bounds.Max.Y;
        }
        Assert.True(Top(tall) > Top(small) + 0.1f, $"{Top(tall)} vs {Top(small)}");
        Assert.InRange(Top(small), 1.5f, 1.8f);
        Assert.InRange(Top(tall), 1.75f, 2.05f);
    }

    /// <summary>
    /// Gives the head bone's bind height by adding up local Y offsets from the head through its
    /// parents to the root, whose negative parent index ends the loop. Rotations are not applied,
    /// so the sum is a true height only while the bind pose leaves the bones' Y axes upright.
    /// </summary>
    private static float HumanoidSkeletonTop(CharacterBody body)
    {
        var y = 0f;
        for (var b = (int)HumanoidBone.Head; b >= 0; b = body.Skeleton.Parents[b])
        {
            y += body.Skeleton.BindPositions[b].Y;
        }
        return y;
    }
}
