using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>Where north–south street <see cref="StreetX"/> crosses east–west street <see cref="StreetZ"/>.</summary>
public sealed record JunctionData(int Id, int StreetX, int StreetZ, Vector3 Position, float HalfX, float HalfZ)
{
    public GroundRect Box => new(Position.X - HalfX, Position.Z - HalfZ, Position.X + HalfX, Position.Z + HalfZ);
}
