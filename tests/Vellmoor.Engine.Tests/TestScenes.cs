using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests;

/// <summary>Small builders shared by the engine tests.</summary>
public static class TestScenes
{
    /// <summary>An application on a manual 60 fps clock with an empty scene loaded.</summary>
    public static Application EmptyApp(Action<Scene>? build = null, int seed = 1)
    {
        var app = new Application(new ApplicationOptions { Clock = new ManualClock(1.0 / 60.0), Seed = seed });
        app.LoadScene(new LambdaScene("Test", build ?? (_ => { })));
        return app;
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
