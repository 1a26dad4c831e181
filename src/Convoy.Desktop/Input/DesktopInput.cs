using System.Numerics;
using System.Text;
using Convoy.Desktop.Native;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Raylib_cs;

namespace Convoy.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, keyboard and gamepad into the engine's input. The mouse is finger 0.
/// Keys reach the game as the engine's keys, so a recording holds them: the arrows, Tab and Shift+Tab
/// move the focus and Enter or Space press it (<see cref="FocusNavigator"/>), Escape backs out, P
/// pauses, F11 switches full screen. While the car drives, the left and right arrows (or A and D, or
/// the gamepad) hold a finger on the middle of the screen and slide it sideways, as a player's finger
/// would. Typing goes to the focused text field.
/// Clicks and key presses are taken from queues of what the system delivered, not from the state at
/// the frame's end, so one whose press and release both fall between two frames still counts; where
/// no such queue of mouse events can be had, the button is read once a frame.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    public const int MouseFinger = 0;
    public const int SteerFinger = 9;

    /// <summary>How far the steering finger slides per second, as a fraction of the reference width (the width of a portrait screen).</summary>
    public const float SteerSpeed = 0.6f;

    /// <summary>Keys that move or press the focus, with the held-key repeat the system makes.</summary>
    private static readonly (KeyboardKey Key, Key As)[] FocusKeys =
    [
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    ];

    private static readonly (KeyboardKey Key, Key As)[] EditingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
    ];

    private readonly ButtonFinger mouse = new(MouseFinger);
    private readonly StringBuilder typed = new();
    private readonly IButtonEvents? buttonEvents;
    private readonly List<bool> transitions = [];
    private readonly List<KeyboardKey> pressedKeys = [];
    private readonly GamepadInput gamepad = new();
    private bool steering;
    private Vector2 steerPosition;

    /// <summary>Mouse clicks are read from the system's own queue of button events where there is one (the X server's, the window's messages on Windows).</summary>
    public DesktopInput()
    {
        buttonEvents = OperatingSystem.IsWindows() ? WindowsButtonEvents.Open(WindowHandle(), out var why) : X11ButtonEvents.Open(out why);
        if (buttonEvents is null)
        {
            Log.Info($"mouse: {why}; the button is read once a frame, so a very quick click can be missed");
        }
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the last poll, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => pressedKeys.Contains(key);

    /// <summary>Reads this frame's window input into <paramref name="world"/>'s input queue.</summary>
    public void Poll(World world, float deltaTime, bool focused)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        ReadKeys();
        Mouse(input, focused);
        Typing(input);
        if (input.FocusedInputField is null)
        {
            FocusKeyPresses(input);
            gamepad.Apply(focused ? RaylibGamepad.Read() : GamepadState.None, input, deltaTime);
            Steering(world, deltaTime, focused);
        }
        else if (steering)
        {
            input.ReleaseFinger(SteerFinger);
            steering = false;
        }

        Forward(input, Key.F11, KeyboardKey.F11);
    }

    public void Dispose() => buttonEvents?.Dispose();

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    /// <summary>raylib queues every key press of the frame; the state flags would miss one released at once.</summary>
    private void ReadKeys()
    {
        pressedKeys.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            pressedKeys.Add((KeyboardKey)key);
        }
    }

    private int Presses(KeyboardKey a, KeyboardKey b = KeyboardKey.Null, KeyboardKey c = KeyboardKey.Null)
    {
        var n = 0;
        foreach (var key in pressedKeys)
        {
            // No key is ever reported as Null, so the unused slots match nothing.
            if (key == a || key == b || key == c)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Presses <paramref name="engineKey"/> once for each press of <paramref name="key"/> (or <paramref name="other"/>) this frame, and for the system's held-key repeat where <paramref name="repeat"/>.</summary>
    private void Forward(Engine.Input.InputSystem input, Key engineKey, KeyboardKey key, KeyboardKey other = KeyboardKey.Null, bool repeat = false)
    {
        for (var n = Presses(key, other) + (repeat && Raylib.IsKeyPressedRepeat(key) ? 1 : 0); n > 0; n--)
        {
            input.PressKey(engineKey);
        }
    }

    private void Mouse(Engine.Input.InputSystem input, bool focused)
    {
        if (buttonEvents is not null)
        {
            transitions.Clear();
            buttonEvents.Drain(transitions);
            foreach (var press in transitions)
            {
                // The server reports presses anywhere on the screen; only those over this window are the player's.
                if (!press || Raylib.IsCursorOnScreen())
                {
                    mouse.Enqueue(press);
                }
            }
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                mouse.Enqueue(true);
            }

            // A release outside the window, or focus lost mid-drag, must not leave a finger stuck down.
            if ((mouse.IsDown || mouse.Pending > 0) && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left) || !focused))
            {
                mouse.Enqueue(false);
            }
        }

        mouse.Apply(input, Raylib.GetMousePosition());
    }

    /// <summary>
    /// Typed characters, paste and the editing keys go to the input system, which hands them to the focused
    /// field at the start of the frame, as a script's do. Escape is the back key whether or not a field is focused.
    /// </summary>
    private void Typing(Engine.Input.InputSystem input)
    {
        var field = input.FocusedInputField;
        typed.Clear();
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (codepoint <= 0x10FFFF && !(codepoint is >= 0xD800 and <= 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(codepoint));
            }
        }

        Forward(input, Key.Escape, KeyboardKey.Escape);

        if (field is null)
        {
            return;
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Presses(KeyboardKey.V) > 0) || (shift && Presses(KeyboardKey.Insert) > 0))
        {
            typed.Append(Pasted(Raylib.GetClipboardText_()));
        }

        if (typed.Length > 0)
        {
            input.TypeText(typed.ToString());
        }

        // raylib keeps characters and keys in separate queues, so within one frame the characters go first.
        foreach (var (key, engineKey) in EditingKeys)
        {
            Forward(input, engineKey, key, repeat: true);
        }

        Forward(input, Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
    }

    /// <summary>Pasted text is one line: its line breaks and tabs become spaces, other control characters go.</summary>
    internal static string Pasted(string? clipboard)
    {
        if (string.IsNullOrEmpty(clipboard))
        {
            return "";
        }

        var line = new StringBuilder(clipboard.Length);
        foreach (var c in clipboard.ReplaceLineEndings(" "))
        {
            if (c == '\t')
            {
                line.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }

    /// <summary>The keys of the focus, and P, with no text field focused.</summary>
    private void FocusKeyPresses(Engine.Input.InputSystem input)
    {
        foreach (var (key, engineKey) in FocusKeys)
        {
            Forward(input, engineKey, key, repeat: true);
        }

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Forward(input, shift ? Key.ShiftTab : Key.Tab, KeyboardKey.Tab, repeat: true);
        Forward(input, Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Forward(input, Key.Space, KeyboardKey.Space);
        Forward(input, Key.P, KeyboardKey.P);
    }

    private void Steering(World world, float deltaTime, bool focused)
    {
        var input = world.Input;

        // Only while the car drives: elsewhere the arrows move the focus, and a finger on the middle of the garage would pick up a cube.
        var wanted = focused && input.Focus.IsSteering;

        // A key tapped and let go within the frame still steers for that frame.
        var left = wanted && (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) || Presses(KeyboardKey.Left, KeyboardKey.A) > 0);
        var right = wanted && (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D) || Presses(KeyboardKey.Right, KeyboardKey.D) > 0);
        var direction = Math.Clamp((right ? 1f : 0f) - (left ? 1f : 0f) + (wanted ? gamepad.Steer : 0f), -1f, 1f);
        if (!steering && direction != 0f)
        {
            steering = true;
            steerPosition = new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.5f);
            input.PressFinger(SteerFinger, steerPosition);
            return;
        }

        if (!steering)
        {
            return;
        }

        if (direction == 0f)
        {
            steering = false;
            input.ReleaseFinger(SteerFinger);
            return;
        }

        // In reference units, so the car steers alike in a portrait and a landscape window.
        var x = steerPosition.X + (direction * SteerSpeed * CanvasScaler.DefaultReferenceResolution.X * input.ScaleFactor * deltaTime);
        steerPosition.X = Math.Clamp(x, 0f, world.ScreenWidth - 1f);
        input.MoveFinger(SteerFinger, steerPosition);
    }
}
