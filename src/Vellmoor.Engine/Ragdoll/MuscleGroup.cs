namespace Vellmoor.Engine.Ragdoll;

/// <summary>What part of the body a muscle moves; behaviours treat groups differently (props never knock anyone out).</summary>
public enum MuscleGroup
{
    Hips,
    Spine,
    Head,
    Arm,
    Hand,
    Leg,
    Foot,
    Prop,
}
