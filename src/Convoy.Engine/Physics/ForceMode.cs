namespace Convoy.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step (mass counts).</summary>
    Force,

    /// <summary>An acceleration over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>A momentary kick in newton-seconds, applied at once (mass counts).</summary>
    Impulse,

    /// <summary>A change of velocity applied at once (mass ignored).</summary>
    VelocityChange,
}
