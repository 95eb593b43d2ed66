namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once at the next physics step.</summary>
    Impulse,

    /// <summary>Units per second added to the velocity at the next physics step, whatever the mass.</summary>
    VelocityChange,
}
