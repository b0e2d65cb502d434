using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>What one quality preset sets: frame-rate target, view distance, shaders, physics step, scenery, car effects, log detail.</summary>
public sealed record QualityPresetData(
    SettingsEnums.TargetFramerate TargetFramerate,
    SettingsEnums.RenderDistance RenderDistance,
    SettingsEnums.MaterialQuality MaterialQuality,
    SettingsEnums.PhysicsQuality PhysicsQuality,
    bool UnimportantEnvironmentElementsHidden,
    bool CarSkidMarksAndParticlesEnabled,
    bool StackTraceEnabled);
