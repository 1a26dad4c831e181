/*
 * Drives the background writer behind SaveGame and PreferenceStore against a real temporary
 * folder, checking what reaches the disk, what readers see before that, and what a hand-over
 * allocates. Static hooks steer the writer: a test sets AtomicFile.BeforeReplace or
 * WriteJournal.BeforeGroupFile, saves, and mostly clears the hook at once, yet it still acts on
 * that save when the writer gets to it. HoldWriterOn builds on this to park the writer on one
 * file, so that later saves pile up until the gate opens and a flush drains them. Dispose clears
 * the hooks, then flushes, then deletes the folder.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

/// <summary>The writer that keeps the disk off the main thread: order, coalescing, flushes, and stops between its writes.</summary>
public sealed class BackgroundWritesTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits between test and writer, so that a hang ends in a failed assertion. A
    /// held write also goes on by itself after this time, even if its gate is never opened.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder folder = new();
    private readonly SaveGame saves;

    public BackgroundWritesTests()
    {
        // With inBackground a save returns once its bytes are handed over, so a test must flush
        // before it reads the file itself.
        saves = new SaveGame(folder.Path, inBackground: true);
    }

    public void Dispose()
    {
        // The hooks and the clock are static: left set, they would act on the writes of whichever
        // test runs next.
        WriteJournal.BeforeGroupFile = null;
        AtomicFile.BeforeReplace = null;
        BackgroundWrites.RetryClock = null;
        // Drained before the folder goes, or the writer could still be creating files in it during
        // the delete.
        BackgroundWrites.Flush(folder.Path);
        folder.Dispose();
    }

    private string Text(string name) => File.ReadAllText(folder.File(name));

    /// <summary>Makes the writer's next write wait until the returned gate opens; returns once the writer is waiting.</summary>
    private ManualResetEventSlim HoldWriterOn(string id)
    {
        var entered = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        // Runs after the temporary file is written and before it takes the target's place, so the
        // target does not appear while the gate is shut.
        AtomicFile.BeforeReplace = _ =>
        {
            entered.Set();
            gate.Wait(Patience);
        };
        saves.Save(id, 1);
        // The save handed over above keeps its hook; clearing it here stops later saves from
        // waiting at the gate too.
        AtomicFile.BeforeReplace = null;
        // Once the writer has entered the hook, the held write is out of the queue: later saves
        // can only wait behind it, not merge with it.
        Assert.True(entered.Wait(Patience), "the writer did not start");
        return gate;
    }

    [Fact]
    public void Writes_land_in_the_order_given_a_newer_content_replaces_a_waiting_one_and_readers_see_it_before_the_disk()
    {
        var gate = HoldWriterOn("first");
        var replaced = new List<string>();
        // Records the targets in the order they are replaced, by cutting the temporary suffix off
        // each path.
        AtomicFile.BeforeReplace = temp => replaced.Add(Path.GetFileName(temp)[..^AtomicFile.TempSuffix.Length]);
        // "a" is given three contents, [1], [3] and [5], the last one through a group. Only [5]
        // may be written, and in the place the first save of "a" took, ahead of "b".
        saves.Save("a", [1]);
        saves.Save("b", [2]);
        saves.Save("a", [3]);
        saves.Save(new SaveGroup().Add("c", [4]).Add("a", [5]));
        AtomicFile.BeforeReplace = null;

        // The writer is still held on its first file: the disk has none of these, a reader has all of them.
        Assert.False(File.Exists(folder.File("a")));
        Assert.Equal([5], saves.LoadIntArray("a", []));
        // A second SaveGame on the same folder, not a background one, sees the waiting content
        // too: what is pending belongs to the folder and not to the instance that saved it.
        Assert.Equal([2], new SaveGame(folder.Path).LoadIntArray("b", []));
        Assert.True(saves.Exists("c"));

        gate.Set();
        saves.Flush();

        Assert.Equal("1", Text("first"));
        Assert.Equal("[5]", Text("a"));
        Assert.Equal("[2]", Text("b"));
        Assert.Equal("[4]", Text("c"));
        // One group after the held write: the journal, then each file once, "a" where it first came.
        Assert.Equal([WriteJournal.FileName, "a", "b", "c"], replaced);
        Assert.False(File.Exists(WriteJournal.PathIn(folder.Path)));
    }

    [Fact]
    public void A_synchronous_write_of_the_folder_waits_for_what_the_writer_holds_so_nothing_older_lands_over_it()
    {
        var gate = HoldWriterOn("first");
        saves.Save("a", [1]);
        var done = new ManualResetEventSlim();
        // On a thread of its own, because the synchronous save blocks until the held write has
        // landed.
        var writer = new Thread(() =>
        {
            // Only a write that waits for the writer lets the held write land first.
            BackgroundWrites.BeforeFlushWaits = gate.Set;
            new SaveGame(folder.Path).Save("a", [2]);
            BackgroundWrites.BeforeFlushWaits = null;
            done.Set();
        });
        writer.Start();
        Assert.True(done.Wait(Patience, TestContext.Current.CancellationToken));
        // Does nothing if the save waited, as the gate is open by then. Had it not waited, the
        // queued [1] would land only now, over [2], and the check below would fail.
        gate.Set();
        saves.Flush();

        Assert.Equal("[2]", Text("a"));
    }

    [Fact]
    public void A_folder_that_stops_taking_writes_keeps_them_in_memory_says_so_once_and_lands_them_when_it_takes_writes_again()
    {
        long clock = 0;
        // Time moves only when the test writes to the clock, which makes the waits between retries
        // exact. Volatile is used because the writer works on another thread.
        BackgroundWrites.RetryClock = () => Volatile.Read(ref clock);
        var full = true;
        var tries = 0;
        void DiskFull(string _)
        {
            Interlocked.Increment(ref tries);
            if (Volatile.Read(ref full))
            {
                throw new IOException("No space left on device");
            }
        }

        using var host = new GameHost(new WorldOptions { DataFolder = folder.Path });
        using var logs = new LogBuffer();
        var world = host.World;
        // Left set for the whole test, so that retries meet it as well; from here on the flag
        // alone decides whether the disk takes a write.
        AtomicFile.BeforeReplace = DiskFull;
        for (var frame = 0; frame < 120; frame++)
        {
            world.Saves.Save("genCubeType", [frame]);
            world.Prefs.SetInt("Stage", frame);
            host.Step();
            // Returns although the write failed: a flush that insisted on success would hang here
            // in the first frame.
            world.Saves.Flush();
        }

        // Held, not lost: readers in the process see the newest content, the disk has none of it.
        Assert.Equal([119], world.Saves.LoadIntArray("genCubeType", []));
        Assert.False(File.Exists(folder.File("genCubeType")));
        Assert.Contains("No space left on device", world.WriteProblem, StringComparison.Ordinal);
        var error = Assert.Single(logs.Errors);
        Assert.Contains(folder.Path, error, StringComparison.Ordinal);
        // The clock stood still, so after the first failure nothing was tried again: no write every frame.
        Assert.InRange(Volatile.Read(ref tries), 1, 2);

        // Each retry waits longer; one more failure is silent.
        Volatile.Write(ref clock, BackgroundWrites.FirstRetryMilliseconds);
        host.Step();
        world.Saves.Flush();
        Assert.Single(logs.Errors);

        Volatile.Write(ref full, false);
        // The last failure came at FirstRetryMilliseconds, so twice the longest wait lies past the
        // next retry, however far the wait has grown.
        Volatile.Write(ref clock, BackgroundWrites.LongestRetryMilliseconds * 2L);
        world.Saves.Save("genCubeType", [120]);
        host.Step();
        world.Saves.Flush();
        host.Step();

        Assert.Equal("[120]", Text("genCubeType"));
        // Stage was last set in the loop. Reading 119 from the disk shows that the held
        // preferences landed as well, not just the save made after space came back.
        Assert.Equal(119, new PreferenceStore(folder.Path).GetInt("Stage"));
        // The current problem clears with the first success, while WritesEverFailed keeps the
        // memory of it.
        Assert.Null(world.WriteProblem);
        Assert.True(world.WritesEverFailed);
        Assert.Single(logs.Errors);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_and_losing_focus_return_only_once_every_handed_over_write_is_on_the_disk(bool quit)
    {
        using var host = new GameHost(new WorldOptions { DataFolder = folder.Path });
        var slow = new ManualResetEventSlim();
        // Nobody sets this event, so the wait just runs out after 200 ms. The delay keeps the
        // writer from finishing by luck before a Quit or Pause that did not wait for it.
        AtomicFile.BeforeReplace = _ => slow.Wait(TimeSpan.FromMilliseconds(200));
        host.World.Saves.Save("genCubeType", [1, 2]);
        // Only set, not flushed: Quit and Pause have to hand the preferences over themselves and
        // then wait for them too.
        host.World.Prefs.SetInt("Level", 7);
        AtomicFile.BeforeReplace = null;

        if (quit)
        {
            host.Quit();
        }
        else
        {
            host.Pause(true);
        }

        Assert.False(BackgroundWrites.IsBusy(folder.Path));
        Assert.Equal("[1,2]", Text("genCubeType"));
        Assert.Equal(7, new PreferenceStore(folder.Path).GetInt("Level"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_stop_between_the_writes_of_a_backlog_leaves_every_group_whole_after_the_next_start(int filesBeforeTheStop)
    {
        // The state before the backlog. A file that still showed one of these values at the end
        // would reveal a group applied in part.
        saves.Save(new SaveGroup().Add("genCubeType", [1]).Add("genCubeLevel", [1]).Add("GridData", [false]));
        saves.Flush();
        var gate = HoldWriterOn("first");

        // Two groups wait behind the held write and go as one; the stop comes inside it.
        var written = 0;
        WriteJournal.BeforeGroupFile = _ =>
        {
            // The count is compared before it goes up, so 0 stops ahead of the first file. The two
            // groups merge into three distinct files, seen at counts 0, 1 and 2; with 3 no stop
            // comes and the backlog goes through.
            if (written++ == filesBeforeTheStop)
            {
                throw new IOException("simulated stop");
            }
        };
        saves.Save(new SaveGroup().Add("genCubeType", [1, 2]).Add("genCubeLevel", [1, 3]));
        saves.Save(new SaveGroup().Add("GridData", [true]).Add("genCubeType", [1, 2, 3]).Add("genCubeLevel", [1, 3, 5]));
        WriteJournal.BeforeGroupFile = null;
        gate.Set();
        saves.Flush();

        // Plays the part of the next start: a journal that the stop left behind is replayed in
        // full, and without one there is nothing to do.
        WriteJournal.Recover(folder.Path);

        // The newest content of the merged backlog, not the [1,2] of its first group, whichever
        // file the stop came at.
        Assert.Equal("[1,2,3]", Text("genCubeType"));
        Assert.Equal("[1,3,5]", Text("genCubeLevel"));
        Assert.Equal("[true]", Text("GridData"));
        Assert.False(File.Exists(WriteJournal.PathIn(folder.Path)));
    }

    [Fact]
    public void A_stop_before_the_backlog_is_committed_leaves_the_folder_as_the_last_whole_write_left_it()
    {
        saves.Save(new SaveGroup().Add("genCubeType", [1]).Add("genCubeLevel", [1]));
        saves.Flush();
        var gate = HoldWriterOn("first");
        AtomicFile.BeforeReplace = temp =>
        {
            // Fails only the rename of the journal. Until that rename the group is not committed,
            // so none of its files may be touched.
            if (temp.EndsWith(WriteJournal.FileName + AtomicFile.TempSuffix, StringComparison.Ordinal))
            {
                throw new IOException("simulated stop");
            }
        };
        saves.Save(new SaveGroup().Add("genCubeType", [1, 2]).Add("genCubeLevel", [1, 3]));
        // Joins the same backlog. If it were written on its own, genCubeType would have three
        // entries beside a genCubeLevel with one.
        saves.Save("genCubeType", [1, 2, 3]);
        AtomicFile.BeforeReplace = null;
        gate.Set();
        saves.Flush();

        // The process ends here: what the writer held in memory goes with it.
        BackgroundWrites.ForgetAllHeld(folder.Path);
        WriteJournal.Recover(folder.Path);

        Assert.Equal("[1]", Text("genCubeType"));
        Assert.Equal("[1]", Text("genCubeLevel"));
        // With the held content forgotten, this load has only the disk to read from; before that
        // it would have returned the waiting [1,2,3].
        Assert.Equal([1], saves.LoadIntArray("genCubeType", []));
    }

    [Fact]
    public void A_preference_flush_that_fails_in_the_background_leaves_the_store_dirty_for_the_next_flush()
    {
        var prefs = new PreferenceStore(folder.Path, inBackground: true);
        prefs.SetInt("Level", 3);
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        // True means handed over, not written: the failure happens later, on the writer's side.
        Assert.True(prefs.Flush());
        AtomicFile.BeforeReplace = null;
        BackgroundWrites.Flush(folder.Path);

        // The failed write has to make the store dirty again, otherwise the next flush would see
        // nothing to do and the value would be lost.
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Flush());
        BackgroundWrites.Flush(folder.Path);
        Assert.False(prefs.IsDirty);
        Assert.Equal(3, new PreferenceStore(folder.Path).GetInt("Level"));
    }

    [Fact]
    public void A_buffer_the_writer_still_writes_from_is_not_given_to_newer_writes_and_a_reader_s_copy_stays_as_it_was()
    {
        // The writer is held between the two files of a group: it still holds both contents.
        var entered = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        string? firstAsWritten = null;
        WriteJournal.BeforeGroupFile = name =>
        {
            // Stops ahead of the second file, when "a" is already on the disk and can be read
            // back, while the contents of the group are still in the writer's hands.
            if (name == "b")
            {
                firstAsWritten = File.ReadAllText(folder.File("a"));
                entered.Set();
                gate.Wait(Patience);
            }
        };
        saves.Save(new SaveGroup().Add("a", [1, 1, 1, 1]).Add("b", [2, 2, 2, 2]));
        WriteJournal.BeforeGroupFile = null;
        Assert.True(entered.Wait(Patience, TestContext.Current.CancellationToken), "the writer did not start");
        // Taken while [2,2,2,2] is being written; compared at the end, after "b" has been given
        // newer content 40 times.
        Assert.True(BackgroundWrites.TryPending(folder.Path, "b", out var pendingB));

        // Newer writes take every free buffer there is while the held ones are being written.
        for (var i = 0; i < 40; i++)
        {
            // "b" replaces its own waiting content each round, whereas c0 to c39 are 40 different
            // files that all need room at once.
            saves.Save("b", [9, 9, 9, 9]);
            saves.Save("c" + i, [7, 7, 7, 7]);
        }

        gate.Set();
        saves.Flush();

        Assert.Equal("[1,1,1,1]", firstAsWritten);
        Assert.Equal("[2,2,2,2]", System.Text.Encoding.UTF8.GetString(pendingB));
        Assert.Equal("[9,9,9,9]", Text("b"));
        Assert.Equal("[7,7,7,7]", Text("c39"));
        // Buffers come back for reuse once their writes are done.
        Assert.True(BackgroundWrites.FreeBuffers(folder.Path) > 0);
    }

    [Fact]
    public void Once_warmed_a_save_and_a_preference_flush_hand_their_bytes_over_without_garbage_and_still_land_whole()
    {
        var prefs = new PreferenceStore(folder.Path, inBackground: true);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("Name", "Fahrer");
        // The first rounds may create buffers and per-thread state; only a later round shows the
        // steady cost.
        for (var warm = 0; warm < 3; warm++)
        {
            prefs.SetInt("Cash", warm);
            prefs.Flush();
            saves.Save("CubeAvailable", warm);
            saves.Flush();
        }

        // Counts this thread alone, so whatever the writer allocates is left out. The flush that
        // waits for the disk stays outside the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        prefs.SetInt("Cash", 340);
        prefs.Flush();
        saves.Save("CubeAvailable", 12);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        saves.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal("12", Text("CubeAvailable"));
        var stored = new PreferenceStore(folder.Path);
        Assert.Equal(340, stored.GetInt("Cash"));
        Assert.Equal(0.25f, stored.GetFloat("Volume"));
        Assert.Equal("Fahrer", stored.GetString("Name"));
    }

    [Fact]
    public void Buffers_reserved_ahead_serve_writes_waiting_behind_a_busy_writer_without_garbage()
    {
        var gate = HoldWriterOn("first");
        // Reserved while the writer is held, since "x" and "y" will wait at the same time and need
        // a buffer each.
        BackgroundWrites.Reserve(folder.Path, 2, 64);
        Assert.True(BackgroundWrites.FreeBuffers(folder.Path) >= 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        saves.Save("x", 2);
        saves.Save("y", 3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gate.Set();
        saves.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal(("2", "3"), (Text("x"), Text("y")));
    }

    [Fact]
    public void After_a_reserve_writes_go_to_the_process_s_own_writer_thread_and_another_folder_s_are_not_held_up_behind_it()
    {
        BackgroundWrites.Reserve(folder.Path, 2, 64);

        // The own thread takes a folder when it is free; other tests' folders may keep it busy a moment.
        var onOwnThread = false;
        for (var attempt = 0; attempt < 50 && !onOwnThread; attempt++)
        {
            // The hook runs on the thread that does the write, so it can tell the pool from the
            // writer's own thread. The flush comes before the loop reads the flag.
            AtomicFile.BeforeReplace = _ => onOwnThread = !Thread.CurrentThread.IsThreadPoolThread;
            saves.Save("probe", attempt);
            AtomicFile.BeforeReplace = null;
            saves.Flush();
        }

        Assert.True(onOwnThread);

        // Held on this folder, whichever thread has it: another folder's writes still land meanwhile.
        var gate = HoldWriterOn("held");
        using var other = new TempFolder();
        // With the first folder still held, this flush can come back promptly only if the folders
        // do not share one queue.
        new SaveGame(other.Path, inBackground: true).Save("free", 2);
        BackgroundWrites.Flush(other.Path);
        Assert.Equal("2", File.ReadAllText(other.File("free")));

        gate.Set();
        saves.Flush();
        Assert.Equal("1", Text("held"));
    }

    [Fact]
    public void A_preference_set_for_the_first_time_in_play_and_flushed_makes_nothing()
    {
        var prefs = new PreferenceStore(folder.Path, inBackground: true);
        // 37 keys fill a dictionary grown one key at a time: the next key would make it grow again.
        for (var i = 0; i < 37; i++)
        {
            // A .NET dictionary grows to a prime at or above twice its size: 3, 7, 17, 37, then
            // 89. After 37 keys it is exactly full.
            prefs.SetInt("Key" + i, i);
        }

        prefs.Flush();
        BackgroundWrites.Flush(folder.Path);
        var firstKey = "Is1ChestOpen";

        // The 38th key is set in this span, so zero bytes means the room for it was made earlier.
        var before = GC.GetAllocatedBytesForCurrentThread();
        prefs.SetInt(firstKey, 1);
        prefs.Flush();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        BackgroundWrites.Flush(folder.Path);

        Assert.Equal(0, allocated);
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt(firstKey));
    }

    [Fact]
    public void A_store_flushing_every_frame_behind_a_busy_writer_hands_its_report_over_once_and_makes_nothing()
    {
        var prefs = new PreferenceStore(folder.Path, inBackground: true);
        prefs.SetInt("Cash", 1);
        prefs.Flush();
        BackgroundWrites.Flush(folder.Path);
        // With the writer stuck, each of the 40 flushes below replaces the content still waiting
        // from the one before; only the last, 100 + 39 = 139, has to land.
        var gate = HoldWriterOn("first");
        BackgroundWrites.Reserve(folder.Path, 2, 256);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 40; frame++)
        {
            prefs.SetInt("Cash", 100 + frame);
            prefs.Flush();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gate.Set();
        BackgroundWrites.Flush(folder.Path);

        Assert.Equal(0, allocated);
        Assert.Equal(139, new PreferenceStore(folder.Path).GetInt("Cash"));
    }

    [Fact]
    public void The_first_number_saved_on_a_thread_formats_into_a_buffer_made_with_the_saves()
    {
        // Starts at -1, so that a zero can come only from the measurement.
        long allocated = -1;
        // A new thread has none of the per-thread state that earlier saves on the test's thread
        // have already set up.
        var thread = new Thread(() =>
        {
            var fresh = new SaveGame(folder.Path, inBackground: true);

            // A save of another form first: the hand-over's own first use on this thread is not what is measured.
            fresh.Save("Warm", [1.5f]);
            // Flushing through the other instance works because a flush covers the whole folder.
            saves.Flush();
            BackgroundWrites.Reserve(folder.Path, 2, 64);
            var before = GC.GetAllocatedBytesForCurrentThread();
            fresh.Save("CubeAvailable", 7);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        saves.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal("7", Text("CubeAvailable"));
    }
}
