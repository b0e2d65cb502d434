using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// A named place the game finds in the scene. <see cref="Path"/> is its name, or "Parent/Child" for a part of a
/// landmark. A landmark with a <see cref="BoxSize"/> is a box volume (a trigger when <see cref="IsTrigger"/>).
/// </summary>
public sealed record LandmarkData(string Path, Vector3 Position, float YawDegrees, Vector3? BoxSize = null, bool IsTrigger = false, string Tag = "Untagged", string Layer = "Default")
{
    public string Name => Path.Contains('/') ? Path[(Path.LastIndexOf('/') + 1)..] : Path;

    /// <summary>Pitch for views (cameras look down by this many degrees); 0 for places.</summary>
    public float PitchDegrees { get; init; }
}
