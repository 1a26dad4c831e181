/*
 * Checks that ScriptDriver turns the lines of an InputScript into finger input, waits, screenshots
 * and readable failures. A test lays out a UiScene, builds a driver through the Driver helper,
 * plugs in any callbacks the command needs, and then calls Run, which steps the host until the
 * script ends or a command fails. Recorders on ui.Input and the driver's FramesStepped show what
 * was really played. Layout positions count from the middle of a 1080 × 1920 reference screen with
 * y upwards, while finger positions are in screen pixels with y downwards, so layout (0, -350) is
 * pixel (540, 1310) at full size.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.Input;

public class ScriptDriverTests
{
    /// <summary>
    /// Switches Target on a quarter of a second after starting. It has to sit on an object other
    /// than Target, since Target begins inactive and could not run the timer itself.
    /// </summary>
    private sealed class ShowLater : Behaviour
    {
        public GameObject? Target;

        protected internal override void Start() => Invoke(nameof(Show), 0.25f);

        private void Show() => Target!.SetActive(true);
    }

    /// <summary>Acts on a button in the frame a finger presses it.</summary>
    private sealed class WhenPressed : Behaviour
    {
        public Button? Target;

        public Action<Button>? Act;

        protected internal override void Update()
        {
            // Polled in Update, so Act runs between the finger going down and coming up, and runs
            // again in any further frame in which the button is still pressed.
            if (Target!.IsPressed)
            {
                Act!(Target);
            }
        }
    }

    /// <summary>
    /// The name "test.script" is what failure messages quote in front of the line number.
    /// </summary>
    private static ScriptDriver Driver(UiScene ui, string script) => new(ui.Host, InputScript.Parse(script, "test.script"));

    [Fact]
    public void Tap_presses_and_releases_a_finger_at_the_button_s_centre()
    {
        var ui = new UiScene(540, 960);
        var go = ui.AddButton("GO", new(0, -600), new(400, 160));
        // A second button makes sure the tap finds its target by name and not merely by being the
        // sole button.
        var decoy = ui.AddButton("Other", Vector2.Zero, new(400, 160));
        decoy.Interactable = false;
        var clicks = 0;
        go.OnClick.AddListener(() => clicks++);
        var downs = new List<Vector2>();
        ui.Input.FingerDown += f => downs.Add(f.ScreenPosition);

        var result = Driver(ui, "tap GO\ntap GO").Run();

        Assert.True(result.IsOk, result.Message);
        Assert.Equal(2, clicks);
        Assert.Equal([UiScene.CenterOf(go), UiScene.CenterOf(go)], downs);
        // Two taps at two frames each: one to press and one to release.
        Assert.Equal(4, ui.Host.Frame);
    }

    [Theory]
    [InlineData("tap Missing", "no active button named \"Missing\"")]
    [InlineData("tap Inert", "button \"Inert\" is not interactable")]
    [InlineData("tap Hidden", "button \"Hidden\" is covered by \"Cover\"")]
    [InlineData("drag 1 2", "drag is not available")]
    [InlineData("tap Away", "button \"Away\" is off screen (its centre is at 540, -1040 on a 1080 × 1920 screen)")]
    public void A_command_that_cannot_be_played_fails_the_script_with_code_3(string line, string problem)
    {
        var ui = new UiScene();
        ui.AddButton("Away", new(0, 2000), new(200, 200));
        ui.AddButton("Inert", new(0, 500), new(200, 200)).Interactable = false;
        ui.AddButton("Hidden", new(0, -500), new(200, 200));
        // Shares its centre with "Hidden" and is twice as wide, so a finger aimed at the button
        // would meet this image instead.
        ui.Add<Convoy.Engine.UI.Image>("Cover", new(0, -500), new(400, 400));
        var driver = Driver(ui, $"frames 2\n{line}\ntap Inert");
        using var log = new LogBuffer();

        var result = driver.Run();

        Assert.True(result.IsFailed);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("test.script, line 2", result.Message);
        Assert.Contains(problem, result.Message);
        Assert.Contains(log.Errors, e => e.Contains(problem));
        // Only the two waiting frames were stepped: the failing command is refused before it costs
        // a frame.
        Assert.Equal(2, driver.FramesStepped);
    }

    [Theory]
    [InlineData("inert", "it turned inert before the finger came up")]
    [InlineData("off", "it was switched off before the finger came up")]
    [InlineData("covered", "the finger came up at 540, 1310 over \"Cover\"")]
    public void A_tap_the_button_did_not_take_fails_the_script_naming_why(string what, string why)
    {
        var ui = new UiScene();
        var button = ui.AddButton("Add", new(0, -350), new(200, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = ui.Add<Image>("Cover", new(0, -350), new(400, 400)).GameObject;
        // The cover starts switched off so that the press lands on the button; it can come between
        // only once the finger is down.
        cover.SetActive(false);
        var watcher = new GameObject("Watcher").AddComponent<WhenPressed>();
        watcher.Target = button;
        // Each case spoils the tap in a different way after the press was accepted, so the driver
        // must notice at release that no click came.
        watcher.Act = b =>
        {
            switch (what)
            {
                case "inert": b.Interactable = false; break;
                case "off": b.GameObject.SetActive(false); break;
                default: cover.SetActive(true); break;
            }
        };

        var result = Driver(ui, "tap Add\nframes 5").Run();

        Assert.Equal(0, clicks);
        Assert.True(result.IsFailed);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("(tap Add): button \"Add\" did not take the tap: " + why, result.Message);
    }

    [Fact]
    public void Until_waits_for_an_active_object_and_fails_with_code_3_when_the_time_runs_out()
    {
        var ui = new UiScene();
        var ready = new GameObject("Ready");
        ready.SetActive(false);
        // The timer is an active object of its own, and its Target is set long before the delayed
        // Show reads it.
        new GameObject("timer").AddComponent<ShowLater>().Target = ready;

        var waiting = Driver(ui, "until Ready 2");
        Assert.True(waiting.Run().IsOk);
        // At 60 frames a second, 0.25 seconds is 15 frames; one more is allowed for the frame in
        // which the timer starts.
        Assert.InRange(waiting.FramesStepped, 15, 16);

        var failing = Driver(ui, "until Ghost 0.5\nquit");
        var result = failing.Run();
        Assert.Equal(ScriptStatus.Failed, result.Status);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("test.script, line 1 (until Ghost 0.5)", result.Message);
        Assert.Contains("\"Ghost\"", result.Message);
        // The wait gives up after exactly its 0.5 seconds, which is 30 frames, and quit is never
        // reached.
        Assert.Equal(30, failing.FramesStepped);
    }

    [Fact]
    public void Steer_drags_a_finger_sideways_by_reference_pixels_over_a_fifth_of_a_second()
    {
        // Half the reference size, so 150 reference pixels are 75 screen pixels; ScaledDelta must
        // still add up to 150.
        var ui = new UiScene(540, 960);
        var rig = new GameObject("rig");
        var drag = rig.AddComponent<DragTranslate>();
        drag.Mode = DragMode.Sideways;
        // Lets the rig follow the finger without having been selected first.
        drag.RequireSelection = false;
        var moved = 0f;
        var updates = 0;
        ui.Input.FingerUpdate += f =>
        {
            moved += f.ScaledDelta.X;
            updates++;
        };

        var driver = Driver(ui, "steer -150");
        Assert.True(driver.Run().IsOk);

        Assert.Equal(-150f, moved, 2);
        // The rig moves 0.01 units for a reference pixel: -150 gives -1.5.
        Assert.Equal(-1.5f, rig.Transform.Position.X, 3);
        // A fifth of a second is 12 frames at 60 a second; the two frames beyond that leave room
        // for pressing and letting go.
        Assert.Equal(14, driver.FramesStepped);
        Assert.Equal(14, updates);
        Assert.Empty(ui.Input.Fingers);
    }

    [Fact]
    public void Drag_presses_at_the_resolved_cell_moves_in_steps_and_lets_go_on_the_target()
    {
        var ui = new UiScene();
        var points = new Dictionary<string, Vector2> { ["5"] = new(100, 1500), ["bin"] = new(900, 1700) };
        var trail = new List<string>();
        ui.Input.FingerDown += f => trail.Add($"down {f.ScreenPosition}");
        ui.Input.FingerUp += f => trail.Add($"up {f.ScreenPosition}");
        var driver = Driver(ui, "drag 5 bin");
        // Null means the name stands for no known place, which the driver reports as nothing to
        // pick up.
        driver.DragResolver = cell => points.TryGetValue(cell, out var p) ? p : null;
        // A set drops repeated positions, so its count shows real movement and not frames spent
        // holding still.
        var positions = new HashSet<Vector2>();
        ui.Input.FingerUpdate += f => positions.Add(f.ScreenPosition);

        Assert.True(driver.Run().IsOk);

        Assert.Equal([$"down {points["5"]}", $"up {points["bin"]}"], trail);
        Assert.True(positions.Count >= 6, $"only {positions.Count} positions on the way");

        // Failures speak the words of the game's targets, and plain ones without them.
        var missing = Driver(ui, "drag 7 bin");
        missing.DragResolver = driver.DragResolver;
        Assert.Contains("no piece to pick up in cell 7", missing.Run().Message);
        missing = Driver(ui, "drag 7 bin");
        missing.DragResolver = driver.DragResolver;
        // Drags supplies the game's own wording: the same failure now says "tile" where it said
        // "piece".
        missing.Drags = InputScriptTests.Board;
        Assert.Contains("no tile to pick up in cell 7", missing.Run().Message);

        // A game that can tell an empty cell says so, with the way to fill one, before pressing anywhere.
        var empty = Driver(ui, "drag 5 bin");
        empty.DragResolver = driver.DragResolver;
        // Cell 5 still resolves to a position, so only this callback can tell the driver that
        // nothing lies there.
        empty.CellHolds = _ => false;
        empty.Drags = InputScriptTests.Board;
        // The recorders from the first drag are still subscribed, so the trail is emptied to show
        // that the refused drag presses nothing.
        trail.Clear();
        var failed = empty.Run();
        Assert.Equal(3, failed.ExitCode);
        Assert.Contains("cell 5 is empty, and a drag must start on a tile (tap Deal lays a tile on a free cell)", failed.Message);
        Assert.Empty(trail);
    }

    [Theory]
    [InlineData("drag 5 bin", "cell 5 is covered by \"Panel\" at its centre", true)]
    [InlineData("drag 6 5", "cell 5 is covered by \"Panel\" at its centre", true)]
    [InlineData("drag 6 7", "cell 7 is off screen", true)]
    [InlineData("drag 6 bin", "the bin is off screen", true)]
    [InlineData("drag 6 bin", "the zone \"bin\" is off screen", false)]
    public void A_drag_from_or_onto_a_cell_no_finger_could_reach_is_refused(string line, string problem, bool named)
    {
        var ui = new UiScene();
        // Centred on pixel (100, 1620), exactly where cell 5 resolves to.
        ui.Add<Convoy.Engine.UI.Image>("Panel", new(-440, -660), new(200, 200));
        // Cell 6 is a clear starting point, while cell 7 at y 1990 lies below the 1920 pixel
        // screen.
        var points = new Dictionary<string, Vector2> { ["5"] = new(100, 1620), ["6"] = new(500, 1000), ["7"] = new(500, 1990) };
        var downs = 0;
        ui.Input.FingerDown += _ => downs++;
        var driver = Driver(ui, line);
        // The bin is on screen only for "drag 5 bin", so that case can fail on its start alone;
        // for "drag 6 bin" it lies 5 pixels beyond the left edge.
        driver.DragResolver = cell => points.TryGetValue(cell, out var p) ? p : cell == "bin" ? (line.EndsWith("5 bin", StringComparison.Ordinal) ? new(900, 1700) : new(-5, 10)) : null;
        driver.Drags = named ? InputScriptTests.Board : null;

        var result = driver.Run();

        Assert.Equal(3, result.ExitCode);
        Assert.Contains(problem, result.Message);
        // Both ends are checked before the finger goes down, so a bad target leaves no
        // half-finished drag.
        Assert.Equal(0, downs);
    }

    [Fact]
    public void Screenshots_go_to_the_pluggable_action_and_quit_ends_the_script()
    {
        var ui = new UiScene();
        var shots = new List<string>();
        // The path keeps its space, and the tap after quit would fail the script if it were ever
        // played.
        var driver = Driver(ui, "frames 3\nscreenshot out/level 1.png\nquit\ntap Missing");
        driver.Screenshot = shots.Add;

        var result = driver.Run();

        Assert.True(result.IsOk);
        Assert.Equal(["out/level 1.png"], shots);
        Assert.Equal(3, driver.FramesStepped);
        // A finished script stays finished: a further Step reports that there is nothing left to
        // do.
        Assert.False(driver.Step());
    }
}
