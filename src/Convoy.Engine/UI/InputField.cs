using Convoy.Engine.Input;

namespace Convoy.Engine.UI;

/// <summary>
/// One line of editable text. A finger down on the field focuses it; a finger down anywhere else (or
/// the field going inactive) ends the edit and tells <see cref="OnEndEdit"/>. Typing and keys reach the
/// focused field through the input system (<see cref="InputSystem.TypeText"/>, <see cref="InputSystem.PressKey"/>):
/// Enter confirms (<see cref="OnSubmit"/>), Escape cancels (<see cref="OnCancel"/>), both end the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";
    private int caret;

    /// <summary>Set from code: cut to the limit; a change tells <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set => Replace(value ?? "", value?.Length ?? 0);
    }

    public string Placeholder { get; set; } = "";

    public InputContentType ContentType { get; set; }

    public char PasswordChar { get; set; } = '•';

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret, in [0, Text.Length].</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter (or a typed line break) in the focused field, before the edit ends.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Escape in the focused field, before the edit ends; the text stays as it was typed.</summary>
    public UiEvent<string> OnCancel { get; } = new();

    /// <summary>Whether the backend should show <see cref="Placeholder"/> instead of the text.</summary>
    public bool ShowsPlaceholder => text.Length == 0;

    /// <summary>What to draw: the placeholder when empty, bullets for a password, else the text.</summary>
    public string DisplayText => text.Length == 0
        ? Placeholder
        : ContentType == InputContentType.Password ? new string(PasswordChar, text.Length) : text;

    /// <summary>Optional label kept showing <see cref="DisplayText"/>.</summary>
    public Text? TextLabel { get; set; }

    public void Focus()
    {
        if (IsFocused || !CanInteract)
        {
            return;
        }

        var input = World.Current.Input;
        input.FocusedInputField?.EndEdit();
        IsFocused = true;
        caret = text.Length;
        input.FocusedInputField = this;
    }

    /// <summary>Leaves the field and tells <see cref="OnEndEdit"/> the final text.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (World.CurrentOrNull?.Input is { } input && input.FocusedInputField == this)
        {
            input.FocusedInputField = null;
        }

        OnEndEdit.Invoke(text);
    }

    /// <summary>Inserts at the caret; a line break confirms the field and a backspace character deletes.</summary>
    public void TypeCharacter(char c)
    {
        switch (c)
        {
            case '\n' or '\r':
                PressKey(Key.Enter);
                return;
            case '\b':
                Backspace();
                return;
            case < ' ' or '\u007f':
                return;
        }

        if (CharacterLimit > 0 && text.Length >= CharacterLimit)
        {
            return;
        }

        Replace(text.Insert(caret, c.ToString()), caret + 1);
    }

    public void TypeText(string typed)
    {
        foreach (var c in typed)
        {
            TypeCharacter(c);
        }
    }

    /// <summary>An editing key on this field: confirm, cancel, delete, or move the caret.</summary>
    public void PressKey(Key key)
    {
        switch (key)
        {
            case Key.Enter:
                if (IsFocused)
                {
                    OnSubmit.Invoke(text);
                    EndEdit();
                }

                break;
            case Key.Escape:
                if (IsFocused)
                {
                    OnCancel.Invoke(text);
                    EndEdit();
                }

                break;
            case Key.Backspace:
                Backspace();
                break;
            case Key.Delete:
                if (caret < text.Length)
                {
                    Replace(text.Remove(caret, 1), caret);
                }

                break;
            case Key.Left:
                CaretPosition = caret - 1;
                break;
            case Key.Right:
                CaretPosition = caret + 1;
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = text.Length;
                break;
        }
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (caret > 0)
        {
            Replace(text.Remove(caret - 1, 1), caret - 1);
        }
    }

    internal override void PointerDown(Finger finger) => Focus();

    internal override void EngineDisable()
    {
        base.EngineDisable();
        EndEdit();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        IsFocused = false;
    }

    private void Replace(string newText, int newCaret)
    {
        if (CharacterLimit > 0 && newText.Length > CharacterLimit)
        {
            newText = newText[..CharacterLimit];
        }

        var changed = newText != text;
        text = newText;
        caret = Math.Clamp(newCaret, 0, text.Length);
        if (TextLabel is { } label)
        {
            label.Content = DisplayText;
        }

        if (changed)
        {
            OnValueChanged.Invoke(text);
        }
    }
}
