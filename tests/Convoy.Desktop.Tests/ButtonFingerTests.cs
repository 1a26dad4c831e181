/*
 * Plays queued presses and releases through a ButtonFinger onto a button in a real GameHost and
 * counts the clicks. The constructor builds the canvas and button and finds the button's centre on
 * screen; xUnit makes a new instance for each case, so the click count starts at zero. Every
 * simulated frame applies the finger to the world's input first and steps the host after.
 */
using System.Numerics;
using Convoy.Desktop.Input;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;

namespace Convoy.Desktop.Tests;

/// <summary>Presses and releases that reach the window between two frames, played onto a real button.</summary>
public sealed class ButtonFingerTests
{
    private readonly GameHost host = new();
    private readonly Button button;
    private readonly Vector2 centre;
    private int clicks;

    public ButtonFingerTests()
    {
        host.World.ScreenWidth = 540;
        host.World.ScreenHeight = 960;
        var canvas = new GameObject("canvas");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var go = new GameObject("Sound", canvas.Transform);
        RectTransform.Of(go).SetCentered(Vector2.Zero, new Vector2(400f, 150f));
        go.AddComponent<Image>();
        button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // One step before the rectangle is read, so that the canvas has been laid out for the 540
        // by 960 screen.
        host.Step();
        centre = button.RectTransform!.GetScreenRect().Center;
    }

    /// <summary>Each string is what arrived before one frame: d a press, u a release.</summary>
    [Theory]
    [InlineData(new[] { "du" }, 1)]
    [InlineData(new[] { "dudu", "", "", "" }, 2)]
    [InlineData(new[] { "dudududu" }, 4)]
    [InlineData(new[] { "d", "", "u" }, 1)]
    [InlineData(new[] { "du", "du", "du", "du" }, 4)]
    [InlineData(new[] { "u", "udu" }, 1)]
    public void Every_press_and_release_the_system_delivered_is_one_click_even_inside_one_frame(string[] frames, int expected)
    {
        var finger = new ButtonFinger(0);
        var timeline = new List<string>();
        foreach (var arrived in frames)
        {
            Frame(finger, arrived, timeline);
        }

        // What is still queued comes out one change a frame.
        for (var i = 0; i < 16 && finger.Pending > 0; i++)
        {
            Frame(finger, "", timeline);
        }

        // One more frame with nothing queued, to catch a late extra click.
        Frame(finger, "", timeline);
        Assert.Equal(expected, clicks);
        Assert.Equal(0, finger.Pending);

        // A frame of its own for every down and every up: a release never lands in its press's frame.
        Assert.Equal(2 * expected, timeline.Count(frame => frame.Length > 0));
    }

    [Fact]
    public void A_held_finger_follows_the_pointer_and_cancel_lifts_it()
    {
        var finger = new ButtonFinger(3);
        finger.Enqueue(true);
        finger.Apply(host.World.Input, centre);
        host.Step();
        Assert.NotNull(host.World.Input.GetFinger(3));

        finger.Apply(host.World.Input, centre + new Vector2(30f, 0f));
        host.Step();
        Assert.Equal(centre + new Vector2(30f, 0f), host.World.Input.GetFinger(3)!.ScreenPosition);

        // Both changes are still queued when Cancel comes, so the test shows that it drops the
        // queue as well as lifting the finger; otherwise the queued press would put the finger
        // down again.
        finger.Enqueue(false);
        finger.Enqueue(true);
        finger.Cancel(host.World.Input);
        host.Step();
        Assert.Null(host.World.Input.GetFinger(3));
        Assert.False(finger.IsDown);
        Assert.Equal(0, finger.Pending);
    }

    /// <summary>
    /// Queues what arrived, applies the finger once and notes in the timeline whether it went down,
    /// went up or stayed. "dudu" followed by three empty frames is thus noted as d, u, d, u, one
    /// change a frame.
    /// </summary>
    private void Frame(ButtonFinger finger, string arrived, List<string> timeline)
    {
        foreach (var c in arrived)
        {
            finger.Enqueue(c == 'd');
        }

        var before = finger.IsDown;
        finger.Apply(host.World.Input, centre);
        timeline.Add(before == finger.IsDown ? "" : finger.IsDown ? "d" : "u");
        host.Step();
    }
}
