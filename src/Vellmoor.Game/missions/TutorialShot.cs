using System.Numerics;

namespace Vellmoor.Game.Missions;

/// <summary>
/// Where the introduction's camera goes for a step: either the pose of a city landmark (<see cref="Landmark"/>
/// alone), or a point <see cref="Offset"/> away from <see cref="Landmark"/> (world axes, metres) looking at
/// <see cref="LookAt"/> plus <see cref="LookOffset"/>.
/// </summary>
public sealed record TutorialShot(string Landmark, Vector3? Offset = null, string? LookAt = null, Vector3 LookOffset = default)
{
    /// <summary>The landmark's own pose, as its view camera has it.</summary>
    public bool IsLandmarkPose => Offset is null;
}
