/*
 * Checks the headless host that other tests can drive: injecting keys, stepping simulated time,
 * giving up on a condition that stays false, and seeding randomness. The key and time tests share
 * a scene with one component that tallies what it sees of the Space key from inside its own
 * Update. They run one setup frame, drive the host, then compare the tallies or the clocks.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Hosting;

namespace Vellmoor.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// The counters add up over the whole run and are not reset, so an expected value covers each
    /// frame since the scene was built.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public int DownFrames;
        public int HeldFrames;
        public int UpFrames;

        protected internal override void Update()
        {
            var input = App.Input;
            DownFrames += input.GetKeyDown(Key.Space) ? 1 : 0;
            HeldFrames += input.GetKey(Key.Space) ? 1 : 0;
            UpFrames += input.GetKeyUp(Key.Space) ? 1 : 0;
        }
    }

    private sealed class Scene(Action<Engine.Core.Scene> build) : ISceneBuilder
    {
        public string Name => "HostTest";

        public void Build(Engine.Core.Scene scene) => build(scene);
    }

    /// <summary>
    /// The watcher is created by the scene's build callback, so it stays null until the host has
    /// built the scene. The frame run here must come before the return, or the non-null assertion
    /// would hide a null.
    /// </summary>
    private static (HeadlessHost Host, KeyWatcher Watcher) HostWithWatcher()
    {
        KeyWatcher? watcher = null;
        var host = new HeadlessHost(new Scene(_ => watcher = new SceneObject("Watcher").AddComponent<KeyWatcher>()));
        host.RunFrames(1);
        return (host, watcher!);
    }

    [Fact]
    public void Press_IsSeenDownInExactlyOneFrame_ThenReleased()
    {
        var (host, watcher) = HostWithWatcher();
        using var _ = host;
        host.Press(Key.Space);
        host.RunFrames(3);
        Assert.Equal((1, 1, 1), (watcher.DownFrames, watcher.HeldFrames, watcher.UpFrames));
    }

    [Fact]
    public void Hold_KeepsTheKeyDownForTheGivenSimulatedTime()
    {
        var (host, watcher) = HostWithWatcher();
        using var _ = host;
        host.Hold(Key.Space, 0.5f);
        Assert.Equal(1, watcher.DownFrames);
        // Half a second at 60 frames per second gives 0.5 x 60 = 30 held frames.
        Assert.Equal(30, watcher.HeldFrames);
        Assert.Equal(1, watcher.UpFrames);
    }

    [Fact]
    public void RunFor_AdvancesSimulatedTimeOnly()
    {
        var (host, _) = HostWithWatcher();
        using var __ = host;
        // The setup frame has already moved the clock, so the test measures a difference. GameTime
        // is also measured from this RealTime reading, which holds only while the two clocks agree
        // at this point.
        var before = host.App.Time.RealTime;
        host.RunFor(2f);
        Assert.Equal(2f, host.App.Time.RealTime - before, 3);
        Assert.Equal(2f, host.App.Time.GameTime - before, 3);
    }

    [Fact]
    public void RunUntil_ThatNeverHolds_FailsWithTheObservedState()
    {
        var (host, watcher) = HostWithWatcher();
        using var _ = host;
        // Nothing presses Space, so the condition stays false for the full second and the last
        // callback supplies the state quoted in the message.
        var error = Assert.Throws<TimeoutException>(() =>
            host.RunUntil(() => watcher.DownFrames > 0, 1f, () => $"down frames {watcher.DownFrames}"));
        Assert.Contains("down frames 0", error.Message);
    }

    [Fact]
    public void SameSeed_GivesTheSameRandomSequence()
    {
        using var a = new HeadlessHost(new Scene(_ => { }), new HeadlessHostOptions { Seed = 42 });
        using var b = new HeadlessHost(new Scene(_ => { }), new HeadlessHostOptions { Seed = 42 });
        var first = Enumerable.Range(0, 8).Select(_ => a.App.Random.Range(0, 1000)).ToArray();
        var second = Enumerable.Range(0, 8).Select(_ => b.App.Random.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }
}
