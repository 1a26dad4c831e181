using System.Numerics;

namespace Convoy.Engine.Tweening;

/// <summary>
/// A handle on one change over time: a transform channel, a value behind a getter and setter, or a
/// <see cref="Tweening.Sequence"/> of them. A tween reads its start value on its first tick after the delay,
/// runs on the world's game clock (or the real one), ends exactly on its end value and then runs its
/// completion callback once, on the main thread. A tween whose target was destroyed dies silently.
/// Settings are chained through <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    // Summed 1/60 s steps land a hair either side of a round duration; this keeps the end on its frame.
    internal const float Epsilon = 1e-5f;

    private float duration;
    private Action? onComplete;
    private Action? onUpdate;
    private double position;
    private float delayElapsed;
    private bool started;
    private bool killed;
    private bool completed;
    private int loops = 1;

    private protected Tween(float duration)
    {
        this.duration = ValidDuration(duration);
        Runner = World.Current.Tweens;
        Runner.Add(this);
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public virtual float Duration => duration;

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops
    {
        get => loops;
        internal set => loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Runs on real time, so a time scale of 0 does not hold it.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The object the tween belongs to; its destruction kills the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Neither killed nor complete (nor part of a sequence that is).</summary>
    public bool IsActive => !killed && !completed && (Parent is null || Parent.IsActive);

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; internal set; }

    public bool IsComplete => completed;

    internal Sequence? Parent { get; set; }

    internal TweenRunner Runner { get; }

    internal bool HasStarted => started;

    /// <summary>Set on tweens the runner recycles once they leave it; they are only reached through a <see cref="TweenHandle"/>.</summary>
    internal bool IsPooled { get; private protected set; }

    /// <summary>Counts the lives of a pooled tween: a handle from an earlier life no longer matches.</summary>
    internal int Generation { get; private set; }

    /// <summary>Still driven by its sequence: not killed or completed on its own.</summary>
    internal bool IsDriven => !killed && !completed;

    /// <summary>The slot this tween takes in a sequence: delay and every loop (an endless one counts once).</summary>
    internal float FullDuration => Delay + (Duration * Math.Max(1, loops));

    /// <summary>Tweens a float behind <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FloatTween(getter, setter, end, duration);
    }

    /// <summary>Tweens a vector behind <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Vector3Tween(getter, setter, end, duration);
    }

    /// <summary>An empty sequence in the current world, to fill with Append, Join and Insert.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween of <paramref name="target"/> (a game object also matches its transform), inside sequences too.</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int Kill(object target, bool complete = false) => World.Current.Tweens.Kill(target, complete);

    public static bool IsTweening(object target) => World.Current.Tweens.IsTweening(target);

    /// <summary>Stops the tween where it is, without its callback; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        killed = true;
    }

    /// <summary>Jumps to the end value at once and runs the completion callback (an endless tween ends its current loop).</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsTargetGone())
        {
            killed = true;
            return;
        }

        if (!started)
        {
            Begin();
        }

        var count = EffectiveLoops();
        ApplyEnd(count > 0 ? count - 1 : LoopAt(position));
        completed = true;
        SafeInvoke(this, onComplete, "OnComplete");
    }

    public override string ToString() => Target is null ? GetType().Name : $"{GetType().Name} on {Target}";

    internal static bool IsGone(object? target) =>
        target is Component { IsDestroyed: true } || target is GameObject { IsDestroyed: true };

    internal static bool Matches(object? mine, object target) =>
        mine is not null
        && (ReferenceEquals(mine, target)
            || (target is GameObject go && ReferenceEquals(mine, go.Transform))
            || (mine is GameObject own && ReferenceEquals(own.Transform, target)));

    internal static void SafeInvoke(object owner, Action? action, string hook)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            World.LogHookFailure(owner, hook, e);
        }
    }

    /// <summary>One frame for a tween that runs on its own.</summary>
    internal void Tick(float deltaTime)
    {
        if (IsPaused)
        {
            return;
        }

        if (IsTargetGone())
        {
            killed = true;
            return;
        }

        if (!started)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < Delay - Epsilon)
            {
                return;
            }

            deltaTime = MathF.Max(0f, delayElapsed - Delay);
            Begin();
        }

        var done = MoveTimeline(position + deltaTime);
        SafeInvoke(this, onUpdate, "OnUpdate");
        if (done && IsActive)
        {
            completed = true;
            SafeInvoke(this, onComplete, "OnComplete");
        }
    }

    /// <summary>Driven by a sequence: <paramref name="local"/> seconds into its slot. True at the end.</summary>
    internal bool SeekInSequence(double local)
    {
        var t = local - Delay;
        if (t < -Epsilon)
        {
            return false;
        }

        if (!started)
        {
            Begin();
        }

        var done = MoveTimeline(Math.Max(0.0, t));
        SafeInvoke(this, onUpdate, "OnUpdate");
        return done;
    }

    /// <summary>Driven backwards by a sequence; at or before the slot's start it shows its start value.</summary>
    internal void RewindInSequence(double local)
    {
        if (!started)
        {
            return;
        }

        var t = local - Delay;
        if (t <= 0)
        {
            position = 0;
            Apply(0, 0f);
        }
        else
        {
            MoveTimeline(t);
        }

        SafeInvoke(this, onUpdate, "OnUpdate");
    }

    internal void SetCompleteCallback(Action? action) => onComplete = action;

    internal void SetUpdateCallback(Action? action) => onUpdate = action;

    internal void RunCompleteCallback() => SafeInvoke(this, onComplete, "OnComplete");

    internal void Abort() => killed = true;

    /// <summary>Ends this life of a pooled tween: every handle on it goes stale and nothing it held is kept.</summary>
    internal void Retire()
    {
        Generation++;
        onComplete = null;
        onUpdate = null;
        Target = null;
    }

    /// <summary>
    /// A pooled tween of kind <typeparamref name="T"/> from the runner's pool, on a new life as new as one just
    /// constructed and handed to the runner again; null when the pool has none (the caller makes one).
    /// </summary>
    private protected static T? Recycled<T>(float duration)
        where T : Tween
    {
        if (World.Current.Tweens.TakeRecycled<T>() is not { } tween)
        {
            return null;
        }

        tween.Revive(duration);
        return tween;
    }

    private void Revive(float duration)
    {
        this.duration = ValidDuration(duration);
        position = 0;
        delayElapsed = 0f;
        started = false;
        killed = false;
        completed = false;
        loops = 1;
        Ease = Ease.OutQuad;
        LoopType = LoopType.Restart;
        Delay = 0f;
        IsUnscaled = false;
        IsPaused = false;
        Runner.Add(this);
    }

    internal virtual int KillTarget(object target, bool complete)
    {
        if (!IsActive || !Matches(Target, target))
        {
            return 0;
        }

        Kill(complete);
        return 1;
    }

    internal virtual bool TweensTarget(object target) => IsActive && Matches(Target, target);

    internal virtual bool IsTargetGone() => IsGone(Target);

    /// <summary>Reads the start values; called once, when the tween first runs.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the value <paramref name="eased"/> of the way through loop <paramref name="loop"/>.</summary>
    private protected abstract void Apply(int loop, float eased);

    /// <summary>How many whole changes an incremental loop has added before <paramref name="loop"/>.</summary>
    private protected int Increments(int loop) => LoopType == LoopType.Incremental ? loop : 0;

    private protected static Vector3 Lerp(Vector3 start, Vector3 end, int increments, float eased)
    {
        if (increments == 0)
        {
            if (eased == 1f)
            {
                return end;
            }

            if (eased == 0f)
            {
                return start;
            }
        }

        return start + ((end - start) * (increments + eased));
    }

    private protected static float Lerp(float start, float end, int increments, float eased)
    {
        if (increments == 0)
        {
            if (eased == 1f)
            {
                return end;
            }

            if (eased == 0f)
            {
                return start;
            }
        }

        return start + ((end - start) * (increments + eased));
    }

    private static float ValidDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    private void Begin()
    {
        started = true;
        Startup();
    }

    private int EffectiveLoops() => loops > 0 ? loops : Duration <= 0f ? 1 : -1;

    private int LoopAt(double time) => Duration <= 0f ? 0 : (int)Math.Floor(time / Duration);

    private void ApplyEnd(int loop) => Apply(loop, LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f);

    /// <summary>Puts the timeline at <paramref name="time"/> seconds after the delay; true at its end.</summary>
    private bool MoveTimeline(double time)
    {
        var d = Duration;
        var count = EffectiveLoops();
        if (count > 0 && time >= ((double)d * count) - Epsilon)
        {
            position = (double)d * count;
            ApplyEnd(count - 1);
            return true;
        }

        position = time;
        var loop = LoopAt(time);
        var x = (float)((time - (loop * (double)d)) / d);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            x = 1f - x;
        }

        Apply(loop, Easing.Evaluate(Ease, x));
        return false;
    }
}
