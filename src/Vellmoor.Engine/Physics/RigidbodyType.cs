namespace Vellmoor.Engine.Physics;

/// <summary>How a <see cref="Rigidbody"/> takes part in the simulation.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces, contacts and joints.</summary>
    Dynamic,

    /// <summary>Moved only by code (<see cref="Rigidbody.MovePosition"/>, its transform); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; code may still place it.</summary>
    Static,
}
