namespace Convoy.Engine.Input;

/// <summary>
/// The keys the game hears besides typed characters: editing keys of a text field, the back key, and
/// the keys that move and press the keyboard focus (<see cref="FocusNavigator"/>). A gamepad's buttons
/// arrive as these keys too.
/// </summary>
public enum Key
{
    /// <summary>Confirms the focused text field; elsewhere presses the focused control.</summary>
    Enter,

    /// <summary>Cancels the focused text field or closes an open list; otherwise backs out (the back key of a phone).</summary>
    Escape,

    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Up,
    Down,
    Tab,
    ShiftTab,

    /// <summary>Presses the focused control, as Enter does.</summary>
    Space,

    /// <summary>Pause and resume.</summary>
    P,

    /// <summary>Full screen on and off (a window's concern; heard through <see cref="InputSystem.KeyPressed"/>).</summary>
    F11,
}
