/*
 * Stands in for the player behind IPlayerControl, so state tests need no real body or camera.
 * Commands append a line of text to Calls in the order they arrive, and the two flags that tests
 * read directly, InputEnabled and ReadyForAnimation, are stored as well.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Tests.Boot;

/// <summary>A player that records what the states and the game controller ask of it.</summary>
public sealed class FakePlayer : IPlayerControl
{
    private SceneObject? root;

    public List<string> Calls { get; } = [];

    public bool InputEnabled { get; private set; }

    public bool ReadyForAnimation { get; private set; }

    /// <summary>
    /// Made on first read and then kept, so later reads return the same object. Building the fake
    /// creates no scene object, which matters because tests construct it before the host exists.
    /// </summary>
    public SceneObject Root => root ??= new SceneObject("FakePlayer");

    public Camera? CurrentCamera => null;

    public void SetInputEnabled(bool enabled)
    {
        InputEnabled = enabled;
        Calls.Add($"Input {enabled}");
    }

    public void SetCameraInputEnabled(bool enabled) => Calls.Add($"CameraInput {enabled}");

    public void EnableCamera() => Calls.Add("EnableCamera");

    public void SetReadyForAnimation(bool ready)
    {
        ReadyForAnimation = ready;
        Calls.Add($"ReadyForAnimation {ready}");
    }

    public void StandUp() => Calls.Add("StandUp");

    public void ChangeCamera() => Calls.Add("ChangeCamera");

    public void ChangeWeapon() => Calls.Add("ChangeWeapon");

    public void RemoveWeapon() => Calls.Add("RemoveWeapon");

    public void Resurrect() => Calls.Add("Resurrect");

    public void TeleportNextToCar(Transform car) => Calls.Add($"TeleportNextToCar {car.SceneObject.Name}");

    public void SetInvincible(bool invincible) => Calls.Add($"Invincible {invincible}");
}
