namespace Vellmoor.Engine.Services;

/// <summary>The pace of the simulated advertising service, in seconds of real time.</summary>
public sealed record SimulatedAdSettings
{
    /// <summary>From initialisation to the service reporting ready.</summary>
    public float InitSeconds { get; init; } = 0.5f;

    /// <summary>From a load request to the advertisement being ready (or failing).</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>The countdown an advertisement runs before it has earned its reward.</summary>
    public float AdSeconds { get; init; } = 5f;

    /// <summary>How long a scripted watch-to-end advertisement stays after its countdown before it closes itself.</summary>
    public float LingerSeconds { get; init; } = 0.5f;
}
