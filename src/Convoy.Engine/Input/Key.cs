namespace Convoy.Engine.Input;

/// <summary>The keys the game hears besides typed characters: editing keys of a text field, and the back key.</summary>
public enum Key
{
    /// <summary>Confirms the focused text field.</summary>
    Enter,

    /// <summary>Cancels the focused text field or closes an open list; otherwise tells <see cref="InputSystem.BackPressed"/> (the back key of a phone).</summary>
    Escape,

    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
}
