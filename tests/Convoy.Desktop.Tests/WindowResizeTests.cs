using Convoy.Engine.Storage;
using Convoy.Game;

namespace Convoy.Desktop.Tests;

/// <summary>The real window made landscape by the X server, then clicked where the new layout has put a button.</summary>
public sealed class WindowResizeTests
{
    private const int Width = 1200;
    private const int Height = 700;

    [WindowInputFact]
    public void A_window_resized_to_landscape_lays_the_garage_out_again_and_its_corner_button_takes_a_click()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-resize-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "wait.script");
            var ready = Path.Combine(dir.FullName, "ready.png");
            var done = Path.Combine(dir.FullName, "done.png");
            File.WriteAllText(script, $"until Add 60\nwait 2\nscreenshot {ready}\nwait 8\nscreenshot {done}\nquit\n");
            var (x, y) = WindowHost.ButtonPoint("Sound", Width, Height, 2f);

            // The sound switch sits in the window's top right corner, far outside where the portrait window was;
            // the window goes to the screen's corner first, so the wider window stays on the 1280 × 1024 screen.
            var shell = $"""
                dotnet "$PROGRAM" --script "$SCRIPT" --data-dir "$DATA" --seed 1 &
                game=$!
                window=$(xdotool search --sync --onlyvisible --pid $game --name '^Convoy$' | head -n 1)
                while [ ! -s "$READY" ] && kill -0 $game 2>/dev/null; do sleep 0.2; done
                xdotool windowmove "$window" 0 0
                xdotool windowsize "$window" {Width} {Height}
                sleep 1.5
                xdotool mousemove --window "$window" {x} {y}
                sleep 0.5
                xdotool click 1
                wait $game
                """;
            var (exitCode, output) = WindowHost.RunGameShell(shell, script, data, ready);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var shot = PngImage.Load(done);
            Assert.Equal((Width, Height), (shot.Width, shot.Height));
            Assert.True(new PreferenceStore(data).GetInt(PrefKeys.Sound) == 1, $"the click at {x}, {y} did not switch the sound off:\n{output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
