/*
 * Subscribes to each junction's phase changes at start and passes the phases of both axes to the
 * scene's TrafficSignals, matched by junction id.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.World.City;

/// <summary>Lets the junctions' right of way drive the traffic lights on their corners.</summary>
public sealed class JunctionSignals : Component
{
    /// <summary>
    /// Fill before Start and leave unchanged after, since OnDestroy unsubscribes from whatever the
    /// list holds then.
    /// </summary>
    public List<TrafficJunction> junctions = [];

    private TrafficSignals? signals;

    protected override void Start()
    {
        signals = SceneObject.Scene?.FindObjectOfType<TrafficSignals>();
        if (signals is null)
        {
            return;
        }
        foreach (var junction in junctions)
        {
            junction.PhaseChanged += Show;
        }
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also works when Start
        // found no signals.
        foreach (var junction in junctions)
        {
            junction.PhaseChanged -= Show;
        }
    }

    private void Show(TrafficJunction junction)
    {
        signals?.SetPhase(junction.id, alongX: true, ToSignal(junction.PhaseAlongX));
        signals?.SetPhase(junction.id, alongX: false, ToSignal(junction.PhaseAlongZ));
    }

    /// <summary>
    /// Any phase but green or amber shows red.
    /// </summary>
    private static SignalPhase ToSignal(LightPhase phase) => phase switch
    {
        LightPhase.Green => SignalPhase.Green,
        LightPhase.Amber => SignalPhase.Amber,
        _ => SignalPhase.Red,
    };
}
