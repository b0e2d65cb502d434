using System.Globalization;

namespace Vellmoor.Engine.Core;

/// <summary>
/// Where one frame's time went, in milliseconds by phase: components' first starts (wherever they ran), the physics
/// steps, the frame step, animation and the late step, rendering, and the end of the frame (destroys and a scene load).
/// </summary>
public readonly record struct FrameBreakdown(double Starts, int PhysicsSteps, double Physics, double Update, double Late,
    double Render, double End)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"starts {Starts:0}, physics {Physics:0} ({PhysicsSteps} steps), update {Update:0}, late {Late:0}, render {Render:0}, end {End:0} ms");
}
