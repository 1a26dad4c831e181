namespace Convoy.Engine.Physics;

/// <summary>A contact callback collected during a step, dispatched once every body has moved.</summary>
internal struct ContactEvent
{
    public long Key;
    public ContactPhase Phase;
    public bool Trigger;
    public Collider A;
    public Collider B;
    public int IdA;
    public int IdB;
    public Collision? ForA;
    public Collision? ForB;
    public bool Silent;

    /// <summary>Stable dispatch order: by phase, then by the pair's collider ids (older colliders first).</summary>
    public static readonly Comparison<ContactEvent> Order = static (x, y) =>
    {
        var byRank = x.Rank.CompareTo(y.Rank);
        return byRank != 0 ? byRank : x.Key.CompareTo(y.Key);
    };

    /// <summary>Exits first (a body leaving one zone and entering the next hears it in that order), then enters, then stays.</summary>
    public readonly int Rank => Phase switch
    {
        ContactPhase.Exit => 0,
        ContactPhase.Enter => 1,
        _ => 2,
    };
}
