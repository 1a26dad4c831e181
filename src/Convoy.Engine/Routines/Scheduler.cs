using System.Collections;

namespace Convoy.Engine.Routines;

/// <summary>Advances routines and delayed calls once a frame, after the updates.</summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> calls = [];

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

    internal void Invoke(Behaviour owner, string name, Action action, float delay, float repeat)
    {
        calls.Add(new DelayedCall(owner, name, action, world.Time.GameTimeExact + Math.Max(0f, delay), repeat, world.Time.FrameCount));
    }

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

        routines.RemoveAll(static r => r.IsDone);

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
                call.Action();
            }
            catch (Exception e)
            {
                World.LogHookFailure(call.Owner, call.Name, e);
            }
        }

        calls.RemoveAll(static c => c.Cancelled);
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

    private sealed class DelayedCall(Behaviour owner, string name, Action action, double due, float repeat, int frame)
    {
        public Behaviour Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public int Frame { get; } = frame;

        public bool Cancelled { get; set; }
    }
}
