/*
 * Hand-made pad states go through GamepadInput.Apply into a real GameHost, and the tests read back
 * the queued keys, the focused control and the steering value. Screen builds a small canvas with
 * two buttons, and Play feeds one state per frame and collects the keys. The pad and host keep
 * their state between Play calls, so the steps within a test depend on their order.
 */
using System.Numerics;
using Convoy.Desktop.Input;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.UI;

namespace Convoy.Desktop.Tests;

/// <summary>The gamepad through the window's input seam: pad frames in, the game's keys and steering out.</summary>
public sealed class GamepadInputTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Top sits 400 above the centre and Bottom 400 below, with the default focus on Bottom. A move
    /// up therefore has exactly one place to go.
    /// </summary>
    private static (GameHost Host, Button Top, Button Bottom) Screen()
    {
        var host = new GameHost();
        host.World.ScreenWidth = 540;
        host.World.ScreenHeight = 960;
        var canvas = new GameObject("canvas");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Button Add(string name, Vector2 at)
        {
            var go = new GameObject(name, canvas.Transform);
            RectTransform.Of(go).SetCentered(at, new Vector2(400f, 150f));
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }

        var top = Add("Top", new Vector2(0f, 400f));
        var bottom = Add("Bottom", new Vector2(0f, -400f));
        bottom.IsDefaultFocus = true;
        host.Step();
        return (host, top, bottom);
    }

    /// <summary>
    /// The state is applied before the host steps, so the game handles a key in the frame that
    /// queued it. The handler is removed at the end, so each call returns only the keys of its own
    /// frames.
    /// </summary>
    private static List<Key> Play(GameHost host, GamepadInput pad, params GamepadState[] frames)
    {
        var keys = new List<Key>();
        host.World.Input.KeyQueued += keys.Add;
        foreach (var state in frames)
        {
            pad.Apply(state, host.World.Input, Frame);
            host.Step(Frame);
        }

        host.World.Input.KeyQueued -= keys.Add;
        return keys;
    }

    private static GamepadState[] Hold(GamepadState state, int frames) => Enumerable.Repeat(state, frames).ToArray();

    [Fact]
    public void The_pad_moves_and_presses_the_focus_backs_out_and_pauses_through_the_game_s_keys()
    {
        var (host, top, _) = Screen();
        var pad = new GamepadInput();
        var clicks = 0;
        // Only Top counts clicks, so a click later proves that the focus had moved there and that
        // A pressed the focused button.
        top.OnClick.AddListener(() => clicks++);
        var backs = 0;
        host.World.Input.BackPressed += () => { backs++; return true; };
        var rest = GamepadState.None;

        // The first move shows the focus on the main control, the second moves it; the stick counts as the D-pad.
        var keys = Play(host, pad, new GamepadState(Up: true, false, false, false, false, false, false), rest, new(false, false, false, false, false, false, false, StickY: -0.9f), rest);
        // The rest frame between the two moves makes the second a new press and not a held one. A
        // stick Y of -0.9 gives Up, so negative Y points up.
        Assert.Equal([Key.Up, Key.Up], keys);
        Assert.Equal("Top", host.World.Input.Focus.FocusedName);

        keys = Play(host, pad, [new(false, false, false, false, A: true, false, false), rest, rest, rest, new(false, false, false, false, false, B: true, false), rest, new(false, false, false, false, false, false, Start: true), rest]);
        Assert.Equal([Key.Enter, Key.Escape, Key.P], keys);
        Assert.Equal(1, clicks);
        Assert.Equal(1, backs);

        // Held for a second, a direction repeats after a pause, then steadily: at 0, 0.4, 0.55, 0.7 and 0.85 s.
        // A stick barely leant is no direction.
        keys = Play(host, pad, Hold(new GamepadState(false, true, false, false, false, false, false), 60));
        // Sixty frames cover one second. With repeats 0.15 s apart after the first pause, the
        // sixth would fall at 1.0 s, just after the last frame.
        Assert.Equal(Enumerable.Repeat(Key.Down, 5), keys);
        Assert.Empty(Play(host, pad, Hold(new GamepadState(false, false, false, false, false, false, false, 0.3f, 0.3f), 30)));
    }

    [Fact]
    public void While_the_car_drives_left_and_right_steer_instead_of_moving_the_focus()
    {
        var (host, _, _) = Screen();
        var pad = new GamepadInput();
        // The focus asks this delegate whether the car is being driven; the test swaps it to
        // change modes while keeping the same pad.
        host.World.Input.Focus.Steering = () => true;

        var keys = Play(host, pad, new GamepadState(false, false, Left: true, false, false, false, false));
        Assert.Empty(keys);
        Assert.Equal(-1f, pad.Steer);

        Play(host, pad, new GamepadState(false, false, false, false, false, false, false, StickX: 0.6f));
        // The stick steers in proportion, where the D-pad gives a full -1. The lean of 0.1 below
        // falls in the dead zone and gives exactly zero.
        Assert.Equal(0.6f, pad.Steer, 3);
        Play(host, pad, new GamepadState(false, false, false, false, false, false, false, StickX: 0.1f));
        Assert.Equal(0f, pad.Steer);

        // Up and down still reach the focus (a pause panel over the run).
        Assert.Equal([Key.Down], Play(host, pad, new GamepadState(false, Down: true, false, false, false, false, false)));

        host.World.Input.Focus.Steering = () => false;
        // The empty frame releases everything first, so Left arrives as a new press and now
        // becomes a key.
        Assert.Equal([Key.Left], Play(host, pad, GamepadState.None, new GamepadState(false, false, Left: true, false, false, false, false)));
        Assert.Equal(0f, pad.Steer);
    }
}
