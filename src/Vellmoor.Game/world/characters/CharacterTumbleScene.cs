/*
 * Stages a physics demonstration: a floor, fifteen characters in three ranks, a heavy moving
 * crate, a camera and a caption. Build creates everything in one pass and leaves the motion to the
 * physics step, since the crate gets its velocity and spin at creation. StandingController gives
 * each character a small animator whose states share names across pedestrians and zombies. Each
 * character gets a capsule, a rigid body and ToppleOnImpact, which handles the strike.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.World.Characters;

/// <summary>
/// A development scene: a heavy crate tumbles across the floor into a group of standing pedestrians and zombies,
/// which are knocked over. Each character is one body with a capsule that tips over when struck.
/// </summary>
public sealed class CharacterTumbleScene : ISceneBuilder
{
    public const string SceneName = "Character Tumble";
    public const float CrateMassKg = 600f;
    public const float CrateSize = 1.4f;

    private readonly CharacterCatalogue? catalogue;

    public CharacterTumbleScene(CharacterCatalogue? catalogue = null)
    {
        // May stay null; the default catalogue is then loaded when Build runs, not here.
        this.catalogue = catalogue;
    }

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var factory = new CharacterFactory(catalogue ?? CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        ShowcaseStage.Build(app, Vector3.Zero, 60f, 60f);
        var floor = app.CreateObject("Floor Collider");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0, where the
        // characters stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        // A loose crowd in three ranks across the crate's path.
        var columns = CharactersShowcaseScene.Columns(factory);
        var index = 0;
        for (var rank = 0; rank < 3; rank++)
        {
            for (var file = 0; file < 5; file++)
            {
                var (kind, bodyIndex) = columns[index % columns.Count];
                // Integer division counts full passes through the columns, and rank shifts the
                // colours further. With 4 columns and 3 colour sets, index 5 in rank 1 takes
                // column 1 and colour (1 + 1) % 3 = 2.
                var template = factory.CreateTemplate(kind, bodyIndex, (index / columns.Count + rank) % factory.ColourSetCount(kind, bodyIndex));
                // Odd files step back 0.4 and each rank slides 0.2 sideways, which breaks up the
                // grid: rank 1, file 3 stands at x = 1.5, z = 1.1.
                var at = new Vector3(rank * 1.1f + (file % 2) * 0.4f, 0f, (file - 2) * 0.9f + rank * 0.2f);
                // The middle file turns by -90 degrees, taking local +Z to -X, the side the crate
                // comes from; the files beside it fan out by 0.3 radians each.
                var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f + (file - 2) * 0.3f);
                var character = app.Instantiate(template, at, facing);
                var animator = character.GetComponent<Animator>()!;
                var clips = factory.Body(kind, bodyIndex).Clips;
                // Zombies get their own idle clip under the same Idle state name, so the Play call
                // below works for both kinds.
                animator.Controller = StandingController(kind == CharacterKind.Zombie ? clips[HumanoidClips.ZombieIdle] : clips[HumanoidClips.Idle], clips);
                animator.Rebind();
                // Spreads the starting points through the clip so the crowd does not move in step:
                // index 8 gives 1.04, which wraps to 0.04.
                animator.Play(HumanoidClips.Idle, 0, index * 0.13f % 1f);
                // Height is estimated from the hips: 0.95 gives 1.71. Centring the capsule at half
                // of that keeps its lower end at the character's feet.
                var height = factory.Body(kind, bodyIndex).Proportions.HipHeight * 1.8f;
                var capsule = character.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = height;
                capsule.Center = new Vector3(0f, height * 0.5f, 0f);
                var body = character.AddComponent<Rigidbody>();
                body.Mass = 70f;
                // Slightly above the capsule's middle (0.55 of the height, not 0.5), which makes
                // the body tip more readily.
                body.CenterOfMass = new Vector3(0f, height * 0.55f, 0f);
                character.AddComponent<ToppleOnImpact>();
                index++;
            }
        }

        var crate = app.CreateObject("Crate");
        // Half the crate's size plus 0.02 leaves a small gap above the floor, so it does not start
        // in contact with it.
        crate.Transform.Position = new Vector3(-5f, CrateSize * 0.5f + 0.02f, 0.3f);
        var crateRenderer = crate.AddComponent<MeshRenderer>();
        crateRenderer.Mesh = ProceduralMeshes.Box(new Vector3(CrateSize), "Crate");
        crateRenderer.Material = new Material("Crate", new Color(0.55f, 0.36f, 0.18f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        var crateBody = crate.AddComponent<Rigidbody>();
        // At 600 against 70 for a character, the crate is over eight times as heavy, so a single
        // hit slows it little.
        crateBody.Mass = CrateMassKg;
        crateBody.Velocity = new Vector3(9.5f, 0f, 0f);
        // Spinning forward about -Z makes it tumble end over end along +X.
        crateBody.AngularVelocity = new Vector3(0f, 0f, -6f);

        var cameraObject = app.CreateObject("Main Camera");
        cameraObject.Tag = RenderWorld.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(-1.5f, 2.6f, -6.2f);
        cameraObject.Transform.LookAt(new Vector3(1.4f, 0.5f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 200f;

        var label = app.CreateObject("Tumble Label").AddComponent<ScreenLabel>();
        label.Text = "Characters: crate into a crowd";
        label.FontSize = 26f;
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Offset = new Vector2(16f, -12f);
    }

    /// <summary>Standing idle, with the hit reactions that a strike crosses into.</summary>
    private static AnimatorController StandingController(AnimationClip idle, HumanoidClips clips)
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.Add(new AnimatorState(HumanoidClips.Idle, idle));
        // The fall clip is stored under the HitBack name, so switching to that state plays the
        // fall. No transitions are declared here; a change of state has to be asked for by name.
        layer.Add(new AnimatorState(HumanoidClips.HitBack, clips[HumanoidClips.Fall]));
        return controller;
    }
}
