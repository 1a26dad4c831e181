namespace Convoy.Engine.Physics;

/// <summary>Two colliders that touched in an earlier step; A has the smaller id.</summary>
internal struct ContactPair
{
    public long Key;
    public Collider A;
    public Collider B;
    public int IdA;
    public int IdB;
    public bool Trigger;
    public int SeenStep;

    /// <summary>Its enter was dropped because a side had gone before it could be told, so its exit is too.</summary>
    public bool Silent;

    /// <summary>What each side's callbacks receive (collision pairs only): ForA describes B, ForB describes A.</summary>
    public Collision? ForA;
    public Collision? ForB;
}
