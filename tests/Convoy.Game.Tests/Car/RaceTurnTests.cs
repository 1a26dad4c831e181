/*
 * Presses GO on a complete CarRun and measures, in game time, when the turn ends, when the run
 * starts and when the start effect plays. One test goes straight into the run, the other holds at
 * the offer and takes its times from the closing of it. Both allow for events landing on whole
 * frames.
 */
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Tests.Car;

/// <summary>The turn from the garage to the track at GO, straight into the run or through the pre-run offer.</summary>
public class RaceTurnTests
{
    /// <summary>
    /// Length of one simulated frame, used as tolerance: an event may show up to one frame early or
    /// two late.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void GO_turns_the_car_to_the_track_in_half_a_second_then_the_run_starts_and_the_start_effect_plays()
    {
        using var run = new CarRun();
        var start = StartEffect(run);
        Assert.Equal(90f, run.Model.Transform.EulerAngles.Y, 2);

        run.Game.Play("tap GO");
        var pressed = Time.GameTime;
        Assert.False(GameManager.instance!.GridCamera!.Enabled);
        run.Game.Host.RunUntil(() => run.Level.isCarMoveing, 1f);
        Assert.InRange(Time.GameTime - pressed, 0.5f - Frame, 0.5f + (2 * Frame));
        Assert.Equal(0f, Mathx.DeltaAngle(0f, run.Model.Transform.EulerAngles.Y), 2);
        Assert.True(GameManager.instance.CameraState2!.ActiveSelf);

        run.Game.Host.RunUntil(() => start.IsEmitting, 1f);
        Assert.InRange(Time.GameTime - pressed, 0.7f - Frame, 0.7f + (2 * Frame));
        run.Game.Host.RunUntil(() => !start.IsEmitting, 2f);
        Assert.InRange(Time.GameTime - pressed, 1.7f - Frame, 1.7f + (2 * Frame));
    }

    [Fact]
    public void From_the_fourth_level_the_run_waits_for_the_offer_and_starts_once_when_it_is_closed()
    {
        using var run = new CarRun(stage: 4);
        run.Game.Play("tap GO");
        // Three times the length of the turn, so a car that still stands is held by the offer and
        // not by the turn.
        run.Seconds(1.5f);
        Assert.False(run.Level.isCarMoveing);
        Assert.True(run.Ui.UpgradesPopUps[0].ActiveSelf);
        Assert.Null(run.PlayerGun.LastBullet);

        run.Game.Play("tap CloseOffer");
        var closed = Time.GameTime;
        Assert.True(run.Level.isCarMoveing);
        Assert.False(run.Level.isGameover);
        var start = StartEffect(run);
        // Within 1.5 s volleys are due at 0.5, 0.9 and 1.3 s; the next would come at 1.7 s. A
        // second routine would add to the count.
        var volleys = run.Volleys(run.PlayerGun, 1.5f);

        // One firing routine only: the first volley half a second in, then one every 0.4 s.
        Assert.Equal(3, volleys.Count);
        Assert.InRange(volleys[0] - closed, 0.5f - Frame, 0.5f + (2 * Frame));
        // Three volleys span two waits of 0.4 s.
        Assert.InRange(volleys[2] - volleys[0], 0.8f - 0.001f, 0.8f + (2 * Frame));

        // The start effect played from 0.7 s after the offer closed, for a second.
        Assert.True(start.IsEmitting);
        run.Game.Host.RunUntil(() => !start.IsEmitting, 1f);
        Assert.InRange(Time.GameTime - closed, 1.7f - Frame, 1.7f + (2 * Frame));
    }

    /// <summary>
    /// Found by position: the effect has to stay the first child of the car model.
    /// </summary>
    private static ParticleEffect StartEffect(CarRun run) => run.Model.Transform.GetChild(0).GetComponent<ParticleEffect>()!;
}
