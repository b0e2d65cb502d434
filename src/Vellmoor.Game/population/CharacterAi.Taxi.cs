using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Population;

public partial class CharacterAi
{
    private bool headingForCar;

    /// <summary>Walks to the pickup point and waits there for the taxi (<see cref="WaitingForTaxi"/> on arrival).</summary>
    public void SetWaitingTaxiAtPosition(Vector3 waitPosition, float waitDuration)
    {
        TrySetDestination(waitPosition);
        WalkingToTaxiPickupPoint = true;
        WaitTaxiDuration = waitDuration;
        WaitTaxiStartTime = Now;
    }

    public void StopWaitingTaxi()
    {
        GlobalHub.Post<CharacterAi>(Messages.CharacterStopWaitingTaxi, this);
        WaitingForTaxi = false;
        MovingTowardsCar = false;
    }

    /// <summary>
    /// Heads for the car while it is close: <paramref name="distance"/> is compared with the squared distance, so 25
    /// reacts within 5 m. The path is planned only on the first frame in reach.
    /// </summary>
    public void MoveTowardsCar(Vector3 carPosition, float distance)
    {
        if (Vector3.DistanceSquared(Transform.Position, carPosition) < distance)
        {
            if (!MovingTowardsCar || !headingForCar)
            {
                TrySetDestinationStraightAcrossTheRoad(carPosition);
                headingForCar = true;
            }
            MovingTowardsCar = true;
            return;
        }
        MovingTowardsCar = false;
        headingForCar = false;
        walkingToDestination = false;
    }

    /// <summary>
    /// Plans to a car standing in the road as if the road cost no more than the sidewalk: someone whose taxi has stopped
    /// crosses straight to it, instead of walking round the block to a crossing as the usual costs would have them.
    /// </summary>
    private bool TrySetDestinationStraightAcrossTheRoad(Vector3 position)
    {
        if (navMeshAgent is not { } agent)
        {
            return TrySetDestination(position);
        }
        var roadCost = agent.GetAreaCost(Engine.Navigation.NavMeshAreas.Road);
        agent.SetAreaCost(Engine.Navigation.NavMeshAreas.Road, SidewalkAreaCost);
        try
        {
            return TrySetDestination(position);
        }
        finally
        {
            agent.SetAreaCost(Engine.Navigation.NavMeshAreas.Road, roadCost);
        }
    }

    /// <summary>Gets into the taxi: rides hidden until <see cref="TeleportToDestination"/>.</summary>
    public void EnterCar()
    {
        WaitingForTaxi = false;
        MovingTowardsCar = false;
        headingForCar = false;
        autoFindRandomGoal = false;
        if (animator is { IsAlive: true } anim)
        {
            anim.Enabled = false;
        }
        Transform.Root.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Steps out at the destination: the character, its ragdoll (woken there, so no muscle is pinned across town) and
    /// its planning position all arrive there, and it carries on with its day.
    /// </summary>
    public void TeleportToDestination(Vector3 position)
    {
        Transform.Position = position;
        if (animator is { IsAlive: true } anim)
        {
            anim.Enabled = true;
        }
        Transform.Root.SceneObject.SetActive(true);
        // The rig was switched off with the root; switching it on snaps every body to the pose where the character
        // now stands, so no muscle is pinned back to the pickup point.
        SetPuppetActive(true);
        if (navMeshAgent is { IsActiveAndEnabled: true } agent)
        {
            agent.ResetPath();
            agent.NextPosition = position;
        }
        walkingToDestination = false;
        autoFindRandomGoal = true;
    }
}
