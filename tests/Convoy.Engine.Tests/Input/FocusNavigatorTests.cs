/*
 * Drives the focus navigator through a real UI scene with key presses and checks where the focus
 * goes and which fingers and clicks come of it. Keys are queued on the input and take effect when
 * the host steps, so the helpers pair presses with steps. Taps and carries are played by a finger
 * of the navigator's own over several frames, which is why the tests run extra frames before they
 * look at the results. Controls come from the UI scene, while Spot stands for places a game
 * registers itself.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.Input;

public class FocusNavigatorTests
{
    /// <summary>
    /// A place on the screen of 100 by 100 pixels around its centre. The centre is in screen pixels
    /// with Y growing downwards, unlike the buttons, which are placed from the middle of the screen
    /// with Y growing upwards.
    /// </summary>
    private sealed class Spot(string name, Vector2 centre, bool canLift = false, bool dropOnly = false) : IFocusSpot
    {
        public string Name => name;

        public ScreenRect? Rect => new ScreenRect(centre.X - 50, centre.Y - 50, 100, 100);

        public bool CanLift => canLift;

        public bool DropOnly => dropOnly;

        public Vector2 Centre => centre;
    }

    private static void Keys(UiScene ui, params Key[] keys)
    {
        // One step per key, so that a key acts on the focus the one before it left behind.
        foreach (var key in keys)
        {
            ui.Input.PressKey(key);
            ui.Host.Step();
        }
    }

    private static void Frames(UiScene ui, int n)
    {
        for (var i = 0; i < n; i++)
        {
            ui.Host.Step();
        }
    }

    [Fact]
    public void Arrows_and_tab_move_to_the_nearest_reachable_control_and_enter_or_space_taps_it()
    {
        // A row of three along the bottom and one above the middle; one inert, one under a cover.
        var ui = new UiScene(1080, 1920);
        var left = ui.AddButton("Left", new(-350, -800), new(200, 150));
        var middle = ui.AddButton("Middle", new(0, -800), new(200, 150));
        var right = ui.AddButton("Right", new(350, -800), new(200, 150));
        var top = ui.AddButton("Top", new(0, 0), new(200, 150));
        var inert = ui.AddButton("Inert", new(-350, 0), new(200, 150));
        inert.Interactable = false;
        var hidden = ui.AddButton("Hidden", new(350, 0), new(200, 150));
        // Added last, so it lies on top of Hidden, and at 300 by 300 it covers the 200 by 150
        // button completely.
        ui.Add<Image>("Cover", new(350, 0), new(300, 300));
        middle.IsDefaultFocus = true;
        var clicks = new List<string>();
        foreach (var b in new[] { left, middle, right, top, inert, hidden })
        {
            b.OnClick.AddListener(() => clicks.Add(b.GameObject.Name));
        }

        var focus = ui.Input.Focus;
        // Refresh gives the name of the focused control without making the focus visible; that
        // takes a key.
        Assert.Equal("Middle", focus.Refresh());
        Assert.False(focus.Visible);

        // The first arrow only shows the focus; the next ones move it.
        Keys(ui, Key.Left);
        Assert.True(focus.Visible);
        Assert.Equal("Middle", focus.FocusedName);
        Keys(ui, Key.Left);
        Assert.Equal("Left", focus.FocusedName);
        // Nothing lies further left, so the focus stays and does not wrap round as Tab does.
        Keys(ui, Key.Left);
        Assert.Equal("Left", focus.FocusedName);
        // Inert is straight above Left but can't be pressed, so the arrow passes over it and takes
        // Top, up and to the side.
        Keys(ui, Key.Up);
        Assert.Equal("Top", focus.FocusedName);

        // Anything ahead counts, so every control can be reached; what lies off to the side costs more.
        Keys(ui, Key.Right);
        // Hidden is level with Top and nearer, but covered, so the arrow settles for Right, lower
        // down.
        Assert.Equal("Right", focus.FocusedName);

        // Reading order: Top, then the bottom row left to right, wrapping round.
        Keys(ui, Key.Tab);
        Assert.Equal("Top", focus.FocusedName);
        // Back from Top wraps to Right, the last in reading order, and then to Middle.
        Keys(ui, Key.ShiftTab, Key.ShiftTab);
        Assert.Equal("Middle", focus.FocusedName);

        Keys(ui, Key.Enter);
        // The tap goes down and up in separate frames; the click must be through before the focus
        // moves on.
        Frames(ui, 2);
        Keys(ui, Key.Right, Key.Space);
        Frames(ui, 2);
        Assert.Equal(["Middle", "Right"], clicks);
        // A finger left behind here would mean that a tap was never let go.
        Assert.Empty(ui.Input.Fingers);
    }

    [Fact]
    public void A_panel_that_opens_takes_the_focus_to_its_main_action_and_back_presses_its_cancel()
    {
        var ui = new UiScene(1080, 1920);
        var play = ui.AddButton("Play", new(0, -800), new(300, 150));
        play.IsDefaultFocus = true;
        // As large as the screen, so while it is open it covers Play and takes it out of reach.
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new(1080, 1920));
        var ok = ui.AddButton("Ok", new(-200, 0), new(300, 150), panel.Transform);
        var no = ui.AddButton("No", new(200, 0), new(300, 150), panel.Transform);
        ok.IsDefaultFocus = true;
        no.IsCancel = true;
        var clicks = new List<string>();
        ok.OnClick.AddListener(() => clicks.Add("Ok"));
        no.OnClick.AddListener(() => { clicks.Add("No"); panel.GameObject.SetActive(false); });
        var backs = 0;
        // Returning true marks the back key as handled; the count shows whether the key got this
        // far at all.
        ui.Input.BackPressed += () => { backs++; return true; };
        panel.GameObject.SetActive(false);
        // The first arrow shows the focus where it is, on the default control.
        Keys(ui, Key.Down);
        Assert.Equal("Play", ui.Input.Focus.FocusedName);

        panel.GameObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal("Ok", ui.Input.Focus.FocusedName);

        Keys(ui, Key.Escape);
        Frames(ui, 2);
        // Escape worked as a tap on the cancel button. Its click closed the panel, and the back
        // handler was not called as well.
        Assert.Equal(["No"], clicks);
        Assert.Equal(0, backs);
        // With the panel gone Play can be reached again, and the focus returns to it.
        Assert.Equal("Play", ui.Input.Focus.Refresh());

        // With no cancel control on top, the back key goes on to the back handlers.
        Keys(ui, Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_spot_is_lifted_carried_and_dropped_by_a_held_finger_and_back_puts_it_where_it_was()
    {
        var ui = new UiScene(1080, 1920);
        var a = new Spot("A", new(300, 600), canLift: true);
        var b = new Spot("B", new(700, 600), canLift: true);
        var bin = new Spot("Bin", new(700, 1000), dropOnly: true);
        var covered = new Spot("Covered", new(300, 1000), canLift: true);
        // The cover is placed from the middle of a 1080 by 1920 screen: 540 - 240 = 300 across and
        // 960 + 40 = 1000 down, the centre of Covered.
        ui.Add<Image>("Cover", new(-240, -40), new(200, 200));
        var focus = ui.Input.Focus;
        foreach (var s in new[] { a, b, bin, covered })
        {
            focus.AddSpot(s);
        }

        var trail = new List<string>();
        ui.Input.FingerDown += f => trail.Add($"down {f.Index} {f.ScreenPosition}");
        ui.Input.FingerUp += f => trail.Add($"up {f.Index} {f.ScreenPosition}");

        // Only the spots no control covers, and the drop-only one only while carrying.
        Keys(ui, Key.Tab, Key.Tab);
        Assert.Equal("B", focus.FocusedName);
        // Bin is straight below B, but it takes drops only and nothing is being carried, so the
        // focus stays.
        Keys(ui, Key.Down);
        Assert.Equal("B", focus.FocusedName);

        Keys(ui, Key.Left, Key.Enter);
        ui.Host.Step();
        Assert.True(focus.IsCarrying);
        // The lift is an ordinary finger held down at the spot's centre, so a game sees the same
        // events as from a touch.
        Assert.Equal(a.Centre, ui.Input.GetFinger(FocusNavigator.FingerIndex)!.ScreenPosition);
        // Right goes over to B and Down to Bin, which can be reached now that something is
        // carried.
        Keys(ui, Key.Right, Key.Down);
        Assert.Equal("Bin", focus.FocusedName);
        Keys(ui, Key.Enter);
        // Time for two glides and the hold, with two frames to spare, so that the finger has
        // arrived and let go.
        Frames(ui, (2 * FocusNavigator.GlideFrames) + FocusNavigator.HoldFrames + 2);
        Assert.False(focus.IsCarrying);
        // One down and one up with nothing between them: the finger stayed down while passing B.
        // The 7 is the navigator's finger index.
        Assert.Equal([$"down 7 {a.Centre}", $"up 7 {bin.Centre}"], trail);

        // Carried and taken back: the finger goes back and lets go where it went down.
        trail.Clear();
        // Up returns from Bin to B, Enter lifts B, Left carries it towards A, and Escape calls it
        // off before any drop.
        Keys(ui, Key.Up, Key.Enter, Key.Left, Key.Escape);
        Frames(ui, (2 * FocusNavigator.GlideFrames) + FocusNavigator.HoldFrames + 2);
        Assert.Equal([$"down 7 {b.Centre}", $"up 7 {b.Centre}"], trail);
        Assert.Equal("B", focus.FocusedName);
        Assert.Empty(ui.Input.Fingers);
    }

    [Fact]
    public void Carrying_from_spot_to_spot_by_the_arrows_allocates_nothing()
    {
        var ui = new UiScene(1080, 1920);
        var focus = ui.Input.Focus;
        focus.AddSpot(new Spot("A", new(300, 600), canLift: true));
        focus.AddSpot(new Spot("B", new(700, 600), canLift: true));
        // Tab puts the focus on A and Enter lifts it, so the arrows below move a held finger and
        // not just the focus.
        Keys(ui, Key.Tab, Key.Enter);
        Frames(ui, 2);
        Assert.True(focus.IsCarrying);

        // Once there and back to warm up; the second round trip is measured.
        long allocated = 0;
        for (var round = 0; round < 2; round++)
        {
            // Counts what this thread allocates. The figure is overwritten in each round, so the
            // one checked is from the second, after one-time costs are paid.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Glide(ui, Key.Right);
            Glide(ui, Key.Left);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal("A", focus.FocusedName);
        Assert.True(focus.IsCarrying);
        Assert.Equal(0, allocated);

        static void Glide(UiScene ui, Key key)
        {
            ui.Input.PressKey(key);
            // Runs GlideFrames + 1 steps, one more than the glide is long, so the finger is at
            // rest before the next key.
            for (var i = 0; i <= FocusNavigator.GlideFrames; i++)
            {
                ui.Host.Step();
            }
        }
    }

    [Fact]
    public void A_recording_holds_the_keys_and_none_of_the_focus_s_fingers_so_it_replays_the_same()
    {
        var ui = new UiScene(1080, 1920);
        var go = ui.AddButton("GO", new(0, -800), new(300, 150));
        var clicks = 0;
        go.OnClick.AddListener(() => clicks++);
        var queued = new List<FingerAction>();
        var keys = new List<Key>();
        // Queued reports finger actions put in from outside. The navigator's own finger must not
        // show up here, or a replay would tap twice: once from the recorded finger and once from
        // the key.
        ui.Input.Queued += (action, _, _) => queued.Add(action);
        ui.Input.KeyQueued += keys.Add;

        Keys(ui, Key.Tab, Key.Enter);
        Frames(ui, 2);

        Assert.Equal(1, clicks);
        Assert.Empty(queued);
        Assert.Equal([Key.Tab, Key.Enter], keys);
    }
}
