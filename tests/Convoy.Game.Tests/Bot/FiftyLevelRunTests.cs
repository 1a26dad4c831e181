/*
 * Plays fifty levels in one game, with a new bot for each, and checks the stored grid, queue and
 * indexes after every level. State carries over from level to level, so damage done early can
 * surface later. The test ends by checking the wrap back to the first layout.
 */
using Convoy.Game.Bot;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Bot;

public class FiftyLevelRunTests
{
    private const int FramesPerLevel = 8000;

    /// <summary>
    /// Skipped unless the environment variable named in FullRunFactAttribute is 1.
    /// </summary>
    [FullRunFact]
    public void The_bot_plays_all_fifty_levels_and_into_the_fifty_first_with_the_stored_state_sound_throughout()
    {
        using var game = new GameFixture();
        game.Start(seed: 1);
        for (var level = 1; level <= 50; level++)
        {
            var bot = new AutoplayBot(game.Host) { LevelLimit = 1, FrameLimit = FramesPerLevel };
            bot.Run();
            game.World.MakeCurrent();
            Assert.True(bot.LevelsFinished == 1, $"level {level} did not finish within {FramesPerLevel} frames");
            Assert.StartsWith($"level {level}: ", bot.Lines[0], StringComparison.Ordinal);

            // Nothing of the level before reached this layout before GO.
            Assert.Matches(@", pieces (\d+)/\1 at GO$", bot.Lines[0]);

            Assert.All(
                new[] { game.StoredGrid.Length, game.StoredTypes.Length, game.StoredValues.Length, game.StoredLevels.Length },
                length => Assert.Equal(GridManager.CellCount, length));
            Assert.Equal(game.StoredQueueTypes.Length, game.StoredQueueLevels.Length);
            // Queue levels run from 1 to 30, while levels on the grid run from 0 to 29.
            Assert.All(game.StoredQueueLevels, l => Assert.InRange(l, 1, 30));
            var grid = game.StoredGrid;
            var types = game.StoredTypes;
            var levels = game.StoredLevels;
            for (var cell = 0; cell < GridManager.CellCount; cell++)
            {
                // Cells that are empty or hold type 0 are left out, so their stored level is not
                // checked.
                if (grid[cell] && types[cell] != 0)
                {
                    Assert.InRange(levels[cell], 0, 29);
                }
            }
            var prefs = game.World.Prefs;
            Assert.InRange(prefs.GetInt(PrefKeys.CarIndex), 0, 15);
            Assert.InRange(prefs.GetInt(PrefKeys.Level), 0, 50);
            Assert.InRange(prefs.GetInt(PrefKeys.EnviroNum), 0, LevelManager.instance!.enviroments.Count - 1);
        }

        // After the fiftieth level layout 1 comes again, while the shown level keeps counting.
        Assert.Equal(0, game.World.Prefs.GetInt(PrefKeys.Level));
        // The two counters part here: the layout index has gone back to 0, while Stage moves on
        // from 50 to 51.
        Assert.Equal(51, game.World.Prefs.GetInt(PrefKeys.Stage));
        Assert.Empty(game.Log.Errors);
        Assert.DoesNotContain(game.Log.Warnings, w => w.Contains("not found", StringComparison.Ordinal));
    }
}
