/*
 * Follows a health bar from the pool to a character and back. The bar watches the character's
 * health, shows itself once enough is missing, and reports through the services'
 * HealthCanvasReturned callback when it is no longer needed. The test's callback counts those
 * reports and hands the bar to the pool, so both the return and the reuse can be checked.
 */
using System.Numerics;
using Vellmoor.Engine.Pooling;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

[Collection("Game")]
public sealed class CharacterHealthCanvasTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    [Fact]
    public void HealthBar_StaysHiddenNearFullHealth_ShowsBelowIt_AndGoesBackToThePoolWhenHealed()
    {
        CharacterBase? c = null;
        Vellmoor.Engine.Core.SceneObject? template = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero);
            template = CharacterHealthCanvasPool.BuildTemplate();
        });
        host.RunFrames(2);
        var returned = 0;
        TestCharacterServices.Install().HealthCanvasReturned = bar =>
        {
            returned++;
            CharacterHealthCanvasPool.Return(host.App, bar);
        };
        var health = c!.characterHealth!;
        // A short delay and quick healing let the bar's whole life fit into a few simulated
        // seconds.
        health.healthRegenerationDelay = 0.5f;
        health.healthRegenerationRate = 20f;
        var bar = CharacterHealthCanvasPool.Take(host.App, template!, health, c.Transform)!;
        Assert.Equal(2.05f, bar.Transform.LocalPosition.Y, 3);
        // Leaves 98.95 of 100, which is still within 1.1 of full.
        health.TakeDamage(1.05f, DamageSource.Gun);
        host.RunFrames(2);
        Assert.False(bar.canvas!.Enabled, "a scratch within 1.1 of full health shows no bar");
        Assert.Equal(1, returned);
        Assert.Null(bar.CharacterHealth);
        // Taken again because the first bar has already gone back and let go of its character.
        bar = CharacterHealthCanvasPool.Take(host.App, template!, health, c.Transform)!;
        health.TakeDamage(30f, DamageSource.Gun);
        host.RunFrames(2);
        Assert.True(bar.canvas!.Enabled);
        // Health is now 100 - 1.05 - 30 = 68.95, and the slider shows it as a fraction, about
        // 0.69.
        Assert.InRange(bar.slider!.Value, 0.68f, 0.7f);
        bar.SetForceCanvasDisabled(true);
        Assert.False(bar.canvas.Enabled);
        bar.SetForceCanvasDisabled(false);
        Assert.False(bar.canvas.Enabled, "cleared, the bar waits for the next change");
        // Healing starts after 0.5 s and needs about 1.6 s for the missing 31 at 20 per second, so
        // 3 s is enough to reach full health.
        host.RunFor(3f);
        Assert.Equal(2, returned);
        Assert.Null(bar.CharacterHealth);
        Assert.False(bar.SceneObject.ActiveSelf);
        // One free bar after two takes means that the second take reused the first bar.
        Assert.Equal(1, host.App.Pools().CountFree(template!));
    }
}
