using System.Globalization;
using System.Numerics;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Game.Tests.Flow;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Ads;

/// <summary>The boosts of the pre-run offer and the rainbow cube, each bought with a rewarded advertisement.</summary>
public class RewardedOfferTests
{
    /// <summary>Long enough for the stand-in's reward (5 s), or well short of it.</summary>
    private const string Rewarded = "wait 5.5";

    private const string ClosedEarly = "wait 2";

    /// <summary>
    /// The bullets value serves twice, as the mode flag expected on the guns and as the size of the
    /// first volley. The row with 0 returns before the value is read.
    /// </summary>
    [Theory]
    [InlineData("Boost2X", true, 2)]
    [InlineData("Boost3X", true, 3)]
    [InlineData("Boost5X", true, 5)]
    [InlineData("Boost5X", false, 0)]
    public void A_boost_sets_its_mode_on_every_gun_and_starts_the_run_only_when_rewarded(string button, bool watched, int bullets)
    {
        using var levels = new AdLevels(stage: 4);
        var game = levels.Game;
        game.Play("tap GO", $"until {button} 5", $"tap {button}", "frames 2");
        var offer = levels.Ui.UpgradesPopUps[0];
        Assert.True(levels.Ads.IsShowing);
        Assert.True(offer.ActiveSelf);

        game.Play(watched ? Rewarded : ClosedEarly, "tap AdClose", "frames 1");

        var level = LevelManager.instance!;
        var guns = GameObject.FindObjectsOfType<Gun>();
        Assert.NotEmpty(guns);
        if (!watched)
        {
            Assert.True(offer.ActiveSelf);
            Assert.False(level.isCarMoveing);
            Assert.All(guns, gun => Assert.False(gun.isDouble || gun.isTripple || gun.isPenta));
            return;
        }

        Assert.False(offer.ActiveSelf);
        Assert.True(level.isCarMoveing);
        // Comparing all three flags at once proves the other modes are off: 3 expects (false,
        // true, false).
        Assert.All(guns, gun => Assert.Equal((bullets == 2, bullets == 3, bullets == 5), (gun.isDouble, gun.isTripple, gun.isPenta)));

        // The first volley, half a second in, already comes in the boosted mode.
        var volley = 0;
        // Stops at the first frame that has fresh bullets, so the count is one volley and not a
        // sum. At 60 frames a second, 45 frames are 0.75 s, enough for a shot due at 0.5 s; with
        // no shot the count stays 0 and the assertion fails.
        for (var frame = 0; frame < 45 && volley == 0; frame++)
        {
            game.Frames(1);
            volley = Runs.FreshBullets();
        }

        Assert.Equal(bullets, volley);
    }

    [Fact]
    public void The_extra_car_boost_starts_the_run_at_once_and_adds_a_shooting_car_on_the_right_a_tenth_of_a_second_later()
    {
        using var levels = new AdLevels(stage: 4);
        var game = levels.Game;
        game.Play("tap GO", "until Boost2Cars 5", "tap Boost2Cars", "frames 2", Rewarded, "tap AdClose");

        var car = game.Car;
        var right = car.Players[1]!.Transform;
        Assert.True(LevelManager.instance!.isCarMoveing);
        Assert.False(levels.Ui.UpgradesPopUps[0].ActiveSelf);
        // No frames are scripted after AdClose, so the delay is measured from there: 0.05 s is
        // still short of the tenth of a second, and 0.05 + 0.07 = 0.12 s is past it.
        game.Host.RunSeconds(0.05f);
        Assert.Equal(0, right.ChildCount);

        game.Host.RunSeconds(0.07f);
        Assert.Equal(1, right.ChildCount);
        Assert.Equal(0, car.Players[2]!.Transform.ChildCount);
        var extra = right.GetChild(0);
        Assert.Equal("Child", extra.GameObject.Tag);
        Assert.True(Vector3.Distance(car.ActiveCar!.Transform.LocalPosition + new Vector3(1.9f, 0f, -2f), extra.LocalPosition) < 1e-4f);
        // The range is lopsided, with less travel on the side where the extra car now drives.
        Assert.Equal((-4f, 2.8f), (car.SteeringConstraint!.Minimum, car.SteeringConstraint.Maximum));

        var gun = extra.GameObject.GetComponentInChildren<Gun>()!;
        game.Frames(1);
        Assert.True(gun.isShooting);

        // Its own bullet, from its own muzzle beside the player's car.
        Assert.True(gun.LastBullet!.Transform.Position.X > car.ActiveCar.Transform.Position.X + 1f);
    }

    [Theory]
    [InlineData(0, true, 1, true)]
    [InlineData(2, true, 1, false)]
    [InlineData(0, false, 0, false)]
    public void The_rainbow_advertisement_gives_one_rainbow_cube_only_when_rewarded(int firstTime, bool watched, int stock, bool explained)
    {
        using var levels = new AdLevels(stage: 3);
        var game = levels.Game;
        // Written after the level has loaded, so the row with 2 passes only if the value is read
        // when the reward arrives.
        Prefs.SetInt(PrefKeys.RainCollectedFistTime, firstTime);
        Assert.True(LevelManager.instance!.RainbowBtnAd!.GameObject.ActiveSelf);
        Assert.False(LevelManager.instance.RainbowBtn!.GameObject.ActiveSelf);

        game.Play("tap RainbowAd", "frames 2", watched ? Rewarded : ClosedEarly, "tap AdClose", "frames 2");

        Assert.Equal(stock, game.StoredPrefs.GetInt(PrefKeys.RainBowCube));
        Assert.Equal(stock, levels.Ui.RainbowAvailable);
        Assert.Equal(stock.ToString(CultureInfo.InvariantCulture), levels.Ui.AvailableRainbowText!.Content);
        Assert.Equal(explained, levels.Ui.RainbowInfo!.ActiveSelf);
        // Showing the explanation moves the stored value from 0 to 2; in the other rows it must
        // stay as seeded.
        Assert.Equal(explained ? 2 : firstTime, game.StoredPrefs.GetInt(PrefKeys.RainCollectedFistTime));

        // With a rainbow in stock the rainbow button is back and places it.
        Assert.Equal(watched, LevelManager.instance.RainbowBtn.GameObject.ActiveSelf);
        if (watched)
        {
            // The explanation is open only in the first-time row, so only that row has an OK to
            // tap before the cube can be placed.
            if (explained)
            {
                game.Play("tap RainbowInfoOk", "frames 1");
            }

            game.Play("tap Rainbow", "frames 2");
            Assert.Contains(GridManager.RainbowType, game.StoredTypes);
            Assert.Equal(0, game.StoredPrefs.GetInt(PrefKeys.RainBowCube));
        }
    }

    [Fact]
    public void The_kit_hears_each_run_start_with_its_level_and_each_finish_once_as_a_win()
    {
        using var levels = new AdLevels(stage: 2);
        var events = new List<string>();
        LevelEvents.Of(levels.Game.World).RunStarted += level => events.Add("started " + level);
        LevelEvents.Of(levels.Game.World).RunFinished += (won, score) => events.Add($"finished {won} {score}");

        levels.PlayLevel();
        levels.ToLevelClear();
        // The extra frames give a repeated finish time to arrive; the exact list below would then
        // hold a fifth entry and fail.
        levels.Game.Frames(30);

        Assert.Equal(["started 2", "finished True 0", "started 3", "finished True 0"], events);
    }
}
