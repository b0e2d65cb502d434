using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Vehicles;

/// <summary>Switches of every car's effects at once (a quality setting): skid marks and impact sparks.</summary>
public sealed class VehicleEffectSettings : EngineSystem
{
    /// <summary>Whether sliding wheels leave marks and hard hits throw sparks; sounds play either way.</summary>
    public bool SkidMarksAndParticles { get; set; } = true;

    /// <summary>The switches of <paramref name="app"/>.</summary>
    public static VehicleEffectSettings Of(Application app) => app.GetSystem<VehicleEffectSettings>();
}
