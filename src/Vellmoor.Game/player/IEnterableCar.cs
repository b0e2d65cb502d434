using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

/// <summary>
/// What the player needs from a car to get into it: the vehicles' car controller implements it. The car's driver-door
/// trigger (on the "DriverDoor" layer) sits below the object that carries it. The player posts
/// <c>SetCurrentCar</c> with this type, then <c>EnterExitCarRequest</c>; the vehicles' side does the entering and the
/// leaving, and hands the car's transform back to <see cref="PlayerController.TeleportNextToCar"/> when the player gets out.
/// </summary>
public interface IEnterableCar
{
    /// <summary>The car's root transform (its pose decides where the player gets out).</summary>
    Transform CarTransform { get; }

    /// <summary>True while a traffic driver drives it: taking it is a hijack.</summary>
    bool IsDrivenByTrafficDriver { get; }
}
