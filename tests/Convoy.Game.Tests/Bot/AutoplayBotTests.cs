/*
 * Lets AutoplayBot play the game unaided and judges it by its report lines and by what the game
 * has stored. Each test seeds a GameFixture if it needs a special state, starts it, and only then
 * hands its host to a bot. Run plays until a level or frame limit, while the garage test calls
 * Step itself so that it can stop at GO. The frame limit turns a stuck game into a failed
 * assertion instead of an endless loop.
 */
using Convoy.Engine;
using Convoy.Game.Bot;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Bot;

public class AutoplayBotTests
{
    /// <summary>Far more than a level takes (about 1000 to 1400 frames), so a stuck run shows as a missing line.</summary>
    private const int FramesPerLevel = 6000;

    [Fact]
    public void From_a_fresh_folder_it_finishes_levels_1_to_5_in_order_and_the_stored_state_stays_sound()
    {
        using var game = new GameFixture();
        game.Start(seed: 1);
        var lines = new List<string>();
        for (var level = 1; level <= 5; level++)
        {
            // A new bot for each level over the same running game gives every level its own frame
            // budget and lets the stored state be checked between levels.
            var bot = new AutoplayBot(game.Host) { LevelLimit = 1, FrameLimit = FramesPerLevel };
            bot.Run();
            game.World.MakeCurrent();

            Assert.True(bot.LevelsFinished == 1, $"level {level} did not finish within {FramesPerLevel} frames");
            // Group 2 is the first piece count and \2 demands the same number after the slash, so
            // 7/7 matches and 6/7 does not.
            Assert.Matches($"^level {level}: frames \\d+, blocks \\d+, final box (yes|no), pieces (\\d+)/\\2 at GO$", bot.Lines[0]);
            lines.Add(bot.Lines[0]);
            AssertStoredStateIsSound(game, level);
        }

        Assert.Empty(game.Log.Errors);

        // Every level has blocks on its way, and the bot steers for them.
        Assert.All(lines, line => Assert.DoesNotMatch("blocks 0,", line));
    }

