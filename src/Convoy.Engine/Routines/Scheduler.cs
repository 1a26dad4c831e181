using System.Collections;

namespace Convoy.Engine.Routines;

/// <summary>Advances routines and delayed calls once a frame, after the updates.</summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> calls = [];
    private readonly Stack<DelayedCall> freeCalls = new();
    private readonly Stack<Routine> freeRoutines = new();

    // Records made so far; the free stacks have room for all of them, so one coming back grows nothing.
    private int routineRecords;
    private int callRecords;

    internal Scheduler(World world)
    {
        this.world = world;
    }

    public int RunningRoutines => routines.Count;

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Advance(world.Time);
        if (!routine.IsDone)
        {
            routines.Add(routine);
        }

        return routine;
    }

    /// <summary>As <see cref="Start"/>, on a pooled record: the same order and first advance, a handle instead of the record.</summary>
    internal RoutineHandle Play(Behaviour owner, IEnumerator body)
    {
        var routine = freeRoutines.Count > 0 ? freeRoutines.Pop() : NewRoutineRecord();
        routine.Begin(owner, body);
        var handle = new RoutineHandle(routine);
        routine.Advance(world.Time);
        if (routine.IsDone)
        {
            Recycle(routine);
        }
        else
        {
            routines.Add(routine);
        }

        return handle;
    }

    /// <summary>Pooled routine records waiting to serve <see cref="Play"/>.</summary>
    internal int FreeRoutines => freeRoutines.Count;

    /// <summary>
    /// Makes room ahead of play: <paramref name="routines"/> pooled routine records and <paramref name="calls"/>
    /// delayed-call records in all (those made already count), with room for them all to run at once, so the
    /// peaks of a run (a finish area starting its routines, a burst of pickups) find what they need made.
    /// </summary>
    public void Reserve(int routines, int calls)
    {
        while (routineRecords < routines)
        {
            freeRoutines.Push(NewRoutineRecord());
        }

        this.routines.EnsureCapacity(this.routines.Count + routineRecords);
        while (callRecords < calls)
        {
            freeCalls.Push(NewCallRecord());
        }

        this.calls.EnsureCapacity(callRecords);
    }

    private Routine NewRoutineRecord()
    {
        routineRecords++;
        freeRoutines.EnsureCapacity(routineRecords);
        return Routine.MakePooled();
    }

    private DelayedCall NewCallRecord()
    {
        callRecords++;
        freeCalls.EnsureCapacity(callRecords);
        return new DelayedCall();
    }

    internal void Invoke(Behaviour owner, string name, Action<Behaviour> action, float delay, float repeat)
    {
        // Records of finished calls are used again: none is known outside, so none can be reached stale.
        var call = freeCalls.Count > 0 ? freeCalls.Pop() : NewCallRecord();
        call.Set(owner, name, action, world.Time.GameTimeExact + Math.Max(0f, delay), repeat, world.Time.FrameCount);
        calls.Add(call);
    }

    /// <summary>Records of finished delayed calls waiting to be used again.</summary>
    internal int FreeCalls => freeCalls.Count;

    internal void CancelInvoke(Behaviour owner, string name)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner && call.Name == name)
            {
                call.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner && call.Name == name && !call.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    internal void StopAll(Behaviour owner, bool routines, bool calls)
    {
        if (routines)
        {
            foreach (var r in this.routines)
            {
                if (r.Owner == owner)
                {
                    r.Stop();
                }
            }
        }

        if (calls)
        {
            CancelAll(owner);
        }
    }

    internal void Tick()
    {
        var time = world.Time;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Ready(time))
            {
                r.Advance(time);
            }
        }

        // Finished ones leave in place order; pooled records go back for later routines.
        var left = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                routines[left++] = r;
            }
            else if (r.IsPooled)
            {
                Recycle(r);
            }
        }

        routines.RemoveRange(left, routines.Count - left);

        count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || time.FrameCount <= call.Frame || time.GameTimeExact + 1e-7 < call.Due)
            {
                continue;
            }

            if (call.Repeat > 0)
            {
                call.Due += call.Repeat;
            }
            else
            {
                call.Cancelled = true;
            }

            if (call.Owner.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }

            try
            {
                call.Action(call.Owner);
            }
            catch (Exception e)
            {
                World.LogHookFailure(call.Owner, call.Name, e);
            }
        }

        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Cancelled)
            {
                calls[kept++] = call;
            }
            else
            {
                call.Clear();
                freeCalls.Push(call);
            }
        }

        calls.RemoveRange(kept, calls.Count - kept);
    }

    private void Recycle(Routine routine)
    {
        routine.Recycle();
        freeRoutines.Push(routine);
    }

    private void CancelAll(Behaviour owner)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner)
            {
                call.Cancelled = true;
            }
        }
    }

    private sealed class DelayedCall
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Name { get; private set; } = "";

        public Action<Behaviour> Action { get; private set; } = null!;

        public double Due { get; set; }

        public float Repeat { get; private set; }

        public int Frame { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Behaviour owner, string name, Action<Behaviour> action, double due, float repeat, int frame)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Due = due;
            Repeat = repeat;
            Frame = frame;
            Cancelled = false;
        }

        /// <summary>Lets go of the owner, so a pooled record keeps no destroyed object alive.</summary>
        public void Clear()
        {
            Owner = null!;
            Action = null!;
            Name = "";
        }
    }
}
