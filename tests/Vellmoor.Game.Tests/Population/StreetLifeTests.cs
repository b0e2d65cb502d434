using System.Numerics;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Population;

/// <summary>Keeping the streets around the camera alive: far, unseen pedestrians come closer, out of view.</summary>
[Collection("Game")]
public sealed class StreetLifeTests : IDisposable
{
    private readonly CoreFixture core = new();

    public StreetLifeTests() => UserPreferences.Init(new Engine.Storage.KeyValueStore());

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    private static readonly PopulationTuning Near = PopulationTuning.Defaults with
    {
        RelocateUnseenSeconds = 2f,
        RelocateMinCameraDistance = 40f,
        RelocateMinSpawnDistance = 5f,
        RelocateMaxSpawnDistance = 30f,
    };

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void FarUnseenPedestrian_IsMovedNearTheCamera_UnlessItWaitsForATaxiOrTheSwitchIsOff(bool keepAlive, bool waiting, bool moved)
    {
        using var host = Host(new Street { Pedestrians = 1, Tuning = Near with { KeepStreetsAlive = keepAlive } }, out var manager);
        Services.MainCameraPosition = new Vector3(10f, 2f, 10f);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        p.PlaceAt(new Vector3(58f, 0f, 58f));
        if (waiting)
        {
            p.SetWaitingTaxiAtPosition(new Vector3(58f, 0f, 57f), 600f);
        }
        host.RunFor(4f);
        var distance = Vector3.Distance(p.Transform.Position, Services.MainCameraPosition!.Value);
        Assert.Equal(moved, distance < 31f);
        Assert.Equal(moved ? 1 : 0, manager.RelocatedCount);
    }
}
