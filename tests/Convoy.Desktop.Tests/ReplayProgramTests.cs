/*
 * Runs the desktop program headless in child processes and checks its command line: a recording
 * replays to the same files, a conflicting seed is refused, and a plain run prints one summary
 * line. xUnit makes a new instance for each test, so each has a temporary root of its own, which
 * Dispose deletes. ProgramProcess.Run returns once the child has ended, so its files can be read
 * straight away.
 */
namespace Convoy.Desktop.Tests;

public sealed class ReplayProgramTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("convoy-program-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void A_recorded_two_level_bot_session_replays_on_a_copy_of_its_starting_folder_to_the_same_files()
    {
        var played = Dir("played");
        var replayed = Dir("replayed");
        // The "bug report" folder is not made here, so the program has to create it, and the space
        // in its name has to survive the command line.
        var recording = Path.Combine(root.FullName, "bug report", "session.script");

        // A folder with a level behind it, so the replay has to start from the same state, not from nothing.
        Assert.Equal(0, ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", played).ExitCode);
        // The copy must be taken between the two runs: after the recorded one, the folder already
        // holds the end state.
        Copy(played, replayed);

        var first = ProgramProcess.Run("--headless", "--autoplay", "--levels", "2", "--seed", "8", "--data-dir", played, "--record", recording);
        Assert.True(first.ExitCode == 0, first.Errors);
        // The script carries its seed in its first line, so the replay below is started without
        // --seed.
        Assert.StartsWith("seed 8\n", File.ReadAllText(recording).ReplaceLineEndings("\n"));

        var second = ProgramProcess.Run("--headless", "--script", recording, "--data-dir", replayed);
        Assert.True(second.ExitCode == 0, second.Errors);

        // The summary names the data folder, which differs between the runs, so both paths are
        // replaced by the same word.
        Assert.Equal(Summary(first.Output).Replace(played, "DIR"), Summary(second.Output).Replace(replayed, "DIR"));
        // One level from the run before the recording plus the two recorded ones.
        Assert.Contains("Level 3, Stage 4", Summary(second.Output));
        Assert.Null(Convoy.Testing.FolderCompare.Difference(played, replayed));
    }

    [Fact]
    public void A_replay_with_another_seed_says_so_and_exits_2()
    {
        var script = Path.Combine(root.FullName, "seeded.script");
        File.WriteAllText(script, "seed 12\nscreen 1080 1920\nframes 5\n");
        // Only the path is built, not the folder, so a missing prefs.json below shows that the
        // refused run stored no preferences.
        var folder = Path.Combine(root.FullName, "never");

        var (code, _, errors) = ProgramProcess.Run("--headless", "--script", script, "--seed", "13", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Contains("the script was recorded with seed 12, so --seed 13 would play another game", errors);
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));

        // The same seed, or none, plays it.
        Assert.Equal(0, ProgramProcess.Run("--headless", "--script", script, "--seed", "12", "--data-dir", folder).ExitCode);
    }

    [Fact]
    public void A_headless_run_ends_with_one_line_of_frames_level_stage_and_data_folder()
    {
        var folder = Dir("plain");

        var (code, output, errors) = ProgramProcess.Run("--headless", "--frames", "240", "--data-dir", folder);

        Assert.True(code == 0, errors);
        var lines = output.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal($"convoy: played 240 frames; Level 0, Stage 1; data folder {folder}", lines[^1]);
        // The summary must be the only line of output, not just the last.
        Assert.Single(lines);
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, name)).FullName;

    /// <summary>
    /// The last line; without the trim, a closing newline would make it an empty string.
    /// </summary>
    private static string Summary(string output) =>
        output.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n')[^1];

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
