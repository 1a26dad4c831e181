/*
 * Checks how InputScript turns text into commands and how it refuses bad lines. Parse goes through
 * the text line by line and gives commands that carry their kind, line number, file name and
 * arguments; a bad line throws an InputScriptException that names the place and the problem. An
 * optional DragTargets tells Parse which cells and zones a game has, so the drag rules differ with
 * and without one. Recordings use the same language, with further lines for fingers, frame times,
 * seed, screen and clock.
 */
using Convoy.Engine.Input;

namespace Convoy.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>A game's drag targets: nine cells and a bin.</summary>
    internal static readonly DragTargets Board = new(9, [("bin", "the bin")], "tile", "tap Deal lays a tile on a free cell");

    [Fact]
    public void A_script_reads_into_commands_with_their_lines()
    {
        const string text = """
            # first level, by hand
            until GO 5

            tap GO
            tap Add Cube   # names may hold spaces
            drag 3 4
            drag 5 DELETE
            steer -120.5
            wait 0.5
            frames 10
            until Level Clear 2.5
            screenshot shots/end#1.png
            QUIT
            """;

        var commands = InputScript.Parse(text, "level1.script");

        Assert.Equal(
            [
                "Until 2 GO  5", "Tap 4 GO  0", "Tap 5 Add Cube  0", "Drag 6 3 4 0", "Drag 7 5 delete 0",
                "Steer 8   -120.5", "Wait 9   0.5", "Frames 10   10", "Until 11 Level Clear  2.5",
                "Screenshot 12 shots/end#1.png  0", "Quit 13   0",
            ],
            commands.Select(c => $"{c.Kind} {c.Line} {c.Name} {c.Target} {c.Value}"));
        Assert.All(commands, c => Assert.Equal("level1.script", c.FileName));
        // The source keeps the command as written, without the comment and the spaces before it.
        Assert.Equal("tap Add Cube", commands[2].Source);
    }

    [Theory]
    [InlineData("jump 3", "unknown command \"jump\"")]
    [InlineData("tap", "tap needs the name of a button")]
    [InlineData("steer left", "steer needs a number of reference pixels, not \"left\"")]
    [InlineData("steer 10 20", "steer needs one number")]
    [InlineData("wait -1", "wait needs a number of seconds of at least 0")]
    [InlineData("wait NaN", "wait needs a number of seconds, not \"NaN\"")]
    [InlineData("frames 2.5", "frames needs one whole number")]
    [InlineData("until GO", "until needs an object name and a number of seconds")]
    [InlineData("until GO soon", "until needs a number of seconds, not \"soon\"")]
    [InlineData("drag 3", "drag needs two cells: drag CELL CELL or drag CELL bin")]
    [InlineData("drag a 4", "drag needs a cell number from 0 to 8 first, not \"a\"")]
    [InlineData("drag -1 4", "not \"-1\"")]
    [InlineData("drag 9 4", "drag needs a cell number from 0 to 8 first, not \"9\"")]
    [InlineData("drag 4 17", "drag needs a cell number from 0 to 8 or \"bin\" second, not \"17\"")]
    [InlineData("drag 99 bin", "not \"99\"")]
    [InlineData("drag 3 delete", "not \"delete\"")]
    [InlineData("screenshot", "screenshot needs a file name")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("press 10", "press needs a point in reference pixels")]
    [InlineData("move 10 up", "move needs Y in reference pixels, not \"up\"")]
    [InlineData("press 1 2 -1", "press needs a finger number from 0 to 99")]
    [InlineData("release 0 1", "release takes at most a finger number")]
    [InlineData("dt 0.5", "dt needs a frame time of at most 0.1 s")]
    [InlineData("dt -0.01", "dt needs a number of seconds of at least 0")]
    [InlineData("screen 540", "screen needs a width and a height")]
    [InlineData("screen 0 960", "screen needs a width and a height")]
    [InlineData("seed 1.5", "seed needs one whole number")]
    [InlineData("pause 2", "pause takes nothing")]
    [InlineData("keyed Jump", "keyed needs one key name")]
    [InlineData("clock -5", "clock needs the start time in whole Unix milliseconds")]
    [InlineData("clock 1.5", "clock needs the start time in whole Unix milliseconds")]
    public void A_bad_line_names_the_file_the_line_and_the_command(string line, string problem)
    {
        // The bad line comes third, after a comment and a blank line, so a count that skipped
        // either would report the wrong number. The good line after it must not change the
        // outcome.
        var text = $"# setup\n\n{line}\ntap GO\n";

        // Board has nine cells, so 8 is the last valid number, and its one zone is bin, so
        // "delete" is refused here.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "demo.script", Board));

        Assert.StartsWith("demo.script, line 3: ", e.Message);
        // Checks a part of the message, as some cases give no more than the quoted word that was
        // refused.
        Assert.Contains(problem, e.Message);
        // The message ends with the line as written, so that it can be found in the script by eye.
        Assert.EndsWith($"in \"{line}\"", e.Message);
        Assert.Equal(3, e.Line);
        Assert.Equal("demo.script", e.FileName);
    }

    [Theory]
    [InlineData("drag 3", "drag needs two cells: drag CELL CELL or drag CELL ZONE")]
    [InlineData("drag bin 4", "drag needs a cell number first, not \"bin\"")]
    [InlineData("drag 3 -1", "drag needs a cell number or a zone name second, not \"-1\"")]
    [InlineData("drag 3 2x", "not \"2x\"")]
    public void Without_a_game_s_targets_a_drag_still_needs_a_cell_number_and_a_cell_or_zone(string line, string problem)
    {
        // With no targets given there is no upper limit for a cell and no list of zones. What
        // remains is the form: a cell is not negative, and "2x" is neither a number nor a zone
        // name.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "t"));
        Assert.Contains(problem, e.Message);

        // Any cell and any zone pass: the game that resolves them judges them in play.
        Assert.Equal(
            ["40 anywhere", "40 7"],
            InputScript.Parse("drag 40 Anywhere\ndrag 40 7", "t").Select(c => $"{c.Name} {c.Target}"));
    }

    [Theory]
    [InlineData("3")]
    [InlineData("two words")]
    [InlineData("BIN")]
    public void A_zone_a_script_could_not_name_or_could_not_tell_from_another_is_refused(string zone)
    {
        // "3" would read as a cell number, "two words" would fall apart into two arguments, and
        // "BIN" equals the existing bin because case is ignored.
        Assert.Throws<ArgumentException>(() => new DragTargets(9, [("bin", "the bin"), (zone, "another")], "tile"));
    }

    [Fact]
    public void A_recording_s_lines_read_into_finger_events_frame_times_and_its_seed_and_screen()
    {
        const string text = """
            seed -42
            clock 1798170676440
            screen 540 960
            press 185.5 1760
            frames 1
            dt 0.017175477
            move 612.31274 -3 9
            release 9
            release
            pause
            resume
            """;

        var commands = InputScript.Parse(text, "bug.script");

        // The columns are kind, seed, point, finger and value; those a command does not use stay
        // 0. A press or release without a finger number means finger 0, so "release 9" and
        // "release" let go of different fingers.
        Assert.Equal(
            [
                "Seed -42 <0, 0> 0 0", "Clock 0 <0, 0> 0 0", "ScreenSize 0 <540, 960> 0 0", "Press 0 <185.5, 1760> 0 0", "Frames 0 <0, 0> 0 1",
                "FrameTime 0 <0, 0> 0 0.017175477", "Move 0 <612.31274, -3> 9 0", "Release 0 <0, 0> 9 0", "Release 0 <0, 0> 0 0",
                "Pause 0 <0, 0> 0 0", "Resume 0 <0, 0> 0 0",
            ],
            commands.Select(c => FormattableString.Invariant($"{c.Kind} {c.Seed} <{c.Point.X}, {c.Point.Y}> {c.Finger} {c.Value:R}")));
        Assert.Equal(-42, InputScript.SeedOf(commands));
        Assert.Equal((540, 960), InputScript.StartScreenOf(commands));
        // The clock has no column in the list above, so its time is checked here.
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1798170676440), InputScript.ClockOf(commands));
        Assert.Null(InputScript.SeedOf(InputScript.Parse("tap GO", "t")));
        // A size that comes after a frame is a resize during play and not the starting size, so
        // the answer is null.
        Assert.Null(InputScript.StartScreenOf(InputScript.Parse("frames 1\nscreen 540 960", "t")));

        // The seed chooses the game before anything is played, so it comes first or not at all.
        var late = Assert.Throws<InputScriptException>(() => InputScript.Parse("frames 1\nseed 7", "bug.script"));
        Assert.Contains("line 2: seed must be the first command", late.Message);
    }
}
