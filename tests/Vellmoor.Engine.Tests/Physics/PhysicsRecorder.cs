using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets into a journal, with the physics step it came in.</summary>
public sealed class PhysicsRecorder : Component
{
    public List<string> Journal { get; } = [];

    public List<Collision> Enters { get; } = [];

    public List<Collision> Stays { get; } = [];

    private long Step => App.GetSystem<PhysicsWorld>().StepCount;

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Step}:Enter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Step}:Stay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Step}:Exit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Step}:CollisionEnter:{collision.Collider.Name}");
        Enters.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Journal.Add($"{Step}:CollisionStay:{collision.Collider.Name}");
        Stays.Add(collision);
    }

    /// <summary>The journal with step numbers removed and runs of identical entries collapsed: "Enter:A", "Stay:A"…</summary>
    public List<string> Shape()
    {
        var result = new List<string>();
        foreach (var entry in Journal)
        {
            var text = entry[(entry.IndexOf(':') + 1)..];
            if (result.Count == 0 || result[^1] != text)
            {
                result.Add(text);
            }
        }
        return result;
    }
}
