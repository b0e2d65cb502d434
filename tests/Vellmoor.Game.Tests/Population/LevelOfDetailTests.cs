/*
 * Checks what moves characters, props and dropped items between a cheap state and a full one.
 * Pedestrians use simple movement until an activation trigger reaches their sensing volume, which
 * turns their ragdoll on, and they fall back once nothing keeps them awake; the volume itself is
 * switched by distance to the camera. Props stay kinematic until their joint breaks, and unseen
 * items remove themselves by age. Pair supplies two idle pedestrians, and the tests then set a
 * state or place a trigger, run the host long enough for physics contacts, and read the resulting
 * flags.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Population;

/// <summary>
/// The tests write static state such as StreetServices.MainCameraPosition and the preferences, so
/// they must not run alongside other classes that use it; the shared collection keeps them in
/// sequence.
/// </summary>
[Collection("Game")]
public sealed class LevelOfDetailTests : IDisposable
{
    private readonly CoreFixture core = new();

    public LevelOfDetailTests() => UserPreferences.Init(new Engine.Storage.KeyValueStore());

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>
    /// Places A at x = 30 and B apart metres further along x. The default 1.2 m brings them within
    /// reach of each other's triggers, and 8 m keeps them out of it. The long idle range and
    /// GoToIdle stop them from walking off and changing that distance.
    /// </summary>
    private static (CharacterAi A, CharacterAi B) Pair(Vellmoor.Game.Hosting.GameHost host, CharactersManager manager, float apart = 1.2f)
    {
        var a = manager.SpawnCharacterOfType(CharacterTypes.Pedestrian, new Vector3(30f, 0f, 30f))!.GetComponentInChildren<CharacterAi>()!;
        var b = manager.SpawnCharacterOfType(CharacterTypes.Pedestrian, new Vector3(30f + apart, 0f, 30f))!.GetComponentInChildren<CharacterAi>()!;
        foreach (var c in new[] { a, b })
        {
            c.idleAtGoalDurationRange = new Vector2(1000f, 1000f);
        }
        host.RunFrames(3);
        a.GoToIdle();
        b.GoToIdle();
        return (a, b);
    }

    [Fact]
    public void TumblingNeighbour_WakesTheRagdollOfTheOneBesideIt_ButAStandingOneDoesNot()
    {
        using var host = Host(new Street(), out var manager);
        var (a, b) = Pair(host, manager);
        // The control step: A is awake but balanced, and B must stay asleep beside it. Only the
        // knock-out that follows may wake B, so the cause is the loss of balance and not the
        // active ragdoll.
        a.SetPuppetActive(true);
        host.RunFor(0.3f);
        Assert.False(b.IsPuppetActive, "a balanced awake neighbour wakes nobody");
        a.balanceBehaviour!.KnockOut();
        host.RunFor(0.3f);
        Assert.True(b.IsPuppetActive);
        // B's set must hold the trigger owned by A, which rules out some other trigger as the
        // cause.
        Assert.Contains(b.GetComponentInChildren<CharacterLodObject>()!.ActivationTriggersEntered, t => t.lodObject == a.GetComponentInChildren<CharacterLodObject>());
    }

    [Fact]
    public void ThePlayersActivationTrigger_WakesAPedestrianBesideIt_AndOneFartherOffStaysSimple()
    {
        // The player template and its controller rely on these static services, so they are
        // initialised before the template is created.
        Layers.Init();
        PlayerPersistentData.Init(new Engine.Storage.KeyValueStore());
        InputHelper.Init();
        MobileDrag.Init();
        Grenade.Init();
        var template = PlayerTemplate.Create(new Game.Characters.CharacterFactory(Game.Characters.CharacterCatalogue.BuiltIn), 0, PlayerTuning.Default, sounds: null);
        PlayerController? player = null;
        // The player is spawned by the Extra callback while the scene is built, which is why the
        // variable starts as null and is captured by the lambda. It stands at z = 28.8, so 1.2 m
        // from the near pedestrian and about 8.1 m from the far one.
        using var host = Host(new Street
        {
            Extra = scene => player = PlayerSpawner.Spawn(scene.Application, template, new Vector3(30f, 0f, 28.8f), Quaternion.Identity, seated: false, null),
        }, out var manager);
        var (near, far) = Pair(host, manager, apart: 8f);
        host.RunFor(0.5f);

        var trigger = player!.Transform.FindDeep(PlayerTemplate.ActivationTriggerName)!.SceneObject.GetComponent<ActivationTrigger>()!;
        // The owner's type shows that the trigger belongs to the player and not to a pedestrian.
        Assert.IsType<PlayerLodObject>(trigger.lodObject);
        Assert.True(near.IsPuppetActive, "the pedestrian beside the player takes up its ragdoll");
        Assert.Contains(trigger, near.GetComponentInChildren<CharacterLodObject>()!.ActivationTriggersEntered);
        Assert.False(far.IsPuppetActive, "one 8 m off stays in simple movement");
    }

    [Fact]
    public void AwakeCharacter_WithNothingNear_GoesBackToSimpleMovement()
    {
        using var host = Host(new Street(), out var manager);
        var (a, _) = Pair(host, manager, apart: 8f);
        // Waking takes effect at once, before any frame. With B 8 m away nothing holds A awake, so
        // it has to drop back by itself within two seconds.
        a.SetPuppetActive(true);
        Assert.False(a.UseSimpleMovement);
        host.RunFor(2f);
        Assert.False(a.IsPuppetActive);
        Assert.True(a.UseSimpleMovement);
    }

    [Fact]
    public void TriggerOfACharacterThatGetsBackUpOrGoes_IsDroppedFromTheSet()
    {
        using var host = Host(new Street(), out var manager);
        var (a, b) = Pair(host, manager);
        a.SetPuppetActive(true);
        a.balanceBehaviour!.KnockOut();
        host.RunFor(0.3f);
        var lod = b.GetComponentInChildren<CharacterLodObject>()!;
        Assert.NotEmpty(lod.ActivationTriggersEntered);
        // The owner goes while its trigger is still inside B's volume. The set must lose the entry
        // anyway, or B would be kept awake by something that no longer exists.
        host.App.Destroy(a.Transform.Root.SceneObject);
        host.RunFrames(3);
        Assert.Empty(lod.ActivationTriggersEntered);
        // Either outcome ends the run: B has gone back to sleep, or it has lost its own balance
        // and is still down.
        host.RunUntil(() => !b.IsPuppetActive || !b.HasBalance, 10f);
    }

    [Fact]
    public void OwnerlessTrigger_WakesACharacter_AndOwnTriggerNeverDoes()
    {
        using var host = Host(new Street(), out var manager);
        var (a, _) = Pair(host, manager, apart: 8f);
        host.RunFor(1f);
        Assert.False(a.IsPuppetActive, "its own trigger does not keep it awake");
        // Built by hand with no lodObject, like a blast that belongs to no character. The 2 m
        // sphere sits 1 m above A's position, so B, 8 m off, is out of reach. Being a trigger on a
        // kinematic body, it neither pushes A nor falls.
        var wake = new SceneObject("Blast") { Layer = Layers.ActivationTrigger };
        wake.Transform.Position = a.Transform.Position + Vector3.UnitY;
        wake.AddComponent<SphereCollider>().Radius = 2f;
        wake.GetComponent<SphereCollider>()!.IsTrigger = true;
        wake.AddComponent<Rigidbody>().IsKinematic = true;
        wake.AddComponent<ActivationTrigger>();
        host.RunFor(0.2f);
        Assert.True(a.IsPuppetActive);
        host.App.Destroy(wake);
        // Once the blast is gone, two seconds are enough for A to fall asleep again, so a wake-up
        // does not outlive its cause.
        host.RunFor(2f);
        Assert.False(a.IsPuppetActive);
    }

    [Fact]
    public void SensingVolume_IsOffBeyondTheSensingRangeOfTheCamera_AndOnAgainWhenItComesNear()
    {
        using var host = Host(new Street(), out var manager);
        var (a, _) = Pair(host, manager, apart: 8f);
        var lod = a.GetComponentInChildren<CharacterLodObject>()!;
        Assert.Equal(PopulationTuning.Defaults.SensingRangeMetres, lod.sensingRangeMetres);
        var at = a.Transform.Position;
        // The order matters, since the volume switches with a margin. With range R, a camera at R
        // + 5 leaves it on when coming from near, but leaves it off when coming back from R + 20;
        // only R - 5 turns it on again. This stops flicker when the camera hovers around the
        // range.
        foreach (var (metres, on) in new[] { (60f, true), (lod.sensingRangeMetres + 5f, true), (lod.sensingRangeMetres + 20f, false),
                     (lod.sensingRangeMetres + 5f, false), (lod.sensingRangeMetres - 5f, true) })
        {
            StreetServices.MainCameraPosition = at + new Vector3(metres, 2f, 0f);
            host.RunFrames(2);
            Assert.True(on == lod.sensingVolume!.Enabled, $"camera {metres} m away: sensing {(on ? "on" : "off")} expected");
        }
        // Nothing far off wakes it: a trigger arriving there finds no sensing volume.
        StreetServices.MainCameraPosition = at + new Vector3(lod.sensingRangeMetres + 50f, 2f, 0f);
        host.RunFrames(2);
        var wake = new SceneObject("Blast") { Layer = Layers.ActivationTrigger };
        wake.Transform.Position = at + Vector3.UnitY;
        var sphere = wake.AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        sphere.IsTrigger = true;
        wake.AddComponent<Rigidbody>().IsKinematic = true;
        wake.AddComponent<ActivationTrigger>();
        host.RunFor(0.3f);
        Assert.False(a.IsPuppetActive);
    }

    [Fact]
    public void Prop_StaysKinematicUntilItsJointBreaks_ThenStaysLoose()
    {
        using var host = CoreFixture.Host(_ => { });
        var post = new SceneObject("Lamp post");
        var body = post.AddComponent<Rigidbody>();
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 0.2f);
        var lod = post.AddComponent<DynamicLodObject>();
        // The body is linked before the first frame, so the component can make it kinematic from
        // the start.
        lod.body = body;
        host.RunFrames(2);
        Assert.True(body.IsKinematic);
        lod.BreakJoint();
        host.RunFrames(2);
        Assert.False(body.IsKinematic);
        Assert.True(lod.JointBroken);
        // A second later the prop must not have returned to its simple state: unlike a ragdoll, a
        // broken joint is final.
        host.RunFor(1f);
        Assert.False(lod.Simple);
    }

    /// <summary>
    /// With a lifetime of 30 s, removal needs both age and at least five unseen seconds. At 40 s
    /// the unseen item goes and the seen one stays; at 20 s the item has been unseen long enough
    /// but is too young.
    /// </summary>
    [Theory]
    [InlineData(40f, false, true)]
    [InlineData(40f, true, false)]
    [InlineData(20f, false, false)]
    public void VisibilityLifetime_RemovesOnlyWhatLivedLongEnoughAndWasUnseenForFiveSeconds(float seconds, bool seen, bool removed)
    {
        using var host = CoreFixture.Host(_ => { });
        var item = new SceneObject("Dropped");
        var lifetime = item.AddComponent<VisibilityLifetime>();
        lifetime.lifetime = 30f;
        host.RunFrames(1);
        lifetime.SetVisible(seen);
        host.RunFor(seconds);
        Assert.Equal(removed, !item.IsAlive);
    }

    [Fact]
    public void VisibilityLifetime_ForwardedSightAndDisabling_StartTheClocksAgain()
    {
        using var host = CoreFixture.Host(_ => { });
        var item = new SceneObject("Dropped");
        var lifetime = item.AddComponent<VisibilityLifetime>();
        lifetime.lifetime = 1f;
        var child = new SceneObject("Renderer", item.Transform);
        child.AddComponent<RendererVisibilityForward>().visibilityLifetime = lifetime;
        // At 4 s the item is past its 1 s lifetime but short of five unseen seconds, so it must
        // still exist.
        host.RunFor(4f);
        Assert.True(lifetime.InvisibleTime > 3.5f);
        // Switching the object off and on sets both clocks to zero at once. Four more seconds
        // would make eight unseen without that reset, so being alive then proves it; at six
        // seconds after the reset the item is gone.
        item.SetActive(false);
        item.SetActive(true);
        Assert.Equal(0f, lifetime.InvisibleTime);
        Assert.Equal(0f, lifetime.CurrentLifetime);
        host.RunFor(4f);
        Assert.True(item.IsAlive);
        host.RunFor(2f);
        Assert.False(item.IsAlive);
    }
}
