/*
 * Checks that a recorded session, replayed from its script, gives the same game. InputRecorder
 * writes what a host receives as script text while it runs, InputScript parses that text, and
 * ScriptDriver plays it on a fresh host whose scene was built in the same way. The recorder has to
 * be attached before the first input and disposed before its text is read. Comparisons are mostly
 * exact, down to the last bit of a float, because small differences would add up over a session.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;

namespace Convoy.Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>Writes down everything a replay must reproduce: finger events as applied, frame times, pauses.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// The R format writes a float so that it reads back exactly, so equal lines mean equal
        /// frame times and not merely close ones.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add(FormattableString.Invariant($"{Time.FrameCount} {Time.UnscaledDeltaTime:R} {Screen.Width}x{Screen.Height}"));

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
    }

    /// <summary>
    /// Builds the same scene for playing and for replaying. The dragged rig turns finger movement
    /// into a position, so an error in any single move shows up in the end result too.
    /// </summary>
    private static (UiScene Ui, Transform Rig, Witness Witness, List<string> Fingers) Scene(int width, int height)
    {
        var ui = new UiScene(width, height);
        var rig = new GameObject("rig");
        var drag = rig.AddComponent<DragTranslate>();
        drag.Mode = DragMode.Sideways;
        // Lets the drag work wherever the finger is, with no need to hit the rig first.
        drag.RequireSelection = false;
        var witness = new GameObject("witness").AddComponent<Witness>();
        var fingers = new List<string>();
        ui.Input.FingerUpdate += f => fingers.Add(FormattableString.Invariant($"{f.Index} {f.ScreenPosition.X:R} {f.ScreenPosition.Y:R} {f.ScaledDelta.X:R}"));
        ui.Input.FingerUp += f => fingers.Add($"{f.Index} up");
        return (ui, rig.Transform, witness, fingers);
    }

    [Fact]
    public void A_windowed_style_session_with_uneven_frames_two_fingers_a_pause_and_a_resize_replays_headless_exactly()
    {
        // An odd window, whose scale is no power of two, resized mid-way: reference pixels must still land on the same pixels.
        var played = Scene(701, 1299);
        var text = new StringWriter();
        // Attached before the first step, so that the script covers the session from its start.
        var recorder = new InputRecorder(played.Ui.Host, seed: 77, text);
        var host = played.Ui.Host;
        var input = played.Ui.Input;
        // A fixed seed keeps the uneven frame times the same from run to run. Dt() gives between
        // 0.004 and 0.054 s.
        var random = new Random(3);
        float Dt() => 0.004f + (random.NextSingle() * 0.05f);

        host.Step(Dt());
        input.PressFinger(0, new Vector2(350.5f, 640.25f));
        host.Step(Dt());
        for (var i = 1; i <= 20; i++)
        {
            input.MoveFinger(0, new Vector2(350.5f + (i * 7.3f), 640.25f));
            // The second finger comes down in the middle of the first one's drag, so the script
            // has to tell fingers apart.
            if (i == 8)
            {
                input.PressFinger(9, new Vector2(10.1f, 20.2f));
            }

            // Every fifth frame is a regular step among uneven ones, so the recording has to
            // switch its frame time back and forth.
            host.Step(i % 5 == 0 ? GameHost.FixedStep : Dt());
        }

        host.Pause(true);
        host.Step(GameHost.FixedStep);
        host.Pause(false);
        // The size changes while finger 0 is still down; the move after it has to be scaled by the
        // new size.
        host.World.ScreenWidth = 433;
        host.World.ScreenHeight = 811;
        input.MoveFinger(0, new Vector2(123.456f, 600.5f));
        input.ReleaseFinger(9);
        // Longer than the 0.1 s a script's dt line accepts, yet the recording must still parse and
        // replay to the same times.
        host.Step(0.2f);
        host.Step(GameHost.FixedStep);
        input.ReleaseFinger(0);
        host.Step(Dt());
        host.RunFrames(5);
        recorder.Dispose();

        var script = InputScript.Parse(text.ToString(), "session.script");
        Assert.Equal(77, InputScript.SeedOf(script));
        // The starting size is expected here, not the 433 by 811 the session ended with.
        Assert.Equal((701, 1299), InputScript.StartScreenOf(script));
        Assert.Contains(script, c => c.Kind == ScriptCommandKind.FrameTime);
        Assert.Contains(script, c => c.Kind == ScriptCommandKind.Press && c.Finger == 9);

        // Headless, as the program would start it: at the recorded size and clock, then the script.
        var clock = InputScript.ClockOf(script);
        Assert.Equal(host.World.ClockStart, clock);
        // Built at another size and then set to the recorded one before the script runs, so the
        // result can't depend on the size the scene was built at.
        var replayed = Scene(1080, 1920);
        replayed.Ui.Host.World.ScreenWidth = 701;
        replayed.Ui.Host.World.ScreenHeight = 1299;
        var result = new ScriptDriver(replayed.Ui.Host, script).Run();

        Assert.True(result.IsOk, result.Message);
        Assert.Equal(played.Witness.Seen, replayed.Witness.Seen);
        Assert.Equal(played.Fingers, replayed.Fingers);
        Assert.Equal(played.Rig.Position, replayed.Rig.Position);
        Assert.Equal(host.World.Time.GameTimeExact, replayed.Ui.Host.World.Time.GameTimeExact);
        // Guards against an empty success: two rigs that never moved would also be equal.
        Assert.NotEqual(0f, played.Rig.Position.X);
        using var later = new World(new WorldOptions { ClockStart = clock });
        // Takes the real time from the replay and the clock from the played world, so it holds
        // only if both ran for equally long.
        Assert.Equal(host.World.ClockStart + TimeSpan.FromSeconds(replayed.Ui.Host.World.Time.RealTimeExact), host.World.UtcNow);
        Assert.Equal(clock, later.UtcNow);
    }

    [Fact]
    public void A_replayed_session_records_to_the_same_script()
    {
        // Written just as the recorder writes: equal frames are gathered into one frames line, a
        // dt line comes when the frame time changes, and finger 0 goes without a number. The
        // comparison below is by exact text, so other spellings of the same session would fail.
        const string session = "seed 1\nscreen 540 960\ndt 0.016666668\nframes 2\npress 100 200\nframes 1\nmove 130.5 200\ndt 0.02\nframes 3\nrelease\ndt 0.016666668\nframes 4\n";
        var ui = new UiScene(540, 960);
        var again = new StringWriter();
        // The block disposes the recorder before the text is read, so that the last run of frames
        // is in it.
        using (new InputRecorder(ui.Host, 1, again))
        {
            Assert.True(new ScriptDriver(ui.Host, InputScript.Parse(session, "s")).Run().IsOk);
        }

        // The clock line is the recording world's own start.
        var lines = again.ToString().ReplaceLineEndings("\n").Split('\n');
        Assert.Equal($"clock {ui.Host.World.ClockStart.ToUnixTimeMilliseconds()}", lines[1]);
        // Leaves out line index 1, the clock, which the session text does not have.
        Assert.Equal(session, string.Join('\n', lines.Where((_, i) => i != 1)));
    }

    [Fact]
    public void Typing_and_keys_replay_into_the_same_field_but_a_password_is_not_written_down()
    {
        (UiScene Ui, Convoy.Engine.UI.InputField Name, Convoy.Engine.UI.InputField Secret) Fields()
        {
            var ui = new UiScene(540, 960);
            var name = ui.Add<Convoy.Engine.UI.InputField>("Name", new(0, 300), new(600, 120));
            var secret = ui.Add<Convoy.Engine.UI.InputField>("Secret", new(0, -300), new(600, 120));
            secret.ContentType = Convoy.Engine.UI.InputContentType.Password;
            // One step before any input, so that both fields are in place when the first finger
            // comes down.
            ui.Host.Step();
            return (ui, name, secret);
        }

        var played = Fields();
        var text = new StringWriter();
        var recorder = new InputRecorder(played.Ui.Host, 5, text);
        var input = played.Ui.Input;
        // A tap gives the field the focus; text typed after it goes there.
        input.PressFinger(0, UiScene.CenterOf(played.Name));
        played.Ui.Host.Step();
        input.ReleaseFinger(0);
        // Spaces, a hash sign and a backslash all have a meaning in a script, so they test the
        // escaping. Backspace then removes the last space, Left puts the caret before the
        // backslash, and x goes in there, which gives "Zoë # 1 x\".
        input.TypeText("Zoë # 1 \\ ");
        played.Ui.Host.Step();
        input.PressKey(Key.Backspace);
        input.PressKey(Key.Left);
        input.TypeText("x");
        played.Ui.Host.Step();
        input.PressFinger(0, UiScene.CenterOf(played.Secret));
        played.Ui.Host.Step();
        input.ReleaseFinger(0);
        input.TypeText("hunter2");
        played.Ui.Host.RunFrames(2);
        recorder.Dispose();

        var recording = text.ToString();
        Assert.DoesNotContain("hunter2", recording);
        // The comment tells how many characters were left out, 7 for "hunter2", but not which.
        Assert.Contains("# 7 characters typed into a password field are left out", recording);
        Assert.Equal("Zoë # 1 x\\", played.Name.Text);

        var replayed = Fields();
        Assert.True(new ScriptDriver(replayed.Ui.Host, InputScript.Parse(recording, "typing.script")).Run().IsOk);
        Assert.Equal(played.Name.Text, replayed.Name.Text);
        Assert.Equal(played.Name.CaretPosition, replayed.Name.CaretPosition);
        // The replay taps the password field too but has nothing to type into it, so it stays
        // empty.
        Assert.Equal("", replayed.Secret.Text);
    }

    [Fact]
    public void A_session_played_by_keys_is_recorded_as_its_keys_and_replays_the_same_presses()
    {
        (UiScene Ui, List<string> Clicks) Buttons()
        {
            var ui = new UiScene(540, 960);
            var clicks = new List<string>();
            foreach (var (name, x) in new[] { ("A", -300f), ("B", 0f), ("C", 300f) })
            {
                var button = ui.AddButton(name, new(x, -600), new(200, 150));
                button.OnClick.AddListener(() => clicks.Add(name));
            }

            ui.Host.Step();
            return (ui, clicks);
        }

        var played = Buttons();
        var text = new StringWriter();
        var recorder = new InputRecorder(played.Ui.Host, 5, text);
        // Tab shows the focus on A, Right goes to B and Enter clicks it; ShiftTab returns to A and
        // Space clicks it; two Tabs lead to C. Up finds nothing above, P and F11 leave the focus
        // alone, and Enter clicks C. The clicks are therefore B, A, C.
        foreach (var key in new[] { Key.Tab, Key.Right, Key.Enter, Key.ShiftTab, Key.Space, Key.Tab, Key.Tab, Key.Up, Key.P, Key.F11, Key.Enter })
        {
            played.Ui.Input.PressKey(key);
            played.Ui.Host.RunFrames(3);
        }

        recorder.Dispose();
        var recording = text.ToString();
        Assert.Contains("keyed ShiftTab", recording);
        // The taps are made by the navigator's own finger. Written down as press lines, they would
        // be played on top of those the keys cause.
        Assert.DoesNotContain("press", recording);

        var replayed = Buttons();
        Assert.True(new ScriptDriver(replayed.Ui.Host, InputScript.Parse(recording, "keys.script")).Run().IsOk);
        Assert.Equal(["B", "A", "C"], played.Clicks);
        Assert.Equal(played.Clicks, replayed.Clicks);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData(" spaced out ")]
    [InlineData("#hash \\u0041 back\\slash")]
    [InlineData("Zoë 日本 \n\t")]
    public void Typed_text_is_one_word_that_reads_back_exactly(string typed)
    {
        var word = InputScript.Escape(typed);

        Assert.DoesNotContain(' ', word);
        Assert.DoesNotContain('#', word);
        var command = Assert.Single(InputScript.Parse("typed " + word, "t"));
        Assert.Equal(typed, command.Name);
        // Source is what messages quote, so the typed text is kept out of it.
        Assert.DoesNotContain(typed.Trim(), command.Source);

        // A broken word is refused without showing what was typed.
        var bad = Assert.Throws<InputScriptException>(() => InputScript.Parse("typed " + word + "\\u12", "t"));
        Assert.DoesNotContain(word, bad.Message);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.649074f)]
    [InlineData(0.37592593f)]
    [InlineData(1.7f)]
    public void Reference_pixels_turn_back_into_the_very_screen_pixels(float scale)
    {
        // The fixed seed gives the same 2000 positions, from 0 up to 2000 pixels, in each run.
        var random = new Random(11);
        for (var i = 0; i < 2000; i++)
        {
            var pixels = random.NextSingle() * 2000f;
            var written = InputRecorder.ToReference(pixels, scale).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            // Compared without a tolerance. The text is read as a double and narrowed to float
            // after the multiplication; rounding any earlier could end on a neighbouring float.
            Assert.Equal(pixels, (float)(double.Parse(written, System.Globalization.CultureInfo.InvariantCulture) * scale));
        }
    }
}