    [Fact]
    public void A_stored_stage_at_the_int_limit_still_counts_each_level_by_its_load_and_the_bot_stops()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, GridManager.FireRateType, 0)], [1, 2, 3, 1], [1, 1, 2, 3]);
        // The stage cannot rise above this value, so it cannot show that a level was passed. Level
        // can: it starts at 3 and must reach 5 after two levels.
        game.SeedPrefs((PrefKeys.Stage, int.MaxValue), (PrefKeys.Level, 3));
        game.Start(seed: 1);
        var bot = new AutoplayBot(game.Host) { LevelLimit = 2, FrameLimit = 2 * FramesPerLevel };
        bot.Run();

        Assert.Equal(2, bot.LevelsFinished);
        // Staying under the frame limit shows that the level limit ended the run.
        Assert.True(bot.FramesStepped < 2 * FramesPerLevel, "the bot ran to its frame limit");
        Assert.Equal(int.MaxValue, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.Equal(5, game.StoredPrefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_twice()
    {
        // The fixture is disposed before Play returns, so the second game starts from its own
        // fresh state and shares only the seed.
        static IReadOnlyList<string> Play()
        {
            using var game = new GameFixture();
            game.Start(seed: 7);
            var bot = new AutoplayBot(game.Host) { LevelLimit = 2, FrameLimit = 2 * FramesPerLevel };
            bot.Run();
            return bot.Lines;
        }

        var first = Play();
        var second = Play();

        // Without this count, two runs that finished nothing would compare as equal.
        Assert.Equal(2, first.Count);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Cells 0 to 2 are the slots for types 1 to 3, and 4 to 15 are ordinary cells. The first
    /// garage has twins in cells 4 and 5 and in 6 and 9, with only slot 0 filled. The second fills
    /// all twelve ordinary cells with different cubes, yet each waiting cube has an equal on the
    /// grid: type 1 level 3 in cell 7, type 2 level 3 in cell 11.
    /// </summary>
    public static TheoryData<string, (int Cell, int Type, int Level)[], int[], int[], int> Garages => new()
    {
        {
            "twins, a weak slot cube, a rainbow in stock",
            [(0, 1, 0), (4, 1, 2), (5, 1, 2), (6, 2, 1), (7, 3, 0), (8, 3, 3), (9, 2, 1)],
            [1, 2, 3], [1, 2, 4], 1
        },
        {
            "a full grid with no twins and cubes waiting",
            [(0, 1, 5), (1, 2, 5), (2, 3, 5), (4, 1, 0), (5, 1, 1), (6, 1, 2), (7, 1, 3), (8, 2, 0), (9, 2, 1), (10, 2, 2), (11, 2, 3), (12, 3, 0), (13, 3, 1), (14, 3, 2), (15, 3, 3)],
            [1, 2], [3, 3], 0
        },
    };

    [Theory]
    [MemberData(nameof(Garages))]
    public void In_the_garage_it_places_every_waiting_cube_merges_twins_and_slots_the_best_before_GO(
        string garage, (int Cell, int Type, int Level)[] cubes, int[] queueTypes, int[] queueLevels, int rainbows)
    {
        using var game = new GameFixture();
        game.SeedGrid(cubes, queueTypes, queueLevels);
        game.SeedPrefs(("RainBowCube", rainbows));
        game.Start(seed: 3);
        // An empty slot counts as -1, so any cube put there is an improvement: the first garage
        // gives 0, -1, -1. Single also throws if a row seeds one slot twice.
        var slotLevelsBefore = new[] { 0, 1, 2 }.Select(slot => cubes.Where(c => c.Cell == slot).Select(c => c.Level).DefaultIfEmpty(-1).Single()).ToArray();

        var bot = new AutoplayBot(game.Host) { FrameLimit = 4000 };
        // Stops once the in-run screen is up, so the grid is read as it stood at GO.
        while (!game.Ui.inGame!.ActiveSelf && bot.Step())
        {
            game.World.MakeCurrent();
        }

        game.World.MakeCurrent();
        Assert.True(game.Ui.inGame.ActiveSelf, $"{garage}: the bot never took GO");
        var types = game.StoredTypes;
        var levels = game.StoredLevels;
        var grid = game.StoredGrid;
        var ordinary = Enumerable.Range(4, 12).Where(cell => grid[cell]).ToArray();

        Assert.Empty(game.StoredQueueTypes);
        // A rainbow leaves the grid only by joining a cube: none in stock and none standing means it merged.
        Assert.Equal(0, game.World.Prefs.GetInt(PrefKeys.RainBowCube));
        Assert.DoesNotContain(ordinary, cell => types[cell] == GridManager.RainbowType);
        // Two cubes of equal type and level would collapse into one pair here, so equal counts
        // mean that no twins are left unmerged.
        Assert.Equal(ordinary.Length, ordinary.Select(cell => (types[cell], levels[cell])).Distinct().Count());
        for (var slot = 0; slot < 3; slot++)
        {
            Assert.True(grid[slot] && types[slot] == slot + 1, $"{garage}: slot {slot} holds type {types[slot]}");
            // An equal level may stay on the grid; only a strictly better cube of the slot's type
            // fails.
            Assert.All(ordinary.Where(cell => types[cell] == slot + 1), cell => Assert.True(levels[cell] <= levels[slot], $"{garage}: cell {cell} is better than slot {slot}"));
            Assert.True(levels[slot] >= slotLevelsBefore[slot], $"{garage}: slot {slot} got worse");
        }

        // The grid and the arrays the car reads agree with what the game shows.
        for (var cell = 0; cell < 16; cell++)
        {
            // Cell 3 must show no cube, whatever its stored flag says.
            Assert.Equal(grid[cell] && cell != 3, game.CubeIn(cell) is not null);
        }

        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Expects finished to be the level just completed: after level 3, Level is 3 and Stage is 4.
    /// </summary>
    private static void AssertStoredStateIsSound(GameFixture game, int finished)
    {
        foreach (var length in new[] { game.StoredGrid.Length, game.StoredTypes.Length, game.StoredValues.Length, game.StoredLevels.Length })
        {
            Assert.Equal(GridManager.CellCount, length);
        }

        // Types and levels of the queue are parallel arrays, so a length mismatch would leave a
        // waiting cube without one of the two.
        Assert.Equal(game.StoredQueueTypes.Length, game.StoredQueueLevels.Length);
        var prefs = game.World.Prefs;
        Assert.InRange(prefs.GetInt(PrefKeys.CarIndex), 0, 15);
        Assert.InRange(prefs.GetInt(PrefKeys.Level), 0, 50);
        Assert.Equal(finished, prefs.GetInt(PrefKeys.Level));
        Assert.Equal(finished + 1, prefs.GetInt(PrefKeys.Stage));
        // InRange includes both ends, so the upper bound is the last valid index into enviroments.
        Assert.InRange(prefs.GetInt(PrefKeys.EnviroNum), 0, LevelManager.instance!.enviroments.Count - 1);
    }
}
