using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>
/// Makes its object a physics body. Dynamic bodies (not kinematic) integrate their
/// velocity every step and move their transform; kinematic bodies move only when the game moves them.
/// The colliders on this object and its children belong to the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;

    // Physics-world state.
    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal bool InList;
    internal Vector3 PendingAcceleration;
    internal float Lowest;
    internal bool HasSolid;
    internal float GroundShift;

    public bool IsKinematic
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;

                // Its colliders may rest while kinematic and still: physics looks at them again.
                if (Owner is { } go)
                {
                    PhysicsWorld.ForgetBodies(go);
                }
            }
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World spin in radians per second about each axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 1e-6f);
    }

    /// <summary>Linear damping per second: 0 keeps the velocity, higher slows it sooner.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Resting on the ground plane or on top of a solid after the last step.</summary>
    public bool IsGrounded { get; internal set; }

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// Pushes the body. Force and Acceleration act over the next step; Impulse and VelocityChange change
    /// the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/> with a force that falls off linearly to nothing
    /// at <paramref name="radius"/> (a radius of 0 means no falloff). The push is aimed as if the blast sat
    /// <paramref name="upwardsModifier"/> lower, which throws things upwards.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = Transform.Position;
        var distance = Vector3.Distance(center, position);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        var away = center - (position - new Vector3(0f, upwardsModifier, 0f));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    internal override void EngineEnable() => World.Current.Physics.AddBody(this);

    internal override void EngineDisable() => Physics?.RemoveBody(this);

    protected internal override void OnCloned(Component source)
    {
        Physics = null;
        Registered = false;
        InList = false;
        PendingAcceleration = default;
        IsGrounded = false;
    }
}
