using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>A characters' services owner whose every answer a test sets; installed by <see cref="Install"/>.</summary>
public sealed class TestCharacterServices : ICharacterServices
{
    public Vector3? MainCameraPosition { get; set; }

    public Transform? MainCameraTransform { get; set; }

    public float MainCameraRenderDistance { get; set; }

    public bool IsPlayerAlive { get; set; } = true;

    public int PlayerDeaths { get; private set; }

    public Func<SceneObject, bool> Vehicle { get; set; } = root => root.CompareTag("Car");

    public Func<SceneObject, bool> DrivenByPlayer { get; set; } = _ => false;

    public Func<SceneObject, bool> PlayerActiveVehicle { get; set; } = _ => false;

    public Action<CharacterHealthCanvas> HealthCanvasReturned { get; set; } = _ => { };

    /// <summary>The installed owner; the test must have installed one.</summary>
    public static TestCharacterServices Current => (TestCharacterServices)CharacterServices.Owner!;

    public static TestCharacterServices Install()
    {
        var services = new TestCharacterServices();
        CharacterServices.SetOwner(services);
        return services;
    }

    /// <summary>Counts the death and, like the game, stops counting the player as alive.</summary>
    public void PlayerDied()
    {
        PlayerDeaths++;
        IsPlayerAlive = false;
    }

    public bool IsVehicle(SceneObject root) => Vehicle(root);

    public bool IsDrivenByPlayer(SceneObject carRoot) => DrivenByPlayer(carRoot);

    public bool IsPlayerActiveVehicle(SceneObject root) => PlayerActiveVehicle(root);

    public void ReturnHealthCanvas(CharacterHealthCanvas bar) => HealthCanvasReturned(bar);
}
