namespace DojoDuel.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the step: divided by the mass.</summary>
    Force,
    /// <summary>An acceleration, spread over the step; the mass plays no part.</summary>
    Acceleration,
    /// <summary>An impulse, applied at once: divided by the mass.</summary>
    Impulse,
    /// <summary>A change of velocity, applied at once; the mass plays no part.</summary>
    VelocityChange,
}
