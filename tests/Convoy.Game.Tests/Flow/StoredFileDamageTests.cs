/*
 * Puts damaged, cut-off or out-of-range files into a game's data folder and checks what a start
 * makes of them. A test seeds a GameFixture, spoils a file or a stored value, calls Start and then
 * compares memory, disk and log; the spoiling has to come before Start, because stored data is
 * read there. The tests of a kill work the other way round: they start first, then let a
 * WriteJournal hook break off a group of writes, and a Restart has to finish it. Several tests go
 * on to play a level, to show that the repaired state can be used and not only loaded.
 */
using System.Text;
using Convoy.Engine.Storage;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

/// <summary>Damaged, torn or out-of-range stored files met at start: the game plays on and keeps what it can.</summary>
public class StoredFileDamageTests
{
    /// <summary>
    /// The four grid files and the two queue files. The position in this array also picks the kind
    /// of damage in UndecodableSaves.
    /// </summary>
    private static readonly string[] GridIds = ["GridData", "CubeType", "CubeValue", "cubeLvl", "genCubeType", "genCubeLevel"];

    /// <summary>
    /// Joins raw bytes between two pieces of UTF-8 text, since a C# string could not carry a byte
    /// sequence that is invalid in UTF-8 through the encoder unchanged.
    /// </summary>
    private static byte[] Bytes(string before, byte[] middle, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. middle, .. Encoding.UTF8.GetBytes(after)];

