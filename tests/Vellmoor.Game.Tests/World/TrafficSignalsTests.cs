/*
 * Checks the phases that TrafficSignals gives to each street of a junction and the number of lamps
 * lit in each colour. SignalScene registers four lights at two junctions, and the host's clock
 * drives the cycle. PhaseOf answers for one junction and street, while LitCounts totals red, amber
 * and green, in that order, over all the lights, so the expected triples follow from how the four
 * are spread.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>Traffic lights light one lamp per phase, on their own cycle or as traffic drives them.</summary>
[Collection("Game")]
public sealed class TrafficSignalsTests
{
    private sealed class SignalScene : ISceneBuilder
    {
        public TrafficSignals? Signals { get; private set; }

        public string Name => "Signals";

        public void Build(Scene scene)
        {
            Signals = new SceneObject("TrafficSignals").AddComponent<TrafficSignals>();
            // Junction 0: a light for each street; junction 1: two for the street along z.
            Signals.AddLight(0, alongX: false, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);
            // The only light along x in the scene; the other three face the street along z, which
            // is why the counts below split one to three.
            Signals.AddLight(0, alongX: true, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);
            Signals.AddLight(1, alongX: false, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);
            Signals.AddLight(1, alongX: false, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);
        }
    }

    [Fact]
    public void OnTheirOwnCycle_TheStreetsTakeTurns_WithAmberBetween_AndEveryLightShowsOneLamp()
    {
        var scene = new SignalScene();
        using var host = new GameHost(scene);
        var signals = scene.Signals!;
        host.RunFrames(1);
        Assert.Equal(SignalPhase.Green, signals.PhaseOf(0, alongX: false));
        Assert.Equal(SignalPhase.Red, signals.PhaseOf(0, alongX: true));
        Assert.Equal((1, 0, 3), signals.LitCounts);
        // Half a second past the green lands inside amber rather than on the boundary. The later
        // step of amberSeconds keeps that offset and lands half a second into the other street's
        // green.
        host.RunFor(signals.greenSeconds + 0.5f);
        Assert.Equal(SignalPhase.Amber, signals.PhaseOf(0, alongX: false));
        Assert.Equal((1, 3, 0), signals.LitCounts);
        host.RunFor(signals.amberSeconds);
        Assert.Equal(SignalPhase.Red, signals.PhaseOf(0, alongX: false));
        Assert.Equal(SignalPhase.Green, signals.PhaseOf(0, alongX: true));
        Assert.Equal((3, 0, 1), signals.LitCounts);
    }

    [Fact]
    public void AJunctionDrivenByTraffic_KeepsThePhaseItWasGiven_WhileTheOthersCycle()
    {
        var scene = new SignalScene();
        using var host = new GameHost(scene);
        var signals = scene.Signals!;
        // Given before the first frame, so the junction's own cycle never gets to show its opening
        // green.
        signals.SetPhase(1, alongX: false, SignalPhase.Red);
        host.RunFrames(1);
        Assert.Equal(SignalPhase.Red, signals.PhaseOf(1, alongX: false));
        // Junction 0 is still on its own cycle (green along z); junction 1's two lights show red.
        Assert.Equal((3, 0, 1), signals.LitCounts);
        // One second beyond green and amber, junction 0 has changed streets while junction 1 must
        // still hold its red.
        host.RunFor(signals.greenSeconds + signals.amberSeconds + 1f);
        Assert.Equal(SignalPhase.Red, signals.PhaseOf(1, alongX: false));
        var (red, amber, green) = signals.LitCounts;
        // The total must match the number of lights: a dark light would make it too small, and one
        // with two lamps lit too large.
        Assert.Equal(signals.LightCount, red + amber + green);
    }
}
