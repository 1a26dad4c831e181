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
            var (exitCode, output) = WindowHost.RunShell(shell, new Dictionary<string, string>
            {
                ["PROGRAM"] = typeof(ConvoyProgram).Assembly.Location,
                ["SCRIPT"] = script,
                ["CONFIG"] = config,
                ["DATA"] = data,
                ["READY"] = ready,
            }, TimeSpan.FromSeconds(150));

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
}
