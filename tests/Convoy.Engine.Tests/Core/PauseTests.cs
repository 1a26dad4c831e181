/*
 * Checks that pausing a host stops its world's clocks, updates, real-time waits and tweens, and
 * that resuming carries on from the same place. One host runs 1.1 s without a break as the
 * yardstick; a second plays the same scene for as long in total, with a 30 s pause in between, and
 * must leave the mover at the same position. Scene() takes no host, so its objects go to the
 * current world and it has to be called right after the host it is meant for.
 */
using System.Collections;
using System.Numerics;
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Routines;
using Convoy.Engine.Tweening;

namespace Convoy.Engine.Tests.Core;

public class PauseTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public bool RealWaitOver;

        protected internal override void Start() => StartRoutine(Wait());

        protected internal override void Update() => Updates++;

        private IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            RealWaitOver = true;
        }
    }

    private sealed class Speaker : IAudioBackend, IPausableAudio
    {
        public List<string> Heard { get; } = [];

        public void PlayOneShot(AudioClip clip, float volume) => Heard.Add(clip.Name);

        public void SetPaused(bool paused) => Heard.Add(paused ? "held" : "taken up");
    }

    [Fact]
    public void While_paused_steps_hold_the_clock_updates_real_time_waits_and_tweens_and_nothing_sounds()
    {
        using var twin = new GameHost();
        var (_, twinMover) = Scene();
        twin.RunSeconds(1.1f);
        var unpaused = twinMover.Transform.Position;

        using var host = new GameHost();
        var speaker = new Speaker();
        host.World.Audio.Backend = speaker;
        var (ticker, mover) = Scene();
        host.RunSeconds(0.5f);
        var stood = (host.World.Time.FrameCount, host.World.Time.RealTimeExact, host.World.UtcNow, ticker.Updates, mover.Transform.Position);

        host.Pause(true);
        // Pausing twice must act as pausing once: the speaker is expected to hear "held" a single
        // time.
        host.Pause(true);
        host.RunSeconds(30f);
        host.World.Audio.PlayOneShot(new AudioClip("beep", 8000, [0f]));

        Assert.Equal(stood, (host.World.Time.FrameCount, host.World.Time.RealTimeExact, host.World.UtcNow, ticker.Updates, mover.Transform.Position));
        Assert.False(ticker.RealWaitOver);
        // 30 s at 60 steps a second makes 1800 steps, counted here although FrameCount stood
        // still.
        Assert.Equal(1800, host.HeldSteps);

        host.Pause(false);
        host.RunSeconds(0.5f);
        // With 0.5 s played on either side of the pause, the one-second wait is still open and
        // ends within the next 0.1 s. Had the paused 30 s counted, it would be over already.
        Assert.False(ticker.RealWaitOver);
        host.RunSeconds(0.1f);
        Assert.True(ticker.RealWaitOver);
        Assert.Equal(["held", "taken up"], speaker.Heard);
        Assert.Equal(unpaused, mover.Transform.Position);
    }

    private static (Ticker Ticker, GameObject Mover) Scene()
    {
        var ticker = new GameObject("t").AddComponent<Ticker>();
        var mover = new GameObject("m");
        mover.Transform.DoMove(new Vector3(0f, 0f, 10f), 2f);
        return (ticker, mover);
    }
}
