namespace Convoy.Engine.Tweening;

/// <summary>
/// Tweens laid out on one timeline: appended one after another, joined side by side, or inserted at a time.
/// Tweens that join a sequence stop running on their own; each reads its start value when the sequence
/// reaches it, so a chain (scale up, then back) starts every step where the last one ended. The layout is
/// fixed on the sequence's first tick. Its ease (Linear unless set) shapes the whole timeline; an endless
/// child counts as one loop; incremental loops of a sequence play as restarts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = [];
    private float length;
    private double cursor;
    private int cursorLoop;

    internal Sequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    private enum StepKind
    {
        Append,
        Join,
        Insert,
        Callback,
    }

    public override float Duration => HasStarted ? length : Layout();

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Add(StepKind.Append, 0f, Adopt(tween), null);

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Add(StepKind.Join, 0f, Adopt(tween), null);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Add(StepKind.Insert, Seconds(at), Adopt(tween), null);

    /// <summary>Adds a call at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(StepKind.Callback, 0f, null, callback);
    }

    internal override int KillTarget(object target, bool complete)
    {
        if (!IsActive)
        {
            return 0;
        }

        if (Matches(Target, target))
        {
            Kill(complete);
            return 1;
        }

        var killed = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].Tween is { IsDriven: true } child)
            {
                killed += child.KillTarget(target, complete);
            }
        }

        return killed;
    }

    internal override bool TweensTarget(object target)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Matches(Target, target))
        {
            return true;
        }

        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].Tween is { IsDriven: true } child && child.TweensTarget(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Without a target of its own, a sequence is gone once every tween in it has lost its target.</summary>
    internal override bool IsTargetGone()
    {
        if (Target is not null)
        {
            return base.IsTargetGone();
        }

        var any = false;
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].Tween is { } child)
            {
                if (!child.IsTargetGone())
                {
                    return false;
                }

                any = true;
            }
        }

        return any;
    }

    private protected override void Startup()
    {
        Layout();
        cursor = 0;
        cursorLoop = 0;
    }

    private protected override void Apply(int loop, float eased)
    {
        if (loop != cursorLoop)
        {
            // Finish the pass that ended, then begin the next where it starts.
            var forward = LoopType != LoopType.Yoyo || (cursorLoop & 1) == 0;
            MoveTo(forward ? length : 0);
            if (LoopType != LoopType.Yoyo)
            {
                Rewind();
            }

            cursorLoop = loop;
        }

        MoveTo(eased * (double)length);
    }

    private static float Seconds(float value) => float.IsFinite(value) ? MathF.Max(0f, value) : 0f;

    private Sequence Add(StepKind kind, float at, Tween? tween, Action? callback)
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }

        steps.Add(new Step(kind, at, tween, callback));
        return this;
    }

    private Tween Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (HasStarted)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }

        if (tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            throw new InvalidOperationException($"{tween} has already run or belongs to a sequence");
        }

        for (Tween? s = this; s is not null; s = s.Parent)
        {
            if (s == tween)
            {
                throw new InvalidOperationException("a sequence cannot contain itself");
            }
        }

        tween.Parent = this;
        return tween;
    }

    private float Layout()
    {
        float end = 0f, last = 0f;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            switch (step.Kind)
            {
                case StepKind.Join:
                    step.Start = last;
                    break;
                case StepKind.Insert:
                    step.Start = step.At;
                    last = step.Start;
                    break;
                default:
                    step.Start = end;
                    last = end;
                    break;
            }

            step.End = step.Start + (step.Tween?.FullDuration ?? 0f);
            end = MathF.Max(end, step.End);
        }

        length = end;
        return end;
    }

    private void MoveTo(double to)
    {
        var from = cursor;
        cursor = to;
        if (to >= from)
        {
            Forward(to);
        }
        else
        {
            Backward(from, to);
        }
    }

    private void Forward(double to)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            // A callback may have killed or completed the sequence.
            if (!IsActive)
            {
                return;
            }

            var step = steps[i];
            if (step.Reached || step.Start > to + Epsilon)
            {
                continue;
            }

            step.Touched = true;
            if (step.Callback is { } callback)
            {
                step.Reached = true;
                SafeInvoke(this, callback, "sequence callback");
                continue;
            }

            var child = step.Tween!;
            if (!child.IsDriven)
            {
                continue;
            }

            if (child.IsTargetGone())
            {
                child.Abort();
                continue;
            }

            if (child.SeekInSequence(to - step.Start))
            {
                step.Reached = true;
                child.RunCompleteCallback();
            }
        }
    }

    private void Backward(double from, double to)
    {
        // Latest first, so where steps share a channel the earliest one has the last word.
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            if (!step.Touched || step.Start > from || step.End < to - Epsilon)
            {
                continue;
            }

            if (step.Tween is not { IsDriven: true } child)
            {
                step.Reached = step.Start <= to;
                continue;
            }

            if (child.IsTargetGone())
            {
                child.Abort();
                continue;
            }

            child.RewindInSequence(to - step.Start);
            step.Reached = to >= step.End - Epsilon;
        }
    }

    private void Rewind()
    {
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            if (step.Touched && step.Tween is { IsDriven: true } child && !child.IsTargetGone())
            {
                child.RewindInSequence(0);
            }

            step.Touched = false;
            step.Reached = false;
        }

        cursor = 0;
    }

    private sealed class Step(StepKind kind, float at, Tween? tween, Action? callback)
    {
        public StepKind Kind { get; } = kind;

        /// <summary>Insert time or interval length, as given.</summary>
        public float At { get; } = at;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public float Start { get; set; }

        public float End { get; set; }

        /// <summary>Run at least once since the last rewind.</summary>
        public bool Touched { get; set; }

        /// <summary>At its end in this pass (a callback: has run).</summary>
        public bool Reached { get; set; }
    }
}
