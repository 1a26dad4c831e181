/*
 * Checks routines and delayed calls: how long they wait, what stops them, and how the scheduler
 * reuses their records. Make and MakePlayer build a host with one behaviour and step once, so that
 * the behaviour has started before a test begins. Time then moves only through Step, RunFrames and
 * RunSeconds, which keeps the waits repeatable. The later tests watch FreeRoutines and FreeCalls
 * to see a record leave the pool and return, and make sure that an old handle or owner cannot
 * reach the record's next user.
 */
using System.Collections;
using Convoy.Engine.Hosting;
using Convoy.Engine.Routines;

namespace Convoy.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Probe : Behaviour
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Null until a wait has ended, which lets a test tell "never resumed" from "resumed at
        /// time zero".
        /// </summary>
        public double? ResumedAtReal { get; private set; }

        public int ResumedAtFrame { get; private set; } = -1;

        public IEnumerator WaitGame(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            ResumedAtReal = World.Current.Time.RealTimeExact;
            ResumedAtFrame = Time.FrameCount;
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            ResumedAtReal = World.Current.Time.RealTimeExact;
        }

        public IEnumerator Nested()
        {
            // Yielding an enumerator runs it to its end before this body goes on, so the 10 is
            // added only after the inner wait.
            yield return WaitGame(0.5f);
            Calls += 10;
        }

        public void Ping() => Calls++;
    }

    private static (GameHost Host, Probe Probe) Make()
    {
        var host = new GameHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        host.Step();
        return (host, probe);
    }

    /// <summary>
    /// The expected real time is seconds divided by scale: 1 / 0.5 = 2, and 0.5 / 2 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.0)]
    [InlineData(1f, 0.5f, 2.0)]
    [InlineData(0.5f, 2f, 0.25)]
    public void A_game_time_wait_follows_the_time_scale(float seconds, float scale, double expectedReal)
    {
        var (host, probe) = Make();
        Time.TimeScale = scale;
        // Measured from here because Make has already stepped the world once.
        var start = host.World.Time.RealTimeExact;
        probe.StartRoutine(probe.WaitGame(seconds));
        // RunSeconds counts real time, so the run is sized by the expected real wait, with half a
        // second to spare.
        host.RunSeconds((float)expectedReal + 0.5f);
        Assert.NotNull(probe.ResumedAtReal);
        Assert.Equal(expectedReal, probe.ResumedAtReal!.Value - start, 3);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale()
    {
        var (host, probe) = Make();
        // Game time stands still at scale 0, so only a wait counted in real time can end.
        Time.TimeScale = 0f;
        var start = host.World.Time.RealTimeExact;
        probe.StartRoutine(probe.WaitReal(1f));
        host.RunSeconds(1.5f);
        Assert.Equal(1.0, probe.ResumedAtReal!.Value - start, 3);
    }

    [Fact]
    public void A_zero_second_wait_resumes_on_the_next_frame()
    {
        var (host, probe) = Make();
        var frame = Time.FrameCount;
        probe.StartRoutine(probe.WaitGame(0f));
        // StartRoutine advances the body to its first yield at once, yet even a zero wait does not
        // pass within that call.
        Assert.Equal(-1, probe.ResumedAtFrame);
        host.Step();
        Assert.Equal(frame + 1, probe.ResumedAtFrame);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var (host, probe) = Make();
        probe.StartRoutine(probe.Nested());
        // 0.45 s falls short of the inner 0.5 s wait; the 0.1 s that follows brings the total to
        // 0.55 s and passes it.
        host.RunSeconds(0.45f);
        Assert.Equal(0, probe.Calls);
        host.RunSeconds(0.1f);
        Assert.Equal(10, probe.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_and_calls(bool destroy)
    {
        var (host, probe) = Make();
        probe.StartRoutine(probe.WaitGame(0.2f));
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        if (destroy)
        {
            GameObject.Destroy(probe.GameObject);
        }
        else
        {
            probe.GameObject.SetActive(false);
        }

        // Runs well past the 0.2 s at which both the wait and the call would have ended, so the
        // empty results mean cancelled, not pending.
        host.RunSeconds(0.5f);
        Assert.Null(probe.ResumedAtReal);
        Assert.Equal(0, probe.Calls);
        Assert.Equal(0, host.World.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_once_after_its_delay()
    {
        var (host, probe) = Make();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        host.RunSeconds(0.05f);
        Assert.Equal(0, probe.Calls);
        host.RunSeconds(0.1f);
        Assert.Equal(1, probe.Calls);
        // A further second shows that the call does not repeat.
        host.RunSeconds(1f);
        Assert.Equal(1, probe.Calls);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    private sealed class Louder : Behaviour
    {
        public int Calls { get; private set; }

        public void Ping() => Calls++;
    }

    /// <summary>
    /// Adds 100 where the other Ping methods add 1, so a call that reached the wrong type would
    /// show in the totals.
    /// </summary>
    private sealed class Override : Behaviour
    {
        public int Calls { get; private set; }

        public void Ping() => Calls += 100;
    }

    [Fact]
    public void A_finished_delayed_call_s_record_serves_a_later_one_which_never_fires_for_the_old_owner()
    {
        var (host, probe) = Make();
        probe.Invoke(nameof(Probe.Ping), 0f);
        // The zero-delay call has run by now and its record lies in the pool, which makes
        // FreeCalls 1.
        host.RunFrames(2);
        Assert.Equal(1, probe.Calls);
        Assert.Equal(1, host.World.Scheduler.FreeCalls);

        // The record goes to another owner, of another type; the first owner's call is cancelled and its owner destroyed.
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        probe.CancelInvoke(nameof(Probe.Ping));
        // This frame comes between the cancellation and the new calls, so that the cancelled
        // record is free to be taken again.
        host.Step();
        var other = new GameObject("other").AddComponent<Override>();
        var third = new GameObject("third").AddComponent<Louder>();
        host.Step();
        other.Invoke(nameof(Override.Ping), 0.1f);
        third.Invoke(nameof(Louder.Ping), 0.1f);
        // Two calls are pending: one took the free record and the other needed a new one. That is
        // why two are free at the end.
        Assert.Equal(0, host.World.Scheduler.FreeCalls);
        GameObject.Destroy(third.GameObject);
        host.RunSeconds(0.5f);

        // Still 1 from the first call: neither the cancelled call nor the reuse of its record by
        // another owner reaches this probe.
        Assert.Equal(1, probe.Calls);
        Assert.Equal(100, other.Calls);
        Assert.Equal(0, third.Calls);
        Assert.False(other.IsInvoking(nameof(Override.Ping)));
        Assert.Equal(2, host.World.Scheduler.FreeCalls);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_an_error_not_a_crash()
    {
        using var logs = new LogBuffer();
        var (host, probe) = Make();
        // The name is not refused by Invoke with an exception; the failure shows up as a logged
        // error once the call comes due.
        probe.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.Contains(logs.Errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var (host, _) = Make();
        var target = new GameObject("doomed");
        GameObject.Destroy(target, 0.5f);
        host.RunSeconds(0.45f);
        Assert.False(target.IsDestroyed);
        Assert.NotNull(GameObject.Find("doomed"));
        host.RunSeconds(0.1f);
        Assert.True(target.IsDestroyed);
        Assert.Null(GameObject.Find("doomed"));
    }

    private sealed class Player : Behaviour
    {
        public List<string> Log { get; } = new(64);

        /// <summary>
        /// One wait object is reused so that a pause allocates nothing. Pause bodies of the same
        /// player share it, so each sets Seconds just before yielding, and the test plays them one
        /// after another.
        /// </summary>
        private readonly WaitForSeconds pause = new(0f);

        /// <summary>Notes <paramref name="name"/> each frame it runs, <paramref name="frames"/> times.</summary>
        public IEnumerator Note(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Log.Add(name);
                yield return null;
            }
        }

        public IEnumerator Pause(float seconds)
        {
            pause.Seconds = seconds;
            yield return pause;
        }

        public IEnumerator AwaitThen(RoutineHandle other, string name)
        {
            yield return other;
            Log.Add(name);
        }
    }

    private static (GameHost Host, Player Player) MakePlayer()
    {
        var host = new GameHost();
        var player = new GameObject("player").AddComponent<Player>();
        host.Step();
        return (host, player);
    }

    [Fact]
    public void A_played_routine_s_record_serves_the_next_one_without_making_anything_and_the_old_handle_goes_stale()
    {
        var (host, player) = MakePlayer();
        host.World.Scheduler.Reserve(routines: 2, calls: 0);
        // Calling an iterator method allocates its enumerator, so the bodies are made here, before
        // the measured stretch.
        var bodies = new[] { player.Pause(0.1f), player.Pause(0.1f), player.Pause(0.1f) };

        var first = player.PlayRoutine(bodies[0]);
        host.RunSeconds(0.2f);
        Assert.True(first.IsDone);
        var free = host.World.Scheduler.FreeRoutines;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = player.PlayRoutine(bodies[1]);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // One record fewer in the pool, with nothing allocated, shows that the second routine runs
        // on a reused record.
        Assert.Equal(free - 1, host.World.Scheduler.FreeRoutines);
        Assert.False(second.IsDone);
        Assert.NotEqual(first, second);

        // The finished routine's handle reaches nothing, though its record now runs the second routine.
        Assert.True(first.IsDone);
        Assert.False(first.IsCurrent);
        Assert.False(first.Stop());
        // Stopping through the stale handle must do nothing; if handles were matched by record
        // alone, this would end the second routine.
        player.StopRoutine(first);
        Assert.False(second.IsDone);
        host.RunSeconds(0.2f);
        Assert.True(second.IsDone);
        Assert.Equal(free, host.World.Scheduler.FreeRoutines);

        // A routine over at its first advance goes back at once; its handle is done from the start.
        Assert.True(player.PlayRoutine(player.Note("none", 0)).IsDone);
        Assert.Equal(free, host.World.Scheduler.FreeRoutines);
    }

    [Fact]
    public void Played_and_started_routines_run_in_the_order_they_began_and_a_record_taken_again_joins_at_the_end()
    {
        var (host, player) = MakePlayer();
        host.World.Scheduler.Reserve(routines: 4, calls: 0);
        player.PlayRoutine(player.Note("a", 1));
        player.StartRoutine(player.Note("b", 3));
        player.PlayRoutine(player.Note("c", 3));
        host.Step();

        // a's record, free again, is taken by d, which runs after b and c as a new routine would.
        player.PlayRoutine(player.Note("d", 2));
        host.Step();
        host.Step();

        // The first a, b, c are logged while the routines are being begun. The first Step ends a
        // and logs b, c; d logs as it is played, and the second Step logs b, c, d. The third Step
        // only lets the bodies finish.
        Assert.Equal(["a", "b", "c", "b", "c", "d", "b", "c", "d"], player.Log);
    }

    [Fact]
    public void A_routine_waiting_on_a_handle_resumes_when_that_life_ends_even_if_the_record_serves_another()
    {
        var (host, player) = MakePlayer();
        // A single reserved record makes the routine played later take over the one the awaited
        // routine gave back.
        host.World.Scheduler.Reserve(routines: 1, calls: 0);
        var awaited = player.PlayRoutine(player.Note("awaited", 1));
        player.StartRoutine(player.AwaitThen(awaited, "resumed"));
        host.Step();

        // The awaited record is free again and runs a long routine now; the waiter is not held up by it.
        var next = player.PlayRoutine(player.Note("next", 10));
        Assert.False(next.IsDone);
        host.Step();
        host.Step();
        // The ten-frame routine is still running after these two steps, so the waiter can only
        // have been released by the end of the first life.
        Assert.Contains("resumed", player.Log);
    }

    [Fact]
    public void Deactivating_the_owner_stops_a_played_routine_and_its_record_goes_back()
    {
        var (host, player) = MakePlayer();
        host.World.Scheduler.Reserve(routines: 1, calls: 0);
        var handle = player.PlayRoutine(player.Note("x", 100));
        Assert.Equal(0, host.World.Scheduler.FreeRoutines);
        player.GameObject.SetActive(false);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(1, host.World.Scheduler.FreeRoutines);
        // The one entry comes from the advance made inside PlayRoutine; the Step after
        // deactivation adds none.
        Assert.Single(player.Log);
        // On an active owner this body would still be waiting at its first yield, so a handle that
        // is done at once shows that an inactive owner keeps no routine running.
        Assert.True(player.PlayRoutine(player.Note("y", 1)).IsDone);
    }

    [Fact]
    public void Records_reserved_beside_calls_already_pending_all_come_back_without_growing_anything()
    {
        var (host, probe) = Make();
        for (var i = 0; i < 3; i++)
        {
            probe.Invoke(nameof(Probe.Ping), 0.1f);
        }

        // The 8 counts the three calls already pending: five more records are enough for the loop
        // below, and 8 rather than 11 are free at the end.
        host.World.Scheduler.Reserve(routines: 0, calls: 8);
        for (var i = 0; i < 5; i++)
        {
            probe.Invoke(nameof(Probe.Ping), 0.1f);
        }

        // Keeps the work of the first frame after the calls were made out of the measurement.
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(0.2f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8, probe.Calls);
        Assert.Equal(8, host.World.Scheduler.FreeCalls);
        Assert.Equal(0, allocated);
    }
}
