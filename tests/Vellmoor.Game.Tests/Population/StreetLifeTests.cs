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
        StreetServices.MainCameraPosition = new Vector3(10f, 2f, 10f);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        p.PlaceAt(new Vector3(58f, 0f, 58f));
        if (waiting)
        {
            p.SetWaitingTaxiAtPosition(new Vector3(58f, 0f, 57f), 600f);
        }
        host.RunFor(4f);
        var distance = Vector3.Distance(p.Transform.Position, StreetServices.MainCameraPosition!.Value);
        Assert.Equal(moved, distance < 31f);
        Assert.Equal(moved ? 1 : 0, manager.RelocatedCount);
    }

    /// <summary>
    /// The only pedestrian zone in reach lies straight ahead of the camera: in its view across an open street, but out
    /// of it behind a wall, whence the pedestrian comes round into the street.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpotAheadOfTheCamera_TakesARelocatedPedestrian_OnlyWhenAWallHidesIt(bool wall)
    {
        var zone = new[] { (new Vector3(10f, 0f, 45f), new Vector2(10f, 8f)) };
        var street = new Street
        {
            Pedestrians = 1,
            PedestrianZones = zone,
            Tuning = Near with { RelocateMaxSpawnDistance = 50f },
            Extra = _ =>
            {
                var eye = new Engine.Core.SceneObject("Camera") { Tag = Engine.Rendering.RenderWorld.MainCameraTag };
                eye.Transform.Position = new Vector3(10f, 2f, 10f);
                eye.AddComponent<Engine.Rendering.Camera>();
                if (wall)
                {
                    Wall(new Vector3(10f, 3f, 30f), new Vector3(40f, 6f, 1f));
                }
            },
        };
        using var host = Host(street, out var manager);
        StreetServices.MainCameraPosition = new Vector3(10f, 2f, 10f);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        p.PlaceAt(new Vector3(58f, 0f, 10f));
        host.RunFor(4f);
        Assert.Equal(wall ? 1 : 0, manager.RelocatedCount);
        Assert.Equal(wall, p.Transform.Position.Z > 38f);
    }

    /// <summary>
    /// A surplus zombie leaves once unseen anywhere a relocated pedestrian may come (here 5 m from the camera on, where
    /// a pedestrian must be 40 m off to be moved), so an outbreak round the camera is kept to the count too; zombies
    /// right by the camera stay.
    /// </summary>
    [Theory]
    [InlineData(58f, true)]
    [InlineData(38f, true)]
    [InlineData(13f, false)]
    public void ZombiesBeyondTheirCount_LeaveUnseen_AndPedestriansComeBack(float placedZ, bool leaves)
    {
        using var host = Host(new Street { Pedestrians = 2, Zombies = 1, StartPlay = true, Tuning = Near }, out var manager);
        StreetServices.MainCameraPosition = new Vector3(10f, 2f, 10f);
        host.RunFor(0.5f);
        // A victim rose: one zombie too many.
        var extra = manager.SpawnCharacterOfType(CharacterTypes.Zombie, new Vector3(58f, 0f, 58f))!.GetComponentInChildren<ZombieAi>()!;
        host.RunFrames(2);
        extra.autoFindRandomGoal = false;
        foreach (var z in manager.Characters.OfType<ZombieAi>())
        {
            z.autoFindRandomGoal = false;
            z.PlaceAt(new Vector3(z == extra ? 10f : 11.5f, 0f, placedZ));
        }
        Assert.Equal(2, manager.AliveZombieCount);
        host.RunFor(4f);
        Assert.Equal(leaves ? 1 : 2, manager.AliveZombieCount);
        Assert.Equal(leaves ? 3 : 2, manager.AlivePedestrianCount);
        Assert.Equal(leaves ? 1 : 0, manager.RetiredZombieCount);
    }
}
