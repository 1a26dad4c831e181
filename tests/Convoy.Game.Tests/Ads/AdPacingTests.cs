using Convoy.Engine;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Ads;

/// <summary>When the end of a level asks for a full-screen advertisement, and what the double reward pays.</summary>
public class AdPacingTests
{
    /// <summary>"|" is a restart of the app: the level counts since the last request start again, the stored mark stays.</summary>
    [Theory]
    [InlineData(1, "no no yes no yes yes yes")]
    [InlineData(3, "yes no | no yes yes")]
    public void Levels_ask_for_full_screen_advertisements_in_the_pacing_pattern(int stage, string expected)
    {
        using var levels = new AdLevels(stage);
        // Starting the game already makes one request that shows nothing, so later checks compare
        // with a count taken before the level or include this 1.
        Assert.Equal(1, levels.Ads.InterstitialRequests);
        Assert.Equal(0, levels.Ads.InterstitialsShown);

        var asked = new List<string>();
        foreach (var step in expected.Split(' '))
        {
            if (step == "|")
            {
                levels.Game.Restart();
                // The request count is back at 1 after a restart, whereas levels.Shown keeps
                // adding up across restarts.
                Assert.Equal(1, levels.Ads.InterstitialRequests);
                asked.Add(step);
                continue;
            }

            var before = levels.Stage;
            // In the first row the second level after the first request asks again. In the second
            // row the restart falls between those two levels, so that level answers "no" and the
            // one after it "yes".
            asked.Add(levels.PlayLevel() ? "yes" : "no");
            Assert.Equal(before + 1, levels.Stage);
        }

        Assert.Equal(expected, string.Join(' ', asked));
        Assert.Equal(1, levels.Game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));
        // "yes" holds one y and "no" none, so this counts the requests and demands that each was
        // also shown and closed.
        Assert.Equal(expected.Count(c => c == 'y'), levels.Shown);
        Assert.Empty(levels.Game.Log.Errors);
    }

    [Fact]
    public void The_first_full_screen_advertisement_holds_the_next_level_until_it_closes()
    {
        using var levels = new AdLevels(stage: 3);
        levels.ToLevelClear();

        // The two extra seconds give the next level time to load wrongly behind the open
        // advertisement; the stage must still be 3 afterwards.
        levels.Game.Play("tap Continue", "frames 2", "until AdClose 1", "wait 2");
        Assert.True(levels.Ads.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(3, levels.Stage);
        // While an advertisement is on screen its mark is not stored yet; that happens only with
        // the close.
        Assert.Equal(0, levels.Game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));

        levels.Game.Play("tap AdClose", "frames 2");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(4, levels.Stage);
        Assert.Equal(1, levels.Game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));
        Assert.False(levels.Ui.LevelClear!.ActiveSelf);
        Assert.Equal(0, levels.Pacing.after1stInterCount);
    }

    [Theory]
    [InlineData(new string[0], 3)]
    [InlineData(new[] { AdsManager.SampleLvl2After2 }, 2)]
    [InlineData(new[] { AdsManager.SampleLvl3After1ResetStartAfter2 }, 3)]
    public void The_players_sample_read_two_seconds_after_start_moves_the_first_request(string[] samples, int firstStage)
    {
        using var levels = new AdLevels(configure: ads => ads.Samples.UnionWith(samples));
        // 1.5 seconds stays short of the two-second mark and still sees the default of 3; another
        // 0.6 makes 2.1 and passes it.
        levels.Game.Host.RunSeconds(1.5f);
        Assert.Equal(3, levels.Pacing.interstitialAfterlevels);
        levels.Game.Host.RunSeconds(0.6f);
        Assert.Equal(firstStage, levels.Pacing.interstitialAfterlevels);

        var stage = 0;
        while (stage < 5)
        {
            // The number is read before playing, because finishing the level raises it. If nothing
            // is asked, the loop ends at 5, which matches no expected value, so the test fails
            // instead of running on.
            stage = levels.Ui.levelDoneCOunt;
            if (levels.PlayLevel())
            {
                break;
            }
        }

        Assert.Equal(firstStage, stage);
    }

    [Fact]
    public void The_frame_a_full_screen_advertisement_closes_on_shows_the_new_garage_without_the_finished_levels_panel()
    {
        // The third level's end asks for the first full-screen advertisement.
        using var levels = new AdLevels(stage: 3);
        levels.ToLevelClear();
        levels.Game.Play("tap Continue", "frames 2");
        Assert.Equal(1, levels.Ads.InterstitialsShown);

        // The close lands in some frame of the tap; every frame after it ends on the garage alone.
        var ui = levels.Ui;
        levels.Game.Play("tap AdClose");
        for (var frame = 0; frame < 4; frame++)
        {
            // The check comes before the step, so frame 0 is the state the tap left behind. The
            // garage may still be hidden at that point; only garage and panel together are wrong.
            Assert.False(ui.Home!.ActiveSelf && (ui.LevelClear!.ActiveSelf || ui.LevelClearWithNewcar!.ActiveSelf), $"frame {frame}: the level-clear panel is drawn over the garage");
            levels.Game.Host.Step();
        }

        // Without this the loop would also pass if the garage never appeared.
        Assert.True(ui.Home!.ActiveSelf);
        Assert.Equal(4, levels.Stage);
    }

    [Fact]
    public void The_first_request_stores_its_mark_even_when_nothing_is_shown()
    {
        using var levels = new AdLevels(stage: 3, configure: ads => ads.Loaded = false);
        levels.ToLevelClear();

        Assert.False(levels.Continue());

        // One request comes from the start of the game and one from the level's end.
        Assert.Equal(2, levels.Ads.InterstitialRequests);
        Assert.Equal(1, levels.Game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));
        Assert.Equal(4, levels.Stage);
    }

    [Fact]
    public void Without_the_kit_continue_goes_straight_on_and_the_offers_give_nothing()
    {
        using var game = Runs();
        game.Start();
        game.Play("tap GO", "wait 1");
        LevelManager.instance!.isGameover = true;
        game.Play("until Continue 5", "tap DoubleReward", "frames 2");
        Assert.True(game.Ui.LevelClear!.ActiveSelf);

        game.Play("tap Continue", "frames 2");
        Assert.Equal(4, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));

        static GameFixture Runs()
        {
            var game = new GameFixture();
            game.SeedGrid([(0, GridManager.FireRateType, 0)]);
            game.SeedPrefs((PrefKeys.Stage, 3));
            return game;
        }
    }

    [Fact]
    public void A_display_failure_still_advances_the_level_and_a_failed_double_reward_keeps_the_screen()
    {
        using var levels = new AdLevels(stage: 3, configure: ads => ads.DisplayFails = true);
        // Four levels in a row take in the first request as well as later ones, so neither kind
        // may block progress when display fails.
        for (var level = 3; level <= 6; level++)
        {
            levels.ToLevelClear();
            levels.Game.Play("tap DoubleReward", "frames 2");
            Assert.True(levels.Ui.LevelClear!.ActiveSelf);
            // Continue reports whether an advertisement was shown, so false is right here even
            // where a request was made.
            Assert.False(levels.Continue());
            Assert.Equal(level + 1, levels.Stage);
        }

        Assert.Equal(0, levels.Ads.InterstitialsShown + levels.Ads.RewardedShown);
        Assert.Equal(1, levels.Game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));
    }

    [Fact]
    public void A_double_reward_while_one_level_is_counted_doubles_the_runs_cubes_and_puts_off_the_next_request()
    {
        // A later start of the app: the first level asks nothing and counts one.
        using var levels = new AdLevels(stage: 5, firstInterstitial: 1);
        Assert.False(levels.PlayLevel());
        Assert.Equal(1, levels.Pacing.after1stInterCount);

        levels.ToLevelClear();
        var queue = CubeQueueManagerWithArrays.instance!;
        for (var k = 0; k < 3; k++)
        {
            // Both calls are needed for a pickup: one queues the cube, the other raises the run's
            // collected count, on which the reward depends.
            queue.AddCubeData(k + 1, 4);
            levels.Ui.collectedCubeCounterftn();
        }

        var before = queue.GetCubeTypeArray();
        var requests = levels.Ads.InterstitialRequests;
        levels.Game.Play("tap DoubleReward", "frames 2", "wait 5.5", "tap AdClose", "frames 2");

        // The reward is paid at once; the next level loads a second later.
        Assert.Equal([.. before, 3, 2, 1], queue.GetCubeTypeArray());
        // The count was 1, so this level's end would have asked on Continue. The reward sets it
        // back to 0 and loads the next level without a request.
        Assert.Equal(0, levels.Pacing.after1stInterCount);
        Assert.Equal(6, levels.Stage);
        Assert.True(levels.Ui.LevelClear!.ActiveSelf);
        levels.Game.Host.RunSeconds(1.05f);
        Assert.Equal(7, levels.Stage);
        Assert.False(levels.Ui.LevelClear.ActiveSelf);
        Assert.Equal([.. before, 3, 2, 1], levels.Game.StoredQueueTypes);
        Assert.Equal(requests, levels.Ads.InterstitialRequests);

        // The next level end asks nothing: the count starts again from 0.
        Assert.False(levels.PlayLevel());
        // The first level after the reward raises the count from 0 to 1, and the second one asks.
        Assert.True(levels.PlayLevel());
    }

    [Fact]
    public void A_double_reward_after_a_rainbow_pickup_copies_only_the_runs_cubes_and_shows_the_doubled_counts()
    {
        // Four cubes (fire rate, damage, range, fire rate) are queued before the run.
        using var levels = new AdLevels(stage: 2);
        levels.ToLevelClear();
        var queue = CubeQueueManagerWithArrays.instance!;
        queue.AddCubeData(GridManager.DamageType, 3);
        levels.Ui.collectedCubeCounterftn();

        // A rainbow pickup counts as a collected cube but queues nothing.
        levels.Ui.collectedCubeCounterftn();
        var before = queue.GetCubeTypeArray();

        levels.Game.Play("tap DoubleReward", "frames 2", "wait 5.5", "tap AdClose", "frames 2");

        Assert.Equal([.. before, GridManager.DamageType], queue.GetCubeTypeArray());

        // The second before the next level shows what the reward paid.
        Assert.True(levels.Ui.LevelClear!.ActiveSelf);
        // One damage cube doubled reads 2; the rainbow pickup adds to none of the three counters.
        Assert.Equal(["0", "2", "0"], new[] { levels.Ui.GunCollected, levels.Ui.DamageCollected, levels.Ui.RangeCollected }.Select(t => t!.Content));
    }

    [Fact]
    public void A_double_reward_after_the_first_layout_stores_the_runs_cubes_twice_and_stage_2()
    {
        using var game = new GameFixture();
        FakeAds ads = null!;
        // The variable is filled only when Start runs this callback, so it must not be read
        // earlier.
        game.BeforeStart = world => ads = FakeAds.Attach(world);
        game.Start(seed: 1);
        Flow.Runs.FirstGarage(game);
        game.Play("tap GO", "until Continue 300");
        var queue = CubeQueueManagerWithArrays.instance!;
        var (types, levels) = (queue.GetCubeTypeArray(), queue.GetCubeLevelArray());
        // Nothing was queued before this run, so the collected count equals the queue length and
        // the reward must mirror the whole queue.
        Assert.Equal(game.Ui.collectedCubeCounter, types.Length);
        Assert.NotEmpty(types);

        game.Play("tap DoubleReward", "until AdClose 1", "wait 5.2", "tap AdClose", "wait 1.1");

        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal([.. types, .. types.Reverse()], game.StoredQueueTypes);
        // Types and levels sit in parallel arrays, so both have to be reversed alike or cubes
        // would change level.
        Assert.Equal([.. levels, .. levels.Reverse()], game.StoredQueueLevels);
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.True(game.Ui.Home!.ActiveSelf);
    }

    [Fact]
    public void The_new_car_screen_offers_the_double_reward_too_and_its_level_load_brings_the_new_car()
    {
        using var levels = new AdLevels(stage: 2);
        var game = levels.Game;
        game.Play("tap GO", "wait 1");
        // Skips to just before the last box so that the run ends by itself, on the screen that
        // presents a new car.
        Flow.Runs.JumpBeforeFinalBox();
        game.Play("until Continue 10");
        Assert.True(levels.Ui.LevelClearWithNewcar!.ActiveSelf);

        game.Play("tap DoubleReward", "until AdClose 1", "wait 5.5", "tap AdClose", "wait 1.1");

        Assert.Equal(1, levels.Ads.RewardedShown);
        Assert.False(levels.Ui.LevelClearWithNewcar.ActiveSelf);
        Assert.False(levels.Ui.LevelClear!.ActiveSelf);
        Assert.Equal(3, levels.Stage);
        // The new car's index is stored by the level load that follows the reward, so it is read
        // after the wait of 1.1 seconds.
        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.CarIndex));
    }

    [Fact]
    public void Taps_in_the_second_before_the_doubled_level_loads_neither_load_it_again_nor_pay_again()
    {
        using var levels = new AdLevels(stage: 2);
        levels.ToLevelClear();
        var queue = CubeQueueManagerWithArrays.instance!;
        queue.AddCubeData(2, 3);
        levels.Ui.collectedCubeCounterftn();
        // The run picked up one cube, so the reward adds exactly one: four queued earlier plus one
        // is 5, doubled to 6.
        var doubled = queue.GetQueueSize() + 1;

        // The last two taps land inside the second between the close and the level load.
        levels.Game.Play("tap DoubleReward", "frames 2", "wait 5.5", "tap AdClose", "frames 2", "tap Continue", "tap DoubleReward", "frames 2");
        Assert.Equal(2, levels.Stage);
        Assert.Equal(1, levels.Ads.RewardedRequests);
        Assert.Equal(1, levels.Ads.InterstitialRequests);

        // Two seconds leave room for a wrongly scheduled second load, which would bring the stage
        // to 4.
        levels.Game.Host.RunSeconds(2f);
        Assert.Equal(3, levels.Stage);
        Assert.Equal(1, levels.Game.StoredPrefs.GetInt(PrefKeys.Level));
        Assert.Equal(doubled, levels.Game.StoredQueueTypes.Length);

        // The next level end goes through the pacing as usual.
        levels.ToLevelClear();
        levels.Continue();
        Assert.Equal(4, levels.Stage);
    }

    [Fact]
    public void A_rewarded_advertisement_closed_early_pays_nothing_and_keeps_the_level_clear_screen()
    {
        using var levels = new AdLevels(stage: 2);
        levels.ToLevelClear();
        var queue = CubeQueueManagerWithArrays.instance!.GetCubeTypeArray();

        // Two seconds is too short to earn the reward. The wait of 1.5 after the close outlasts
        // the one-second delay, so a level load set off by mistake would show in the stage.
        levels.Game.Play("tap DoubleReward", "frames 2", "wait 2", "tap AdClose", "wait 1.5");

        Assert.Equal(queue, CubeQueueManagerWithArrays.instance!.GetCubeTypeArray());
        Assert.True(levels.Ui.LevelClear!.ActiveSelf);
        Assert.Equal(2, levels.Stage);
    }
}
