/*
 * Covers the way from the boot scene to a working game, and what the game controller sets up,
 * scales and saves around it. The boot tests run BootScene with an analytics service that answers
 * or stays silent, and watch for the scene name to change to that of EmptyScene. The others build
 * the game scene, directly or through GameFixture, and check the order of set-up, the prepared
 * city, the saved store, the interface size and the sound fade. Static services outlive a test, so
 * they are reset before each host is built.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.World;

namespace Vellmoor.Game.Tests.Boot;

[Collection("Game")]
public sealed class StartUpTests : IDisposable
{
    private readonly CoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>An analytics service whose dependency check never answers.</summary>
    private sealed class SilentAnalytics : IAnalyticsService
    {
        public bool ReportUncaughtExceptionsAsFatal { get; set; }

        /// <summary>
        /// Nothing ever completes this task source, so the check stays pending and only the time
        /// limit of the boot scene can move the game on.
        /// </summary>
        public Task<DependencyStatus> CheckDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;

        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
        {
        }

        public void LogException(Exception exception)
        {
        }
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        /// <summary>
        /// Differs from the boot scene's name, so a test can tell from Scene.Name alone that
        /// loading has happened.
        /// </summary>
        public string Name => "Loaded";

        public void Build(Scene scene) => new SceneObject("Marker");
    }

    /// <summary>
    /// The ad and analytics state is static, so a service left ready by an earlier test would make
    /// this boot look finished too soon. Both are therefore reset before the host is made.
    /// </summary>
    private static GameHost Boot(IAnalyticsService analytics)
    {
        AdController.Reset();
        AnalyticsManager.Reset();
        return new GameHost(new BootScene(() => new EmptyScene(), analytics));
    }

    [Fact]
    public void Boot_WithBothServicesReady_LoadsTheGameSceneWithinAFewFrames()
    {
        var analytics = new LocalAnalyticsService();
        using var host = Boot(analytics);
        host.RunUntil(() => host.Scene.Name == "Loaded", 0.1f, () => host.Scene.Name);
        Assert.True(AdController.AdImplementationInitialized);
        Assert.Same(analytics, AnalyticsManager.Service);
        Assert.Equal([AnalyticsManager.AppOpenEvent], analytics.Events.Select(e => e.Name));
        Assert.True(analytics.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public void Boot_WithAServiceThatNeverAnswers_WaitsFiveSecondsThenLoadsAnyway()
    {
        using var host = Boot(new SilentAnalytics());
        // 4.9 and then 0.2 seconds put one check on each side of the five-second limit.
        host.RunFor(4.9f);
        Assert.Equal(BootScene.SceneName, host.Scene.Name);
        host.RunFor(0.2f);
        Assert.Equal("Loaded", host.Scene.Name);
        Assert.Contains(fixture.LogSink.Entries, e => e.Message.Contains("services not ready"));
    }

    [Fact]
    public void TheLoadingScreen_FillsItsBarAsTheServicesComeUp()
    {
        // The silent service keeps the loading screen up, so the bar can be read again after three
        // frames instead of vanishing with its scene.
        using var host = Boot(new SilentAnalytics());
        var fill = host.Scene.Find("ProgressFill")!.GetComponent<Image>()!;
        var first = fill.FillAmount;
        host.RunFrames(3);
        Assert.True(fill.FillAmount > first);
    }

    /// <summary>A component made with the scene that reads and posts what the game controller set up.</summary>
    private sealed class EarlyReader : Component
    {
        /// <summary>
        /// No stored balance is negative here, so -1 left in this field would mean that Awake did
        /// not run.
        /// </summary>
        public int moneyAtCreation = -1;
        public IntPref? sensitivityAtCreation;

        protected override void Awake()
        {
            moneyAtCreation = PlayerPersistentData.Money;
            sensitivityAtCreation = UserPreferences.MouseSensitivity;
        }

        protected override void Start() => GlobalHub.Post(Messages.GoToShopScreen);
    }

    [Fact]
    public void TheGameController_SetsEverythingUpBeforeAnyOtherComponentIsCreated()
    {
        EarlyReader? reader = null;
        GameController.ResetStatics();
        var scene = new GameScene(new GameSceneOptions { BuildMeshes = false });
        // The reader is added while the scene is being built, so its Awake sees only what the
        // controller has set up by then. Created later, it would find everything ready and prove
        // nothing about the order.
        scene.Built += (s, _, _) => reader = new SceneObject("EarlyReader").AddComponent<EarlyReader>();
        var store = new Engine.Storage.KeyValueStore();
        store.SetInt(StoreKeys.Money, 321);
        using var host = new GameHost(scene, new GameHostOptions { Store = store });
        host.RunFrames(1);

        Assert.Equal(321, reader!.moneyAtCreation);
        // Compared by reference: if the controller replaced its preference objects after this
        // component was made, the component would go on holding one that no longer changes.
        Assert.Same(UserPreferences.MouseSensitivity, reader.sensitivityAtCreation);
        // The start of a component beside the state controller already finds the shop's transition working.
        Assert.True(GameController.Instance!.statesController!.UiStateManager.IsCurrent(StateNames.ShopUiState));
    }

    [Fact]
    public void ACityPreparedOnAWorker_IsTheOneTheSceneUses_NavigationMeshIncluded()
    {
        GameController.ResetStatics();
        var preparation = Vellmoor.Game.World.City.CityPreparation.Start();
        var prepared = preparation.Take()!.Value;
        var scene = new GameScene(new GameSceneOptions { BuildMeshes = false, City = preparation });
        using var host = new GameHost(scene);
        // Both checks compare references, so a city or navigation mesh built a second time with
        // equal content would fail.
        Assert.Same(prepared.Data, scene.City!.Data);
        Assert.Same(prepared.NavMesh, host.App.GetSystem<Engine.Navigation.NavigationSystem>().Mesh);
    }

    [Fact]
    public void Quitting_FlushesTheStoreToDisk()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "store.json");
        // The inner block disposes the game before the file is opened again. The balance changed
        // from 3000 to 2400 only during the run, so reading 2400 shows that the later value
        // reached the disk, not just the one filled in.
        using (var game = new GameFixture(store => store.SetInt(StoreKeys.Money, 3000), storePath: path))
        {
            game.StartPlaying();
            game.Controller.PlayerDied();
            GlobalHub.Post(Messages.QuitApplication);
            game.Host.RunFrames(2);
            Assert.False(game.Host.App.IsRunning);
        }
        Assert.Equal(2400, Engine.Storage.KeyValueStore.Open(path).GetInt(StoreKeys.Money, 0));
    }

    /// <summary>
    /// The diagonal in pixels over the density gives inches: 1920 by 1080 is about 2203 pixels, so
    /// 13.8 inches at 160 dpi but 5 inches at 440. A density of 0 would make the size infinite, so
    /// it has to count as no tablet.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 160f, true)]
    [InlineData(1920, 1080, 440f, false)]
    [InlineData(1920, 1080, 0f, false)]
    [InlineData(2732, 2048, 264f, true)]
    public void IsTablet_MeasuresTheDiagonal_AndNoDensityIsNoTablet(int width, int height, float dpi, bool tablet) =>
        Assert.Equal(tablet, GameController.IsTablet(width, height, dpi));

    [Fact]
    public void TheInterfaceSize_ScalesEveryScreenCanvas_FromItsOwnResolution_EvenOneMadeLater()
    {
        using var game = new GameFixture();
        var common = game.Find<UI.CommonUiPresenter>().GetComponent<CanvasScaler>()!;
        var original = common.ReferenceResolution;
        // Made after the game has started, to show that new canvases are picked up too. A larger
        // reference resolution makes the interface smaller: 1000 by 500 times 1.75 is 1750 by 875.
        var late = UiFactory.CreateCanvas("Late", 0, new Vector2(1000f, 500f)).GetComponent<CanvasScaler>()!;
        var world = UiFactory.CreateCanvas("World", 0, new Vector2(10f, 10f), RenderMode.WorldSpace);
        game.Host.RunFrames(1);

        UserPreferences.InterfaceSize.CurrentValue = (int)SettingsEnums.InterfaceSize.VerySmall;
        Assert.Equal(original * 1.75f, common.ReferenceResolution);
        Assert.Equal(new Vector2(1750f, 875f), late.ReferenceResolution);
        Assert.Null(world.GetComponent<CanvasScaler>());

        UserPreferences.InterfaceSize.CurrentValue = (int)SettingsEnums.InterfaceSize.Large;
        // The factor applies to the original resolution, not the current one; compounded with the
        // step before, it would be 1.75 * 0.8 = 1.4. The undefined value 99 below falls back to a
        // factor of 1.
        Assert.Equal(original * 0.8f, common.ReferenceResolution);
        UserPreferences.InterfaceSize.CurrentValue = 99;
        Assert.Equal(original, common.ReferenceResolution);
    }

    [Fact]
    public void TurningSoundOff_StopsTheStartFade()
    {
        using var game = new GameFixture();
        var audio = game.Host.App.GetSystem<Engine.Audio.AudioSystem>();
        game.Host.RunFor(0.6f);
        Assert.True(audio.MasterVolume > 0f);
        UserPreferences.SoundEnabled.CurrentValue = false;
        // Two more seconds give a fade that was still running the chance to raise the volume
        // again, which is why the result must be exactly 0.
        game.Host.RunFor(2f);
        Assert.Equal(0f, audio.MasterVolume);
    }

    [Fact]
    public void ScreenshotNames_ComeFromTheLocalTime_AndNeverOverwrite()
    {
        using var folder = new TempDirectory();
        var now = new DateTime(2026, 12, 24, 18, 5, 9);
        var first = GameController.ScreenshotPath(folder.Path, now)!;
        Assert.EndsWith("Screenshot_12_24_18_05_09.png", first);
        // The file has to exist for the second call to meet a taken name and append "_2". The name
        // holds month, day, hour, minute and second, so two shots within one second collide. With
        // no folder there is no path.
        File.WriteAllText(first, "x");
        Assert.EndsWith("Screenshot_12_24_18_05_09_2.png", GameController.ScreenshotPath(folder.Path, now));
        Assert.Null(GameController.ScreenshotPath(null, now));
    }
}

/// <summary>A folder that is deleted again.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // System.IO.Path is written in full because Path alone means this class's own property.
        // The Guid keeps folders of separate tests apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vellmoor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A file still held open or a folder already gone raises an IOException, which is
        // swallowed so that cleaning up does not fail a test that passed. Other exceptions still
        // come through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
