/*
 * Tests how graphics settings are chosen, stored and applied to the engine. Make builds a host
 * with the service, a camera and some scenery; tests then change a preference, post a message or
 * call the service, and read the result from the application, camera, quality settings and log.
 * Automatic detection is driven by invented frame times, so its outcome depends on no real
 * machine. Preferences, the message hub, platform flags and log settings are static, so they must
 * be set before Make, and the constructor and Dispose frame each test.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Core.Persistence.SettingsEnums;

namespace Vellmoor.Game.Tests.GraphicsAudio;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the static preferences and message
/// hub used here rely on.
/// </summary>
[Collection("Game")]
public sealed class GraphicsSettingsServiceTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly List<string> notices = [];
    private readonly List<float> steps = [];

    /// <summary>
    /// Starts from an empty store, so that no preset is chosen yet, and listens before a service
    /// exists, so that messages sent during its start are caught too.
    /// </summary>
    public GraphicsSettingsServiceTests()
    {
        UserPreferences.Init(new KeyValueStore());
        GlobalHub.Connect<string>(Messages.ShowNotificationText, notices.Add);
        GlobalHub.Connect<float>(Messages.FixedDeltaTimeChanged, steps.Add);
    }

    public void Dispose()
    {
        // Applying a preset changes the stack-trace settings of the static log, which would
        // otherwise carry over into later tests.
        Log.SetStackTraces(LogLevel.Info, false);
        Log.SetStackTraces(LogLevel.Warning, false);
        fixture.Dispose();
    }

    /// <summary>
    /// What a test needs to reach after Make. The test owns the host and disposes it.
    /// </summary>
    private sealed record Rig(GameHost Host, GraphicsSettingsService Service, Camera Camera, SceneObject Bench, SceneObject Lamp);

    /// <summary>A service over one camera and some scenery tagged unimportant: a bench at the root and a lamp inside a group.</summary>
    private static Rig Make(Func<int, float>? fpsAtPreset = null, bool devBuild = false, int? fixedPreset = null)
    {
        GraphicsSettingsService? service = null;
        Camera? camera = null;
        SceneObject? bench = null;
        SceneObject? lamp = null;
        var host = CoreFixture.Host(_ =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            bench = new SceneObject("Bench") { Tag = GraphicsSettingsService.UnimportantTag };
            var group = new SceneObject("Furniture");
            lamp = new SceneObject("Lamp", group.Transform) { Tag = GraphicsSettingsService.UnimportantTag };
            service = new SceneObject("Graphics").AddComponent<GraphicsSettingsService>();
            service.cameras = [camera];
            service.fixedPreset = fixedPreset;
            if (fpsAtPreset is not null)
            {
                // Asked anew for each frame and based on the preset being tried at that moment, so
                // a machine can slow down as detection climbs. 45 frames per second become about
                // 0.022 s.
                service.frameSecondsSource = () => 1f / fpsAtPreset(service.currentAdaptationPreset);
            }
        }, new GameHostOptions { IsDevBuild = devBuild });
        // The levels are put in place before the frame below, so that applying a preset finds
        // them.
        QualitySettings.Of(host.App).SetLevels(QualityLevels.BuiltIn);
        host.RunFrames(1);
        return new Rig(host, service!, camera!, bench!, lamp!);
    }

    /// <summary>
    /// The second value of each row is an index into Machines, not a frame rate.
    /// </summary>
    public static TheoryData<string, int, int> DetectionCases => new()
    {
        // name, frames per second at Low (and at Medium where it differs), the preset it ends on
        { "45 everywhere climbs to the top", 0, (int)QualityPreset.Ultra },
        { "20 at Low steps down once", 1, (int)QualityPreset.VeryLow },
        { "35 at Low holds Low", 2, (int)QualityPreset.Low },
        { "45 at Low and 20 at Medium swings back to Low", 3, (int)QualityPreset.Low },
    };

    /// <summary>
    /// Frame rate as a function of the preset being tried. The last machine manages 45 up to Low
    /// but only 20 from Medium on, so detection climbs one step and has to come back.
    /// </summary>
    private static readonly Func<int, float>[] Machines =
    [
        _ => 45f,
        _ => 20f,
        _ => 35f,
        preset => preset >= (int)QualityPreset.Medium ? 20f : 45f,
    ];

    [Theory]
    [MemberData(nameof(DetectionCases))]
    public void FirstStart_DetectsThePresetTheMachineHolds(string name, int machine, int expected)
    {
        var rig = Make(Machines[machine]);
        using var _ = rig.Host;
        // Detection waits about a second after the start: at 0.9 s it must not have begun, at 1.1
        // s it must be running.
        rig.Host.RunFor(0.9f);
        Assert.False(QualityAdaption.IsRunning);
        rig.Host.RunFor(0.2f);
        Assert.True(QualityAdaption.IsRunning, name);
        Assert.Equal(GraphicsSettingsService.DetectingText, notices[0]);

        // Gives up after 30 simulated seconds, and the message then names the preset at which
        // detection was stuck.
        rig.Host.RunUntil(() => !QualityAdaption.IsRunning, 30f, () => $"at preset {rig.Service.currentAdaptationPreset}");

        Assert.Equal(expected, UserPreferences.QualityPreset.CurrentValue);
        Assert.Equal(GraphicsSettingsService.ResultText + (QualityPreset)expected, notices[^1]);
        // The chosen preset's own frame-rate target replaces the measurement's 60 (on a computer never below 60).
        var data = GraphicsSettingsService.PresetTable()[(QualityPreset)expected];
        // The larger of the two wins: a preset that asks for 30 still gives 60 on a computer.
        Assert.Equal(Math.Max((int)data.TargetFramerate, GraphicsSettingsService.DesktopMinimumFrameRate), rig.Host.App.TargetFrameRate);
        Assert.Equal((int)data.RenderDistance, rig.Camera.FarClipPlane);
        // Preset numbers double as indexes into the quality levels, so the two orders must stay
        // the same.
        Assert.Equal(expected, QualitySettings.Of(rig.Host.App).CurrentLevel);
    }

    [Theory]
    [InlineData(false, QualityPreset.VeryLow, 60)]
    [InlineData(false, QualityPreset.Medium, 60)]
    [InlineData(false, QualityPreset.Ultra, 60)]
    [InlineData(true, QualityPreset.VeryLow, 30)]
    [InlineData(true, QualityPreset.Medium, 30)]
    [InlineData(true, QualityPreset.Ultra, 60)]
    public void TheFrameRateTarget_IsThePresetsOnAPhone_AndNeverBelow60OnAComputer(bool phone, QualityPreset preset, int expected)
    {
        // Must come before Make, because the service applies the fixed preset while it starts and
        // reads the platform then.
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: phone));
        var rig = Make(fixedPreset: (int)preset);
        using var _ = rig.Host;

        Assert.Equal(expected, rig.Host.App.TargetFrameRate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VerticalSync_FollowsTheStoredChoiceOnAComputer_AndIsLeftAloneOnAPhone(bool phone)
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: phone));
        UserPreferences.VSync.CurrentValue = true;
        var rig = Make(fixedPreset: (int)QualityPreset.Low);
        using var _ = rig.Host;
        // The stored choice is on, so a computer has it on and a phone keeps the application's own
        // value, which is off.
        Assert.Equal(!phone, rig.Host.App.VSync);

        // Turned off in the settings, then on again.
        rig.Host.App.VSync = true;
        // The application's flag was just set to the opposite of the new choice. A computer
        // therefore switches to off, while a phone keeps the true written by the test, which
        // proves that the service did not touch it.
        UserPreferences.VSync.CurrentValue = false;
        Assert.Equal(phone, rig.Host.App.VSync);
        rig.Host.App.VSync = false;
        UserPreferences.VSync.CurrentValue = true;
        Assert.Equal(!phone, rig.Host.App.VSync);
    }

    [Fact]
    public void ASecondDetectionRequest_WhileOneRuns_IsIgnored()
    {
        var rig = Make(_ => 35f);
        using var _ = rig.Host;
        rig.Host.RunFor(1.1f);
        Assert.True(QualityAdaption.IsRunning);
        GlobalHub.Post(Messages.DetectIdealQualityPreset);
        // Exactly one matching notice may exist: a second start would have announced itself again.
        Assert.Single(notices, GraphicsSettingsService.DetectingText);
        rig.Host.RunUntil(() => !QualityAdaption.IsRunning, 30f);
        Assert.Equal((int)QualityPreset.Low, UserPreferences.QualityPreset.CurrentValue);
    }

    [Fact]
    public void APresetChosenDuringADetection_EndsIt_AndStays()
    {
        var rig = Make(_ => 45f);
        using var _ = rig.Host;
        rig.Host.RunFor(1.1f);
        Assert.True(QualityAdaption.IsRunning);
        // No frame runs between this and the next check, so the change of preference itself has to
        // end the detection.
        UserPreferences.QualityPreset.CurrentValue = (int)QualityPreset.Medium;
        Assert.False(QualityAdaption.IsRunning);
        // Long enough for a detection that had only been paused to go on and overwrite the choice.
        rig.Host.RunFor(6f);
        Assert.Equal((int)QualityPreset.Medium, UserPreferences.QualityPreset.CurrentValue);
        Assert.Equal(150f, rig.Camera.FarClipPlane);
        Assert.DoesNotContain(notices, n => n.StartsWith(GraphicsSettingsService.ResultText, StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredPresetOutOfRange_IsResetToMedium_AndApplied()
    {
        // Stored before the service starts. It counts as a choice already made, so no detection
        // runs, but it lies outside the presets and has to be repaired.
        UserPreferences.QualityPreset.CurrentValue = 9;
        var rig = Make(_ => 45f);
        using var _ = rig.Host;
        rig.Host.RunFor(2f);
        Assert.False(QualityAdaption.IsRunning);
        Assert.Equal((int)QualityPreset.Medium, UserPreferences.QualityPreset.CurrentValue);
        Assert.Equal(150f, rig.Camera.FarClipPlane);
        Assert.Equal(GraphicsSettingsService.HighPhysicsStep, rig.Host.App.Time.FixedDeltaTime, 5);
        Assert.True(fixture.LogSink.Contains(LogLevel.Warning, "quality preset 9"));
    }

    [Fact]
    public void ADevelopmentBuild_AppliesUltra_AndLeavesTheStoreAlone()
    {
        // At 10 frames per second a measurement would end on a low preset, so Ultra below shows
        // that none was made.
        var rig = Make(_ => 10f, devBuild: true);
        using var _ = rig.Host;
        rig.Host.RunFor(2f);
        Assert.False(QualityAdaption.IsRunning);
        // The store still says that nothing was chosen, so a development run leaves no preset
        // behind.
        Assert.Equal(UserPreferences.NoQualityPreset, UserPreferences.QualityPreset.CurrentValue);
        Assert.Equal(300f, rig.Camera.FarClipPlane);
        Assert.Equal((int)QualityPreset.Ultra, QualitySettings.Of(rig.Host.App).CurrentLevel);
    }

    [Fact]
    public void PhysicsQuality_SetsTheStep_AndPostsWhatTheEngineReports()
    {
        var rig = Make(fixedPreset: (int)QualityPreset.High);
        using var _ = rig.Host;
        // Forgets the steps posted while the service started, so that only those caused by the
        // calls below are counted.
        steps.Clear();
        rig.Service.SetPhysicsQuality((int)PhysicsQuality.Normal);
        Assert.Equal(0.03333f, rig.Host.App.Time.FixedDeltaTime, 5);
        // The posted value is compared with the one read back from the engine, and exactly one
        // post is allowed.
        Assert.Equal([rig.Host.App.Time.FixedDeltaTime], steps);
        // 7 is no known physics quality and leads to a step of 0.02 s.
        rig.Service.SetPhysicsQuality(7);
        Assert.Equal(0.02f, steps[^1], 5);
    }

    [Fact]
    public void TheLowestPreset_HidesUnimportantSceneryAtAnyDepth_AndTheOthersShowItAgain()
    {
        var rig = Make(fixedPreset: (int)QualityPreset.VeryLow);
        using var _ = rig.Host;
        rig.Host.RunFrames(1);
        Assert.False(rig.Bench.ActiveSelf);
        // ActiveSelf looks at the lamp alone, so hiding its group would not be enough: the search
        // must reach tagged objects below the root.
        Assert.False(rig.Lamp.ActiveSelf);
        Assert.False(VehicleEffectSettings.Of(rig.Host.App).SkidMarksAndParticles);
        Assert.Equal(GraphicsSettingsService.NormalPhysicsStep, rig.Host.App.Time.FixedDeltaTime, 5);

        // The store's change is applied at once, without a frame in between. Hidden objects must
        // be found again here, although they are inactive.
        UserPreferences.QualityPreset.CurrentValue = (int)QualityPreset.Low;
        Assert.True(rig.Bench.ActiveSelf);
        Assert.True(rig.Lamp.ActiveSelf);
        Assert.True(VehicleEffectSettings.Of(rig.Host.App).SkidMarksAndParticles);
        // Low brings back scenery and vehicle effects but still has no shadows.
        Assert.False(RenderSettings.Of(rig.Host.App).ShadowsEnabled);
    }

    [Fact]
    public void AnUnknownPreset_IsReported_AndMediumsDataUsed()
    {
        var rig = Make(fixedPreset: (int)QualityPreset.High);
        using var _ = rig.Host;
        var reported = new List<int>();
        GlobalHub.Connect<int>(Messages.CouldNotFindQualityPresetData, reported.Add);
        // 12 lies outside the presets. The number is reported once as it was given, and the camera
        // gets Medium's distance of 150.
        rig.Service.SetQualityPreset(12);
        Assert.Equal([12], reported);
        Assert.Equal(150f, rig.Camera.FarClipPlane);
    }

    [Fact]
    public void ErrorsKeepTheirStackTraces_OnEveryPreset()
    {
        var rig = Make(fixedPreset: (int)QualityPreset.VeryLow);
        using var _ = rig.Host;
        // Drops what was logged during the start, because Single below fails on none as well as on
        // more than one entry of a level.
        fixture.LogSink.Clear();
        Log.Error("broken on purpose");
        Log.Warning("warned on purpose");
        var error = fixture.LogSink.Entries.Single(e => e.Level == LogLevel.Error);
        var warning = fixture.LogSink.Entries.Single(e => e.Level == LogLevel.Warning);
        Assert.False(string.IsNullOrEmpty(error.StackTrace));
        Assert.True(string.IsNullOrEmpty(warning.StackTrace));
    }

    [Fact]
    public void TheShippedLevels_EqualTheBuiltInOnes_AndABadLevelTakesItsBuiltInPlace()
    {
        var shipped = QualityLevels.Load(Path.Combine(AppContext.BaseDirectory, "content", "quality.json"));
        Assert.Equal(QualityLevels.BuiltIn, shipped);

        // Spoils one value in the shipped text. Should the file stop containing exactly this
        // piece, nothing is replaced and the check for the logged error below fails.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "quality.json"))
            .Replace("\"renderScale\": 0.5", "\"renderScale\": 7");
        var repaired = QualityLevels.Parse(text, "test");
        // The spoilt level is replaced by the built-in one of the same place, which makes the
        // whole list equal again.
        Assert.Equal(QualityLevels.BuiltIn, repaired);
        Assert.True(fixture.LogSink.Contains(LogLevel.Error, "level 0"));
        // With no levels or no valid JSON there is nothing to repair, and the whole built-in list
        // is used.
        Assert.Equal(QualityLevels.BuiltIn, QualityLevels.Parse("{\"levels\": []}", "empty"));
        Assert.Equal(QualityLevels.BuiltIn, QualityLevels.Parse("not json", "broken"));
    }
}
