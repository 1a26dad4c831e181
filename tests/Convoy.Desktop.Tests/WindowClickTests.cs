using Convoy.Engine.Storage;
using Convoy.Game;

namespace Convoy.Desktop.Tests;

/// <summary>The game in its real window, clicked by the X server's own pointer.</summary>
public sealed class WindowClickTests
{
    private const int Clicks = 3;

    [WindowInputFact]
    public void Instantaneous_clicks_on_the_add_button_each_place_one_cube()
    {
        // The window found by the game's process id: another test's window may be open beside it.
        ClickTheAddButton("""dotnet "$PROGRAM" "$@" &""", "--pid $game", new Dictionary<string, string>
        {
            ["PROGRAM"] = typeof(ConvoyProgram).Assembly.Location,
        });
    }

    /// <summary>The Windows program reads the window's own button messages; run under wine, as a player's Windows would.</summary>
    [WindowsFolderFact(inWindowUnderWine: true)]
    public void Instantaneous_clicks_on_the_add_button_each_place_one_cube_in_the_windows_program()
    {
        // Wine's window carries the process id of its own server, so it is found by name alone.
        WindowsFolderFactAttribute.PreparePrefix();
        ClickTheAddButton("""wine "$PROGRAM" "$@" &""", "", new Dictionary<string, string>
        {
            ["PROGRAM"] = WindowsFolderFactAttribute.Program,
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = WindowsFolderFactAttribute.Overrides,
            ["WINEPREFIX"] = WindowsFolderFactAttribute.Prefix,
        });
    }

    private static void ClickTheAddButton(string start, string search, Dictionary<string, string> environment)
    {
        var dir = Directory.CreateTempSubdirectory("convoy-clicks-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "wait.script");
            var ready = Path.Combine(dir.FullName, "ready.png");

            // The program only waits; the clicks come from outside, through the X server. Its screenshot tells
            // the shell the garage is up and the banner has moved the buttons, however slow the machine.
            File.WriteAllText(script, $"until Add 60\nwait 2\nscreenshot {ready}\nwait 9\nquit\n");
            // As long as the window waits before its clicks, so the banner has come and moved the buttons up.
            var (x, y) = WindowHost.ButtonPoint("Add", DesktopRunOptions.DefaultWidth, DesktopRunOptions.DefaultHeight, 4f);

            // Each click is a press and a release sent together, so both reach the window between two frames;
            // the last ones come in a burst, several clicks before one frame.
            var shell = $"""
                set -- --script "$SCRIPT" --data-dir "$DATA" --seed 1
                {start}
                game=$!
                window=$(xdotool search --sync --onlyvisible {search} --name '^Convoy$' | head -n 1)
                while [ ! -s "$READY" ] && kill -0 $game 2>/dev/null; do sleep 0.2; done
                xdotool mousemove --window "$window" {x} {y}
                sleep 0.5
                xdotool click 1
                sleep 0.5
                xdotool click --repeat {Clicks - 1} --delay 0 1
                wait $game
                """;
            environment["SCRIPT"] = script;
            environment["DATA"] = data;
            environment["READY"] = ready;
            var (exitCode, output) = WindowHost.RunShell(shell, environment, TimeSpan.FromSeconds(150));

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var grid = new SaveGame(data).LoadBoolArray(SaveIds.GridData) ?? [];
            var cubes = Enumerable.Range(4, 12).Count(cell => cell < grid.Length && grid[cell]);
            Assert.True(cubes == Clicks, $"{Clicks} clicks placed {cubes} cubes:\n{output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
