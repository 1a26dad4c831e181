/*
 * Pins down the curves a tween follows between its two ends: punches and shakes, loop types,
 * rotation modes and eases. Most expectations are sampled at 60 frames per second from a fresh
 * GameHost, with linear eases where an exact fraction is wanted; the ease functions are also
 * evaluated directly. End values are compared without tolerance, except for rotations, which go
 * through AssertTurn.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Tweening;

namespace Convoy.Engine.Tests.Tweening;

public class TweenShapeTests
{
    /// <summary>
    /// The list is read from the enum, so an ease added there is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [InlineData("punchScale", 0.3f, 0.3f, 0.3f, 0.2f, 1, Ease.InOutElastic, 90f, true)]
    [InlineData("punchScale", 0.5f, 0.5f, 0.5f, 0.2f, 10, null, 90f, true)]
    [InlineData("punchPosition", 0f, 1f, -0.5f, 0.25f, 4, null, 90f, true)]
    [InlineData("shake", 0f, 0f, 0.1f, 0.1f, 5, null, 2f, true)]
    [InlineData("shake", 1f, 0.5f, 1f, 0.5f, 10, null, 90f, false)]
    public void Punch_and_shake_stay_within_their_strength_and_end_exactly_where_they_started(
        string kind, float x, float y, float z, float duration, int vibrato, Ease? ease, float randomness, bool fadeOut)
    {
        var host = new GameHost();
        var t = new GameObject("gun").Transform;
        t.LocalPosition = new Vector3(0.3f, 0.1f, -0.2f);
        t.LocalScale = new Vector3(2f);
        var amount = new Vector3(x, y, z);
        var onScale = kind == "punchScale";

        // As the game does it: a 0 s tween to the rest pose in the same frame; the punch must start from there.
        var rest = onScale ? Vector3.One : new Vector3(0.1f, 0.7f, 0.2f);
        var tween = onScale ? t.DoScale(rest, 0f) : t.DoLocalMove(rest, 0f);
        // The variable now holds the punch or shake in place of the zero-length tween, so the ease
        // and the IsComplete check below concern the punch or shake. The earlier tween still runs.
        tween = kind switch
        {
            "punchScale" => t.DoPunchScale(amount, duration, vibrato, 1f),
            "punchPosition" => t.DoPunchPosition(amount, duration, vibrato, 0.5f),
            _ => t.DoShakePosition(duration, amount, vibrato, randomness, fadeOut),
        };
        // A null ease in the data leaves the tween's default in place.
        if (ease is { } e)
        {
            tween.SetEase(e);
        }

        // The product is rounded because a float such as 0.1f times 60 need not be a whole number,
        // and a plain cast would drop a frame. The loop stops one step short, since the last step
        // must land on the rest pose.
        var frames = (int)MathF.Round(duration * 60f);
        var largest = 0f;
        for (var i = 1; i < frames; i++)
        {
            host.Step();
            var offset = (onScale ? t.LocalScale : t.LocalPosition) - rest;
            largest = MathF.Max(largest, offset.Length());
            // The limit holds per axis, so an axis with strength 0 may not move beyond rounding
            // error.
            Assert.True(MathF.Abs(offset.X) <= MathF.Abs(x) + 1e-5f, $"x {offset}");
            Assert.True(MathF.Abs(offset.Y) <= MathF.Abs(y) + 1e-5f, $"y {offset}");
            Assert.True(MathF.Abs(offset.Z) <= MathF.Abs(z) + 1e-5f, $"z {offset}");
        }

        // The limits above would also pass for a tween that does nothing. For the strength (0, 0,
        // 0.1) the offset must exceed 0.02 at least once.
        Assert.True(largest > amount.Length() * 0.2f, $"barely moved: {largest}");
        host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(rest, onScale ? t.LocalScale : t.LocalPosition);
        // The channel that was not animated must still hold its setup value.
        Assert.Equal(onScale ? new Vector3(0.3f, 0.1f, -0.2f) : new Vector3(2f), onScale ? t.LocalPosition : t.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f + (2f / 3f), 3f)]
    [InlineData(LoopType.Yoyo, 3f - (2f / 3f), 1f)]
    [InlineData(LoopType.Incremental, 3f + (2f / 3f), 5f)]
    public void Loops_restart_return_or_add_up(LoopType type, float thirdIntoSecondLoop, float end)
    {
        var host = new GameHost();
        var t = new GameObject("x").Transform;
        t.LocalPosition = new Vector3(1, 0, 0);
        var completions = 0;
        t.DoLocalMoveX(3, 0.5f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);

        // A loop is 30 frames, so frame 40 is a third into the second one. From 1 to 3 that gives
        // 1 + 2/3 for Restart, 3 - 2/3 for Yoyo and 3 + 2/3 for Incremental, which starts where
        // the first loop ended.
        host.RunFrames(40);
        Assert.Equal(thirdIntoSecondLoop, t.LocalPosition.X, 4);
        host.RunFrames(20);
        Assert.Equal(end, t.LocalPosition.X);
        Assert.Equal(1, completions);
        host.RunFrames(30);
        Assert.Equal(end, t.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Fast takes the shorter way round: 270 is reached by turning back 90, so an eighth of the
    /// time gives -11.25, which is 348.75, and 360 does not move at all. FastBeyond360 makes the
    /// full turn. Four loops of 90 and two of 180 add up to that same turn.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 90f, 4, 45f, 135f, 225f, 315f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 90f, 4, 45f, 135f, 225f, 315f, 0f)]
    [InlineData(RotateMode.LocalAxisAdd, 90f, 4, 45f, 135f, 225f, 315f, 0f)]
    [InlineData(RotateMode.Fast, 180f, 2, 45f, 135f, 225f, 315f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 360f, 1, 45f, 135f, 225f, 315f, 0f)]
    [InlineData(RotateMode.Fast, 360f, 1, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(RotateMode.Fast, 270f, 1, 348.75f, 326.25f, 303.75f, 281.25f, 270f)]
    public void A_local_rotation_turns_the_way_its_mode_says_and_incremental_loops_keep_turning(
        RotateMode mode, float y, int incrementalLoops, float at1, float at3, float at5, float at7, float end)
    {
        var host = new GameHost();
        var t = new GameObject("pickup").Transform;
        t.DoLocalRotate(new Vector3(0, y, 0), 2f / incrementalLoops, mode)
            .SetEase(Ease.Linear)
            .SetLoops(incrementalLoops, LoopType.Incremental);

        // Eighths of the whole two seconds, then the end.
        float[] expected = [at1, at3, at5, at7];
        for (var i = 0; i < expected.Length; i++)
        {
            // An eighth of two seconds is 15 frames. The samples fall at frames 15, 45, 75 and
            // 105, and the last 15 frames reach 120.
            host.RunFrames(i == 0 ? 15 : 30);
            AssertTurn(expected[i], t.LocalRotation);
        }

        host.RunFrames(15);
        AssertTurn(end, t.LocalRotation);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_and_a_tween_with_it_lands_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        for (var i = 0; i < 1000; i++)
        {
            var a = Easing.Evaluate(ease, i / 1000f);
            var b = Easing.Evaluate(ease, (i + 1) / 1000f);
            // Over a step of 0.001 the limit of 0.05 lets steep curves through, but catches a
            // break between two branches of an ease.
            Assert.True(MathF.Abs(b - a) < 0.05f, $"{ease} jumps from {a} to {b} at {i / 1000f}");
        }

        var host = new GameHost();
        var t = new GameObject("x").Transform;
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        t.DoLocalMove(new Vector3(-0.7f, 1.3f, 0.9f), 0.25f).SetEase(ease);
        host.RunFrames(15);
        // The comparison is exact, because start plus difference can miss the target by a rounding
        // error; the last step has to give the end value itself.
        Assert.Equal(new Vector3(-0.7f, 1.3f, 0.9f), t.LocalPosition);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    public void Out_eases_mirror_their_in_eases_and_in_out_ones_meet_halfway(Ease easeIn, Ease easeOut, Ease inOut)
    {
        // The ends 0 and 1 are left out here, as the continuity test checks them exactly. For the
        // quadratic pair at 0.25 both sides are 1 - 0.75 * 0.75 = 0.4375.
        for (var i = 1; i < 20; i++)
        {
            var t = i / 20f;
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 4);
        }

        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
        Assert.Equal(1f - Easing.Evaluate(inOut, 0.3f), Easing.Evaluate(inOut, 0.7f), 4);
    }

    /// <summary>
    /// Measures the angle between the two rotations instead of comparing Euler numbers, so 0 and
    /// 360 count as equal. A tenth of a degree is far below the 11.25 degrees that separate the
    /// closest expected turns.
    /// </summary>
    private static void AssertTurn(float expectedY, Quaternion actual)
    {
        var angle = Quat.Angle(Quat.Euler(0, expectedY, 0), actual);
        Assert.True(angle < 0.1f, $"expected y {expectedY}, got {Quat.ToEuler(actual)} ({angle} degrees off)");
    }
}
