using System.Collections;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;
using static Vellmoor.Game.Core.Persistence.SettingsEnums;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Applies one of the six quality presets (frame-rate target, view distance, shaders, physics step, unimportant
/// scenery, car effects, log detail), keeps the player's choice in the store, and on the first start finds a
/// preset the machine holds by measuring the frame rate while stepping through them.
/// </summary>
public sealed class GraphicsSettingsService : Component
{
    public const string UnimportantTag = "Unimportant";
    public const string DetectingText = "自动检测最佳图形质量预设值";
    public const string ResultText = "图形质量已设置为";
    public const float AdaptationIntervalSeconds = 0.75f;
    public const float LowerFpsThreshold = 25f;
    public const float UpperFpsThreshold = 40f;
    public const float NormalPhysicsStep = 0.03333f;
    public const float HighPhysicsStep = 0.02f;

    /// <summary>
    /// The least frame rate a computer aims for: a preset's 30 saves a phone's battery, but on a computer's screen
    /// it reads as a stutter, so there the low presets save their work per frame and still aim for 60.
    /// </summary>
    public const int DesktopMinimumFrameRate = 60;

    /// <summary>Cameras whose far clip follows the view distance.</summary>
    public List<Camera> cameras = [];

    /// <summary>Materials whose shader follows the material quality.</summary>
    public List<Material> materialsToSwapShaders = [];

    /// <summary>Index 0 the simple shader, 1 the normal one.</summary>
    public ShaderQuality[] shaders = [ShaderQuality.Low, ShaderQuality.High];

    public GameController? gameController;

    /// <summary>Fog density for a view distance, so distant ground melts into the sky where the view ends.</summary>
    public Func<float, float>? fogDensityForDistance;

    /// <summary>A preset to hold instead of the stored one (benchmarks); detection never runs then.</summary>
    public int? fixedPreset;

    /// <summary>Each frame's real length for the detection; the engine's unscaled frame time when not set.</summary>
    public Func<float>? frameSecondsSource;

    public int currentAdaptationPreset;

    public Dictionary<QualityPreset, QualityPresetData> qualityPresetData = [];

    protected override void Awake()
    {
        qualityPresetData = PresetTable();
        QualityAdaption.Init();
        UserPreferences.QualityPreset.ValueChanged += OnQualityPresetChanged;
        boundVSync = UserPreferences.VSync;
        boundVSync.ValueChanged += SetVSync;
        SetVSync(boundVSync.CurrentValue);
        GlobalHub.Connect(Messages.DetectIdealQualityPreset, RunAdaptationProcess);
    }

    private BoolPref? boundVSync;

    protected override void OnDestroy()
    {
        UserPreferences.QualityPreset.ValueChanged -= OnQualityPresetChanged;
        if (boundVSync is not null)
        {
            boundVSync.ValueChanged -= SetVSync;
        }
        GlobalHub.Disconnect(Messages.DetectIdealQualityPreset, RunAdaptationProcess);
    }

    /// <summary>The six presets, lowest first.</summary>
    public static Dictionary<QualityPreset, QualityPresetData> PresetTable() => new()
    {
        [QualityPreset.VeryLow] = new(TargetFramerate.Thirty, RenderDistance.SeventyFive, MaterialQuality.Simple, PhysicsQuality.Normal, true, false, false),
        [QualityPreset.Low] = new(TargetFramerate.Thirty, RenderDistance.Hundred, MaterialQuality.Simple, PhysicsQuality.Normal, false, true, false),
        [QualityPreset.Medium] = new(TargetFramerate.Thirty, RenderDistance.HundredFifty, MaterialQuality.Normal, PhysicsQuality.High, false, true, false),
        [QualityPreset.High] = new(TargetFramerate.Sixty, RenderDistance.TwoHundred, MaterialQuality.Normal, PhysicsQuality.High, false, true, true),
        [QualityPreset.VeryHigh] = new(TargetFramerate.Sixty, RenderDistance.TwoHundredFifty, MaterialQuality.Normal, PhysicsQuality.High, false, true, true),
        [QualityPreset.Ultra] = new(TargetFramerate.Sixty, RenderDistance.ThreeHundred, MaterialQuality.Normal, PhysicsQuality.High, false, true, true),
    };

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (fixedPreset is { } held)
        {
            SetQualityPreset(held);
            yield break;
        }
        if (App.IsDevBuild || gameController is { IsDevBuild: true })
        {
            SetQualityPreset((int)QualityPreset.Ultra);
            yield break;
        }
        var stored = UserPreferences.QualityPreset.CurrentValue;
        if (stored == UserPreferences.NoQualityPreset)
        {
            yield return TimeHelper.WaitForOneSecond;
            RunAdaptationProcess();
            yield break;
        }
        if (stored is < (int)QualityPreset.VeryLow or > (int)QualityPreset.Ultra)
        {
            Log.Warning($"Stored quality preset {stored} does not exist; set to Medium.");
            // The listener applies it.
            UserPreferences.QualityPreset.CurrentValue = (int)QualityPreset.Medium;
            yield break;
        }
        SetQualityPreset(stored);
    }

    /// <summary>
    /// The stored preset changed: apply it. A choice made in the settings while a detection measures ends the
    /// detection, so its result never overrides the player's own choice.
    /// </summary>
    private void OnQualityPresetChanged(int value)
    {
        if (QualityAdaption.IsRunning && !completingDetection)
        {
            QualityAdaption.Stop();
            Log.Info($"Quality detection stopped: the preset {value} was chosen meanwhile.");
        }
        SetQualityPreset(value);
    }

    private bool completingDetection;

    public void SetQualityPreset(int value)
    {
        QualitySettings.Of(App).SetQualityLevel(value, cameras);
        if (!qualityPresetData.TryGetValue((QualityPreset)value, out var data))
        {
            GlobalHub.Post(Messages.CouldNotFindQualityPresetData, value);
            data = qualityPresetData[QualityPreset.Medium];
        }
        SetTargetFramerate((int)data.TargetFramerate);
        SetRenderDistance((int)data.RenderDistance);
        SetMaterialQuality((int)data.MaterialQuality);
        SetPhysicsQuality((int)data.PhysicsQuality);
        SetEnvironmentQuality(data.UnimportantEnvironmentElementsHidden);
        UserPreferences.PhysicsQuality.CurrentValue = (int)data.PhysicsQuality;
        // Errors and exceptions keep their stacks on every preset: without them a fault in the log cannot be traced.
        Log.SetStackTraces(LogLevel.Info, data.StackTraceEnabled);
        Log.SetStackTraces(LogLevel.Warning, data.StackTraceEnabled);
        Log.SetStackTraces(LogLevel.Error, true);
        Log.SetStackTraces(LogLevel.Exception, true);
        VehicleEffectSettings.Of(App).SkidMarksAndParticles = data.CarSkidMarksAndParticlesEnabled;
    }

    public void SetTargetFramerate(int value) =>
        App.TargetFrameRate = PlatformFlags.Current.IsMobilePlatform ? value : Math.Max(value, DesktopMinimumFrameRate);

    /// <summary>The player's vertical sync, on a computer; a phone keeps what its system does.</summary>
    public void SetVSync(bool on)
    {
        if (!PlatformFlags.Current.IsMobilePlatform)
        {
            App.VSync = on;
        }
    }

    public void SetRenderDistance(int value)
    {
        foreach (var camera in cameras)
        {
            if (camera.IsAlive)
            {
                camera.FarClipPlane = value;
            }
        }
        if (gameController is not null)
        {
            gameController.mainCameraRenderDistance = value;
        }
        if (fogDensityForDistance is not null)
        {
            RenderSettings.Of(App).FogDensity = fogDensityForDistance(value);
        }
    }

    public void SetMaterialQuality(int value)
    {
        if (value < 0 || value >= shaders.Length)
        {
            Log.Warning($"Material quality {value} has no shader; the materials keep theirs.");
            return;
        }
        var shader = shaders[value];
        foreach (var material in materialsToSwapShaders)
        {
            material.Quality = shader;
        }
    }

    public void SetPhysicsQuality(int value)
    {
        App.Time.FixedDeltaTime = value == (int)PhysicsQuality.Normal ? NormalPhysicsStep : HighPhysicsStep;
        GlobalHub.Post(Messages.FixedDeltaTimeChanged, App.Time.FixedDeltaTime);
    }

    /// <summary>Hides or shows every object tagged unimportant, wherever it hangs and whether or not it is shown now.</summary>
    public void SetEnvironmentQuality(bool hidden)
    {
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }
        foreach (var obj in scene.AllObjects(includeInactive: true).Where(o => o.Tag == UnimportantTag).ToList())
        {
            obj.SetActive(!hidden);
        }
    }

    public void RunAdaptationProcess()
    {
        if (QualityAdaption.IsRunning)
        {
            Log.Info("Quality detection is already running; the new request is ignored.");
            return;
        }
        GlobalHub.Post(Messages.ShowNotificationText, DetectingText);
        currentAdaptationPreset = (int)QualityPreset.Low;
        SetQualityPreset(currentAdaptationPreset);
        SetTargetFramerate((int)TargetFramerate.Sixty);
        QualityAdaption.StartAdaptation(this, IncreaseQualityLevel, DecreaseQualityLevel, AdaptationComplete,
            AdaptationIntervalSeconds, LowerFpsThreshold, UpperFpsThreshold, frameSecondsSource);
    }

    public bool IncreaseQualityLevel()
    {
        if (currentAdaptationPreset >= (int)QualityPreset.Ultra)
        {
            return false;
        }
        currentAdaptationPreset += 1;
        SetQualityPreset(currentAdaptationPreset);
        SetTargetFramerate((int)TargetFramerate.Sixty);
        return true;
    }

    public bool DecreaseQualityLevel()
    {
        if (currentAdaptationPreset <= (int)QualityPreset.VeryLow)
        {
            return false;
        }
        currentAdaptationPreset -= 1;
        SetQualityPreset(currentAdaptationPreset);
        SetTargetFramerate((int)TargetFramerate.Sixty);
        return true;
    }

    public void AdaptationComplete()
    {
        var name = ((QualityPreset)currentAdaptationPreset).ToString();
        GlobalHub.Post(Messages.ShowNotificationText, ResultText + name);
        GlobalHub.Post(Messages.GraphicsAdaptationComplete, name);
        Log.Info($"Quality detection chose {name}.");
        var unchanged = UserPreferences.QualityPreset.CurrentValue == currentAdaptationPreset;
        // A changed value is applied by its listener; an unchanged one is applied here, so the preset's own
        // frame-rate target replaces the measurement's either way.
        completingDetection = true;
        UserPreferences.QualityPreset.CurrentValue = currentAdaptationPreset;
        completingDetection = false;
        if (unchanged)
        {
            SetQualityPreset(currentAdaptationPreset);
        }
    }
}
