using Convoy.Desktop.Input;
using Convoy.Engine.Storage;

namespace Convoy.Desktop.Tests;

/// <summary>The debug window's password typed on the X server's keyboard into the real window.</summary>
public sealed class WindowTypingTests
{
    [WindowInputFact]
    public void A_password_typed_with_a_slip_mended_by_backspace_and_confirmed_with_enter_unlocks_the_debug_window()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-typing-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var config = Path.Combine(dir.FullName, "kit.json");
            var script = Path.Combine(dir.FullName, "typing.script");
            var ready = Path.Combine(dir.FullName, "ready.png");
            File.WriteAllText(config, """{"gameQvId": "key-42"}""");

            // The script opens the password step and then only waits: the keys come from outside. Once
            // unlocked, it applies the "control" sample, which quits and leaves a store with only that in it.
            // Its screenshot tells the shell the password field has the focus, however slow the machine. The keys
            // come a moment apart: within one frame raylib's queues do not tell a character typed before an
            // editing key from one typed after it.
            File.WriteAllText(script, $"until GO 60\ntap Settings\ntap Version\nframes 5\ntap Version\ntap DebugPassword\nscreenshot {ready}\nuntil ChooseAB 40\ntap ChooseAB\nchoose AbDropdown control\ntap AbOk\n");
            var shell = """
                dotnet "$PROGRAM" --script "$SCRIPT" --config "$CONFIG" --data-dir "$DATA" &
                game=$!
                window=$(xdotool search --sync --onlyvisible --pid $game --name '^Convoy$' | head -n 1)
                while [ ! -s "$READY" ] && kill -0 $game 2>/dev/null; do sleep 0.2; done
                xdotool windowfocus --sync "$window"
                xdotool type --delay 60 "key-4x"
                sleep 0.3
                xdotool key BackSpace
                sleep 0.3
                xdotool type --delay 60 "2"
                sleep 0.3
                xdotool key Return
                wait $game
                """;
            var (exitCode, output) = WindowHost.RunGameShell(shell, script, data, ready, new Dictionary<string, string> { ["CONFIG"] = config });

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            Assert.Equal("1-control", new PreferenceStore(data).GetString("QV_PLAYER_SAMPLE1"));
            Assert.DoesNotContain("key-42", output, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("two\nlines\r\nhere", "two lines here")]
    [InlineData("tab\there\u0007", "tab here")]
    [InlineData(null, "")]
    public void Pasted_text_is_one_line_of_printable_characters(string? clipboard, string typed) =>
        Assert.Equal(typed, DesktopInput.Pasted(clipboard));

    [WindowInputFact]
    public void Keys_pressed_on_the_x_server_s_keyboard_add_cubes_and_carry_one_into_its_slot()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-keys-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "keys.script");
            var ready = Path.Combine(dir.FullName, "ready.png");

            // With seed 1 on a fresh folder the three starter cubes land in cells 7 (damage), 11 and 12; the
            // keys add them, carry the damage cube up and right into its slot and drop it there.
            File.WriteAllText(script, $"until GO 60\nframes 10\nscreenshot {ready}\nwait 15\n");
            var shell = """
                dotnet "$PROGRAM" --seed 1 --script "$SCRIPT" --data-dir "$DATA" &
                game=$!
                window=$(xdotool search --sync --onlyvisible --pid $game --name '^Convoy$' | head -n 1)
                while [ ! -s "$READY" ] && kill -0 $game 2>/dev/null; do sleep 0.2; done
                xdotool windowfocus --sync "$window"
                for key in Return Return Return Up Up Up Return Up Right Return; do
                    xdotool key $key
                    sleep 0.4
                done
                wait $game
                """;
            var (exitCode, output) = WindowHost.RunGameShell(shell, script, data, ready);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var saves = new SaveGame(data);
            var grid = saves.LoadBoolArray("GridData")!;
            var types = saves.LoadIntArray("CubeType")!;
            Assert.Equal(2, types[1]);
            Assert.False(grid[7]);
            Assert.True(grid[11] && grid[12]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
