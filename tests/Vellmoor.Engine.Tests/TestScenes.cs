using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;

namespace Vellmoor.Engine.Tests;

/// <summary>Small builders shared by the engine tests, all on the engine's headless host.</summary>
public static class TestScenes
{
    /// <summary>The headless host on a manual 60 fps clock with a scene of <paramref name="build"/> (empty when null) loaded.</summary>
    public static HeadlessHost Host(Action<Scene>? build = null, int seed = 1) =>
        new(new LambdaScene("Test", build ?? (_ => { })), new HeadlessHostOptions { Seed = seed });

    /// <summary>
    /// The headless host with frames an exact binary fraction of a second long (a quarter by default), so tests can
    /// name the frame in which a timed thing happens without float rounding deciding it.
    /// </summary>
    public static HeadlessHost Stepped(double frameSeconds = 0.25, Action<Scene>? build = null) =>
        new(new LambdaScene("Test", build ?? (_ => { })), new HeadlessHostOptions { FrameSeconds = frameSeconds });

    /// <inheritdoc cref="Stepped(double, Action{Scene}?)"/>
    public static HeadlessHost Stepped(out ManualClock clock, double frameSeconds = 0.25, Action<Scene>? build = null)
    {
        var host = Stepped(frameSeconds, build);
        clock = host.Clock;
        return host;
    }

    public static void RunFrames(this Application app, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            app.RunFrame();
        }
    }

    public sealed class LambdaScene(string name, Action<Scene> build) : ISceneBuilder
    {
        public string Name { get; } = name;

        public void Build(Scene scene) => build(scene);
    }
}
