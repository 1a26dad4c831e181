namespace Convoy.Engine.Hosting;

/// <summary>
/// Runs frames in the one fixed order: input, pending starts, updates, routines and delayed calls and
/// tweens, physics and contacts, late updates, the destroy queue, scene loads, end-of-frame work (the
/// preference flush), then the backend draws.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The headless step: exactly one sixtieth of a second.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The longest frame a windowed host lets through, so a stall is not a teleport.</summary>
    public const float MaxStep = 0.1f;

    private readonly List<Action> endOfFrame = [];
    private bool quitSent;

    /// <summary>Takes over <paramref name="world"/> and makes it current on this thread, so the scene can be built at once.</summary>
    public GameHost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        world.MakeCurrent();
    }

    public GameHost(WorldOptions? options = null)
        : this(new World(options))
    {
    }

    public World World { get; }

    /// <summary>Disposes the world: a temporary data folder it made goes with it.</summary>
    public void Dispose() => World.Dispose();

    public int Frame => World.Time.FrameCount;

    public bool QuitRequested => World.Platform.QuitRequested;

    /// <summary>Hears each frame as it begins, with the frame time it steps (how a session is recorded).</summary>
    public event Action<float>? Stepping;

    /// <summary>Hears each application pause (true) and resume (false) sent to the game.</summary>
    public event Action<bool>? Pausing;

    /// <summary>
    /// Between a pause and its resume (the window lost the focus or was minimised): steps are held, so the
    /// game, its tweens and every timer on real or game time stand where they stood.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Steps asked for while paused, which stepped nothing.</summary>
    public int HeldSteps { get; private set; }

    /// <summary>Work to run after every frame, before drawing (flushing stores, for example).</summary>
    public void AddEndOfFrame(Action action) => endOfFrame.Add(action);

    /// <summary>One frame of <paramref name="realDelta"/> seconds, clamped to <see cref="MaxStep"/>.</summary>
    public void Step(float realDelta = FixedStep)
    {
        var world = World;
        world.MakeCurrent();
        if (IsPaused)
        {
            // Not even the clock: the world's real time, and the wall clock read from it, stand still too.
            HeldSteps++;
            return;
        }

        var delta = Math.Clamp(realDelta, 0f, MaxStep);
        Stepping?.Invoke(delta);
        world.Time.BeginFrame(delta);
        world.Platform.DrainMainThread();

        // One sequence of phases, timed only when a benchmark asks; untimed, a lap is a test of null.
        var ticks = PhaseTicks;
        var lap = ticks is null ? 0L : System.Diagnostics.Stopwatch.GetTimestamp();
        world.Input.BeginFrame();
        Lap(ticks, 0, ref lap);
        world.RunPendingStarts();
        Lap(ticks, 1, ref lap);
        world.RunUpdates();
        Lap(ticks, 2, ref lap);
        world.Scheduler.Tick();
        Lap(ticks, 3, ref lap);
        world.Tweens.Tick(world.Time.DeltaTime, world.Time.UnscaledDeltaTime);
        Lap(ticks, 4, ref lap);
        world.Physics.Step(world.Time.DeltaTime);
        Lap(ticks, 5, ref lap);
        world.RunLateUpdates();
        Lap(ticks, 6, ref lap);
        world.ProcessDestroys();
        Lap(ticks, 7, ref lap);
        world.Scenes.ProcessLoads();
        Lap(ticks, 8, ref lap);
        RunEndOfFrame();
        Lap(ticks, 9, ref lap);
    }

    /// <summary>The frame's phases, in <see cref="Step"/>'s order, for <see cref="PhaseTicks"/>.</summary>
    public static readonly string[] PhaseNames = ["input", "starts", "update", "routines", "tweens", "physics", "late update", "destroys", "scene loads", "end of frame"];

    /// <summary>
    /// When set (a benchmark's profile), each frame adds the <see cref="System.Diagnostics.Stopwatch"/> ticks of
    /// its phases here, one slot per <see cref="PhaseNames"/> entry.
    /// </summary>
    public long[]? PhaseTicks { get; set; }

    private static void Lap(long[]? ticks, int phase, ref long since)
    {
        if (ticks is null)
        {
            return;
        }

        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[phase] += now - since;
        since = now;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs fixed steps for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds / FixedStep) - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FixedStep);
        for (var i = 0; i < frames; i++)
        {
            World.MakeCurrent();
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// Pauses (true) or resumes (false) the application: behaviours hear it, and while paused steps are held
    /// and sound is silenced. Saying again what already holds does nothing.
    /// </summary>
    public void Pause(bool paused)
    {
        World.MakeCurrent();
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        World.Audio.Paused = paused;
        Pausing?.Invoke(paused);
        World.SendApplicationPause(paused);
        RunEndOfFrame();
        if (paused)
        {
            // Focus lost: on a phone the process may be ended from here without another word.
            World.FlushWrites();
        }
    }

    /// <summary>Tells behaviours the application quits (once) and runs the end-of-frame work a last time.</summary>
    public void Quit()
    {
        World.MakeCurrent();
        if (!quitSent)
        {
            quitSent = true;
            World.SendApplicationQuit();
        }

        RunEndOfFrame();
        World.FlushWrites();
    }

    private void RunEndOfFrame()
    {
        // Changed preferences reach the disk at the end of the frame that changed them.
        if (World.PrefsOpened && World.Prefs.IsDirty)
        {
            World.Prefs.Flush();
        }

        World.RetryFailedWrites();

        for (var i = 0; i < endOfFrame.Count; i++)
        {
            endOfFrame[i]();
        }
    }
}
