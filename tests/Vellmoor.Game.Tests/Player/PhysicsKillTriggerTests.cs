/*
 * Drops characters, props, cars and the player into a PhysicsKillTrigger volume and checks what is
 * removed, reported and logged. Volume builds the trigger and the falling bodies, then installs
 * the TestCharacterServices through which the trigger learns about the player and reports a death.
 * The constructor subscribes to the hub messages and writes them to posts in order of arrival. A
 * test that needs the services missing calls CharacterServices.Init after Volume, since Volume
 * would otherwise install them again.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

[Collection("Game")]
public sealed class PhysicsKillTriggerTests : IDisposable
{
    private readonly CoreFixture core = new();
    private readonly List<string> posts = [];
    private TestCharacterServices? services;

    /// <summary>
    /// Reads 0 until Volume has installed the services.
    /// </summary>
    private int playerDeaths => services?.PlayerDeaths ?? 0;

    public PhysicsKillTriggerTests()
    {
        GlobalHub.Connect(Messages.CarFellOffTheMap, () => posts.Add("car"));
        GlobalHub.Connect(Messages.CharacterFellOffTheMap, () => posts.Add("fell"));
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, c => posts.Add($"died {c.Name}"));
    }

    public void Dispose()
    {
        // The services are reached statically, so they are reset here or the next test would start
        // with this one's.
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>A kill volume under a hole in nothing: whatever is dropped above it falls in within a few frames.</summary>
    private Vellmoor.Game.Hosting.GameHost Volume(Action<Scene> build)
    {
        var host = CoreFixture.Host(scene =>
        {
            var volume = new SceneObject("KillVolume");
            volume.Transform.Position = new Vector3(0f, -20f, 0f);
            var box = volume.AddComponent<BoxCollider>();
            // The box is 4 m high around y = −20, so its top lies at −18, below the start heights
            // used here.
            box.Size = new Vector3(50f, 4f, 50f);
            box.IsTrigger = true;
            volume.AddComponent<PhysicsKillTrigger>();
            build(scene);
        });
        services = TestCharacterServices.Install();
        return host;
    }

    /// <summary>
    /// From y = −15 the lower face of the half-metre box has 2.75 m to fall to the top of the
    /// volume. At 9.81 m/s² that takes about 0.75 s, well within the 1.5 s the tests run.
    /// </summary>
    private static Rigidbody Falling(string name, string tag, float y = -15f)
    {
        var body = new SceneObject(name) { Tag = tag };
        body.Transform.Position = new Vector3(0f, y, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return body.AddComponent<Rigidbody>();
    }

    [Fact]
    public void FallingCharacter_IsReportedDeadAndRemoved()
    {
        CharacterBase? c = null;
        using var host = Volume(_ =>
        {
            c = CharacterScenes.Character(new Vector3(0f, -16f, 0f));
            c.SetPuppetActive(false);
            c.mover!.UseSimpleMovement = false;
        });
        // The root is fetched before the fall, because the check afterwards is about an object
        // that has been removed by then.
        var root = c!.Transform.Root.SceneObject;
        host.RunFor(1.5f);
        // The order matters as well: the fall is posted first, then the death with the character's
        // name.
        Assert.Equal(["fell", $"died {c.Name}"], posts);
        Assert.False(root.IsAlive);
        Assert.Equal(0, playerDeaths);
    }

    /// <summary>
    /// The tag alone sends the body down the character path. With no CharacterBase on it there is
    /// nobody to report as dead, so only the fall is posted, and the log names the object.
    /// </summary>
    [Fact]
    public void BodyTaggedAsACharacterWithoutOne_IsRemovedAndLogged()
    {
        Rigidbody? body = null;
        using var host = Volume(_ => body = Falling("Mannequin", "Zombie"));
        host.RunFor(1.5f);
        Assert.Equal(["fell"], posts);
        Assert.False(body!.SceneObject.IsAlive);
        Assert.Single(core.LogSink.Entries, e => e.Message.Contains("'Mannequin' fell off the map"));
    }

    [Fact]
    public void HeldPropFallingIn_Stays()
    {
        Rigidbody? bat = null;
        using var host = Volume(_ =>
        {
            bat = Falling("Bat", "Untagged");
            // The RagdollProp is what this case is about: the body enters the volume like the
            // others, yet is neither destroyed nor reported.
            bat.SceneObject.AddComponent<RagdollProp>();
        });
        host.RunFor(1.5f);
        Assert.True(bat!.SceneObject.IsAlive);
        Assert.Empty(posts);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void CarFallingIn_IsDestroyed_AndEndsThePlayerOnlyWhenItIsThePlayers(bool players, int deaths)
    {
        Rigidbody? car = null;
        using var host = Volume(_ => car = Falling("Car", "Car"));
        // The trigger asks whether a root object is the player's vehicle. The answer is given by a
        // delegate, so the same car can be the player's in one case and a stranger's in the other.
        services!.PlayerActiveVehicle = root => players && root == car!.SceneObject;
        host.RunFor(1.5f);
        Assert.Equal(["car"], posts);
        Assert.Equal(deaths, playerDeaths);
        Assert.False(car!.SceneObject.IsAlive);
    }

    /// <summary>
    /// The player's body has two colliders, so the volume hears of it twice: only the first report ends a life,
    /// because the game then counts the player as dead; a player already dead is not ended again.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void PlayerFallingIn_EndsTheirLife_AndIsNotDestroyed(bool alive, int deaths)
    {
        Rigidbody? player = null;
        using var host = Volume(_ =>
        {
            player = Falling("Player", "Player");
            // The head has a collider but no Rigidbody of its own, so as a child it belongs to the
            // player's body and gives the volume its second contact.
            var head = new SceneObject("Head", player.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        services!.IsPlayerAlive = alive;
        host.RunFor(1.5f);
        Assert.Equal(deaths, playerDeaths);
        Assert.True(player!.SceneObject.IsAlive);
    }

    [Fact]
    public void WithoutAnythingNamingThePlayersCar_AFallingCarIsDestroyedAndThatIsLoggedOnce()
    {
        Rigidbody? first = null;
        Rigidbody? second = null;
        using var host = Volume(_ =>
        {
            first = Falling("Car", "Car");
            second = Falling("Car", "Car", y: -14f);
            // 3 m to the side keeps the half-metre boxes from touching, and the extra metre of
            // height makes the second car arrive later, so the trigger handles two separate falls.
            second.Transform.Position += new Vector3(3f, 0f, 0f);
        });
        CharacterServices.Init();
        host.RunFor(1.5f);
        Assert.Equal(["car", "car"], posts);
        Assert.False(first!.SceneObject.IsAlive);
        Assert.False(second!.SceneObject.IsAlive);
        // Two cars fell but one entry is expected: the missing services are logged the first time
        // only, while both cars are still destroyed.
        Assert.Single(core.LogSink.Entries, e => e.Message.Contains("PhysicsKillTrigger"));
    }

    [Fact]
    public void WithoutAGameController_ThePlayersFallIsLoggedOnce()
    {
        using var host = Volume(_ => Falling("Player", "Player"));
        CharacterServices.Init();
        host.RunFor(1.5f);
        Assert.Single(core.LogSink.Entries, e => e.Message.Contains("PhysicsKillTrigger"));
    }
}
