using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The lit lamps of the city's traffic lights. The housings with all three lamps dark are part of the merged street
/// furniture; the lit lamp of each light is one placement in one of three instanced batches (red, amber, green), so
/// every light in the city costs three draw calls together and a change of phase only moves a placement between
/// batches. Until traffic drives a junction through <see cref="SetPhase"/>, the junction runs its own cycle: the
/// street along x and the street along z take turns at green, with amber between.
/// </summary>
public sealed class TrafficSignals : Component
{
    public float greenSeconds = 12f;
    public float amberSeconds = 3f;

    private readonly List<Head> heads = [];
    private readonly HashSet<int> driven = [];
    private readonly Dictionary<(int Junction, bool AlongX), SignalPhase> phases = [];
    private InstancedRenderer[] lamps = [];
    private bool dirty = true;

    /// <summary>One light: its junction, whether it stops traffic along x, and its lamps' placements in the world.</summary>
    private readonly record struct Head(int Junction, bool AlongX, Matrix4x4 Red, Matrix4x4 Amber, Matrix4x4 Green);

    /// <summary>Lights registered so far.</summary>
    public int LightCount => heads.Count;

    /// <summary>Placements lit now in the red, amber and green batches (for checks and tools).</summary>
    public (int Red, int Amber, int Green) LitCounts => lamps.Length == 3 ? (lamps[0].Matrices.Count, lamps[1].Matrices.Count, lamps[2].Matrices.Count) : (0, 0, 0);

    /// <summary>Adds a light whose lamps sit at the given placements (unit boxes scaled into place).</summary>
    public void AddLight(int junction, bool alongX, Matrix4x4 red, Matrix4x4 amber, Matrix4x4 green)
    {
        heads.Add(new Head(junction, alongX, red, amber, green));
        dirty = true;
    }

    /// <summary>Sets what the lights of a junction facing traffic along x (or z) show; that junction's own cycle stops.</summary>
    public void SetPhase(int junction, bool alongX, SignalPhase phase)
    {
        driven.Add(junction);
        if (!phases.TryGetValue((junction, alongX), out var was) || was != phase)
        {
            phases[(junction, alongX)] = phase;
            dirty = true;
        }
    }

    /// <summary>What the lights of a junction facing traffic along x (or z) show now.</summary>
    public SignalPhase PhaseOf(int junction, bool alongX) =>
        phases.TryGetValue((junction, alongX), out var phase) ? phase : OwnCycle(alongX);

    /// <summary>The junction's own cycle at this moment for one street: green, then amber, then red while the other goes.</summary>
    public SignalPhase OwnCycle(bool alongX)
    {
        var cycle = 2f * (greenSeconds + amberSeconds);
        var t = Time.GameTime % MathF.Max(0.1f, cycle);
        if (alongX)
        {
            t = (t + cycle * 0.5f) % cycle;
        }
        return t < greenSeconds ? SignalPhase.Green : t < greenSeconds + amberSeconds ? SignalPhase.Amber : SignalPhase.Red;
    }

    protected override void Awake()
    {
        var unit = ProceduralMeshes.Box(1f, 1f, 1f);
        lamps =
        [
            Lamp("Red lamps", unit, new Color(1f, 0.16f, 0.1f)),
            Lamp("Amber lamps", unit, new Color(1f, 0.66f, 0.12f)),
            Lamp("Green lamps", unit, new Color(0.25f, 1f, 0.45f)),
        ];
    }

    private InstancedRenderer Lamp(string name, Mesh mesh, Color colour)
    {
        var obj = new SceneObject(name, Transform);
        var renderer = obj.AddComponent<InstancedRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, colour, ShaderKind.Unlit);
        renderer.CastShadows = false;
        return renderer;
    }

    protected override void Update()
    {
        // The own cycles change together, so one check of the two phases says whether anything moved.
        foreach (var alongX in new[] { false, true })
        {
            var own = OwnCycle(alongX);
            if (!phases.TryGetValue((-1, alongX), out var was) || was != own)
            {
                phases[(-1, alongX)] = own;
                dirty = true;
            }
        }
        if (!dirty || lamps.Length != 3)
        {
            return;
        }
        dirty = false;
        foreach (var lamp in lamps)
        {
            lamp.Matrices.Clear();
        }
        foreach (var h in heads)
        {
            var phase = driven.Contains(h.Junction) && phases.TryGetValue((h.Junction, h.AlongX), out var set) ? set : phases[(-1, h.AlongX)];
            lamps[(int)phase].Matrices.Add(phase switch
            {
                SignalPhase.Red => h.Red,
                SignalPhase.Amber => h.Amber,
                _ => h.Green,
            });
        }
        foreach (var lamp in lamps)
        {
            lamp.MarkChanged();
        }
    }
}
