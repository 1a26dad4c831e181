using Convoy.Game;
using Convoy.Game.Tests.Support;
using Convoy.Kit;
using Convoy.Kit.Sdk;

namespace Convoy.Desktop.Tests;

/// <summary>What the publisher's report shows of runs the player plays in the game, kit and game started as the program starts them.</summary>
public sealed class GiveUpReportTests
{
    [Fact]
    public void A_run_given_up_then_one_finished_are_two_games_lost_then_won()
    {
        using var game = new GameFixture { BeforeStart = world => KitBootstrap.Start(world, new KitOptions { Seed = 1, Ads = new AdSimulation { Fill = 0f } }) };
        game.SeedGrid([(0, GridManager.FireRateType, 0)]);
        game.SeedPrefs(("Stage", 2), ("Level", 1));
        game.Start();

        game.Play("until GO 30", "tap GO", "wait 3", "tap GiveUp", "until GO 5", "tap GO", "until Continue 120");

        var kit = QVManager.instance!;
        var games = kit.analyticsManager!.GetSession().games;
        Assert.Equal(["LOSE", "WIN"], games.Select(g => g.status));
        Assert.Equal(1, kit.analyticsManager.GetSession().nb_lose);
        Assert.Equal(2, game.StoredPrefs.GetInt("QV_PLAYER_GAME_COUNT1"));
    }
}
