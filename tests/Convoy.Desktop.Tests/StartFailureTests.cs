/*
 * Starts the program as a child process, mostly with its display, content folder or data folder
 * made unusable, and checks the exit code and the text it prints. A separate test compares the
 * version given by the project file, the program, the device and the session report. The failure
 * tests build their variables with Environment, pass them to ProgramProcess.Run and split standard
 * error with Lines, so that exactly one line can be required. Everything they write lies under one
 * temporary folder, which Dispose deletes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Convoy.Engine.Platform;
using Convoy.Game.Tests.Support;

namespace Convoy.Desktop.Tests;

/// <summary>What a player meets when the machine or the install lacks something: one line and an exit code, nothing written.</summary>
public sealed partial class StartFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row gets a
    /// folder of its own and cannot see what an earlier row left.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("convoy-start-");

    public void Dispose() => root.Delete(recursive: true);

    private string Data => Path.Combine(root.FullName, "data");

    /// <summary>
    /// Only the path is given here and no test creates the folder, so if it exists after a run, the
    /// program made it.
    /// </summary>
    private string Home => Path.Combine(root.FullName, "home");

    [Fact]
    public void The_version_is_the_projects_one_in_the_program_the_device_and_version_option()
    {
        var props = File.ReadAllText(Path.Combine(PackagingTests.Root, "Directory.Build.props"));
        // Without a match the group's value is empty, and the pattern check below then fails
        // before the program is started.
        var version = VersionElement().Match(props).Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var (code, output, errors) = ProgramProcess.Run("--version");

        Assert.Equal((0, $"convoy {version}\n", ""), (code, output.ReplaceLineEndings("\n"), errors));
        Assert.Equal(version, BuildInfo.Version);
        using var platform = new HeadlessPlatform();
        Assert.Equal(version, platform.Device.AppVersion);

        // The session report the program posts at quit names it too.
        using var receiver = new LoopbackReceiver();
        var config = Path.Combine(root.FullName, "kit.json");
        // With two dollar signs in front of the raw string, single braces are plain JSON and only
        // the doubled ones insert the receiver's address.
        File.WriteAllText(config, $$"""{"publisherApiBase": "{{receiver.BaseAddress}}v"}""");
        var run = ProgramProcess.Run("--headless", "--frames", "30", "--config", config, "--data-dir", Data);
        Assert.True(run.ExitCode == 0, run.Errors);
        var report = receiver.Next(TimeSpan.FromSeconds(10));
        Assert.NotNull(report);
        Assert.Equal(version, System.Text.Json.JsonDocument.Parse(report.Body).RootElement.GetProperty("game_version").GetString());
    }

    /// <summary>
    /// Each row pairs a situation with a fragment its error line must contain. The names are
    /// matched as plain strings in the test, so renaming one means changing it there too. "nothing"
    /// has no case in the switch: both display variables simply stay null.
    /// </summary>
    public static TheoryData<string, string> NoDisplays => new()
    {
        { "nothing", "no display to open the window on (DISPLAY is not set)" },
        { "Wayland alone", "only a Wayland display is here" },
        { "no server", "cannot be opened" },
        { "a server that never answers", "does not answer" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_window_is_not_tried_one_line_says_how_to_run_and_the_exit_is_1(string display, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // other systems report their own failure to open a window
        }

        // A null is allowed in a using declaration, so the other rows need no listener. For this
        // row the listener stays open until the method ends, and so outlives the child process.
        using var silent = display == "a server that never answers" ? SilentXServer() : null;
        // Both variables are cleared first, so the display of the machine running the tests cannot
        // decide the outcome; each case then sets only what it needs.
        var environment = Environment(("DISPLAY", null), ("WAYLAND_DISPLAY", null));
        switch (display)
        {
            case "Wayland alone":
                environment["WAYLAND_DISPLAY"] = "wayland-0";
                break;
            case "no server":
                // A local X display n has its socket at X followed by n in this folder. The first
                // number from 4000 to 4099 without such a file is taken, so no server should be
                // found there.
                environment["DISPLAY"] = ":" + Enumerable.Range(4000, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
                break;
            case "a server that never answers":
                environment["DISPLAY"] = $"127.0.0.1:{((IPEndPoint)silent!.LocalEndpoint).Port - 6000}";
                break;
        }

        var (code, output, errors) = ProgramProcess.Run(ProgramProcess.ProgramPath, environment, "--frames", "5");

        Assert.Equal(StartChecks.NoDisplay, code);
        var line = Assert.Single(Lines(errors));
        Assert.StartsWith("convoy: ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(Home), "the default data folder was made");
    }

    /// <summary>
    /// "missing" creates no folder and "no first level" deletes a file; any other name falls to the
    /// last branch and breaks the configuration, so a new kind of damage needs its own branch in
    /// the test.
    /// </summary>
    public static TheoryData<string, string> BadContents => new()
    {
        { "missing", "is missing; point CONVOY_CONTENT" },
        { "no first level", "is damaged: Levels/Level 1.json is missing" },
        { "configuration not JSON", "is damaged: QVConfigData.json is not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_missing_or_damaged_content_folder_is_named_in_one_line_and_the_exit_is_2(string damage, string problem)
    {
        var content = Path.Combine(root.FullName, "game content");
        if (damage != "missing")
        {
            // The damage is done to a copy, because the content beside the test assembly is shared
            // with other tests.
            ContentCopy.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            if (damage == "no first level")
            {
                File.Delete(Path.Combine(content, "Levels", "Level 1.json"));
            }
            else
            {
                // The text stops where a value should follow, so the file exists and can be read
                // but does not parse.
                File.WriteAllText(Path.Combine(content, "QVConfigData.json"), "{ \"gameQvId\": ");
            }
        }

        var (code, output, errors) = ProgramProcess.Run(ProgramProcess.ProgramPath, Environment(("CONVOY_CONTENT", content)), "--headless", "--frames", "5");

        Assert.Equal(ConvoyProgram.BadUsage, code);
        var line = Assert.Single(Lines(errors));
        Assert.Contains($"'{content}'", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(Home), "the default data folder was made");
    }

    [Fact]
    public void Content_is_looked_for_beside_the_program_never_in_a_folder_above_it()
    {
        // A program folder without content/, under a folder that has a good one.
        var app = Path.Combine(root.FullName, "app");
        Directory.CreateDirectory(app);
        // Only files directly in the output folder are listed, so content/ is not carried along.
        // An assembly the program comes to need at start must be added to these names, or the copy
        // fails to load before it can report the missing content.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory).Where(f => Path.GetFileName(f) is var name
            && (name.StartsWith("Convoy.Desktop.", StringComparison.Ordinal) || name is "Convoy.Engine.dll" or "Convoy.Contracts.dll" or "Convoy.Game.dll" or "Convoy.Kit.dll" or "Raylib-cs.dll")))
        {
            File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        }

        var above = Path.Combine(root.FullName, "content");
        ContentCopy.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), above);
        var program = Path.Combine(app, "Convoy.Desktop.dll");

        var (code, _, errors) = ProgramProcess.Run(program, Environment(), "--headless", "--frames", "5");
        Assert.Equal(ConvoyProgram.BadUsage, code);
        Assert.Equal($"convoy: the game's content folder '{Path.Combine(app, "content")}' is missing; reinstall the game, whose content/ lies beside the program", Assert.Single(Lines(errors)));

        // Pointed at, the same folder serves.
        var pointed = ProgramProcess.Run(program, Environment(("CONVOY_CONTENT", above)), "--headless", "--frames", "5", "--data-dir", Data);
        // Success with this folder shows that its content was good, so the first run failed
        // because of where the folder lay.
        Assert.True(pointed.ExitCode == 0, pointed.Errors);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void A_default_data_folder_that_cannot_be_made_is_named_with_the_way_to_give_another()
    {
        // Root may write anywhere, so the home lies under a file: no one can make a folder there.
        var file = Path.Combine(root.FullName, "a file");
        File.WriteAllText(file, "");
        var home = Path.Combine(file, "home");

        // HOME replaces the test's usual home, and with XDG_DATA_HOME null the default folder is
        // expected under .local/share in it.
        var (code, output, errors) = ProgramProcess.Run(ProgramProcess.ProgramPath, Environment(("HOME", home)), "--headless", "--frames", "5");

        Assert.Equal(ConvoyProgram.BadUsage, code);
        var line = Assert.Single(Lines(errors));
        // Only the start and end of the line are checked; the text between them is left free.
        Assert.StartsWith($"convoy: the data folder '{Path.Combine(home, ".local", "share", "convoy")}' cannot be made", line, StringComparison.Ordinal);
        Assert.EndsWith("; give another with --data-dir", line, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    /// <summary>The run's variables: a home of the test's own, no data folder variable, and the changes given.</summary>
    private Dictionary<string, string?> Environment(params (string Name, string? Value)[] changes)
    {
        // The changes are applied after these defaults and win over them. A null value stands for
        // a variable that is not set.
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = null, ["CONVOY_CONTENT"] = null };
        foreach (var (name, value) in changes)
        {
            environment[name] = value;
        }

        return environment;
    }

    /// <summary>
    /// Dropping empty entries keeps the final line break from counting as a line: "a\n" gives one
    /// entry.
    /// </summary>
    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A loopback port of the X range that takes connections and never answers them.</summary>
    private static TcpListener SilentXServer()
    {
        for (var port = 6100; port < 6200; port++)
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            try
            {
                // A port already in use throws here and the next one is tried. Once started, the
                // system completes connections by itself although nothing accepts them, so a
                // client connects and then waits for a reply. The caller disposes the listener.
                listener.Start();
                return listener;
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }

        throw new InvalidOperationException("no free port from 6100 to 6199");
    }

    /// <summary>
    /// Group 1 is the text between the tags and must hold at least one character.
    /// </summary>
    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}
