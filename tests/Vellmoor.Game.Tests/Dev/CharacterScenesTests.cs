/*
 * Runs characters in headless applications and checks their physics, animation, dressing and
 * visibility. Each test builds a small scene, steps an application by hand with a manual clock of
 * 1/60 s and a fixed seed, and then reads the state of rigs, animators, models and the part
 * batcher. Frame counts therefore stand for exact times, and the scene's objects can be used only
 * after LoadScene has built them. The character templates come from one factory shared by the
 * tests.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Dev;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Tests.Dev;

[Collection("Game")]
public sealed class CharacterScenesTests
{
    /// <summary>
    /// Loads the scene and steps it the given number of frames; 150 frames are 2.5 seconds. The
    /// caller owns the returned application and must dispose it.
    /// </summary>
    private static Application Run(ISceneBuilder scene, int frames)
    {
        Layers.Init();
        var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(scene);
        for (var i = 0; i < frames; i++)
        {
            app.RunFrame();
        }
        return app;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TumbleScene_CrateKnocksOverTheCharactersInItsPath_AndWithoutItAllStand(bool crate)
    {
        using var app = Run(new CharacterTumbleScene(withCrate: crate), 150);
        var crowd = app.ActiveScene!.FindObjectsOfType<RagdollRig>();
        Assert.Equal(15, crowd.Count);
        // The height of the hips tells lying from standing. Heights from 0.5 to 0.8 m count as
        // neither, so a character caught halfway does not help either count.
        static float HipsHeight(RagdollRig rig) => rig.GetMuscle(HumanoidBone.Hips)!.Position.Y;
        var heights = string.Join(", ", crowd.Select(r => HipsHeight(r).ToString("0.00")));
        var fallen = crowd.Count(r => HipsHeight(r) < 0.5f);
        var standing = crowd.Count(r => HipsHeight(r) > 0.8f);
        if (crate)
        {
            // Both limits are needed: at least 3 of the 15 must fall, and at least 5 must stay up,
            // or the crate would have reached beyond its path.
            Assert.True(fallen >= 3, $"only {fallen} of {crowd.Count} characters lie down; hips at {heights}");
            Assert.True(standing >= 5, $"the crate felled those out of its path too; hips at {heights}");
        }
        else
        {
            Assert.True(standing == crowd.Count, $"characters fell on their own; hips at {heights}");
        }
    }

    /// <summary>
    /// Lazy, so the catalogue file is read on first use and then shared, rather than once for each
    /// test case.
    /// </summary>
    private static readonly Lazy<CharacterFactory> Factory = new(() => new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath)));

    private sealed class OneCharacter(CharacterKind kind, int body) : ISceneBuilder
    {
        public string Name => "One";

        /// <summary>
        /// Null until the application has loaded the scene and called Build.
        /// </summary>
        public SceneObject? Character { get; private set; }

        public void Build(Scene scene) => Character = scene.Application.Instantiate(Factory.Value.CreateTemplate(kind, body), Vector3.Zero, Quaternion.Identity);
    }

    [Theory]
    [InlineData(CharacterKind.Pedestrian, 0, "Forward", 0.5f, 1.4f)]
    [InlineData(CharacterKind.Pedestrian, 3, "Forward", 1f, 3.6f)]
    [InlineData(CharacterKind.Zombie, 1, "Forward", 0.5f, 0.9f)]
    [InlineData(CharacterKind.Player, 0, "Forward", 0.5f, 1.4f)]
    public void Template_AnimatesHeadless_AndItsRootMotionMovesAtTheGaitSpeed(CharacterKind kind, int body, string parameter, float value, float metresPerSecond)
    {
        var scene = new OneCharacter(kind, body);
        Layers.Init();
        using var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(scene);
        var character = scene.Character!;
        var animator = character.GetComponentInChildren<Animator>()!;
        // Root motion makes the clip itself move the character, which is what the speed measured
        // below depends on.
        animator.ApplyRootMotion = true;
        if (kind == CharacterKind.Player)
        {
            // The player starts seated behind the menu.
            animator.Play(HumanoidControllers.GroundedDirectional);
        }
        animator.SetFloat(parameter, value);
        var model = character.Transform.Find(CharacterFactory.ModelName)!.SceneObject.GetComponent<CharacterModel>()!;
        var leftFoot = model.Bone(HumanoidBone.LeftFoot)!;
        var footHeights = new List<float>();
        // One second of run-up lets the gait settle, so that the start from rest does not pull the
        // measured speed down.
        for (var i = 0; i < 60; i++)
        {
            app.RunFrame();
        }
        var mover = animator.Transform;
        var start = mover.Position;
        // 120 frames at 1/60 s are the two seconds by which the distance is divided below.
        for (var i = 0; i < 120; i++)
        {
            app.RunFrame();
            footHeights.Add(leftFoot.Position.Y);
        }
        var speed = (mover.Position - start).Length() / 2f;
        // Ten percent either way: a gait of 1.4 m/s may measure from 1.26 to 1.54. Length has no
        // sign, so the next check makes sure that the movement goes towards +Z.
        Assert.InRange(speed, metresPerSecond * 0.9f, metresPerSecond * 1.1f);
        Assert.True(Vector3.Dot(mover.Position - start, Vector3.UnitZ) > 0f, "walked backwards");
        // The foot lifts and comes down again: the bones really move.
        Assert.True(footHeights.Max() - footHeights.Min() > 0.04f, $"foot height spans only {footHeights.Max() - footHeights.Min():0.000} m");
        // One character is drawn as one part for each bone, so the instance count equals the bone
        // count.
        var batcher = app.GetSystem<CharacterPartBatcher>();
        Assert.Equal(HumanoidSkeleton.BoneCount, batcher.InstanceCount);
    }

    [Fact]
    public void ChangingTheBody_RedressesTheCharacterInTheNextFrame()
    {
        var scene = new OneCharacter(CharacterKind.Player, 0);
        Layers.Init();
        using var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(scene);
        app.RunFrame();
        var model = scene.Character!.GetComponentInChildren<CharacterModel>()!;
        var batcher = app.GetSystem<CharacterPartBatcher>();
        // Taken after a frame has drawn the first body, as the reference for the count after the
        // change.
        var before = batcher.BatchCount;

        model.Body = Factory.Value.Body(CharacterKind.Player, 0, 1);
        app.RunFrame();

        // The new body needs as many batches as the old one, and the old batches are still
        // counted, which gives twice the number. The instance count shows that only one body's
        // parts are in them.
        Assert.Equal(before * 2, batcher.BatchCount);
        Assert.Equal(HumanoidSkeleton.BoneCount, batcher.InstanceCount);
        // An inactive character must hand over no parts in the next frame.
        scene.Character.SetActive(false);
        app.RunFrame();
        Assert.Equal(0, batcher.InstanceCount);
    }

    /// <summary>
    /// At distance d the view covers 2 · d · tan(angle / 2) in height: about 115 m at 100 m and 60
    /// degrees, 289 m at 250 m, but only 88 m at 250 m and 20 degrees. The last row shows that size
    /// on screen decides, not distance alone.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, true)]
    [InlineData(250f, 60f, false)]
    [InlineData(250f, 20f, true)]
    public void CharacterFarDownTheView_IsSeenOnlyWhileAFewPixelsTall(float metres, float fieldOfView, bool seen)
    {
        SceneObject? character = null;
        Layers.Init();
        using var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(new TestScene(scene =>
        {
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0f, 1.6f, -metres);
            var view = camera.AddComponent<Camera>();
            view.FieldOfView = fieldOfView;
            // Beyond the longest distance of 250 m, so that the far plane cannot be what hides the
            // character.
            view.FarClipPlane = 1000f;
            var template = Factory.Value.CreateTemplate(CharacterKind.Pedestrian, 1, 0, CharacterRenderMode.Instanced);
            character = scene.Application.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }));
        for (var i = 0; i < 3; i++)
        {
            app.RunFrame();
        }

        // A 720-pixel view: 100 m is about 11 pixels tall, 250 m about 4, or 15 through a narrow (zoomed) view.
        Assert.Equal(seen, character!.GetComponentInChildren<CharacterModel>()!.IsVisible);
        // An unseen character must cost no instances, not merely report itself as hidden.
        Assert.Equal(seen ? HumanoidSkeleton.BoneCount : 0, app.GetSystem<CharacterPartBatcher>().InstanceCount);
    }

    /// <summary>
    /// Visibility and culling must work in both render modes; only the number of batched instances
    /// differs between them.
    /// </summary>
    [Theory]
    [InlineData(CharacterRenderMode.Instanced)]
    [InlineData(CharacterRenderMode.PerBone)]
    public void CharacterInFrontOfTheCamera_IsSeen_AndItsCulledAnimatorAnimates_WhileOneBehindIsNot(CharacterRenderMode mode)
    {
        SceneObject? front = null;
        SceneObject? behind = null;
        Layers.Init();
        using var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(new TestScene(scene =>
        {
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0f, 1.6f, -6f);
            camera.AddComponent<Camera>();
            var template = Factory.Value.CreateTemplate(CharacterKind.Pedestrian, 1, 0, mode);
            front = scene.Application.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // The camera stands at z = -6 and looks towards +Z, so z = -20 is 14 m behind it.
            behind = scene.Application.Instantiate(template, new Vector3(0f, 0f, -20f), Quaternion.Identity);
        }));
        var animators = new[] { front!, behind! }.Select(c => c.GetComponentInChildren<Animator>()!).ToArray();
        foreach (var a in animators)
        {
            // With this mode an animator that is not seen stops altogether, so the bones of the
            // character behind the camera should stand still.
            a.CullingMode = AnimatorCullingMode.CullCompletely;
            a.SetFloat("Forward", 0.5f);
        }
        var feet = new[] { front!, behind! }.Select(c => c.GetComponentInChildren<CharacterModel>()!.Bone(HumanoidBone.LeftFoot)!).ToArray();
        // A few frames first, so that visibility has been worked out before the reference poses
        // are taken.
        for (var i = 0; i < 5; i++)
        {
            app.RunFrame();
        }
        var before = feet.Select(f => f.LocalToWorldMatrix).ToArray();
        for (var i = 0; i < 20; i++)
        {
            app.RunFrame();
        }

        Assert.True(front!.GetComponentInChildren<CharacterModel>()!.IsVisible);
        Assert.False(behind!.GetComponentInChildren<CharacterModel>()!.IsVisible);
        Assert.True(animators[0].IsVisible);
        Assert.False(animators[1].IsVisible);
        Assert.NotEqual(before[0], feet[0].LocalToWorldMatrix);
        // Exact equality is meant: the unseen foot may not move at all in 20 frames.
        Assert.Equal(before[1], feet[1].LocalToWorldMatrix);
        // Only the seen character's parts are handed to the instanced batches.
        var expectedInstances = mode == CharacterRenderMode.Instanced ? HumanoidSkeleton.BoneCount : 0;
        Assert.Equal(expectedInstances, app.GetSystem<CharacterPartBatcher>().InstanceCount);
    }

    /// <summary>
    /// Lets a test give its scene as a delegate, which can also hand the created objects out
    /// through captured variables.
    /// </summary>
    private sealed class TestScene(Action<Scene> build) : ISceneBuilder
    {
        public string Name => "Test";

        public void Build(Scene scene) => build(scene);
    }
}
