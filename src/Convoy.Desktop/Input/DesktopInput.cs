using System.Numerics;
using System.Text;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Raylib_cs;

namespace Convoy.Desktop.Input;

/// <summary>
/// Feeds the window's mouse and keyboard into the engine's input. The mouse is finger 0. Keyboard
/// extras act as a player's finger would, through the same calls: the arrow keys (or A and D) hold a
/// finger on the middle of the screen and slide it sideways, and Space or Enter taps the one button on
/// screen when there is exactly one. Typing goes to the focused text field.
/// </summary>
public sealed class DesktopInput
{
    public const int MouseFinger = 0;
    public const int SteerFinger = 9;
    public const int TapFinger = 8;

    /// <summary>How far the steering finger slides per second, as a fraction of the screen width.</summary>
    public const float SteerSpeed = 0.6f;

    private bool mouseDown;
    private Vector2 lastMouse;
    private bool steering;
    private Vector2 steerPosition;
    private bool tapPending;

    /// <summary>Reads this frame's window input into <paramref name="world"/>'s input queue.</summary>
    public void Poll(World world, float deltaTime, bool focused)
    {
        var input = world.Input;
        Mouse(input, focused);
        Typing(input);
        if (input.FocusedInputField is null)
        {
            Steering(world, deltaTime, focused);
            KeyboardTap(world);
        }
        else if (steering)
        {
            input.ReleaseFinger(SteerFinger);
            steering = false;
        }
    }

    private void Mouse(Engine.Input.InputSystem input, bool focused)
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            lastMouse = position;
            input.PressFinger(MouseFinger, position);
        }

        if (!mouseDown)
        {
            return;
        }

        if (position != lastMouse)
        {
            lastMouse = position;
            input.MoveFinger(MouseFinger, position);
        }

        // A release outside the window, or focus lost mid-drag, must not leave a finger stuck down.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left) || !focused)
        {
            mouseDown = false;
            input.ReleaseFinger(MouseFinger);
        }
    }

    private static readonly (KeyboardKey Key, Key As)[] EditingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
    ];

    private readonly StringBuilder typed = new();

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

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            input.PressKey(Key.Escape);
        }

        if (field is null)
        {
            return;
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            typed.Append(Pasted(Raylib.GetClipboardText_()));
        }

        if (typed.Length > 0)
        {
            input.TypeText(typed.ToString());
        }

        foreach (var (key, engineKey) in EditingKeys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            {
                input.PressKey(engineKey);
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            input.PressKey(Key.Enter);
        }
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

    private void Steering(World world, float deltaTime, bool focused)
    {
        var left = focused && (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A));
        var right = focused && (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D));
        var direction = (right ? 1f : 0f) - (left ? 1f : 0f);
        var input = world.Input;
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

        if (!left && !right)
        {
            steering = false;
            input.ReleaseFinger(SteerFinger);
            return;
        }

        if (direction != 0f)
        {
            var x = steerPosition.X + (direction * SteerSpeed * world.ScreenWidth * deltaTime);
            steerPosition.X = Math.Clamp(x, 0f, world.ScreenWidth - 1f);
            input.MoveFinger(SteerFinger, steerPosition);
        }
    }

    private void KeyboardTap(World world)
    {
        var input = world.Input;
        if (tapPending)
        {
            // Down one frame, up the next: a tap as a finger makes it.
            tapPending = false;
            input.ReleaseFinger(TapFinger);
        }

        if (!Raylib.IsKeyPressed(KeyboardKey.Space) && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            return;
        }

        if (SoleButton(world) is { } centre)
        {
            input.PressFinger(TapFinger, centre);
            tapPending = true;
        }
    }

    /// <summary>The centre of the only button a finger could press now, or null when there are none or several.</summary>
    internal static Vector2? SoleButton(World world)
    {
        Vector2? found = null;
        foreach (var button in world.FindObjectsOfType<Button>())
        {
            if (!button.Interactable || button.RectTransform is not { } rect)
            {
                continue;
            }

            var centre = rect.GetScreenRect().Center;
            var onScreen = centre.X >= 0 && centre.Y >= 0 && centre.X < world.ScreenWidth && centre.Y < world.ScreenHeight;
            if (!onScreen || UiRaycaster.Raycast(world, centre)?.Selectable != button)
            {
                continue;
            }

            if (found is not null)
            {
                return null;
            }

            found = centre;
        }

        return found;
    }
}