    public static TheoryData<string, byte[]> DamagedPrefs => new()
    {
        { "a byte that is not UTF-8 in a key", Bytes("{\"int\":{\"First", [0xFF], "TimePlay\":1,\"Stage\":5}}") },
        { "a byte that is not UTF-8 in a value", Bytes("{\"int\":{\"FirstTimePlay\":1},\"string\":{\"LANGUAGE1\":\"", [0xC0, 0xAF], "\"}}") },
        { "an escape that is no text in a key", "{\"int\":{\"FirstTimePlay\":1,\"\\ud800\":2}}"u8.ToArray() },
        { "an escape that is no text in a value", "{\"int\":{\"FirstTimePlay\":1},\"string\":{\"LANGUAGE1\":\"\\ud800\"}}"u8.ToArray() },
        { "zero bytes", [] },
        { "only whitespace", " \n\t\r\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedPrefs))]
    public void A_damaged_preference_store_is_kept_aside_and_the_grid_and_queue_are_kept(string what, byte[] content)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2), (9, 3, 1)], queueTypes: [2, 3], queueLevels: [1, 2]);
        var prefsPath = Path.Join(game.DataFolder, "prefs.json");
        File.WriteAllBytes(prefsPath, content);
        // Raw bytes are taken before the start, so even a rewrite of the same values in another
        // format would be noticed.
        var before = GridIds.ToDictionary(id => id, id => File.ReadAllBytes(Path.Join(game.DataFolder, id)));

        // FirstTimePlay is lost along with the store. A start that took its absence for a new game
        // would replace the seeded grid and queue, which the byte comparison below rules out.
        game.Start(frames: 10);

        Assert.Equal(content, File.ReadAllBytes(prefsPath + ".corrupt"));
        var error = Assert.Single(game.Log.Errors);
        Assert.Contains("prefs.json", error, StringComparison.Ordinal);
        foreach (var (id, bytes) in before)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Join(game.DataFolder, id)));
        }

        Assert.Equal(3, game.Grid.cubeLvl[0]);
        Assert.Equal([2, 3], game.Grid.cubeQueueManager!.GetCubeTypeArray());

        // The store on disk is whole again once the first frames have flushed it.
        game.Play("frames 2");
        Assert.True(game.StoredPrefs.GetInt(PrefKeys.FirstTimePlay) == 1 && !game.StoredPrefs.LostOnLoad, $"the store is not whole again after {what}");
        // Later flushes write a fresh prefs.json and must leave the copy that was set aside as it
        // is.
        Assert.Equal(content, File.ReadAllBytes(prefsPath + ".corrupt"));
    }

    [Fact]
    public void A_level_is_played_to_its_end_after_the_preference_store_was_lost()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2)], queueTypes: [2], queueLevels: [1]);
        // An empty file loses all the preferences, so the run begins at layout index 0, and
        // finishing it must store Level 1.
        File.WriteAllBytes(Path.Join(game.DataFolder, "prefs.json"), []);
        game.Start(frames: 10);

        game.Play("tap GO", "until Continue 300", "tap Continue", "frames 2");

        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.FirstTimePlay));
        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.Level));
        Assert.False(game.StoredPrefs.LostOnLoad);
    }

    /// <summary>
    /// Pairs each save file with one kind of damage, cycling by index: GridData (0) and cubeLvl (3)
    /// get kind 0, CubeType (1) and genCubeType (4) kind 1, CubeValue (2) and genCubeLevel (5) kind
    /// 2.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodableSaves()
    {
        // One game-level case per file: the byte-level kinds of damage are tabled in the store's own tests.
        byte[][] kinds = [Bytes("[1,\"", [0xFF, 0xFE], "\",2]"), "[\"\\ud800\"]"u8.ToArray(), Bytes("[", [0xE2, 0x82], "1]")];
        var data = new TheoryData<string, byte[]>();
        for (var i = 0; i < GridIds.Length; i++)
        {
            data.Add(GridIds[i], kinds[i % kinds.Length]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UndecodableSaves))]
    public void A_save_file_of_text_that_cannot_be_decoded_is_kept_aside_and_the_garage_plays_on(string id, byte[] content)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (5, 2, 2), (9, 3, 1)], queueTypes: [2, 3], queueLevels: [1, 2]);
        var path = Path.Join(game.DataFolder, id);
        File.WriteAllBytes(path, content);
        // The damaged file is left out here, because it is moved aside; the five others must come
        // through the start byte for byte.
        var others = GridIds.Where(other => other != id).ToDictionary(other => other, other => File.ReadAllBytes(Path.Join(game.DataFolder, other)));

        game.Start(frames: 10);

        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        var error = Assert.Single(game.Log.Errors);
        Assert.Contains(id, error, StringComparison.Ordinal);
        foreach (var (other, bytes) in others)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Join(game.DataFolder, other)));
        }

        // The damage is out of the way: a second start meets none of it, and a level is played.
        game.Restart();
        Assert.Empty(game.Log.Errors);
        // A run needs a cube in a slot. Slot 0 is still filled unless the damaged file was the one
        // holding the cube types.
        if (!game.Grid.GridData[0])
        {
            // Without the types no cube is left; the queue still gives one for the slot.
            game.Play("tap Add");
            // The first cube in the queue is of type 2, the damage kind, whose slot is 1. Its cell
            // is looked up because Add chooses the cell itself.
            var added = Array.IndexOf(game.Grid.CubeType, GridManager.DamageType);
            game.Play($"drag {added} 1");
        }

        game.Play("tap GO", "until Continue 300");
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 2.5 gives 2 and 1.9 gives 1. Exponents are worked out
    /// first, so 4e0 gives 4 and 0.2e1 gives 2. The two numbers that matter stand at index 0, a
    /// slot, and index 5, a cell.
    /// </summary>
    [Theory]
    [InlineData("[2.5,0,0,0,0,1.9,0,0,0,0,0,0,0,0,0,0,0,0]", 2, 1)]
    [InlineData("[4e0,0,0,0,0,0.2e1,0,0,0,0,0,0,0,0,0,0,0,0]", 4, 2)]
    public void Cube_levels_written_as_fractions_or_with_exponents_are_read(string levels, int slotLevel, int cellLevel)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 0), (5, 2, 0)]);
        File.WriteAllText(Path.Join(game.DataFolder, "cubeLvl"), levels);

        game.Start();

        Assert.Equal(slotLevel, game.Grid.cubeLvl[0]);
        Assert.Equal(cellLevel, game.Grid.cubeLvl[5]);
        // Such numbers count as readable, so the file is neither moved aside nor reported.
        Assert.False(File.Exists(Path.Join(game.DataFolder, "cubeLvl.corrupt")));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_queue_count_written_as_a_fraction_is_read()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 0)], queueTypes: [1, 2], queueLevels: [1, 1]);
        // The first level is cut from 2.5 to 2 and the second is plain 3, so the queue keeps both
        // its pairs.
        File.WriteAllText(Path.Join(game.DataFolder, "genCubeLevel"), "[2.5,3e0]");

        game.Start();

        Assert.Equal([2, 3], game.Grid.cubeQueueManager!.GetCubeLevelArray());
    }

    /// <summary>Stops the first write group of the game after <paramref name="filesWritten"/> of its files, as a kill would, and says which files it held.</summary>
    private static List<string> StopFirstGroupAfter(int filesWritten)
    {
        // The hook travels with the writes to the background writer, so it stops itself by its own flag.
        var names = new List<string>();
        // Once set, later groups pass through untouched and unrecorded, so only one group is
        // broken off even while the hook is still installed.
        var stopped = false;
        WriteJournal.BeforeGroupFile = name =>
        {
            if (stopped)
            {
                return;
            }

            // The name is noted before the check, so the list also holds the file that was
            // refused. With filesWritten 1, the first name passes (1 > 1 is false), the second
            // makes the count 2 and throws, and the list ends with two names.
            names.Add(name);
            if (names.Count > filesWritten)
            {
                stopped = true;
                throw new IOException("simulated kill");
            }
        };

        return names;
    }

    /// <summary>
    /// The stop comes early, midway and late in the group, and the outcome asserted below is the
    /// same for all three: the placement is complete after the restart.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_kill_between_the_writes_of_a_placement_leaves_the_cube_either_placed_or_queued_never_lost(int filesWritten)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 0)], queueTypes: [2, 3], queueLevels: [1, 4]);
        game.Start();
        var names = StopFirstGroupAfter(filesWritten);
        try
        {
            game.Play("tap Add");
            // The hook must stay in place until the background writes are through, so the flush
            // belongs inside the try block, ahead of the finally that clears the hook.
            game.World.FlushWrites();
        }
        finally
        {
            WriteJournal.BeforeGroupFile = null;
        }

        // Proves that the broken group was the placement itself and not some other write.
        Assert.Contains("GridData", names);

        game.Restart();

        var grid = game.Grid;
        // Cells 4 to 15 are the free cells of the garage; slot 0 was seeded as filled and is left
        // out of the count.
        var placed = Enumerable.Range(4, 12).Where(cell => grid.GridData[cell]).ToList();
        var cell = Assert.Single(placed);
        // The queue began as the pairs (2,1) and (3,4). The first pair is now the cube in the
        // cell, and only (3,4) may remain, in memory and on disk alike; a cube found in both
        // places or in neither would fail here.
        Assert.Equal(2, grid.CubeType[cell]);
        Assert.Equal([3], grid.cubeQueueManager!.GetCubeTypeArray());
        Assert.Equal([4], grid.cubeQueueManager.GetCubeLevelArray());
        Assert.Equal([3], game.StoredQueueTypes);
        Assert.Equal([4], game.StoredQueueLevels);
        // A journal left behind would be applied again at a later start, over newer files.
        Assert.False(File.Exists(WriteJournal.PathIn(game.DataFolder)));
    }

    [Fact]
    public void A_kill_between_the_two_queue_files_at_the_level_load_leaves_the_pairs_whole()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "until Continue 300");
        // The queue in memory after the run is the reference. It must not be empty, or two lost
        // files would compare as equal.
        var types = game.Grid.cubeQueueManager!.GetCubeTypeArray();
        var levels = game.Grid.cubeQueueManager.GetCubeLevelArray();
        Assert.NotEmpty(types);
        // Installed only now, so that the first group the hook meets is the one written on
        // Continue. One file passes and the second is refused.
        var names = StopFirstGroupAfter(1);
        try
        {
            game.Play("tap Continue");
            game.World.FlushWrites();
        }
        finally
        {
            WriteJournal.BeforeGroupFile = null;
        }

        // Both names appear because the refused file is noted too. They are sorted because the
        // order of writing does not matter here.
        Assert.Equal(["genCubeLevel", "genCubeType"], names.Order(StringComparer.Ordinal));

        game.Restart();

        Assert.Equal(types, game.Grid.cubeQueueManager!.GetCubeTypeArray());
        Assert.Equal(levels, game.Grid.cubeQueueManager.GetCubeLevelArray());
        Assert.Equal(types, game.StoredQueueTypes);
        Assert.Equal(levels, game.StoredQueueLevels);
    }

    /// <summary>
    /// Two kinds of repair show in these rows. CarIndex 99 goes to its nearest bound, 15, and -3 to
    /// 0, whereas Level 73 and EnviroNum 12 fall back to 0 instead of an upper bound.
    /// </summary>
    [Theory]
    [InlineData("CarIndex", 99, 15)]
    [InlineData("CarIndex", -3, 0)]
    [InlineData("Level", 73, 0)]
    [InlineData("Level", -1, 0)]
    [InlineData("Stage", -5, 1)]
    [InlineData("HighScorePosIndex", 1000, 9)]
    [InlineData("RainCollectedFistTime", 7, 2)]
    [InlineData("RainBowCube", -4, 0)]
    [InlineData("Cash", -10, 0)]
    [InlineData("FirstInterstial", 5, 1)]
    [InlineData("EnviroNum", 12, 0)]
    public void A_stored_value_out_of_its_range_is_brought_into_it_with_one_warning(string key, int stored, int expected)
    {
        using var game = Runs.Seeded();
        game.SeedPrefs((key, stored));

        game.Start();

        Assert.Equal(expected, game.StoredPrefs.GetInt(key));
        // The warning has to quote the value as it was stored, before the repair.
        Assert.Single(game.Log.Warnings, w => w.Contains($"\"{key}\" = {stored}", StringComparison.Ordinal));
        Assert.Empty(game.Log.Errors);

        // The repaired value was written back, so a second start finds nothing to warn about.
        game.Restart();
        Assert.DoesNotContain(game.Log.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lower bound depends on the key: minFireRate may not reach zero and becomes 0.001, while
    /// minDamage -1 becomes exactly 0. Upper bounds hold as well, as with defaultFireRate 1e30,
    /// which becomes 10.
    /// </summary>
    [Theory]
    [InlineData("minFireRate", 0f, 0.001f)]
    [InlineData("minFireRate", -0.5f, 0.001f)]
    [InlineData("defaultFireRate", 1e30f, 10f)]
    [InlineData("defaultDamage", -2f, 0.01f)]
    [InlineData("minDamage", -1f, 0f)]
    [InlineData("defaultFireRange", 0f, 1f)]
    [InlineData("minFireRange", 5000f, 1000f)]
    public void A_stored_cube_step_out_of_its_range_is_brought_into_it_and_every_stored_index_stays_in_range(string key, float stored, float expected)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 4), (5, 2, 2)]);
        var store = new PreferenceStore(game.DataFolder);
        store.SetFloat(key, stored);
        // The value goes in through a separate store, which must be flushed before Start for the
        // game to find it on disk.
        store.Flush();

        game.Start();
        // Puts the type 2 cube into its slot, so that the stored indexes are worked out from the
        // repaired step during play as well as at the start.
        game.Play("drag 5 1");

        Assert.Equal(expected, game.StoredPrefs.GetFloat(key));
        Assert.Single(game.Log.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.InRange(game.StoredPrefs.GetInt(PrefKeys.PreviousGun), 0, 29);
        Assert.InRange(game.StoredPrefs.GetInt(PrefKeys.LastChildIndex), 0, 5);
    }

    /// <summary>
    /// A fire rate cube is worth 0.4 at level 0 and less at each higher level, so 1.5 lies above
    /// the whole range, while -3 is no possible rate.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(-3f)]
    [InlineData(0.0001f)]
    public void A_slot_value_outside_every_cube_level_arms_the_nearest_gun_and_stores_its_index_in_range(float fireRate)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 4)]);
        var values = new float[18];
        values[0] = fireRate;
        // Only CubeValue is replaced. Type and level of the cube in slot 0 stay valid, so the odd
        // value alone decides which gun is chosen.
        new SaveGame(game.DataFolder).Save("CubeValue", values);

        game.Start();

        var gun = game.StoredPrefs.GetInt(PrefKeys.PreviousGun);
        Assert.InRange(gun, 0, 29);
        // The stored index, the car's own index and the gun that is switched on must agree.
        Assert.Equal(gun, game.Car.gunIndex);
        Assert.True(GunManager.instance!.Guns[gun].ActiveSelf);
    }

    [Fact]
    public void A_car_level_above_the_last_car_plays_a_run_to_its_end()
    {
        using var game = Runs.Seeded(carIndex: 40);
        game.Start();

        game.Play("tap GO", "until Continue 300", "tap Continue", "frames 2");

        // Finishing a run would otherwise move the car on; here it has to stay at the last one.
        Assert.Equal(Ending.LastCar, game.Car.carIndex);
        // The stored Level counts from 0, so after one finished level it is 1, which stands for
        // the second layout.
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.Level) + 1);
    }

    [Fact]
    public void A_layout_index_beyond_the_shipped_layouts_plays_layout_1_then_goes_on_in_range()
    {
        using var game = Runs.Seeded(level: 73);
        game.Start();

        // Index 73 is brought to 0, which is layout 1. That repair gives a warning, so the error
        // log stays empty.
        Assert.Equal("Level 1", GameManager.instance!.level!.Name);
        Assert.Empty(game.Log.Errors);
        game.Play("tap GO", "until Continue 300", "tap Continue", "frames 2");

        Assert.Equal("Level 2", GameManager.instance.level!.Name);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_stage_at_the_int_limit_stays_there_after_a_level()
    {
        using var game = Runs.Seeded(stage: int.MaxValue);
        game.Start();

        game.Play("tap GO", "until CloseOffer 10", "tap CloseOffer", "until Continue 300", "tap Continue", "frames 2");

        // One more on int.MaxValue would wrap to a negative number; both the stored stage and the
        // count shown by the interface must stay at the limit.
        Assert.Equal(int.MaxValue, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.Equal(int.MaxValue, game.Ui.levelDoneCOunt);
    }

    [Fact]
    public void Temporary_files_left_by_a_kill_are_not_read_and_are_removed_at_start()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3)], queueTypes: [2], queueLevels: [1]);
        // This leftover is valid JSON on purpose: if it were read, the queue would show three
        // cubes of type 3 instead of the single type 2. The other two are cut short and empty.
        File.WriteAllText(Path.Join(game.DataFolder, "genCubeType.tmp"), "[3,3,3]");
        File.WriteAllText(Path.Join(game.DataFolder, "cubeLvl.tmp"), "[0,");
        File.WriteAllText(Path.Join(game.DataFolder, "prefs.json.tmp"), "");

        game.Start();

        Assert.Equal([2], game.Grid.cubeQueueManager!.GetCubeTypeArray());
        Assert.Equal(3, game.Grid.cubeLvl[0]);
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.tmp"));
        Assert.Empty(game.Log.Errors);
    }
}
