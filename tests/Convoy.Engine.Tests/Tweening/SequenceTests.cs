/*
 * Checks how a sequence orders its steps, callbacks and loops. Append places a step after the
 * previous one, Join runs it alongside, and AppendCallback takes no time. The tests advance a
 * GameHost by sixtieths of a second and compare poses at chosen frames, with linear eases so that
 * each expected value is a plain fraction.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Tweening;

namespace Convoy.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_steps_run_in_order_each_from_where_the_last_ended_and_the_sequence_completes_once()
    {
        var host = new GameHost();
        var gun = new GameObject("gun").Transform;
        gun.LocalScale = new Vector3(2f);
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(gun.DoScale(3f, 0.15f).SetEase(Ease.Linear).OnComplete(() => log.Add("up")))
            .AppendCallback(() => log.Add("peak"))
            .Append(gun.DoScale(2f, 0.15f).SetEase(Ease.Linear).OnComplete(() => log.Add("down")))
            .Join(gun.DoLocalMoveY(0.3f, 0.15f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        // The two scale steps add up to 0.3 s; the joined move shares the second one's time and
        // the callback adds none.
        Assert.Equal(0.3f, sequence.Duration, 5);

        host.RunFrames(9);
        TweenTests.AssertNear(new Vector3(3f), gun.LocalScale, 1e-5f);
        Assert.Equal(["up", "peak"], log);

        host.RunFrames(3);
        // Frame 12 is a third of the way through the second step: 3 - 1/3 for the scale and 0.1
        // for Y. The step reads its start when it begins; a start of 2 read while building would
        // leave the scale still.
        TweenTests.AssertNear(new Vector3(3f - (1f / 3f)), gun.LocalScale, 1e-4f);
        Assert.Equal(0.1f, gun.LocalPosition.Y, 4);

        host.RunFrames(6);
        Assert.Equal(new Vector3(2f), gun.LocalScale);
        Assert.Equal(new Vector3(0, 0.3f, 0), gun.LocalPosition);
        Assert.Equal(["up", "peak", "down", "done"], log);
        Assert.False(sequence.IsActive);

        // The extra frames would expose a callback that fires again after the end.
        host.RunFrames(10);
        Assert.Equal(4, log.Count);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// One pass lasts 0.8 s, so frames 60, 84 and 96 are 1.0, 1.4 and 1.6 s. At 1.0 s Yoyo has come
    /// back to 0.6 s, giving x 2 and scale 1.5, while Restart is 0.2 s in, giving x 0.5 and scale
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2f, 1.5f, 0.5f, 1f, 0f, 1f)]
    [InlineData(LoopType.Restart, 0.5f, 1f, 2f, 1.5f, 3f, 2f)]
    public void A_looping_sequence_plays_its_steps_back_or_from_the_start_again(
        LoopType type, float x58, float scale58, float x78, float scale78, float endX, float endScale)
    {
        var host = new GameHost();
        var t = new GameObject("x").Transform;
        var completions = 0;

        // Two steps on the same axis: going back, the finished first one must not overwrite the second.
        Tween.Sequence()
            .Append(t.DoLocalMoveX(1f, 0.4f).SetEase(Ease.Linear))
            .Append(t.DoLocalMoveX(3f, 0.4f).SetEase(Ease.Linear))
            .Join(t.DoScale(2f, 0.4f).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnComplete(() => completions++);

        host.RunFrames(60);
        Assert.Equal(x58, t.LocalPosition.X, 4);
        Assert.Equal(scale58, t.LocalScale.Y, 4);

        host.RunFrames(24);
        Assert.Equal(x78, t.LocalPosition.X, 4);
        Assert.Equal(scale78, t.LocalScale.Y, 4);

        host.RunFrames(12);
        Assert.Equal(new Vector3(endX, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(endScale), t.LocalScale);
        Assert.Equal(1, completions);
    }
}
