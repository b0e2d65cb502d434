using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The destination of a taxi ride: a trigger on the road with a beacon seen from afar. The player's car standing in
/// it delivers the passenger. Every collider of the car reports its own stay, several in one physics step, so the
/// marker delivers once and is gone; a car the player has left standing in it delivers nothing.
/// </summary>
public sealed class CharacterTaxiDestination : Component
{
    /// <summary>A car slower than this (horizontal, m/s) counts as stopped.</summary>
    public const float StoppedSpeed = 0.5f;

    /// <summary>Turned to the camera each frame (the sign on the beacon).</summary>
    public Transform? face;
    private bool delivered;

    /// <summary>Whether this marker has delivered its passenger (it is being destroyed).</summary>
    public bool Delivered => delivered;

    protected override void OnTriggerStay(Collider other)
    {
        if (delivered || other.SceneObject.Layer != Layers.RCC)
        {
            return;
        }
        var root = other.Transform.Root.SceneObject;
        if (root.GetComponent<CarAI_RCC>() is not { Enabled: false } || root.GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }
        if (TaxiController.DrivenCar(App) is not { } driven || driven.SceneObject != root)
        {
            return;
        }
        if (!IsStopped(body.Velocity))
        {
            return;
        }
        delivered = true;
        GlobalHub.Post<Rigidbody>(Messages.CharacterDeliveredToDestination, body);
        App.Destroy(SceneObject);
    }

    public static bool IsStopped(Vector3 velocity) => new Vector2(velocity.X, velocity.Z).Length() < StoppedSpeed;

    protected override void Update()
    {
        if (face is null || CharacterServices.Owner?.MainCameraPosition is not { } camera)
        {
            return;
        }
        var at = face.Position;
        face.LookAt(new Vector3(camera.X, at.Y, camera.Z));
    }
}
