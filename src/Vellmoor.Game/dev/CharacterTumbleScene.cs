using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Dev;

/// <summary>
/// A development scene: a heavy crate tumbles across the floor into a group of standing pedestrians, zombies and
/// player skins with active ragdolls and knocks them off their feet; it comes again every few seconds, once the
/// crowd has got up.
/// </summary>
public sealed class CharacterTumbleScene : ISceneBuilder
{
    public const string SceneName = "Character Tumble";
    public const float CrateMassKg = 900f;
    public const float CrateSize = 1.6f;

    private readonly CharacterCatalogue? catalogue;

    public CharacterTumbleScene(CharacterCatalogue? catalogue = null, bool withCrate = true)
    {
        this.catalogue = catalogue;
        WithCrate = withCrate;
    }

    /// <summary>Without the crate the crowd just stands: the scene's control case.</summary>
    public bool WithCrate { get; }

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var factory = new CharacterFactory(catalogue ?? CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        ShowcaseStage.Build(app, Vector3.Zero, 60f, 60f);
        var floor = app.CreateObject("Floor Collider");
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
                var template = factory.CreateTemplate(kind, bodyIndex, (index / columns.Count + rank) % factory.ColourSetCount(kind, bodyIndex), physical: true);
                var at = new Vector3(rank * 1.1f + (file % 2) * 0.4f, 0f, (file - 2) * 0.8f + rank * 0.2f);
                var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f + (file - 2) * 0.3f);
                var character = app.Instantiate(template, at, facing);
                // Everyone here is close to the camera and about to be struck: the ragdolls run from the start.
                character.AddComponent<RagdollOnStart>();
                if (kind == CharacterKind.Player)
                {
                    // The player's controller starts seated for the menu; here the player stands with the crowd.
                    character.GetComponentInChildren<Animator>()!.Play(HumanoidControllers.GroundedDirectional);
                }
                index++;
            }
        }

        if (WithCrate)
        {
            AddCrate(app);
        }

        var cameraObject = app.CreateObject("Main Camera");
        cameraObject.Tag = RenderWorld.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0.5f, 3.2f, -7.5f);
        cameraObject.Transform.LookAt(new Vector3(2.5f, 0.4f, 0.5f));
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

    private static void AddCrate(Application app)
    {
        // The crate strikes like a car: it passes the characters' movement capsules and meets their ragdolls.
        var vehicleLayer = LayerMask.NameToLayer("RCC");
        app.GetSystem<PhysicsWorld>().IgnoreLayerCollision(vehicleLayer, LayerMask.NameToLayer("CharacterController"));
        var crate = app.CreateObject("Crate");
        crate.Layer = vehicleLayer;
        crate.Transform.Position = new Vector3(-3f, CrateSize * 0.5f + 0.02f, 0.3f);
        var crateRenderer = crate.AddComponent<MeshRenderer>();
        crateRenderer.Mesh = ProceduralMeshes.Box(new Vector3(CrateSize), "Crate");
        crateRenderer.Material = new Material("Crate", new Color(0.55f, 0.36f, 0.18f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.Mass = CrateMassKg;
        var launcher = crate.AddComponent<CrateLauncher>();
        launcher.StartPosition = crate.Transform.Position;
        launcher.LaunchVelocity = new Vector3(11f, 0f, 0f);
        // Spinning forward about -Z makes it tumble end over end along +X.
        launcher.LaunchSpin = new Vector3(0f, 0f, -6f);
    }
}
