/*
 * Runs the game in a real window while a shell script takes the input focus away and gives it
 * back, then checks the recorded session and the reports folder. The game's own script writes a
 * screenshot once play is under way, and the shell waits for that file before it moves the focus.
 */
namespace Convoy.Desktop.Tests;

/// <summary>The real window losing the X server's input focus, and getting it back.</summary>
public sealed class WindowFocusTests
{
    [WindowInputFact]
    public void Losing_the_focus_pauses_the_game_and_no_frame_is_stepped_until_it_comes_back_and_F12_writes_a_report()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-focus-");
        try
        {
            var script = Path.Combine(dir.FullName, "wait.script");
            var ready = Path.Combine(dir.FullName, "ready.png");
            var recording = Path.Combine(dir.FullName, "session.script");
            var data = Path.Combine(dir.FullName, "data");
            // The closing wait must outlast the shell's steps after the screenshot, up to the F12
            // key; quitting sooner would leave no report.
            File.WriteAllText(script, $"until Add 60\nwait 1\nscreenshot {ready}\nwait 4\nquit\n");

            // Without a window manager the focus is only what is set: on the game, then on the root window.
            var shell = """
                dotnet "$PROGRAM" --script "$SCRIPT" --data-dir "$DATA" --seed 1 --record "$RECORDING" &
                game=$!
                window=$(xdotool search --sync --onlyvisible --pid $game --name '^Convoy$' | head -n 1)
                xdotool windowfocus "$window"
                while [ ! -s "$READY" ] && kill -0 $game 2>/dev/null; do sleep 0.2; done
                xdotool windowfocus "$(xdotool search --maxdepth 0 --name '.*' | head -n 1)"
                sleep 2
                xdotool windowfocus "$window"
                sleep 0.5
                xdotool key F12
                wait $game
                """;
            var (exitCode, output) = WindowHost.RunGameShell(shell, script, data, ready, new Dictionary<string, string> { ["RECORDING"] = recording });

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var lines = File.ReadAllLines(recording).ToList();
            var pause = lines.IndexOf("pause");
            Assert.True(pause > 0, "no pause was recorded:\n" + output);
            // The recording must have "resume" directly after "pause": any entry between them
            // would mean that the game went on while unfocused.
            Assert.Equal("resume", lines[pause + 1]);
            // One key press must leave exactly one file.
            var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "reports")));
            Assert.EndsWith(".zip", report, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
