namespace Vellmoor.Game.Core.Messaging;

/// <summary>Ids of the tutorial hub. The numbers are stored in tutorial step data and must keep these values.</summary>
public enum FtueMessage
{
    /// <summary>Nothing is posted.</summary>
    None = 0,
    SpawnCitizen = 1,
    DespawnCitizen = 2,
    SpawnZombie = 3,
    DespawnZombie = 4,
    ExitFtue = 5,
}
