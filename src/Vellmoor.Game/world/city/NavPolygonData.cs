using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>A convex navigation polygon (vertices clockwise seen from above) with its area index.</summary>
public sealed record NavPolygonData(Vector3[] Vertices, int Area);
