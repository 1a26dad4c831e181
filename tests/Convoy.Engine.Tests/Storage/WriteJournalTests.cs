/*
 * Checks the journal that makes a SaveGroup land as a whole: the group is first written to one
 * journal file, then to its own files, and the journal is removed at the end. Hooks break the
 * sequence off at a chosen point: AtomicFile.BeforeReplace before the journal is in place,
 * WriteJournal.BeforeGroupFile between the files. WriteJournal.Recover, a later save or opening a
 * World must then finish the group or leave the old files alone. Each test starts from the two
 * lists saved in the constructor, and Dispose clears the static hooks.
 */
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

/// <summary>Groups of files that land whole, whatever instant a stop comes at.</summary>
public sealed class WriteJournalTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SaveGame saves;

    public WriteJournalTests()
    {
        saves = new SaveGame(folder.Path);
        // The old state that tests compare with: two lists of equal length that belong together,
        // so one changed without the other shows a torn group.
        saves.Save("genCubeType", new[] { 1, 2 });
        saves.Save("genCubeLevel", new[] { 1, 1 });
    }

    public void Dispose()
    {
        // Static hooks outlive the test, so they are cleared even when an assertion failed
        // halfway.
        WriteJournal.BeforeGroupFile = null;
        AtomicFile.BeforeReplace = null;
        folder.Dispose();
    }

    /// <summary>
    /// Lengthens both lists from two entries to three. The order of the Add calls is the order of
    /// writing, so genCubeType is the first to change.
    /// </summary>
    private static SaveGroup NewQueue() => new SaveGroup().Add("genCubeType", new[] { 1, 2, 3 }).Add("genCubeLevel", new[] { 1, 1, 4 });

    /// <summary>
    /// Ordinal order puts capitals before small letters, so GridData comes ahead of genCubeLevel in
    /// the expected lists, whatever order the file system returns.
    /// </summary>
    private string[] FileNames() => [.. Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Fact]
    public void A_group_writes_each_file_in_its_single_save_form_and_leaves_nothing_else()
    {
        saves.Save(NewQueue().Add("GridData", new[] { true, false }).Add("CubeValue", new[] { 0.4f, 25f }).Add("CubeAvailable", 3));

        Assert.Equal("[1,2,3]", File.ReadAllText(folder.File("genCubeType")));
        Assert.Equal("[1,1,4]", File.ReadAllText(folder.File("genCubeLevel")));
        Assert.Equal("[true,false]", File.ReadAllText(folder.File("GridData")));
        Assert.Equal("[0.4,25.0]", File.ReadAllText(folder.File("CubeValue")));
        Assert.Equal("3", File.ReadAllText(folder.File("CubeAvailable")));
        // The whole folder is listed, so a journal or temporary file left behind would fail the
        // test.
        Assert.Equal(["CubeAvailable", "CubeValue", "GridData", "genCubeLevel", "genCubeType"], FileNames());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stop_between_the_writes_of_a_group_is_finished_at_the_next_start(int stopBeforeFile)
    {
        var written = 0;
        WriteJournal.BeforeGroupFile = _ =>
        {
            // Counts up before comparing: 1 stops ahead of the first file, 2 between the first and
            // the second.
            if (++written == stopBeforeFile)
            {
                throw new IOException("simulated stop");
            }
        };

        // Takes the error that the broken-off save logs, so the buffer opened further down holds
        // only what the recovery writes.
        using (new LogBuffer())
        {
            saves.Save(NewQueue());
        }

        WriteJournal.BeforeGroupFile = null;

        // The stop left the lists torn on disk, as a kill would; the journal still holds the group.
        Assert.True(File.Exists(WriteJournal.PathIn(folder.Path)));
        // With 1 neither list has changed yet; with 2 genCubeType is already new while
        // genCubeLevel is still old.
        Assert.Equal(stopBeforeFile == 2, File.ReadAllText(folder.File("genCubeType")) == "[1,2,3]");
        Assert.Equal("[1,1]", File.ReadAllText(folder.File("genCubeLevel")));

        using var logs = new LogBuffer();
        WriteJournal.Recover(folder.Path);

        Assert.Equal(new[] { 1, 2, 3 }, saves.LoadIntArray("genCubeType"));
        Assert.Equal(new[] { 1, 1, 4 }, saves.LoadIntArray("genCubeLevel"));
        // The journal goes once its files are written, so a further start will not replay it over
        // newer saves.
        Assert.Equal(["genCubeLevel", "genCubeType"], FileNames());
        Assert.Empty(logs.Errors);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("genCubeType", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stop_before_the_journal_is_whole_leaves_every_old_file_and_its_leftover_is_removed_at_start()
    {
        AtomicFile.BeforeReplace = temp =>
        {
            if (temp.EndsWith(WriteJournal.FileName + AtomicFile.TempSuffix, StringComparison.Ordinal))
            {
                // The stop comes after the temporary journal was written, before its rename.
                File.Copy(temp, temp + ".kept");
                throw new IOException("simulated stop");
            }
        };

        using (new LogBuffer())
        {
            saves.Save(NewQueue());
        }

        AtomicFile.BeforeReplace = null;
        // The failed save deletes its own temporary file, which a killed process could not do. The
        // copy made in the hook is moved back to give the folder the look of a real kill.
        File.Move(WriteJournal.PathIn(folder.Path) + AtomicFile.TempSuffix + ".kept", WriteJournal.PathIn(folder.Path) + AtomicFile.TempSuffix);

        WriteJournal.Recover(folder.Path);

        // A temporary journal counts for nothing even when its content is complete: only the
        // rename commits a group.
        Assert.Equal(new[] { 1, 2 }, saves.LoadIntArray("genCubeType"));
        Assert.Equal(new[] { 1, 1 }, saves.LoadIntArray("genCubeLevel"));
        Assert.Equal(["genCubeLevel", "genCubeType"], FileNames());
    }

    [Fact]
    public void A_group_whose_files_failed_to_write_is_finished_before_the_next_group_replaces_the_journal()
    {
        // Every file of the group fails but the journal is in place, so the group is committed and
        // still owed to the disk.
        WriteJournal.BeforeGroupFile = name => throw new IOException("disk full");
        using (new LogBuffer())
        {
            saves.Save(new SaveGroup().Add("GridData", new[] { true }).Add("CubeType", new[] { 2 }));
        }

        WriteJournal.BeforeGroupFile = null;

        // Has to replay the pending journal before writing its own. Simply replacing it would lose
        // GridData and CubeType, which exist nowhere else.
        saves.Save(NewQueue());

        Assert.Equal(new[] { true }, saves.LoadBoolArray("GridData"));
        Assert.Equal(new[] { 2 }, saves.LoadIntArray("CubeType"));
        Assert.Equal(new[] { 1, 2, 3 }, saves.LoadIntArray("genCubeType"));
        Assert.False(File.Exists(WriteJournal.PathIn(folder.Path)));
    }

    [Fact]
    public void A_single_save_after_a_failed_group_finishes_the_group_first_so_the_newer_file_is_not_overwritten_at_start()
    {
        WriteJournal.BeforeGroupFile = name => throw new IOException("disk full");
        using (new LogBuffer())
        {
            saves.Save(NewQueue());
        }

        WriteJournal.BeforeGroupFile = null;

        // If this save left the old journal standing, Recover would replay [1,2,3] over the newer
        // [7].
        saves.Save("genCubeType", new[] { 7 });
        WriteJournal.Recover(folder.Path);

        Assert.Equal(new[] { 7 }, saves.LoadIntArray("genCubeType"));
        // Comes from the failed group, which shows that it was finished and not dropped.
        Assert.Equal(new[] { 1, 1, 4 }, saves.LoadIntArray("genCubeLevel"));
        Assert.False(File.Exists(WriteJournal.PathIn(folder.Path)));
    }

    [Fact]
    public void A_damaged_journal_is_kept_aside_and_the_files_stay_as_they_are()
    {
        var journal = WriteJournal.PathIn(folder.Path);
        // Breaks off in the middle of a string, so the journal cannot be read to its end.
        File.WriteAllText(journal, "{\"files\":[{\"name\":\"genCubeType\",\"content\":\"WzFd");
        using var logs = new LogBuffer();

        WriteJournal.Recover(folder.Path);

        Assert.Equal(new[] { 1, 2 }, saves.LoadIntArray("genCubeType"));
        Assert.False(File.Exists(journal));
        Assert.True(File.Exists(journal + AtomicFile.CorruptSuffix));
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_journal_with_any_one_bit_flipped_is_kept_aside_and_not_replayed()
    {
        // Produces a genuine journal with no file of the group written, so any replay would show
        // up as a changed list.
        WriteJournal.BeforeGroupFile = _ => throw new IOException("simulated stop");
        using (new LogBuffer())
        {
            saves.Save(NewQueue());
        }

        WriteJournal.BeforeGroupFile = null;
        var journal = WriteJournal.PathIn(folder.Path);
        var whole = File.ReadAllBytes(journal);
        for (var at = 0; at < whole.Length; at++)
        {
            var flipped = (byte[])whole.Clone();
            // Flips one bit in each byte, moving along by position: bit 0 at byte 0, bit 7 at byte
            // 7, bit 2 at byte 10. A flip that merely turns one character into another must be
            // refused like one that breaks the format.
            flipped[at] ^= (byte)(1 << (at % 8));
            File.WriteAllBytes(journal, flipped);
            using var logs = new LogBuffer();

            WriteJournal.Recover(folder.Path);

            // Each file keeps its content from before the group; nothing else appears.
            Assert.Equal(["genCubeLevel", "genCubeType", "writes.journal.corrupt"], FileNames());
            Assert.Equal("[1,2]", File.ReadAllText(folder.File("genCubeType")));
            Assert.Equal("[1,1]", File.ReadAllText(folder.File("genCubeLevel")));
            Assert.Contains(journal, Assert.Single(logs.Errors), StringComparison.Ordinal);
            // Makes room for the next round, whose copy would otherwise get a number and upset the
            // expected file list.
            File.Delete(journal + AtomicFile.CorruptSuffix);
        }
    }

    [Fact]
    public void A_journal_naming_a_file_outside_the_folder_is_not_replayed()
    {
        var journal = WriteJournal.PathIn(folder.Path);
        File.WriteAllText(journal, "{\"files\":[{\"name\":\"../escape\",\"content\":\"WzFd\"}]}");
        using var logs = new LogBuffer();

        WriteJournal.Recover(folder.Path);

        // The name would resolve to one level above the folder, so that is where the check looks.
        Assert.False(File.Exists(Path.Join(Path.GetDirectoryName(folder.Path), "escape")));
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void Temporary_files_left_by_a_stop_are_removed_when_the_world_opens_its_data_folder_and_never_read()
    {
        // Three kinds of leftover: beside a good file, without any target, and for the
        // preferences. Reading one by mistake would give [9,9,9], a damaged list or stage 40.
        File.WriteAllText(folder.File("genCubeType.tmp"), "[9,9,9]");
        File.WriteAllText(folder.File("cubeLvl.tmp"), "[4");
        File.WriteAllText(folder.File("prefs.json.tmp"), "{\"int\":{\"Stage\":40}}");

        // Opening the world does the cleanup, with no call to Recover in the test.
        var world = new World(new WorldOptions { DataFolder = folder.Path });
        using var logs = new LogBuffer();

        Assert.Equal(0, world.Prefs.GetInt("Stage"));
        Assert.Equal(new[] { 1, 2 }, world.Saves.LoadIntArray("genCubeType"));
        Assert.Null(world.Saves.LoadIntArray("cubeLvl"));
        Assert.Equal(["genCubeLevel", "genCubeType"], FileNames());
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_pending_group_is_finished_before_the_world_reads_the_folder()
    {
        WriteJournal.BeforeGroupFile = name => throw new IOException("simulated stop");
        using (new LogBuffer())
        {
            saves.Save(NewQueue());
        }

        WriteJournal.BeforeGroupFile = null;

        // Recovery has to run inside the constructor, before the first load, or the game would
        // start from the old lists.
        var world = new World(new WorldOptions { DataFolder = folder.Path });

        Assert.Equal(new[] { 1, 2, 3 }, world.Saves.LoadIntArray("genCubeType"));
        Assert.Equal(new[] { 1, 1, 4 }, world.Saves.LoadIntArray("genCubeLevel"));
    }

    [Theory]
    [InlineData("writes.journal")]
    [InlineData("x.tmp")]
    [InlineData("GridData.corrupt.2")]
    [InlineData("../GridData")]
    public void Names_the_storage_keeps_for_itself_cannot_be_saved(string id)
    {
        // The group refuses the name when it is added, before anything is written, and the single
        // save applies the same rule.
        Assert.Throws<ArgumentException>(() => new SaveGroup().Add(id, new[] { 1 }));
        Assert.Throws<ArgumentException>(() => saves.Save(id, new[] { 1 }));
    }
}
