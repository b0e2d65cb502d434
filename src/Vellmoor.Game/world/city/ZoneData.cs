using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>A flat rectangular spawn zone: centre and size (x along world x, y along world z).</summary>
public sealed record ZoneData(ZoneUse Use, string Name, Vector3 Centre, Vector2 Size);
