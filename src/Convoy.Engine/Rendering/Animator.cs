namespace Convoy.Engine.Rendering;

/// <summary>
/// Trigger and bool parameters driving small procedural motions (no clips): the scene builder names the
/// motions (<see cref="AddTriggerMotion"/>, <see cref="AddBoolMotion"/>), game code sets the parameters.
/// Motions run on scaled time after everything else moved this frame. A trigger starts its motions from
/// the beginning; a bool motion plays while its bool is on (falls and lids swing back when it goes off).
/// Every trigger fired is recorded in <see cref="FiredTriggers"/>, with or without a motion, so headless
/// tests can see what the game asked for. Switching the animator off puts its targets back at rest; its
/// bools stay and their motions replay when it is switched on again.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>How many fired triggers <see cref="FiredTriggers"/> keeps, newest last.</summary>
    /// <remarks>Few, and room for them made with the animator: the record is for tests, and must not grow mid-run.</remarks>
    public const int TriggerHistory = 8;

    // Room for the triggers no motion takes (rare), made with the animator rather than at the first hit.
    private const int PendingRoom = 2;

    private MotionTable motions = new();
    private List<string> firedTriggers = new(TriggerHistory);
    private List<string> pendingTriggers = new(PendingRoom);

    // Bools are few and set by few pieces: a bool motion makes its parameter's room (off), copies take it along.
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public IReadOnlyList<string> FiredTriggers => firedTriggers;

    /// <summary>Some motion is changing the pose (a held end pose does not count).</summary>
    public bool IsMoving => motions.Running > 0;

    /// <summary>Adds a motion started by <paramref name="trigger"/>; one trigger may start several.</summary>
    public void AddTriggerMotion(string trigger, Motion motion) => motions.Add(trigger, isBool: false, motion);

    /// <summary>Adds a motion that plays while the bool <paramref name="parameter"/> is on.</summary>
    public void AddBoolMotion(string parameter, Motion motion)
    {
        motions.Add(parameter, isBool: true, motion);
        bools.TryAdd(parameter, false);
    }

    public void SetTrigger(string name)
    {
        if (firedTriggers.Count >= TriggerHistory)
        {
            firedTriggers.RemoveAt(0);
        }

        firedTriggers.Add(name);

        // A trigger that nothing consumes stays set, as a state machine would keep it, until reset.
        var consumed = IsActiveAndEnabled && motions.Fire(name);
        Rested();
        if (!consumed && !pendingTriggers.Contains(name))
        {
            pendingTriggers.Add(name);
        }
    }

    /// <summary>Set and not consumed by a motion.</summary>
    public bool IsTriggerSet(string name) => pendingTriggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (GetBool(name) == value)
        {
            return;
        }

        bools[name] = value;
        if (IsActiveAndEnabled)
        {
            motions.SetBool(name, value);
            Rested();
        }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    /// <summary>Back to rest with every parameter cleared (for an object taken from a pool, say).</summary>
    public void Rebind()
    {
        motions.Rest();
        pendingTriggers.Clear();
        bools.Clear();
        Rested();
    }

    protected internal override void OnEnable()
    {
        motions.Resume(bools);
        Rested();
    }

    protected internal override void OnDisable()
    {
        motions.Rest();
        pendingTriggers.Clear();
        Rested();
    }

    /// <summary>An animator at rest has nothing to do in LateUpdate until a motion starts.</summary>
    private void Rested() => SetLateIdle(motions.IsIdle);

    protected internal override void LateUpdate()
    {
        // Most animators stand still most frames; those skip reaching for the clock and the transform.
        if (!motions.IsIdle)
        {
            motions.Tick(World.Current.Time.DeltaTime, Transform);
        }

        Rested();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // The motion table copied itself with the clone; parameters are copied, history is not.
        bools = new Dictionary<string, bool>(((Animator)source).bools, StringComparer.Ordinal);
        firedTriggers = new List<string>(TriggerHistory);
        pendingTriggers = new List<string>(PendingRoom);
    }
}
