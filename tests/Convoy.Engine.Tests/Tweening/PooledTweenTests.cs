/*
 * Tests the Play methods, which take tweens from a pool and hand out handles in place of the
 * tweens themselves. A finished or killed tween goes back to the runner, where RecycledCount
 * counts it, and the next Play of its kind takes it out again, after which old handles must have
 * no effect. The counts are compared as absolute numbers, so each test builds its own GameHost
 * before creating objects or tweens. Frames are a sixtieth of a second, so a 0.1 s tween needs 6
 * steps and the tests run a few more to see it returned.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Tweening;

namespace Convoy.Engine.Tests.Tweening;

public class PooledTweenTests
{
    [Fact]
    public void A_recycled_tween_refuses_the_stale_handle_and_runs_on_for_its_new_user()
    {
        var host = new GameHost();
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;

        var stale = first.PlayLocalMove(new Vector3(1, 0, 0), 0.1f);
        host.RunFrames(8);
        Assert.Equal(new Vector3(1, 0, 0), first.LocalPosition);
        Assert.False(stale.IsActive);
        Assert.False(stale.IsCurrent);
        Assert.Equal(1, World.Current.Tweens.RecycledCount);

        // The next user gets the same tween back; the old handle must not reach it.
        var fresh = second.PlayLocalMove(new Vector3(0, 2, 0), 0.5f);
        // The count falling from 1 to 0 shows that the move was served from the pool, not newly
        // made.
        Assert.Equal(0, World.Current.Tweens.RecycledCount);
        // Both handles stand for the same tween object, so they must differ by the life they
        // belong to.
        Assert.NotEqual(stale, fresh);
        Assert.False(stale.Kill());
        Assert.False(stale.Complete());
        // 15 frames is half of the 0.5 s move. The wide range for Y proves it is under way without
        // tying the test to the default ease.
        host.RunFrames(15);
        Assert.True(fresh.IsActive);
        Assert.InRange(second.LocalPosition.Y, 0.5f, 1.99f);
        Assert.Equal(new Vector3(1, 0, 0), first.LocalPosition);

        // Complete jumps to the end value and ends this life, so the Kill that follows on the same
        // handle has nothing left to act on and returns false.
        Assert.True(fresh.Complete());
        Assert.Equal(new Vector3(0, 2, 0), second.LocalPosition);
        Assert.False(fresh.Kill());
    }

    [Fact]
    public void Pooled_shakes_end_where_they_started_and_repeat_without_new_tweens()
    {
        var host = new GameHost();
        var gun = new GameObject("gun").Transform;
        gun.LocalPosition = new Vector3(0.2f, 0f, 0f);
        for (var shot = 0; shot < 3; shot++)
        {
            // On the first shot the gun is at 0.2, and this zero-length move has to take effect
            // before the shake reads its start. Were the order lost, the shake would end at 0.2
            // instead of zero.
            gun.PlayLocalMove(Vector3.Zero, 0f);
            var shake = gun.PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f);
            host.Step();
            Assert.True(shake.IsActive);
            host.RunFrames(7);
            Assert.False(shake.IsActive);
            Assert.Equal(Vector3.Zero, gun.LocalPosition);
        }

        // One move and one shake serve every shot.
        Assert.Equal(2, World.Current.Tweens.RecycledCount);
    }

    [Fact]
    public void Killing_the_target_ends_a_pooled_tween_and_returns_it()
    {
        var host = new GameHost();
        var t = new GameObject("x").Transform;
        var handle = t.PlayShakePosition(1f, new Vector3(1f), 10);
        host.Step();
        // Kill returns the number of tweens it stopped. The pool is checked after one more step,
        // so the test does not demand that the tween is back at the moment of the kill.
        Assert.Equal(1, Tween.Kill(t));
        host.Step();
        Assert.False(handle.IsActive);
        Assert.Equal(1, World.Current.Tweens.RecycledCount);
    }

    [Fact]
    public void Reserved_tweens_serve_the_first_shots_and_refuse_stale_handles_like_any_recycled_one()
    {
        var host = new GameHost();
        var anchor = new GameObject("pool").Transform;
        TransformTweens.ReservePlayed(anchor, 3, vibrato: 5);
        // Repeating the reservation adds nothing: a count of 3 stands for three moves and three
        // shakes, so the total is 6 after both calls. It is a level to fill up to, not an amount
        // to add.
        TransformTweens.ReservePlayed(anchor, 3, vibrato: 5);
        Assert.Equal(6, World.Current.Tweens.RecycledCount);

        // A reserved tween is unstarted: it never moved its stand-in target.
        host.Step();
        Assert.Equal(Vector3.Zero, anchor.LocalPosition);
        Assert.Equal(6, World.Current.Tweens.RecycledCount);

        var gun = new GameObject("gun").Transform;
        gun.LocalPosition = new Vector3(0.2f, 0f, 0f);
        gun.PlayLocalMove(Vector3.Zero, 0f);
        var stale = gun.PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f);
        // One move and one shake were taken out, leaving 4 of 6. Eight frames later both have
        // ended and the count is 6 again.
        Assert.Equal(4, World.Current.Tweens.RecycledCount);
        host.RunFrames(8);
        Assert.Equal(Vector3.Zero, gun.LocalPosition);
        Assert.Equal(6, World.Current.Tweens.RecycledCount);
        Assert.False(stale.IsCurrent);

        var other = new GameObject("other").Transform;
        var fresh = other.PlayShakePosition(0.5f, new Vector3(1f), 5);
        Assert.False(stale.Kill());
        Assert.False(stale.Complete());
        host.Step();
        Assert.True(fresh.IsActive);
        Assert.Equal(Vector3.Zero, anchor.LocalPosition);
    }

    [Fact]
    public void Every_reserved_tween_can_run_at_once_without_growing_the_runner()
    {
        var host = new GameHost();
        var anchor = new GameObject("pool").Transform;
        TransformTweens.ReservePlayed(anchor, 40, vibrato: 5);
        var guns = Enumerable.Range(0, 40).Select(i => new GameObject("gun" + i).Transform).ToList();
        // This warm-up shot runs the shake code once before anything is measured. Its 0.1 s ends
        // within the 10 frames, so its tween is back in the pool when the loop starts.
        guns[0].PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f);
        host.RunFrames(10);

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. The second reading is an argument of Assert.Equal and is taken before that call, so
        // the assertion's own allocations are left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var gun in guns)
        {
            gun.PlayLocalMove(Vector3.Zero, 0f);
            gun.PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 40 moves and 40 shakes have used up the 80 reserved tweens exactly.
        Assert.Equal(0, World.Current.Tweens.RecycledCount);
    }

    /// <summary>Each pooled kind against the plain tween it stands for: the same pose frame by frame, twice over (the second time recycled).</summary>
    [Theory]
    [InlineData("turn")]
    [InlineData("punch")]
    [InlineData("rise")]
    [InlineData("scale")]
    public void A_pooled_tween_plays_frame_for_frame_as_the_plain_one_and_its_completion_runs_once_per_life(string kind)
    {
        var host = new GameHost();
        var plain = new GameObject("plain").Transform;
        var pooled = new GameObject("pooled").Transform;
        var completions = 0;
        // The callback goes to the pooled punch and scale, never to the plain tween, and the
        // counter runs on across both lives. It must therefore read 1 and then 2 for those kinds,
        // and stay 0 for turn and rise.
        Action done = () => completions++;
        for (var life = 1; life <= 2; life++)
        {
            // Both objects return to the same pose before each life. Without this the second rise
            // would start at 1.3, its own end, and comparing the frames would prove nothing.
            foreach (var t in new[] { plain, pooled })
            {
                t.LocalPosition = new Vector3(0f, 0.5f, 0f);
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
            }

            switch (kind)
            {
                case "turn":
                    plain.DoLocalRotate(new Vector3(0f, 180f, 0f), 0.15f).SetLoops(2, LoopType.Incremental).SetEase(Ease.Linear);
                    pooled.PlayLocalRotate(new Vector3(0f, 180f, 0f), 0.15f, loops: 2, LoopType.Incremental, Ease.Linear);
                    break;
                case "punch":
                    plain.DoPunchScale(new Vector3(0.5f), 0.2f, 10, 1f);
                    pooled.PlayPunchScale(new Vector3(0.5f), 0.2f, 10, 1f, done);
                    break;
                case "rise":
                    plain.DoLocalMoveY(1.3f, 0.3f);
                    pooled.PlayLocalMoveY(1.3f, 0.3f);
                    break;
                default:
                    plain.DoScale(new Vector3(0.4f), 0.3f);
                    pooled.PlayScale(new Vector3(0.4f), 0.3f, done);
                    break;
            }

            // The longest kinds last 0.3 s, which is 18 frames. The remaining 6 check that the
            // pose holds after the end.
            for (var frame = 0; frame < 24; frame++)
            {
                host.Step();
                Assert.Equal(plain.LocalPosition, pooled.LocalPosition);
                Assert.Equal(plain.LocalScale, pooled.LocalScale);
                // A dot product of 0.99999 allows about half a degree between the rotations. The
                // sign counts too: the negated quaternion is the same rotation but would fail.
                Assert.True(Quaternion.Dot(plain.LocalRotation, pooled.LocalRotation) > 0.99999f);
            }

            Assert.False(Tween.IsTweening(pooled));
            Assert.Equal(kind is "punch" or "scale" ? life : 0, completions);
        }

        // The second life took the first one's tween back.
        Assert.Equal(1, World.Current.Tweens.RecycledCount);
    }

    [Fact]
    public void Reserved_turns_serve_the_first_pickups_without_new_tweens()
    {
        var host = new GameHost();
        var anchor = new GameObject("pool").Transform;
        TransformTweens.ReservePlayedTurns(anchor, 2);
        Assert.Equal(2, World.Current.Tweens.RecycledCount);

        var block = new GameObject("block").Transform;
        // The turn comes out of the reserve, so the count drops from 2 to 1, and it is 2 again
        // once the 6 frames have passed. The anchor was named in the reservation and must not have
        // turned.
        var turn = block.PlayLocalRotate(new Vector3(0f, 90f, 0f), 0.1f);
        Assert.Equal(1, World.Current.Tweens.RecycledCount);
        host.RunFrames(8);
        Assert.False(turn.IsCurrent);
        Assert.Equal(2, World.Current.Tweens.RecycledCount);
        Assert.Equal(Quaternion.Identity, anchor.LocalRotation);
    }
}
