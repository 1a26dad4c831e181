using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>
/// What a collision callback receives: the other side of the contact and how it touches. The engine
/// reuses these objects, so read them inside the callback rather than keeping them.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
        Rigidbody = collider.AttachedRigidbody;
    }

    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A point where the two touch, in world space (approximate).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal of the contact, pointing from the other side towards this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other side's velocity minus this side's: how fast the other closes in, seen from here.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
