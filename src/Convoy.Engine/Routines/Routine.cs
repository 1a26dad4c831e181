using System.Collections;

namespace Convoy.Engine.Routines;

/// <summary>
/// A running routine: a stack of enumerators advanced by the scheduler, owned by a behaviour. One made by
/// <see cref="Behaviour.StartRoutine"/> is its caller's for good; one behind <see cref="Behaviour.PlayRoutine"/>
/// is pooled, reached only through a <see cref="RoutineHandle"/>, and serves later routines once it is over.
/// </summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsDone = true };

    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body is not null)
        {
            stack.Push(body);
        }
    }

    /// <summary>A pooled record, idle until <see cref="Begin"/>; its stack has the room a routine's first wait takes.</summary>
    private Routine()
    {
        IsPooled = true;
        IsDone = true;
        stack.EnsureCapacity(4);
    }

    internal static Routine MakePooled() => new();

    /// <summary>Whether the scheduler takes this record back when it is over.</summary>
    internal bool IsPooled { get; }

    /// <summary>Counts the lives of a pooled record: a handle holds the one it was made for.</summary>
    internal int Generation { get; private set; }

    public bool IsDone { get; private set; }

    internal Behaviour? Owner { get; private set; }

    internal WaitKind Kind { get; private set; }

    internal double Until { get; private set; }

    internal int Frame { get; private set; }

    internal Routine? WaitingOn { get; private set; }

    /// <summary>The life of <see cref="WaitingOn"/> waited for when it is pooled (waited on through a handle), else -1.</summary>
    internal int WaitingOnGeneration { get; private set; } = -1;

    internal Func<bool>? Condition { get; private set; }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>A pooled record's next life: <paramref name="body"/> for <paramref name="owner"/>, not yet advanced.</summary>
    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        IsDone = false;
        Kind = WaitKind.NextFrame;
        stack.Push(body);
    }

    /// <summary>Ends a pooled record's life: every handle to it goes stale and it keeps nothing alive.</summary>
    internal void Recycle()
    {
        Generation++;
        IsDone = true;
        stack.Clear();
        Owner = null;
        WaitingOn = null;
        WaitingOnGeneration = -1;
        Condition = null;
        Until = 0;
        Frame = 0;
    }

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Advance(TimeState time)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                World.LogHookFailure(Owner ?? (object)"routine", "routine", e);
                Stop();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            Frame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    Kind = WaitKind.GameTime;
                    Until = time.GameTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.RealTime;
                    Until = time.RealTimeExact + w.Seconds;
                    return;
                case WaitUntil w:
                    Kind = WaitKind.Condition;
                    Condition = w.Condition;
                    return;
                case Routine other:
                    Kind = WaitKind.Routine;
                    WaitingOn = other;
                    WaitingOnGeneration = -1;
                    return;
                case RoutineHandle handle:
                    // Over when that life is over, whoever the record serves next.
                    Kind = WaitKind.Routine;
                    WaitingOn = handle.Record;
                    WaitingOnGeneration = handle.Generation;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Kind = WaitKind.NextFrame;
                    return;
            }
        }

        IsDone = true;
    }

    /// <summary>Whether the current wait is over. A routine never resumes in the frame it waited in.</summary>
    internal bool Ready(TimeState time)
    {
        if (time.FrameCount <= Frame)
        {
            return false;
        }

        const double Slack = 1e-7;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => time.GameTimeExact + Slack >= Until,
            WaitKind.RealTime => time.RealTimeExact + Slack >= Until,
            WaitKind.Routine => WaitingOn is null || WaitingOn.IsDone || (WaitingOnGeneration >= 0 && WaitingOn.Generation != WaitingOnGeneration),
            WaitKind.Condition => Condition is null || Condition(),
            _ => true,
        };
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Routine,
        Condition,
    }
}
