namespace Convoy.Engine.Rendering;

/// <summary>The procedural motions an <see cref="Animator"/> plays.</summary>
public enum MotionKind
{
    /// <summary>A decaying kick out and back; returns to rest.</summary>
    Punch,

    /// <summary>A decaying jitter; returns to rest.</summary>
    Shake,

    /// <summary>A steady turn; endless, or back to rest after its duration.</summary>
    Spin,

    /// <summary>A smooth up-and-down swing; endless, or back to rest after its duration.</summary>
    Bob,

    /// <summary>Tips over with growing speed and stays down.</summary>
    FallOver,

    /// <summary>Swings open on a hinge and stays open (closes again when its bool goes false).</summary>
    OpenLid,
}
