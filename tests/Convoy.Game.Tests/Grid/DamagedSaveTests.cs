/*
 * Damages or deletes single grid and queue files, or seeds contradictory contents, and checks that
 * the game settles on a state that agrees with itself. Each test prepares the folder before Start,
 * except the one that spoils a file during play, and then compares the grid arrays, the cube
 * objects and the stored files. Slots 0 to 2 accept the types 1 to 3 in that order, cells 4 to 15
 * take any kind, and the queue is two parallel lists of types and levels. The repairs rest on that
 * redundancy: what one file has lost is worked out from the others where they still tell it.
 */
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

/// <summary>A later start that finds a grid or queue file damaged or gone.</summary>
public class DamagedSaveTests
{
    private static readonly string[] Ids = ["GridData", "CubeType", "CubeValue", "cubeLvl", "genCubeType", "genCubeLevel"];

    /// <summary>
    /// Gives 24 cases, four for each file: null for a missing file, JSON that breaks off, valid
    /// JSON of the wrong shape, and an array that is too short. GridData holds booleans, so its
    /// short array needs true and false to stay readable.
    /// </summary>
    public static TheoryData<string, string?> Damage()
    {
        var data = new TheoryData<string, string?>();
        foreach (var id in Ids)
        {
            data.Add(id, null);
            data.Add(id, "{\"grid\": [tr");
            data.Add(id, "\"seven\"");
            data.Add(id, id == "GridData" ? "[true,false]" : "[1,2]");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_comes_up_consistent_keeps_the_damaged_file_and_leaves_the_good_ones_alone(string id, string? content)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2), (9, 3, 1), (12, 4, 0)], queueTypes: [1, 2], queueLevels: [1, 3]);
        var path = Path.Join(game.DataFolder, id);
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }

        var before = Ids.Where(other => other != id).ToDictionary(other => other, other => File.ReadAllBytes(Path.Join(game.DataFolder, other)));
        game.Start(frames: 10);

        // Only text that is no array counts as unreadable. A missing file or a short array is made
        // good without a copy being set aside and without an error.
        var unreadable = content is not null && !content.StartsWith('[');
        Assert.Equal(unreadable, File.Exists(path + ".corrupt"));
        if (unreadable)
        {
            // Kept aside, and out of the way: the next start does not meet the same damage again.
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
            Assert.False(File.Exists(path));
            // Errors may only concern the damaged file; Assert.All also passes on an empty list,
            // so the next line asks for at least one.
            Assert.All(game.Log.Errors, e => Assert.Contains(id, e, StringComparison.Ordinal));
            Assert.NotEmpty(game.Log.Errors);
        }
        else
        {
            Assert.Empty(game.Log.Errors);
        }

        foreach (var (other, bytes) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Join(game.DataFolder, other)));
        }

        var grid = game.Grid;
        // Even a two-element file must end as arrays of full length, or later access by cell
        // number would run out of range.
        Assert.Equal([18, 18, 18, 18], new[] { grid.GridData.Length, grid.CubeType.Length, grid.CubeValue.Length, grid.cubeLvl.Length });
        var queue = grid.cubeQueueManager!;
        // Types and levels are taken from the queue in pairs, so unequal counts would give a cube
        // the wrong level or none.
        Assert.Equal(queue.cubeTypeQueue.Count, queue.cubeLevelQueue.Count);
        Assert.Equal(queue.GetQueueSize(), game.Ui.CubeAvailable);
        for (var cell = 0; cell < 16; cell++)
        {
            // Index 3 is left out of the comparison between the arrays and the cubes.
            if (cell == 3)
            {
                continue;
            }

            var cube = game.CubeIn(cell);
            Assert.Equal(grid.GridData[cell], grid.CubeType[cell] != 0);
            Assert.Equal(grid.GridData[cell], cube is not null);
        }

        // The next change writes a whole, consistent grid.
        game.Play(queue.GetQueueSize() > 0 ? "tap Add" : "drag 9 2");
        var types = game.StoredTypes;
        var occupied = game.StoredGrid;
        Assert.Equal(18, types.Length);
        Assert.All(Enumerable.Range(4, 12), cell => Assert.Equal(occupied[cell], types[cell] != 0));
    }

    /// <summary>
    /// Occupancy can be told from the types, and values from type and level, so all four cubes
    /// survive the loss of either. Nothing else records the type, so without CubeType no cube is
    /// left.
    /// </summary>
    [Theory]
    [InlineData("GridData", 4)]
    [InlineData("CubeValue", 4)]
    [InlineData("CubeType", 0)]
    public void What_the_other_files_still_tell_is_kept(string id, int cubes)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2), (9, 3, 1), (12, 4, 0)]);
        File.WriteAllText(Path.Join(game.DataFolder, id), "not json");
        game.Start();

        Assert.Equal(cubes, Enumerable.Range(0, 16).Count(cell => game.CubeIn(cell) is not null));
        if (cubes > 0)
        {
            // Values are the cubes' own when they had to be worked out again.
            Assert.Equal(0.4f - (0.013f * 3), game.Grid.CubeValue[0], 5);
            Assert.Equal(2f, game.Grid.CubeValue[5], 5);
            Assert.Equal(0.4f - (0.013f * 3), game.Car.fireRates, 5);
        }
    }

    /// <summary>
    /// None of these types fits its slot, which would take type 2, 1 and 3 respectively. Type 4 has
    /// no slot of its own among the three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 3)]
    [InlineData(2, 4)]
    public void A_slot_holding_another_kind_gives_its_cube_a_free_cell_and_the_grid_is_saved_mended(int slot, int type)
    {
        using var game = new GameFixture();
        game.SeedGrid([(slot, type, 2), (5, 2, 0)]);
        game.Start();

        Assert.Null(game.CubeIn(slot));
        Assert.Contains(game.Log.Warnings, w => w.Contains($"grid cell {slot}", StringComparison.Ordinal));
        // Cell 5 was seeded with its own cube, so the moved one must be the only cube in the
        // remaining cells.
        var moved = Assert.Single(Enumerable.Range(4, 12), cell => cell != 5 && game.CubeIn(cell) is not null);
        Assert.Equal(type, game.StoredTypes[moved]);
        // A type 4 cube is stored at level 0 even though it was seeded with level 2; the other
        // types keep their level.
        Assert.Equal(type == 4 ? 0 : 2, game.StoredLevels[moved]);
        Assert.Equal(0, game.StoredTypes[slot]);
        Assert.False(game.StoredGrid[slot]);
    }

    [Fact]
    public void A_slot_holding_another_kind_on_a_full_grid_sends_its_cube_to_the_queue()
    {
        using var game = new GameFixture();
        // Fills cells 4 to 15 with types 1 to 3 and uses the cell number as level, so that no cell
        // is free for the cube in slot 1.
        var full = Enumerable.Range(4, 12).Select(cell => (cell, 1 + (cell % 3), cell)).ToList();
        game.SeedGrid([(1, 3, 6), .. full], queueTypes: [1], queueLevels: [2]);
        game.Start();

        Assert.Null(game.CubeIn(1));
        Assert.Equal([1, 3], game.StoredQueueTypes);
        // Queue levels count from 1 and grid levels from 0, so the grid's level 6 becomes 7. The
        // cube goes behind the one already waiting.
        Assert.Equal([2, 7], game.StoredQueueLevels);
        Assert.Equal("2", game.Ui.AvailableCubeText!.Content);
    }

    [Fact]
    public void Queue_files_of_unequal_length_keep_only_the_pairs_they_share()
    {
        using var game = new GameFixture();
        // Three types meet two levels: the pairs (1,4) and (2,5) are kept, and the third type is
        // dropped because it has no level.
        game.SeedGrid([], queueTypes: [1, 2, 3], queueLevels: [4, 5]);
        game.Start();

        Assert.Equal([1, 2], game.Grid.cubeQueueManager!.GetCubeTypeArray());
        Assert.Equal("2", game.Ui.AvailableCubeText!.Content);
        game.Play("tap Add", "tap Add");
        Assert.Empty(game.StoredQueueTypes);
        Assert.Empty(game.StoredQueueLevels);
    }

    [Fact]
    public void A_grid_file_damaged_during_play_does_not_lose_the_grid_at_the_next_merge()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 3), (6, 1, 3), (9, 2, 0)]);
        game.Start();
        // Spoiled after Start, when the grid is already in memory. The save after the merge must
        // come from there; reading the file back first would lose the cube in cell 9.
        File.WriteAllText(Path.Join(game.DataFolder, "CubeType"), "[0,");

        game.Play("drag 5 6");

        Assert.Equal(1, game.StoredTypes[6]);
        Assert.Equal(2, game.StoredTypes[9]);
        // Two type 1 cubes of level 3 merge into one of level 4.
        Assert.Equal(4, game.StoredLevels[6]);
    }

    [Fact]
    public void A_damaged_preference_file_does_not_wipe_the_grid_and_queue_on_disk()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2)], queueTypes: [3], queueLevels: [2]);
        var ids = new[] { "GridData", "CubeType", "CubeValue", "cubeLvl", "genCubeType", "genCubeLevel" };
        var before = ids.ToDictionary(id => id, id => File.ReadAllBytes(Path.Join(game.DataFolder, id)));
        File.WriteAllText(Path.Join(game.DataFolder, "prefs.json"), "{\"int\":{\"FirstTim");

        game.Start(frames: 10);

        Assert.True(File.Exists(Path.Join(game.DataFolder, "prefs.json.corrupt")));
        foreach (var (id, bytes) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Join(game.DataFolder, id)));
        }

        Assert.Equal(2, GridManager.instance!.cubeLvl[5]);
        // The mark is set again although the file that held it was lost, so the next start is not
        // taken for the first.
        Assert.Equal(1, game.World.Prefs.GetInt(PrefKeys.FirstTimePlay));
    }
}
