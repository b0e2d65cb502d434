/*
 * Exercises build mode from the thumbnail strip to the placed object, without a player or a real
 * camera. Host builds a scene with flat ground and a BuildUiPresenter, whose view ray is replaced
 * by one made from Eye and the field forward, so a test looks elsewhere by assigning forward and
 * running a frame. Choosing an entry, by toggle or by Select, creates the preview; Build or the
 * BuildButtonClicked message then places the object and takes the money. The constructor connects
 * to two hub messages, and the list posts records their order, so a test can tell a build, a
 * refusal for lack of money and silence apart.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.BuildMode;

/// <summary>
/// Build mode over a flat ground: the view ray is set by the test (from 3 m up at the origin, looking ahead and down
/// onto the ground about 5 m away, or up at the sky).
/// </summary>
[Collection("Game")]
public sealed class BuildModeTests : IDisposable
{
    private static readonly Vector3 Eye = new(0f, 3f, 0f);
    /// <summary>
    /// From 3 m up, a direction of (0, -3, 5) meets the ground at z = 5, which is where the tests
    /// expect the preview.
    /// </summary>
    private static readonly Vector3 AtGround = Vector3.Normalize(new Vector3(0f, -3f, 5f));
    private static readonly Vector3 AtSky = Vector3.Normalize(new Vector3(0f, 1f, 1f));

    private readonly CoreFixture core = new();
    private readonly List<string> posts = [];
    /// <summary>
    /// The view ray lambda reads this field on each call, so a new value takes effect the next time
    /// the presenter looks.
    /// </summary>
    private Vector3 forward = AtGround;

    /// <summary>
    /// Money, input and game state are static and outlive a test, so they are set up anew here
    /// before anything is built.
    /// </summary>
    public BuildModeTests()
    {
        Game.Core.Boot.GameController.ResetStatics();
        PlayerPersistentData.Init(new KeyValueStore());
        InputHelper.Init();
        GlobalHub.Connect(Messages.PlayerBuiltItem, () => posts.Add("built"));
        GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, () => posts.Add("not enough"));
    }

    public void Dispose()
    {
        InputHelper.Init();
        core.Dispose();
    }

    /// <summary>
    /// Tests pick these entries by index, so the order matters: 0 is the ramp at 60, 1 the crate at
    /// 20 and 2 the zombie at 150. With only three entries, five frames are enough to fill the
    /// strip.
    /// </summary>
    private static readonly BuildCatalogue Small = BuildCatalogue.Defaults with
    {
        Entries = [new("坡道", 60, "Ramp"), new("木箱", 20, "Crate", 25f), new("僵尸", 150, null, Character: BuildCatalogue.Zombie)],
    };

    /// <summary>
    /// Returns a running host with build mode already switched on. The optional stage moves the
    /// place where thumbnails are posed, and alsoMake adds objects to the scene while it is being
    /// built.
    /// </summary>
    private GameHost Host(out BuildUiPresenter presenter, BuildCatalogue? catalogue = null, Vector3? stage = null, Action? alsoMake = null)
    {
        // A lambda cannot capture an out parameter, so the presenter is kept in a local and handed
        // over once the scene has been made.
        BuildUiPresenter? made = null;
        var host = CoreFixture.Host(scene =>
        {
            scene.Application.CreateObject("Snapshots").AddComponent<Tests.Player.SnapshotDriver>();
            var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
            // The box is 1 m thick and centred at y = -0.5, which puts the top of the ground at
            // exactly y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            made = BuildAssembly.Build(catalogue ?? Small, null, null, null, null).Presenter;
            made.viewRay = () => (Eye, forward);
            if (stage is { } at)
            {
                made.BuildModeUIObjectsParent!.Position = at;
            }
            alsoMake?.Invoke();
        });
        presenter = made!;
        host.RunFrames(1);
        presenter.SetEnabled(true);
        return host;
    }

    /// <summary>
    /// One frame renders one thumbnail, so three frames give three, and frames run while build mode
    /// is off add none. The finished thumbnails belong to the presenter across visits: the last
    /// part reopens the strip and expects neither a new render nor a second set of toggles.
    /// </summary>
    [Fact]
    public void TheStrip_FillsOneThumbnailAFrame_RendersEachOnce_AndKeepsThemAcrossVisits()
    {
        using var host = Host(out var presenter, BuildCatalogue.Defaults);
        var count = BuildCatalogue.Defaults.Entries.Count;
        host.RunFrames(3);
        Assert.Equal(3, presenter.ThumbnailsRendered);
        Assert.True(presenter.buildObjectPreviewCamera!.Enabled);

        // Leaving half-way pauses the strip; coming back carries on where it stopped.
        presenter.SetEnabled(false);
        host.RunFrames(5);
        Assert.Equal(3, presenter.ThumbnailsRendered);
        presenter.SetEnabled(true);
        host.RunFrames(count + 2);
        Assert.True(presenter.ListComplete);
        Assert.Equal(count, presenter.ThumbnailsRendered);
        Assert.Equal(count, presenter.Toggles.Count);
        // With the list complete the preview camera has nothing left to draw, so it must be off
        // and its stage empty.
        Assert.False(presenter.buildObjectPreviewCamera.Enabled);
        Assert.Empty(presenter.BuildModeUIObjectsParent!.Children);

        var textures = presenter.Toggles.Select(t => t.SceneObject.GetComponentInChildren<Engine.UI.RawImage>(true)!.Texture).ToList();
        // Distinct textures show that no two toggles share a render target, which would make them
        // show the same picture.
        Assert.Equal(count, textures.Distinct().Count());
        var (width, height) = presenter.ThumbnailSize;
        Assert.All(textures, t => Assert.Equal((width, height), (t!.Width, t.Height)));
        Assert.True(width >= BuildUiPresenter.MinThumbnailSize && height >= BuildUiPresenter.MinThumbnailSize);

        presenter.SetEnabled(false);
        presenter.SetEnabled(true);
        host.RunFrames(3);
        Assert.Equal(count, presenter.ThumbnailsRendered);
        Assert.Equal(count, presenter.Toggles.Count);
    }

    /// <summary>
    /// The stage is moved far from the origin, so a camera placed in world coordinates instead of
    /// relative to the subject would miss it. The camera must be level with the subject's centre in
    /// X and 1.5 to 8 m away on the -Z side. Its mask holds the BuildObject layer alone, which
    /// keeps the rest of the scene out of the picture.
    /// </summary>
    [Fact]
    public void TheThumbnailCamera_FramesTheSubjectFromItsOwnFront_WhereverTheStageStands()
    {
        using var host = Host(out var presenter, stage: new Vector3(40f, -500f, 300f));
        host.RunFrames(1);
        var camera = presenter.buildObjectPreviewCamera!;
        Assert.True(camera.Enabled);
        var subject = presenter.BuildModeUIObjectsParent!.Children.Single();
        var centre = subject.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.WorldBounds.Center;
        var offset = camera.Transform.Position - centre;
        Assert.InRange(offset.X, -0.01f, 0.01f);
        Assert.InRange(offset.Z, -8f, -1.5f);
        Assert.Equal(LayerMask.Of(Game.Core.Utilities.Layers.BuildObject), camera.CullingMask);
        Assert.Equal(Game.Core.Utilities.Layers.BuildObject, subject.SceneObject.Layer);
    }

    /// <summary>
    /// Follows one preview from choice to removal. It must have no live, enabled collider, and its
    /// materials must have an alpha below 1.
    /// </summary>
    [Fact]
    public void Choosing_ShowsThePanelAndASeeThroughPreviewWithoutColliders_WhereTheViewMeetsTheGround()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        presenter.Toggles[0].IsOn = true;
        host.RunFrames(1);
        Assert.Same(presenter.buildObjectsLibrary.PrefabPairs[0], presenter.SelectedBuildObject);
        Assert.True(presenter.buildItemPanelParent!.ActiveSelf);
        Assert.Equal(("坡道", "60"), (presenter.buildItemNameText!.Content, presenter.buildItemCostText!.Content));
        var preview = presenter.BuildPreviewObject!;
        Assert.True(preview.ActiveSelf);
        Assert.DoesNotContain(preview.GetComponentsInChildren<Collider>(true), c => c.IsAlive && c.Enabled);
        Assert.All(preview.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.True(r.Material!.Color.A < 0.999f));
        Assert.InRange(preview.Transform.Position.Z, 4.9f, 5.1f);
        Assert.InRange(preview.Transform.Position.Y, -0.01f, 0.01f);

        // Another look, another spot; the sky hides it; toggling off takes it away.
        forward = Vector3.Normalize(new Vector3(3f, -3f, 0f));
        host.RunFrames(1);
        Assert.InRange(preview.Transform.Position.X, 2.9f, 3.1f);
        // Turning the Z axis by the preview's rotation gives the way it faces. The view now runs
        // along +X, so the preview has to face +X as well.
        var facing = Vector3.Transform(Vector3.UnitZ, preview.Transform.Rotation);
        Assert.True(facing.X > 0.99f, $"facing {facing}");
        forward = AtSky;
        host.RunFrames(1);
        // With no ground under the view the preview is only hidden, and the same object shows
        // again once the view returns. Switching the toggle off, further down, destroys it.
        Assert.False(preview.ActiveSelf);
        forward = AtGround;
        host.RunFrames(1);
        Assert.True(preview.ActiveSelf);
        presenter.Toggles[0].IsOn = false;
        host.RunFrames(1);
        Assert.Null(presenter.SelectedBuildObject);
        Assert.False(preview.IsAlive);
        Assert.False(presenter.buildItemPanelParent.ActiveSelf);
    }

    [Fact]
    public void BuildingThreeTimes_WithExactlyTheMoney_PlacesThreeAtThePreview_AndThenRefuses()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        PlayerPersistentData.Money = 3 * 60;
        presenter.Toggles[0].IsOn = true;
        host.RunFrames(1);
        var spots = new List<Vector3>();
        for (var i = 0; i < 3; i++)
        {
            // The spot is noted before the click, because the preview may move in the next frame,
            // when the ramp just built is in the way of the view.
            spots.Add(presenter.BuildPreviewObject!.Transform.Position);
            GlobalHub.Post(Messages.BuildButtonClicked);
            host.RunFrames(1);
        }
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.Equal(["built", "built", "built"], posts);
        Assert.Equal(3, presenter.Built.Count);
        // Each where the preview stood; a ramp already built catches the view, so the next stands on it, nearer.
        Assert.Equal(spots, presenter.Built.Select(o => o.Transform.Position));
        Assert.All(presenter.Built, o =>
        {
            Assert.Equal("Ramp", o.Name);
            Assert.NotNull(o.GetComponentInChildren<BoxCollider>());
        });
        // The money is down to 0 and the ramp costs 60, so the price must already be shown in the
        // unaffordable colour before another build is tried.
        Assert.Equal(BuildUiPresenter.Unaffordable, presenter.buildItemCostText!.Color);
        // The selection stays for another build, which money now refuses.
        Assert.NotNull(presenter.SelectedBuildObject);
        presenter.Build();
        Assert.Equal("not enough", posts[^1]);
        Assert.Equal(3, presenter.Built.Count);
    }

    /// <summary>Someone standing where the view meets the ground: the player's capsule, a pedestrian's limb, a car's body.</summary>
    [Theory]
    [InlineData("CharacterController")]
    [InlineData("Ragdoll")]
    [InlineData("RCC")]
    public void APreviewOverlappingACharacterOrACar_ShowsRefused_AndBuildsNothing_UntilTheWayIsClear(string layer)
    {
        // Assigned while the scene is being built and used again below, where the test moves this
        // object out of the way.
        SceneObject? someone = null;
        using var host = Host(out var presenter, alsoMake: () =>
        {
            someone = new SceneObject("Someone") { Layer = LayerMask.NameToLayer(layer) };
            // The capsule stands about a third of a metre from the point (0, 0, 5) where the
            // preview appears, close enough to overlap the ramp.
            someone.Transform.Position = new Vector3(0.3f, 0.9f, 5.2f);
            someone.AddComponent<CapsuleCollider>().Radius = 0.3f;
        });
        host.RunFrames(5);
        PlayerPersistentData.Money = 500;
        presenter.Select(0);
        host.RunFrames(1);
        var preview = presenter.BuildPreviewObject!;
        var materials = preview.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true).Select(r => r.Material!).ToList();
        Assert.True(presenter.PlacementRefused);
        // A refused preview is tinted red, tested as red more than twice the green, and must stay
        // see-through.
        Assert.All(materials, m => Assert.True(m.Color.R > 2f * m.Color.G && m.Color.A < 0.999f, $"colour {m.Color}"));
        // Both ways of building are tried, the direct call and the button's message. The empty
        // posts list shows that a blocked spot is not reported as a lack of money.
        presenter.Build();
        GlobalHub.Post(Messages.BuildButtonClicked);
        Assert.Equal(500, PlayerPersistentData.Money);
        Assert.Empty(posts);
        Assert.Empty(presenter.Built);

        // Once they step aside the preview shows its own colour again and the ramp is built and paid for.
        someone!.Transform.Position = new Vector3(4f, 0.9f, 5f);
        // The overlap is judged anew as frames run, so the refusal lifts without choosing the
        // entry again.
        host.RunFrames(2);
        Assert.False(presenter.PlacementRefused);
        Assert.All(materials, m => Assert.True(m.Color.R < 2f * m.Color.G, $"colour {m.Color}"));
        presenter.Build();
        Assert.Equal(440, PlayerPersistentData.Money);
        Assert.Single(presenter.Built);
    }

    /// <summary>
    /// The turn is added to the heading that comes from the view, and the built object must take
    /// over the sum. Here the view looks along +Z, so the heading starts at zero.
    /// </summary>
    [Fact]
    public void TheTurnKey_TurnsThePreview_AndWhatIsBuiltFacesTheSameWay()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        PlayerPersistentData.Money = 100;
        presenter.Select(1);
        host.RunFrames(1);
        host.Press(Engine.Input.Key.T);
        host.RunFrames(2);
        Assert.Equal(BuildUiPresenter.TurnStepDegrees, presenter.TurnDegrees);
        var facing = Vector3.Transform(Vector3.UnitZ, presenter.BuildPreviewObject!.Transform.Rotation);
        // On a unit vector both parts can exceed 0.7 only very near 45 degrees (sine and cosine
        // are about 0.707), so this also pins the size and the direction of one step.
        Assert.True(facing.X > 0.7f && facing.Z > 0.7f, $"facing {facing}");
        presenter.Build();
        var crate = Assert.Single(presenter.Built);
        // A dot product near 1 means that the two rotations are practically the same.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, presenter.BuildPreviewObject.Transform.Rotation) > 0.999f);
    }

    /// <summary>
    /// Without a spot on the ground, or without a choice, Build must do nothing at all: no object,
    /// no charge and no message about money, although 500 would pay for the crate.
    /// </summary>
    [Fact]
    public void LookingAtTheSky_BuildsNothing_AndChargesNothing()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        PlayerPersistentData.Money = 500;
        presenter.Select(1);
        forward = AtSky;
        host.RunFrames(1);
        presenter.Build();
        Assert.Equal(500, PlayerPersistentData.Money);
        Assert.Empty(posts);
        Assert.Empty(presenter.Built);
        // Nothing chosen: nothing happens either.
        presenter.ClearSelection();
        forward = AtGround;
        host.RunFrames(1);
        GlobalHub.Post(Messages.BuildButtonClicked);
        Assert.Empty(posts);
    }

    [Fact]
    public void AZombie_StandsUprightFacingTheWorldsForward_WhateverThePreviewsHeading()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        PlayerPersistentData.Money = 1000;
        var placed = new List<Vector3>();
        // Stands in for the character spawner and returns a zombie turned by 1.3 radians on
        // purpose. If the presenter did not set the rotation itself, the identity check below
        // would fail.
        presenter.spawnCharacter = (type, at) =>
        {
            placed.Add(at);
            Assert.Equal(CharacterTypes.Zombie, type);
            var zombie = new SceneObject("Zombie");
            zombie.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f));
            return zombie;
        };
        // A slanting view gives the preview a heading other than identity, so the test can tell
        // the zombie's rotation from the preview's.
        forward = Vector3.Normalize(new Vector3(3f, -3f, 1f));
        presenter.Select(2);
        host.RunFrames(1);
        Assert.NotEqual(Quaternion.Identity, presenter.BuildPreviewObject!.Transform.Rotation);
        presenter.Build();
        var zombie = Assert.Single(presenter.Built);
        Assert.Equal(Quaternion.Identity, zombie.Transform.Rotation);
        Assert.Equal(presenter.BuildPreviewObject.Transform.Position, placed.Single());
        Assert.Equal(850, PlayerPersistentData.Money);
    }

    /// <summary>
    /// Leaving build mode drops the selection, the preview and the panel, while the toggles stay in
    /// the strip and must all be off on return.
    /// </summary>
    [Fact]
    public void LeavingAndComingBack_StartsWithNothingChosen()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        presenter.Toggles[1].IsOn = true;
        host.RunFrames(1);
        presenter.SetEnabled(false);
        presenter.SetEnabled(true);
        host.RunFrames(1);
        Assert.Null(presenter.SelectedBuildObject);
        Assert.Null(presenter.BuildPreviewObject);
        Assert.All(presenter.Toggles, t => Assert.False(t.IsOn));
        Assert.False(presenter.buildItemPanelParent!.ActiveSelf);
    }

    [Fact]
    public void APreviewMaterialWithoutASeeThroughStandIn_KeepsItsMaterial_WithTheWarning()
    {
        using var host = Host(out var presenter);
        host.RunFrames(5);
        // The mapping has to be emptied before Select, because that call makes the preview and
        // swaps its materials at once. Without a replacement the preview stays opaque, with an
        // alpha of 1, and the warning names the material.
        presenter.materialMapping.Clear();
        presenter.Select(0);
        Assert.Contains(core.LogSink.Entries, e => e.Message == "Could not find transparent material replacement for mat: Material(BuildPropsLook)");
        Assert.All(presenter.BuildPreviewObject!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true),
            r => Assert.Equal(1f, r.Material!.Color.A));
    }
}
