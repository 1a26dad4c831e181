/*
 * Tests the parts of a bug report below the level of the whole program. SessionRecordingTests
 * drives a host with a recorder writing into a BoundedText, measures allocation, and checks how
 * the text is cut at its limit. ProblemReporterTests uses a reporter directly: Begin takes the
 * folder before the game writes, Record attaches to the host, and Write produces the zip or an
 * outcome holding the error.
 */
using System.Numerics;
using Convoy.Desktop.Reports;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;

namespace Convoy.Desktop.Tests;

/// <summary>The recording every session keeps for a bug report: bounded, whole lines, and no garbage a frame.</summary>
public sealed class SessionRecordingTests
{
    [Fact]
    public void A_window_frame_with_its_own_time_and_a_moving_finger_is_recorded_without_garbage()
    {
        using var host = new GameHost();
        var text = new BoundedText(ProblemReporter.RecordingLimit);
        using var recorder = new InputRecorder(host, seed: 3, text);
        host.World.Input.PressFinger(0, new Vector2(100f, 100f));
        void Frame(int i)
        {
            host.World.Input.MoveFinger(0, new Vector2(100f + (i * 1.37f), 300.25f - i));
            // The frame time cycles through seven values from 0.015 to 0.0216 s, and the finger
            // moves each time, so no frame repeats the one before it.
            host.Step(0.015f + ((i % 7) * 0.0011f));
        }

        // The first 200 frames are a warm-up, so that one-time allocations are over before the
        // count is taken.
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        // Within the text's first 64 KB block, which a longer session adds to once a block.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 700; i++)
        {
            Frame(i);
        }

        // The counter is for this thread only, so work of tests running in parallel does not
        // disturb it. One allocation in any of the 500 measured frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ends the recording before its text is read. The using declaration disposes the recorder
        // again on leaving the method, so Dispose must bear a second call.
        recorder.Dispose();
        var script = InputScript.Parse(text.Text(), "kept");
        // One move for each frame, 200 + 500: the recording without garbage must also be complete.
        Assert.Equal(700, script.Count(c => c.Kind == ScriptCommandKind.Move));
    }

    [Fact]
    public void Past_its_limit_the_text_keeps_its_beginning_in_whole_lines_and_says_it_was_cut()
    {
        var text = new BoundedText(limitBytes: 100);
        for (var i = 0; i < 40; i++)
        {
            // The accented letters take two bytes each in UTF-8, so a line is longer in bytes than
            // in characters: the first is 19 characters but 21 bytes, plus its line end. At most
            // four lines fit in 100 bytes.
            text.WriteLine("move 12.5 Ünïcode " + i);
        }

        Assert.True(text.IsCut);
        var kept = text.Text();
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(kept) <= 100);
        Assert.EndsWith("\n", kept.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.StartsWith("move 12.5 Ünïcode 0", kept, StringComparison.Ordinal);
        Assert.All(kept.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'), l => Assert.StartsWith("move 12.5 Ünïcode ", l, StringComparison.Ordinal));
    }
}

/// <summary>The reporter on its own: the folder as found, and a report that cannot be written.</summary>
public sealed class ProblemReporterTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("convoy-reporter-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void The_start_is_the_folder_as_found_and_now_is_what_the_game_wrote_since()
    {
        File.WriteAllText(Path.Combine(dir.FullName, "Level"), "[1]");
        // Begin must come before the save below, or the start folder would hold [2,3] instead of
        // the [1] found here.
        using var reporter = ProblemReporter.Begin(dir.FullName, ["--seed", "4"]);
        using var host = new GameHost(new Convoy.Engine.WorldOptions { DataFolder = dir.FullName });
        reporter.Record(host, 4, "note");
        host.World.Saves.Save("Level", [2, 3]);
        // This single step is what the recording shows as "frames 1".
        host.Step();

        var outcome = reporter.Write(host.World);

        Assert.True(outcome.IsWritten, outcome.Error);
        using var zip = System.IO.Compression.ZipFile.OpenRead(outcome.Path!);
        string Read(string name)
        {
            using var reader = new StreamReader(zip.GetEntry(name)!.Open());
            return reader.ReadToEnd();
        }

        Assert.Equal("[1]", Read("start/Level"));
        Assert.Equal("[2,3]", Read("now/Level"));
        Assert.StartsWith("seed 4", Read("session.script"), StringComparison.Ordinal);
        Assert.Contains("frames 1", Read("session.script"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_told_and_logged_and_leaves_nothing_behind()
    {
        // A file with the folder's name makes creating the folder fail, on any platform and
        // without changing permissions.
        File.WriteAllText(Path.Combine(dir.FullName, ProblemReporter.FolderName), "a file where the folder would be");
        using var reporter = ProblemReporter.Begin(dir.FullName, []);
        using var host = new GameHost(new Convoy.Engine.WorldOptions { DataFolder = dir.FullName });
        using var log = new Convoy.Testing.LogBuffer();

        var outcome = reporter.Write(host.World);

        Assert.False(outcome.IsWritten);
        Assert.False(string.IsNullOrEmpty(outcome.Error));
        Assert.Contains(log.Entries, e => e.Level == Convoy.Engine.LogLevel.Error && e.Message.Contains("could not be written", StringComparison.Ordinal));
        // The blocking file is the only entry left, so the failed attempt has left no partial zip
        // or temporary folder here.
        Assert.Equal([Path.Combine(dir.FullName, ProblemReporter.FolderName)], Directory.GetFileSystemEntries(dir.FullName));
    }
}
