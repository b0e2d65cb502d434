using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>One piece of street furniture: kind, foot position, facing about up in degrees, uniform scale.</summary>
public readonly record struct PropData(PropKind Kind, Vector3 Position, float YawDegrees, float Scale);
