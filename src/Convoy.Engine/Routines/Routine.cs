using System.Collections;

namespace Convoy.Engine.Routines;

/// <summary>A running routine: a stack of enumerators advanced by the scheduler, owned by a behaviour.</summary>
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

    public bool IsDone { get; private set; }

    internal Behaviour? Owner { get; }

    internal WaitKind Kind { get; private set; }

    internal double Until { get; private set; }

    internal int Frame { get; private set; }

    internal Routine? WaitingOn { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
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
            WaitKind.Routine => WaitingOn is null || WaitingOn.IsDone,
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
