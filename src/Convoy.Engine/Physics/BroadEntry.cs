namespace Convoy.Engine.Physics;

/// <summary>A collider's extent along z (the track's length), kept sorted for sort-and-sweep.</summary>
internal struct BroadEntry
{
    public float MinZ;
    public float MaxZ;

    // The swept box across the track, so the sweep drops pairs that are apart sideways or in height
    // without reading either collider.
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public Collider Collider;

    // The collider's body, kept here so the sweep drops pairs of one body (or of two static colliders)
    // without touching either collider.
    public Rigidbody? Body;

    // A trigger or on a dynamic body: the side that makes a pair count.
    public bool Active;

    // Static or on a kinematic body, not swept now or last step, same shape and trigger flag: the entry's
    // box and the collider's previous centre are still right, so the step does not touch the collider for them.
    public bool Resting;

    // The collider's transform and its pose and physics stamps when the step last looked at the collider.
    // A resting entry whose transform still shows both is left as it is without reading the collider: the
    // pose stamp moves with the pose, the physics stamp with whatever else could end its rest (size,
    // trigger flag, body, a new registration).
    public Transform? Transform;
    public int Stamp;
    public int PhysicsStamp;
}

/// <summary>An entry's place in the sweep order while it is sorted.</summary>
internal readonly record struct SortKey(float MinZ, int Index);
