/*
 * These tests run bad and good command lines through OptionChecks.Check and, for the refusals,
 * through ConvoyProgram.Run as well, so both the message and the exit code are pinned. Each case
 * works in a temporary folder of its own, because xUnit builds a new instance per case and Dispose
 * removes the folder afterwards. A refusal is recognised by the BadUsage code together with the
 * absence of game files in the data folder.
 */
namespace Convoy.Desktop.Tests;

/// <summary>Options that name files and folders are checked before the game starts.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("convoy-options-");

    /// <summary>
    /// The first string selects the arguments in the switch below, where the unwritable folder is
    /// the default arm. The second is a fragment that must appear in the message, so rewording a
    /// message means changing it here too.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "script folder", "is a folder, not a script file" },
        { "empty data folder", "--data-dir needs a folder, not an empty path" },
        { "screenshot under a file", "which is a file" },
        { "data folder that is a file", "is a file, not a folder" },
        { "unwritable data folder", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_bad_path_ends_the_program_at_start_with_exit_2_and_a_line_saying_what_is_wrong(string what, string problem)
    {
        var data = Path.Combine(dir.FullName, "data");
        var file = Path.Combine(dir.FullName, "file.txt");
        File.WriteAllText(file, "not a folder");
        string[] args = what switch
        {
            "script folder" => ["--headless", "--script", dir.FullName, "--data-dir", data],
            "empty data folder" => ["--headless", "--frames", "1", "--data-dir", ""],
            "screenshot under a file" => ["--frames", "1", "--screenshot", Path.Combine(file, "shots", "x.png"), "--data-dir", data],
            "data folder that is a file" => ["--headless", "--frames", "1", "--data-dir", file],
            _ => ["--headless", "--frames", "1", "--data-dir", UnwritableFolder()],
        };

        // Parsing happens inside the lambda, so the exception may come from reading the options or
        // from checking the paths.
        var e = Assert.Throws<CommandLineException>(() => OptionChecks.Check(CommandLine.Parse(args)));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);

        // The program says it and stops there: no game ran, nothing was written.
        Assert.Equal(ConvoyProgram.BadUsage, ConvoyProgram.Run(args));
        // A missing folder and an empty one both pass, because the check may make the data folder
        // without any game running. Only an entry inside it counts as a started game.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), "the game started");
    }

    [Theory]
    [InlineData("drag 16 2")]
    [InlineData("drag 3 bin")]
    public void A_script_dragging_a_cell_or_zone_the_garage_does_not_have_is_refused_when_it_is_read(string line)
    {
        var script = Path.Combine(dir.FullName, "drag.script");
        // The harmless wait comes first, so a script refused only on reaching its drag would
        // already have a running game.
        File.WriteAllText(script, $"wait 1\n{line}\n");
        var data = Path.Combine(dir.FullName, "data");

        Assert.Equal(ConvoyProgram.BadUsage, ConvoyProgram.Run(["--headless", "--script", script, "--data-dir", data]));
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "the game started");
    }

    [Fact]
    public void Good_paths_pass_and_the_data_folder_is_made()
    {
        var script = Path.Combine(dir.FullName, "ok.script");
        File.WriteAllText(script, "quit\n");
        // Neither "new" nor "data" exists yet, so the check has to make the parent as well.
        var data = Path.Combine(dir.FullName, "new", "data");

        // The screenshot's folder is missing too, which is accepted; it is refused only where a
        // file stands in its path.
        var folder = OptionChecks.Check(CommandLine.Parse(["--script", script, "--screenshot", Path.Combine(dir.FullName, "later", "x.png"), "--data-dir", data]));

        Assert.Equal(data, folder);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    public void Dispose()
    {
        // Setting UnixFileMode throws on Windows, hence the guard. Elsewhere the write bit goes
        // back on first, since entries cannot be removed from a folder that lacks it.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var sub in dir.EnumerateDirectories())
            {
                sub.UnixFileMode |= UnixFileMode.UserWrite;
            }
        }

        dir.Delete(recursive: true);
    }

    /// <summary>A folder no file can be made in; root may write anywhere it has a mode for, but not in /proc.</summary>
    private string UnwritableFolder()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            return "/proc";
        }

        var locked = dir.CreateSubdirectory("locked");
        // Without the write bit the owner can still list and enter the folder but cannot create a
        // file in it.
        locked.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        return locked.FullName;
    }
}
