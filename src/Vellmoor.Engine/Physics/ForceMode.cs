namespace Vellmoor.Engine.Physics;

/// <summary>How a force-like value passed to <see cref="Rigidbody.AddForce"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (mass matters).</summary>
    Force,

    /// <summary>m/s², spread over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}
