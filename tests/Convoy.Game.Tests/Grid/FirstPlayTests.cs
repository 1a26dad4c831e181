/*
 * Follows a save from the very first start, through adding cubes, to a restart that rebuilds them
 * from disk. First-play tests start with nothing seeded; the others seed a grid or queue, tap Add,
 * and compare the stored arrays with the live cubes. Queue levels count from 1 but stored cell
 * levels from 0, so a cube queued at level 7 is stored as 6. Add takes the front pair of the queue
 * and puts it in a random free cell from 4 to 15, the ordinary cells. Cell 3 is marked as taken in
 * the stored grid although no cube stands there.
 */
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

public class FirstPlayTests
{
    private static readonly string[] GridFiles = ["GridData", "CubeType", "CubeValue", "cubeLvl", "genCubeType", "genCubeLevel"];

    [Fact]
    public void First_play_writes_the_empty_grid_the_starter_queue_and_the_first_play_keys()
    {
        using var game = new GameFixture();
        game.Start();

        // Lists the whole folder, so an unexpected extra file fails as surely as a missing one.
        // Both sides are sorted, as the listing order is not guaranteed.
        var files = Directory.GetFiles(game.DataFolder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(GridFiles.Append("prefs.json").Order(), files);
        Assert.Equal("[" + string.Join(",", Enumerable.Repeat("false", 18)) + "]", File.ReadAllText(Path.Join(game.DataFolder, "GridData")));
        Assert.Equal("[" + string.Join(",", Enumerable.Repeat("0", 18)) + "]", File.ReadAllText(Path.Join(game.DataFolder, "CubeType")));
        // Compares raw text, which pins the format as well as the values: floats are written as
        // 0.0, integers as 0.
        Assert.Equal("[" + string.Join(",", Enumerable.Repeat("0.0", 18)) + "]", File.ReadAllText(Path.Join(game.DataFolder, "CubeValue")));
        Assert.Equal("[" + string.Join(",", Enumerable.Repeat("0", 18)) + "]", File.ReadAllText(Path.Join(game.DataFolder, "cubeLvl")));
        // The starter queue is one cube of each of the kinds 1, 2 and 3, all at level 1.
        Assert.Equal("[1,2,3]", File.ReadAllText(Path.Join(game.DataFolder, "genCubeType")));
        Assert.Equal("[1,1,1]", File.ReadAllText(Path.Join(game.DataFolder, "genCubeLevel")));

        // The grid's first-play keys, plus what the other controllers store at every start.
        using (var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Join(game.DataFolder, "prefs.json"))))
        {
            // The names must match exactly, so a preference newly stored at start-up has to be
            // added to the lists below. Ordinal sorting keeps the order independent of the
            // culture.
            string[] Keys(string section) => [.. json.RootElement.GetProperty(section).EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal)];
            Assert.Equal(
                new[] { "EnviroNum", "FirstTimePlay", "HighScorePosIndex", "Stage", "RainbowTemp", "previousCar", "previousGun", "lastChildIndex" }.Order(StringComparer.Ordinal),
                Keys("int"));
            Assert.Equal(
                new[] { "defaultFireRate", "minFireRate", "defaultDamage", "minDamage", "defaultFireRange", "minFireRange" }.Order(StringComparer.Ordinal),
                Keys("float"));
        }

        var prefs = game.StoredPrefs;
        Assert.Equal(1, prefs.GetInt("FirstTimePlay"));
        Assert.Equal(1, prefs.GetInt("Stage"));
        // Level and CarIndex are not among the stored keys above; 0 is what GetInt returns for a
        // missing key.
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal(0, prefs.GetInt("CarIndex"));
        // HasKey is needed to tell a stored 0 from a key that was never written.
        Assert.True(prefs.HasKey("EnviroNum") && prefs.HasKey("HighScorePosIndex"));
        Assert.Equal(0, prefs.GetInt("EnviroNum") + prefs.GetInt("HighScorePosIndex"));
        Assert.Equal((0, 0), (prefs.GetInt("Sound"), prefs.GetInt("Vibrate")));
        // Base and step for each kind in turn. Despite their names, the "min" values are the
        // change per level, as in 0.4 - 0.013 for a level 2 fire rate cube.
        Assert.Equal(
            [0.4f, 0.013f, 1f, 0.5f, 25f, 4f],
            new[] { "defaultFireRate", "minFireRate", "defaultDamage", "minDamage", "defaultFireRange", "minFireRange" }.Select(k => prefs.GetFloat(k)));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The cells are chosen at random, so several seeds check that the rules hold whatever the
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    [InlineData(2024)]
    public void Three_adds_place_the_starter_cubes_on_ordinary_cells_and_empty_the_queue(int seed)
    {
        using var game = new GameFixture();
        game.Start(seed);
        game.Play("tap Add", "tap Add", "tap Add");

        var types = game.StoredTypes;
        var grid = game.StoredGrid;
        var filled = Enumerable.Range(0, 18).Where(i => types[i] != 0).ToArray();
        Assert.Equal(3, filled.Length);
        // Cells 0 to 3 and 16 to 17 must not receive a cube from Add.
        Assert.All(filled, cell => Assert.True(cell >= 4 && cell < 16, $"cube in cell {cell}"));
        Assert.Equal([1, 2, 3], filled.Select(i => types[i]).Order());
        Assert.All(filled, cell => Assert.True(grid[cell]));
        Assert.All(filled, cell => Assert.Equal(0, game.StoredLevels[cell]));
        // Sorting by kind lines the values up with 0.4, 1 and 25, the level 1 values of kinds 1, 2
        // and 3, wherever the cubes landed.
        Assert.Equal([0.4f, 1f, 25f], filled.OrderBy(i => types[i]).Select(i => game.StoredValues[i]));
        Assert.True(grid[3]);
        // Three cubes plus the mark on cell 3.
        Assert.Equal(4, grid.Count(g => g));
        Assert.Empty(game.StoredQueueTypes);
        Assert.Empty(game.StoredQueueLevels);
        Assert.Equal(1, game.StoredPrefs.GetInt("FirstTimePlay"));

        Assert.Equal("0", game.Ui.AvailableCubeText!.Content);
        Assert.False(LevelManager.instance!.Add!.Interactable);
        // One block sound for each cube placed.
        Assert.Equal(3, game.Played.Count(p => p == "Sounds/Block"));
    }

    [Fact]
    public void The_same_seed_places_the_cubes_in_the_same_cells()
    {
        // Each run gets a fixture and data folder of its own, so the seed is the only thing that
        // can make two runs differ.
        int[] Run(int seed)
        {
            using var game = new GameFixture();
            game.Start(seed);
            game.Play("tap Add", "tap Add", "tap Add");
            return game.StoredTypes;
        }

        Assert.Equal(Run(5), Run(5));
        // Relies on seeds 5 and 6 giving different layouts. A change in how many random numbers
        // the game draws could make them coincide, and another seed would then be needed.
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_placed_cube_shows_its_level_face_and_stands_in_its_cell()
    {
        using var game = new GameFixture();
        game.SeedGrid([], queueTypes: [2], queueLevels: [7]);
        game.Start();
        game.Play("tap Add");

        // The cell is random, but this is the only cube on the grid, so its kind finds it.
        var cell = Array.FindIndex(game.StoredTypes, t => t == 2);
        var cube = game.CubeIn(cell)!;
        Assert.Equal("Damage/Lvl_6", cube.cubeMaterial!.MainTexture!.Name);
        // Queued level 7 is six steps above the base: 1 + 6 * 0.5 = 4.
        Assert.Equal(4f, cube.value);
        Assert.Equal(6, game.StoredLevels[cell]);
        var block = cube.Transform.Parent!;
        Assert.Equal(cell, block.GetComponent<GridBlock>()!.gridIndex);
        Assert.Same(cube.Transform, block.GetChild(0));
        Assert.Equal(block.Position.X, cube.Transform.Position.X, 4);
        Assert.Equal(block.Position.Z, cube.Transform.Position.Z, 4);
        Assert.Equal(-0.75f, cube.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_restart_restores_every_cube_with_its_kind_level_and_value()
    {
        using var game = new GameFixture();
        // Covers all four kinds, cells both inside and outside the ordinary range, and stored
        // levels from 0 to 29.
        game.SeedGrid([(0, 1, 4), (1, 2, 2), (5, 3, 9), (7, 4, 0), (12, 1, 29)], queueTypes: [3, 1], queueLevels: [2, 5]);
        game.Start();
        game.Play("tap Add");
        // Read after the tap, because the added cube lands in a random cell and the expectations
        // must include it.
        var typesBefore = game.StoredTypes;
        var levelsBefore = game.StoredLevels;

        game.Restart();

        for (var cell = 0; cell < 18; cell++)
        {
            // The loop runs over all 18 stored entries, so it also shows that no cube turns up in
            // an empty cell.
            var cube = game.CubeIn(cell);
            if (typesBefore[cell] == 0)
            {
                Assert.Null(cube);
                continue;
            }

            Assert.NotNull(cube);
            Assert.Equal(typesBefore[cell], game.Grid.CubeType[cell]);
            Assert.Equal(cell, cube.Transform.Parent!.GetComponent<GridBlock>()!.gridIndex);
            // The expected value is worked out from the stored kind and level, not read from the
            // value file.
            Assert.Equal(GameFixture.ValueOf(typesBefore[cell], levelsBefore[cell]), cube.value, 5);
            var face = cube.cubeMaterial!.MainTexture?.Name;
            // A face is named after the stored level, counted from 0. Rainbow cubes have one face
            // whatever their level.
            var expectedFace = typesBefore[cell] switch
            {
                1 => "Gun/Lvl_" + levelsBefore[cell],
                2 => "Damage/Lvl_" + levelsBefore[cell],
                3 => "Range/Lvl_" + levelsBefore[cell],
                _ => "Ui/RainbowFace",
            };
            Assert.Equal(expectedFace, face);
        }

        // The tap used up the front pair (3, 2), so only the kind 1 cube is still queued after the
        // restart.
        Assert.Equal([1], game.Grid.cubeQueueManager!.GetCubeTypeArray());
        Assert.Equal("1", game.Ui.AvailableCubeText!.Content);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Add_with_no_free_ordinary_cell_shows_the_notice_plays_the_block_sound_and_keeps_the_queue()
    {
        using var game = new GameFixture();
        // Fills cells 4 to 15 and leaves 0 to 2 without cubes, so Add must refuse rather than fall
        // back on a cell outside the ordinary range.
        var ordinary = Enumerable.Range(4, 12).Select(cell => (cell, 2, cell));
        game.SeedGrid(ordinary, queueTypes: [1, 3], queueLevels: [1, 1]);
        game.Start();
        // Taken after Start, so that only what the tap writes could make a difference.
        var files = GridFilesText(game);

        game.Play("tap Add");

        Assert.True(game.Ui.GridFull!.ActiveSelf);
        Assert.Equal(["Sounds/Block"], game.Played);
        Assert.Equal(files, GridFilesText(game));
        Assert.Equal(2, game.Ui.CubeAvailable);
    }

    [Fact]
    public void Add_with_an_empty_queue_is_inert_and_silent()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 0)]);
        game.Start();

        Assert.False(LevelManager.instance!.Add!.Interactable);
        // The disabled button would swallow a tap, so BuyCube is called directly to show that the
        // method itself does nothing on an empty queue.
        game.Grid.BuyCube();
        Assert.Empty(game.Played);
        Assert.Equal("0", game.Ui.AvailableCubeText!.Content);
    }

    /// <summary>
    /// Reads the files in the fixed order of GridFiles, so two snapshots can be compared entry by
    /// entry.
    /// </summary>
    private static string[] GridFilesText(GameFixture game) =>
        [.. GridFiles.Select(id => File.ReadAllText(Path.Join(game.DataFolder, id)))];
}
