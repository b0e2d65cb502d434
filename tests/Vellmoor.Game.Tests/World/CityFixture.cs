using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>The city's data built once for a test class, from the layout the game ships.</summary>
public sealed class CityFixture
{
    public CityFixture()
    {
        Layout = CityLayout.Load(CityScene.DefaultLayoutPath);
        Data = CityDataBuilder.Build(Layout);
    }

    public CityLayout Layout { get; }

    public CityData Data { get; }
}
