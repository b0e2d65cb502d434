/*
 * Checks the services through which characters learn about the player and the main camera, and
 * which show health bars over the hurt. Two tests run against the game's own scene or controller,
 * and the other two use Street, a small scene with one camera and one sleeping character. The
 * services are installed in the static CharacterServices, so they are visible outside the host
 * that made them. Dispose therefore calls CharacterServices.Init after each test, before the core
 * fixture goes.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Tests.Player;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

[Collection("Game")]
public sealed class CityCharacterServicesTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>The game scene's services on a street with a main camera 10 m from one sleeping pedestrian.</summary>
    private static (Vellmoor.Game.Hosting.GameHost Host, CityCharacterServices Services, CharacterBase Character, Camera Camera) Street()
    {
        CharacterBase? c = null;
        CityCharacterServices? services = null;
        Camera? camera = null;
        // The callback fills the three locals while the host builds the scene, which is why they
        // may be used without null checks afterwards. The caller owns the returned host and must
        // dispose it.
        var host = CharacterScenes.Host(_ =>
        {
            services = new SceneObject("Vellmoor").AddComponent<CityCharacterServices>();
            var cameraObject = new SceneObject("Camera") { Tag = RenderWorld.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0f, 2f, -10f);
            camera = cameraObject.AddComponent<Camera>();
            c = CharacterScenes.Character(Vector3.Zero);
        });
        host.RunFrames(2);
        c!.SetPuppetActive(false);
        return (host, services!, c, camera!);
    }

    [Fact]
    public void TheGameScene_InstallsItsCharacterServices()
    {
        using var host = new Vellmoor.Game.Hosting.GameHost(
            new CityScene(new CitySceneOptions { BuildMeshes = false, AddViewCamera = false }));
        host.RunFrames(1);

        var services = Assert.IsType<CityCharacterServices>(CharacterServices.Owner);
        Assert.Same(host.Scene.FindObjectOfType<CityCharacterServices>(), services);
        host.App.Destroy(services.SceneObject);
        // Owner is read only after a further frame, which leaves room for the removal to be
        // deferred.
        host.RunFrames(1);
        Assert.Null(CharacterServices.Owner);
    }

    [Fact]
    public void InTheGameScene_ThePlayersLifeAndTheRenderDistance_AreTheGameControllers()
    {
        using var game = new Boot.GameFixture(player: new Boot.FakePlayer());
        var services = Assert.IsType<CityCharacterServices>(CharacterServices.Owner);
        // Set on the controller and read back through the services, so a value copied when the
        // scene was built would fail.
        game.Controller.mainCameraRenderDistance = 150f;

        Assert.Equal(150f, services.MainCameraRenderDistance);
        Assert.True(services.IsPlayerAlive);
        Assert.NotNull(services.MainCameraPosition);

        services.PlayerDied();
        Assert.False(game.Controller.PlayerIsAlive);
        Assert.False(services.IsPlayerAlive);
        CharacterServices.Init();
    }

    [Fact]
    public void CharactersNearTheMainCamera_Wake_AndFarOnesStayAsleep()
    {
        var (host, services, c, camera) = Street();
        using var _ = host;
        Assert.Equal(camera.Transform.Position, services.MainCameraPosition);

        // The camera is √(10² + 2²) ≈ 10.2 m away here and about 400 m away in the second half;
        // nothing else differs between the two requests.
        c.TrySetSimple(false);
        Assert.True(c.IsPuppetActive);

        c.SetPuppetActive(false);
        camera.Transform.Position = new Vector3(0f, 2f, -400f);
        c.TrySetSimple(false);
        Assert.False(c.IsPuppetActive);
        // Shows that the far character stayed asleep because of its distance, not because the
        // services had no camera to measure from.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Message.Contains("no main camera position"));
    }

    [Fact]
    public void AHurtCharacter_GetsOneHealthBarFacingTheCamera_WhichGoesBackWhenHealed()
    {
        var (host, services, c, camera) = Street();
        using var _ = host;
        var health = c.characterHealth!;
        // Healing 30 at a rate of 50 takes 0.6 after the delay of 0.2, so about 0.8 in all, well
        // within the limit of 3 given to RunUntil.
        health.healthRegenerationDelay = 0.2f;
        health.healthRegenerationRate = 50f;

        health.TakeDamage(30f, DamageSource.Gun);
        GlobalHub.Post(Messages.CharacterTookDamage, c);
        // The repeated message must reuse the character's bar, as Assert.Single below requires.
        GlobalHub.Post(Messages.CharacterTookDamage, c);
        host.RunFrames(2);

        var bar = Assert.Single(services.HealthCanvases).Value;
        Assert.Same(health, bar.CharacterHealth);
        Assert.True(bar.canvas!.Enabled);
        var towardCamera = Vector3.Normalize(camera.Transform.Position - bar.Transform.Position);
        // A dot product above 0.99 keeps the bar's forward axis within about 8 degrees of the
        // direction to the camera.
        Assert.True(Vector3.Dot(bar.Transform.Forward, towardCamera) > 0.99f, $"bar faces {bar.Transform.Forward}");

        host.RunUntil(() => services.HealthCanvases.Count == 0, 3f, () => $"health {health.currentHealth}");
        // The bar object is still there after healing, but inactive and tied to no character.
        Assert.Null(bar.CharacterHealth);
        Assert.False(bar.SceneObject.ActiveSelf);
    }
}
