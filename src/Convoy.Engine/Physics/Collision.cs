namespace Convoy.Engine.Physics;

/// <summary>What a collision callback receives: the other side of the contact.</summary>
public sealed class Collision(Collider collider)
{
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
