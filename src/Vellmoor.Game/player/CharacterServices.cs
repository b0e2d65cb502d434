using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Player;

/// <summary>
/// What the characters need from the rest of the game, filled in by the parts that own it: the game controller writes
/// the main camera's pose and render distance every frame and hooks the player's death; the vehicles name the car
/// the player drives; the characters manager takes back health bars. Until a part is there its entry stays empty,
/// and whoever needs it logs once and carries on. Main thread only; <see cref="Init"/> resets everything.
/// </summary>
public static class CharacterServices
{
    private static readonly HashSet<string> warned = [];

    /// <summary>The main camera's position this frame, or null while no camera has been reported.</summary>
    public static Vector3? MainCameraPosition { get; set; }

    /// <summary>The main camera's transform (health bars turn to it), or null.</summary>
    public static Transform? MainCameraTransform { get; set; }

    /// <summary>Metres within which characters may wake their ragdoll.</summary>
    public static float MainCameraRenderDistance { get; set; }

    /// <summary>Ends the player's life (the game controller's player death); null until the game controller hooks it.</summary>
    public static Action? PlayerDied { get; set; }

    /// <summary>Whether the game controller still counts the player as alive; null until hooked.</summary>
    public static Func<bool>? IsPlayerAlive { get; set; }

    /// <summary>Whether the root object of a car is driven by the player now; null until the vehicles hook it.</summary>
    public static Func<SceneObject, bool>? IsDrivenByPlayer { get; set; }

    /// <summary>Whether a root object carries a vehicle controller; null until the vehicles hook it (then "Car" tags count).</summary>
    public static Func<SceneObject, bool>? IsVehicle { get; set; }

    /// <summary>Whether a root object is the player's active vehicle; null until the vehicles hook it.</summary>
    public static Func<SceneObject, bool>? IsPlayerActiveVehicle { get; set; }

    /// <summary>Takes a health bar back into the characters manager's pool; null until the manager hooks it.</summary>
    public static Action<CharacterHealthCanvas>? ReturnHealthCanvas { get; set; }

    public static void Init()
    {
        MainCameraPosition = null;
        MainCameraTransform = null;
        MainCameraRenderDistance = 0f;
        PlayerDied = null;
        IsPlayerAlive = null;
        IsDrivenByPlayer = null;
        IsVehicle = null;
        IsPlayerActiveVehicle = null;
        ReturnHealthCanvas = null;
        warned.Clear();
    }

    /// <summary>Logs a missing service once per process run (per <see cref="Init"/>), so a frame loop does not flood the log.</summary>
    internal static void WarnMissing(string what)
    {
        if (warned.Add(what))
        {
            Log.Warning(what);
        }
    }
}
