/*
 * Runs the tumble scene without real time, with a fixed seed and a manual clock set to 1/60
 * second, and checks who was knocked over. The 240 frames amount to four simulated seconds.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Game.World.Characters;

namespace Vellmoor.Game.Tests.Characters;

[Collection("Game")]
public sealed class CharacterScenesTests
{
    private static Application Run(ISceneBuilder scene, int frames)
    {
        var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 3 });
        app.LoadScene(scene);
        for (var i = 0; i < frames; i++)
        {
            app.RunFrame();
        }
        return app;
    }

    [Fact]
    public void TumbleScene_CrateKnocksOverTheCharactersInItsPath()
    {
        using var app = Run(new CharacterTumbleScene(), 240);
        var crowd = app.ActiveScene!.FindObjectsOfType<ToppleOnImpact>();
        // The Y part of the turned up vector is the cosine of the tilt: below 0.5 means more than
        // 60 degrees over, and above 0.99 means within about 8 degrees of upright.
        var fallen = crowd.Count(c => Vector3.Transform(Vector3.UnitY, c.Transform.Rotation).Y < 0.5f);
        Assert.True(fallen >= 5, $"only {fallen} of {crowd.Count} characters lie down");
        // Those out of the crate's path still stand.
        Assert.Contains(crowd, c => !c.Toppled && Vector3.Transform(Vector3.UnitY, c.Transform.Rotation).Y > 0.99f);
    }
}
