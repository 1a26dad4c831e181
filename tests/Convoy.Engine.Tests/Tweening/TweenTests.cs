/*
 * Covers the basic life of a tween: start, halfway, end, delay, time scale, callbacks, killing and
 * loss of its target. Each test creates a GameHost, builds tweens on new objects and steps the
 * frames by hand, 60 to a second, then reads the pose and a count or log of callbacks. Several go
 * on stepping after the end, because a tween that has completed or been killed must neither move
 * its target nor call back again, and the runner's ActiveCount must return to zero.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Tweening;

namespace Convoy.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A component with a plain number to animate through Tween.To, whose target can be destroyed
    /// while its game object lives on.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public float Fill { get; set; }
    }

    /// <summary>
    /// The rows with duration 0 expect the end value after a single frame, and the last one expects
    /// it even with the time scale at 0, so a zero-length tween must not wait for time to pass.
    /// </summary>
    [Theory]
    [InlineData("move", 0.5f, 1f)]
    [InlineData("moveX", 0.5f, 1f)]
    [InlineData("localMove", 0.5f, 1f)]
    [InlineData("localMoveY", 0.5f, 1f)]
    [InlineData("scale", 0.5f, 1f)]
    [InlineData("rotate", 0.5f, 1f)]
    [InlineData("localRotate", 0.5f, 1f)]
    [InlineData("to", 0.5f, 1f)]
    [InlineData("localMove", 0f, 1f)]
    [InlineData("rotate", 0f, 1f)]
    [InlineData("to", 0f, 1f)]
    [InlineData("localMove", 0f, 0f)]
    public void A_tween_reads_its_start_on_the_first_step_passes_halfway_and_lands_on_its_end(string kind, float duration, float timeScale)
    {
        var host = new GameHost();
        var parent = new GameObject("parent");
        // The parent is moved, turned and scaled so that world and local values differ. A world
        // tween that wrote local values would miss its target.
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Quat.Euler(0, 30, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var t = new GameObject("x", parent.Transform).Transform;
        t.LocalPosition = new Vector3(0.5f, -1, 2);
        t.LocalScale = new Vector3(1, 2, 3);
        var fill = 2f;
        // Taken after the local position is set, as the halfway points of the world moves are
        // computed from this start.
        var world = t.Position;

        // Rotations read as Euler angles; world channels go through the parent and are not bit-exact.
        (Tween Tween, Func<Vector3> Read, Vector3 Half, Vector3 End, bool Exact) setup = kind switch
        {
            "move" => (t.DoMove(new Vector3(4, -2, 7), duration), () => t.Position, (world + new Vector3(4, -2, 7)) / 2, new Vector3(4, -2, 7), false),
            "moveX" => (t.DoMoveX(5, duration), () => t.Position, world with { X = (world.X + 5) / 2 }, world with { X = 5 }, false),
            "localMove" => (t.DoLocalMove(new Vector3(3, 4, -5), duration), () => t.LocalPosition, new Vector3(1.75f, 1.5f, -1.5f), new Vector3(3, 4, -5), true),
            "localMoveY" => (t.DoLocalMoveY(7, duration), () => t.LocalPosition, new Vector3(0.5f, 3, 2), new Vector3(0.5f, 7, 2), true),
            "scale" => (t.DoScale(2.5f, duration), () => t.LocalScale, new Vector3(1.75f, 2.25f, 2.75f), new Vector3(2.5f), true),
            "rotate" => (t.DoRotate(new Vector3(0, 120, 0), duration), () => t.EulerAngles, new Vector3(0, 75, 0), new Vector3(0, 120, 0), false),
            "localRotate" => (t.DoLocalRotate(new Vector3(0, -60, 0), duration), () => t.LocalEulerAngles, new Vector3(0, 330, 0), new Vector3(0, 300, 0), false),
            _ => (Tween.To(() => fill, v => fill = v, 8f, duration), () => new Vector3(fill, 0, 0), new Vector3(5, 0, 0), new Vector3(8, 0, 0), true),
        };
        var (tween, read, half, end, exact) = setup;
        var completions = 0;
        tween.SetEase(Ease.Linear).OnComplete(() => completions++);
        Time.TimeScale = timeScale;

        // 15 frames is half of 0.5 s. A zero-length tween has no halfway point, so it gets one
        // frame and goes straight to the end checks.
        host.RunFrames(duration > 0 ? 15 : 1);
        if (duration > 0)
        {
            AssertNear(half, read(), 1e-3f);
            Assert.Equal(0, completions);
            host.RunFrames(15);
        }

        if (exact)
        {
            Assert.Equal(end, read());
        }
        else
        {
            AssertNear(end, read(), 1e-4f);
        }

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        // More frames after the end show that the completion callback runs once and the tween has
        // left the runner.
        host.RunFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_so_a_delayed_tween_continues_from_where_the_first_one_ended()
    {
        var host = new GameHost();
        var t = new GameObject("x").Transform;
        t.DoMoveX(10, 0.5f).SetEase(Ease.Linear);
        // Both tweens exist from the start on the same axis. The second must read its start when
        // the delay ends, at x = 10: at frame 45 it is then halfway at 15, whereas a start of 0
        // read at creation would give 10.
        var second = t.DoMoveX(20, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFrames(10);
        Assert.Equal(10f / 3f, t.Position.X, 3);
        host.RunFrames(35);
        Assert.Equal(15f, t.Position.X, 3);
        host.RunFrames(15);
        Assert.Equal(20f, t.Position.X);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_the_time_scale_is_zero_and_a_scaled_one_waits()
    {
        var host = new GameHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // SetUpdate(true) makes this tween run on unscaled time, so it finishes its 30 frames
        // while scaled time stands still.
        a.DoLocalMoveX(4, 0.5f).SetUpdate(true);
        var scaled = b.DoLocalMoveX(4, 0.5f);
        Time.TimeScale = 0f;

        host.RunFrames(30);
        Assert.Equal(4f, a.LocalPosition.X);
        Assert.Equal(0f, b.LocalPosition.X);
        // The waiting tween counts as playing although it has not moved, so a time scale of 0 is
        // not the same as a pause or an end.
        Assert.True(scaled.IsPlaying);

        Time.TimeScale = 1f;
        host.RunFrames(30);
        Assert.Equal(4f, b.LocalPosition.X);
    }

    [Fact]
    public void Callbacks_may_kill_their_own_tween_and_start_new_ones_which_run_from_the_next_step()
    {
        var host = new GameHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var log = new List<string>();
        var updates = 0;
        // Declared before it is assigned because the callback captures it. By the time the
        // callback runs, the variable holds the tween.
        Tween? self = null;
        self = a.DoLocalMoveX(10, 1f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (++updates == 3)
                {
                    self!.Kill();
                }
            })
            .OnComplete(() => log.Add("a"));
        b.DoLocalMoveX(1, 0.1f).OnComplete(() =>
        {
            log.Add("b");
            b.DoLocalMoveX(3, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("chained"));
        });

        host.RunFrames(6);
        Assert.Equal(["b"], log);
        Assert.Equal(1f, b.LocalPosition.X);
        // The kill comes in the third update, after that step's value was written: 3 of 60 frames
        // towards 10 is 0.5. The killed tween's completion never enters the log.
        Assert.Equal(0.5f, a.LocalPosition.X, 4);

        host.Step();
        // The chained tween was started inside the sixth step and had not moved b by its end. One
        // step later it has done 1 of its 6 frames from 1 to 3; had it also run in the step that
        // created it, b would be at 1 + 4/6.
        Assert.Equal(1f + (2f / 6f), b.LocalPosition.X, 4);
        host.RunFrames(5);
        Assert.Equal(["b", "chained"], log);
        Assert.Equal(3f, b.LocalPosition.X);
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Killing_a_targets_tweens_stops_them_without_callbacks_unless_asked_to_complete(bool complete, bool byObject)
    {
        var host = new GameHost();
        var target = new GameObject("target").Transform;
        var other = new GameObject("other").Transform;
        var log = new List<string>();
        target.DoLocalMoveX(3, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("move"));
        target.DoScale(2, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("scale"));
        // This sequence mixes a step on the target with one on another object, to show that
        // killing the target takes out its own step and leaves the rest of the sequence to run.
        var sequence = Tween.Sequence()
            .Append(target.DoLocalMoveZ(-1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("z")))
            .Append(other.DoLocalMoveY(1, 0.2f));
        other.DoLocalMoveX(1, 0.5f).OnComplete(() => log.Add("other"));

        host.RunFrames(15);
        // The three are the move, the scale and the step inside the sequence. The sequence itself
        // is not counted and stays active, and a game object serves as well as its transform for
        // finding them.
        var killed = Tween.Kill(byObject ? target.GameObject : target, complete);
        Assert.Equal(3, killed);
        Assert.False(Tween.IsTweening(target));
        Assert.True(sequence.IsActive);
        // Captured right after the kill, so the later comparison shows that the 30 further frames
        // changed nothing on the target.
        var frozen = (target.LocalPosition, target.LocalScale);
        host.RunFrames(30);

        if (complete)
        {
            Assert.Equal((new Vector3(3, 0, -1), new Vector3(2)), frozen);
            // Completing runs the callbacks in the order the tweens were created, during the Kill
            // call itself; the other object's move ends later, at frame 30.
            Assert.Equal(["move", "scale", "z", "other"], log);
        }
        else
        {
            // Without completing, the target stops where frame 15 left it, halfway: x 1.5 and z
            // -0.5.
            AssertNear(new Vector3(1.5f, 0, -0.5f), frozen.LocalPosition, 1e-4f);
            Assert.Equal(["other"], log);
        }

        Assert.Equal(frozen, (target.LocalPosition, target.LocalScale));
        // The sequence takes 0.7 s, or 42 frames, and 45 have run, so its second step has ended
        // even though the first was killed.
        Assert.Equal(1f, other.LocalPosition.Y);
        Assert.True(sequence.IsComplete);
    }

    [Theory]
    [InlineData("object", 0)]
    [InlineData("parent", 0)]
    [InlineData("sequence", 0)]
    [InlineData("component", 0)]
    [InlineData("inactive", 1)]
    public void Destroying_the_target_kills_its_tween_silently_while_an_inactive_target_keeps_running(string what, int expectedCallbacks)
    {
        var host = new GameHost();
        using var logs = new LogBuffer();
        var parent = new GameObject("parent");
        var go = new GameObject("x", parent.Transform);
        var probe = go.AddComponent<Probe>();
        var callbacks = 0;
        // The object, parent and inactive cases share the plain move. The sequence case counts
        // callbacks in two places, so either the appended one or the completion would break the
        // expected 0.
        Tween tween = what switch
        {
            "sequence" => Tween.Sequence().Append(go.Transform.DoScale(3, 0.5f)).AppendCallback(() => callbacks++),
            "component" => Tween.To(() => probe.Fill, v => probe.Fill = v, 1f, 0.5f).SetTarget(probe),
            _ => go.Transform.DoLocalMove(new Vector3(1, 2, 3), 0.5f),
        };
        tween.OnComplete(() => callbacks++);

        host.RunFrames(10);
        // The object and sequence cases fall to the default branch. This happens at frame 10 of
        // 30, while the tween is under way.
        switch (what)
        {
            case "parent": GameObject.Destroy(parent); break;
            case "component": GameObject.Destroy(probe); break;
            case "inactive": go.SetActive(false); break;
            default: GameObject.Destroy(go); break;
        }

        host.RunFrames(40);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        // A tween that went on reading or writing a destroyed target could pass the count above
        // and still log an error, so the log has to be empty too.
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// The tolerance limits the length of the whole difference, not each axis, and a distance equal
    /// to it passes. The sequence tests use it as well.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
