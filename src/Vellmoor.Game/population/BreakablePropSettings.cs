namespace Vellmoor.Game.Population;

/// <summary>
/// How one kind of breakable street prop stands and gives way: its mass in kilograms once loose, the force in
/// newtons its joint holds while a car is near (and the prop physical), and the impulse in N·s a blow from a body
/// (a car, a flying ragdoll, a thrown crate) must carry to knock it off while it stands kinematic.
/// </summary>
public sealed record BreakablePropSettings(float MassKg, float BreakForceNewtons, float BreakImpulse);
