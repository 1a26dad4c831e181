using Convoy.Engine;
using Convoy.Game.Bot;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Bot;

/// <summary>The bot with advertisements: it closes them, takes the rewarded offers it is given, and counts a level once the next one is there.</summary>
public class AutoplayAdsTests
{
    private const int FramesPerLevel = 6000;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_closes_the_advertisements_takes_the_offers_and_counts_a_level_once_the_next_has_loaded(bool displayFails)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, GridManager.FireRateType, 0)], [1, 2, 3], [1, 1, 1]);
        game.SeedPrefs((PrefKeys.Stage, 3), (PrefKeys.Level, 2));
        FakeAds ads = null!;
        game.BeforeStart = world =>
        {
            ads = FakeAds.Attach(world);
            ads.DisplayFails = displayFails;
        };
        game.Start(seed: 2);
        // The gun's mode as each run starts (gates change it later).
        var modes = new List<(bool, bool, bool)>();
        var moving = false;

        var bot = new AutoplayBot(game.Host) { LevelLimit = 2, FrameLimit = 2 * FramesPerLevel };
        while (bot.Step())
        {
            game.World.MakeCurrent();
            var now = LevelManager.instance!.isCarMoveing;
            if (now && !moving && game.Car.PlayerGun is { } gun)
            {
                modes.Add((gun.isDouble, gun.isTripple, gun.isPenta));
            }

            moving = now;
        }

        game.World.MakeCurrent();
        Assert.Equal(2, bot.LevelsFinished);
        Assert.Matches("^level 3: ", bot.Lines[0]);
        Assert.Matches("^level 4: ", bot.Lines[1]);

        // It stopped with the level after the second loaded and no advertisement left on screen.
        Assert.Equal(5, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.False(ads.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.FirstInterstial));

        // Both garages offer a rainbow for an advertisement (the stock is empty from level 3 on), level 4 offers
        // boosts and the bot takes the double bullets, and level 3 ends with the first full-screen advertisement.
        if (displayFails)
        {
            Assert.Equal(0, ads.InterstitialsShown + ads.RewardedShown);
            Assert.Equal(3, ads.RewardedRequests);
            Assert.Equal([(false, false, false), (false, false, false)], modes);
        }
        else
        {
            Assert.Equal(1, ads.InterstitialsShown);
            Assert.Equal(3, ads.RewardedShown);
            Assert.Equal([(false, false, false), (true, false, false)], modes);
        }

        Assert.Empty(game.Log.Errors);
    }
}
