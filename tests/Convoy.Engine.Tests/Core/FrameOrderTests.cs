/*
 * Checks when the engine calls a behaviour's hooks: on creation, within a frame, and when objects
 * are switched, destroyed or fail. A test makes its GameHost first, because the game objects
 * created after it are never handed a world. It then drives frames with Step or RunFrames and
 * compares the calls noted by small private behaviours with an exact list. Those lists hold both
 * the order and the absence of calls, so a hook that runs one time too many fails a test just as a
 * missing one does.
 */
using System.Collections;
using Convoy.Engine.Hosting;
using Convoy.Engine.Routines;

namespace Convoy.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Notes its hook calls by name in one list, so a single comparison covers order, repeats and
    /// omissions. OnUpdate lets a test act from inside the update phase.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public Action<Recorder>? OnUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start()
        {
            Calls.Add("Start");
            // Started here rather than in Awake, so a second "Routine" sequence after reactivation
            // would betray a second Start.
            StartRoutine(Routine());
        }

        protected internal override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        private IEnumerator Routine()
        {
            while (true)
            {
                // Yielding before the first note means the advance made by StartRoutine records
                // nothing; "Routine" appears only once a later frame resumes the body.
                yield return null;
                Calls.Add("Routine");
            }
        }
    }

    [Fact]
    public void A_frame_runs_starts_updates_routines_and_late_updates_in_that_order()
    {
        var host = new GameHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);

        host.Step();
        host.Step();
        // The first frame gives Start, Update, LateUpdate, with the routine only reaching its
        // first yield. The second gives Update, Routine, LateUpdate, which places routines between
        // the two update phases.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "Routine", "LateUpdate"],
            recorder.Calls);

        GameObject.Destroy(recorder.GameObject);
        // Destroy only marks the object: it stays undestroyed until the next Step, which then runs
        // OnDisable before OnDestroy.
        Assert.False(recorder.IsDestroyed);
        host.Step();
        Assert.True(recorder.GameObject.IsDestroyed);
        Assert.Equal(["OnDisable", "OnDestroy"], recorder.Calls[^2..]);
    }

    [Fact]
    public void An_object_made_during_an_update_starts_before_its_first_update()
    {
        var host = new GameHost();
        Recorder? child = null;
        var parent = new GameObject("parent").AddComponent<Recorder>();
        parent.OnUpdate = _ =>
        {
            // Update runs in both frames, so the null check keeps the parent from making a second
            // child.
            if (child is null)
            {
                child = new GameObject("child").AddComponent<Recorder>();
            }
        };

        host.Step();
        Assert.NotNull(child);
        // Awake and OnEnable run inside AddComponent, but the rest of the frame passes the child
        // by, even its LateUpdate. Start waits for the next Step.
        Assert.Equal(["Awake", "OnEnable"], child.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls);
    }

    [Fact]
    public void Deactivating_stops_updates_and_routines_and_reactivating_does_not_start_again()
    {
        var host = new GameHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        recorder.GameObject.SetActive(false);
        // Drops the OnDisable noted by the switch-off along with the first frame's calls, so the
        // list must stay empty for three frames.
        recorder.Calls.Clear();
        host.RunFrames(3);
        Assert.Empty(recorder.Calls);

        recorder.GameObject.SetActive(true);
        host.RunFrames(2);
        // No "Start" and no "Routine" here: starting happens once in a behaviour's life, and a
        // routine stopped by deactivation is not resumed.
        Assert.Equal(["OnEnable", "Update", "LateUpdate", "Update", "LateUpdate"], recorder.Calls);
    }

    private sealed class Switcher : Behaviour
    {
        public List<string> Log = [];
        public Action? OnUpdate;

        protected internal override void Update()
        {
            Log.Add(GameObject.Name);
            OnUpdate?.Invoke();
            // Cleared after running, so an action set by the test acts in one frame only and has
            // to be set again for another.
            OnUpdate = null;
        }
    }

    [Fact]
    public void Switching_behaviours_on_and_off_during_updates_keeps_the_order_they_first_went_live_in()
    {
        var host = new GameHost();
        var log = new List<string>();
        // Passes ready-made instances to AddComponent so that the four behaviours write to one
        // shared log, which then shows their order relative to each other.
        Switcher Make(string name) => new GameObject(name).AddComponent(new Switcher { Log = log });
        var p = Make("P");
        var a = Make("A");
        var b = Make("B");
        var q = Make("Q");
        host.Step();
        Assert.Equal(["P", "A", "B", "Q"], log);

        p.GameObject.SetActive(false);
        q.Enabled = false;
        a.OnUpdate = () =>
        {
            // Before the one running: not this frame. After it: still this frame. Switched off: not at all.
            p.GameObject.SetActive(true);
            q.Enabled = true;
            b.Enabled = false;
        };
        log.Clear();
        host.Step();
        // With the order P, A, B, Q and A running, P's place has already passed, B is now off, and
        // Q's place is still ahead, which leaves A and Q.
        Assert.Equal(["A", "Q"], log);

        a.OnUpdate = () => a.GameObject.SetActive(false);
        log.Clear();
        host.Step();
        // P is back in first place rather than at the end, so switching off does not lose a
        // behaviour its position. A still appears because it logs before it deactivates itself.
        Assert.Equal(["P", "A", "Q"], log);

        log.Clear();
        host.Step();
        Assert.Equal(["P", "Q"], log);
    }

    [Fact]
    public void A_disabled_behaviour_skips_updates_but_its_object_stays_active()
    {
        var host = new GameHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        recorder.Calls.Clear();
        recorder.Enabled = false;
        host.Step();
        // Disabling a behaviour is weaker than deactivating its object: the update hooks stop, yet
        // a routine already running goes on.
        Assert.Equal(["OnDisable", "Routine"], recorder.Calls);
        Assert.True(recorder.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Inactive_children_wake_when_their_parent_chain_becomes_active()
    {
        var host = new GameHost();
        var root = new GameObject("root");
        root.SetActive(false);
        var child = new GameObject("child", root.Transform).AddComponent<Recorder>();
        // Under an inactive parent even Awake is held back, and Find does not see the child.
        Assert.Empty(child.Calls);
        Assert.Null(GameObject.Find("child"));

        root.SetActive(true);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls);
        Assert.Same(child.GameObject, GameObject.Find("child"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var logs = new LogBuffer();
        var host = new GameHost();
        // Added before the failing one, so its Update has already run when the exception comes;
        // its LateUpdate proves that the frame went on to the next phase.
        var other = new GameObject("ok").AddComponent<Recorder>();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.Contains(logs.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("LateUpdate", other.Calls);
    }

    private sealed class Plain : Behaviour
    {
    }

    /// <summary>
    /// Counts in both hooks, so one full frame adds two ticks.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        protected internal override void Update() => Ticks++;

        protected internal override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void Hundreds_of_behaviours_going_live_in_play_grow_no_hook_list()
    {
        var host = new GameHost();
        List<T> Make<T>(string name)
            where T : Behaviour, new() => [.. Enumerable.Range(0, 600).Select(i =>
            {
                var go = new GameObject(name + i);
                var behaviour = go.AddComponent<T>();
                // Switched off before any Step, so the behaviour has been awake but has not
                // started; its Start is queued when it is activated later.
                go.SetActive(false);
                return behaviour;
            })];

        // Behaviours without per-frame hooks first, twice, so the queues of starts have their room.
        foreach (var round in new[] { Make<Plain>("a"), Make<Plain>("b") })
        {
            round.ForEach(p => p.GameObject.SetActive(true));
            host.Step();
        }

        var tickers = Make<Ticker>("shot");
        // One ticker goes live ahead of the measurement, keeping whatever the first activation of
        // this type allocates out of the count.
        tickers[0].GameObject.SetActive(true);
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Begins at 1 because the first ticker is already live. The plain loop allocates nothing
        // itself, so any byte counted comes from SetActive.
        for (var i = 1; i < tickers.Count; i++)
        {
            tickers[i].GameObject.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step();
        host.Step();
        // Two frames at two ticks each give 4. The first ticker is skipped because it had an extra
        // frame.
        Assert.All(tickers.Skip(1), t => Assert.Equal(4, t.Ticks));
    }
}
