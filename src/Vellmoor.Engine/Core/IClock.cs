namespace Vellmoor.Engine.Core;

/// <summary>Source of real time for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never decreases.</summary>
    double Now { get; }

    /// <summary>Called once per frame before <see cref="Now"/> is read; a manual clock advances here.</summary>
    void Tick();
}
