using System.Numerics;
using Convoy.Engine.Input;

namespace Convoy.Engine.UI;

/// <summary>
/// A choice of one option. A tap on the closed drop-down opens its list of rows below it (above it
/// when the screen ends first). While open the list takes every finger: a tap on a row picks that
/// option, a tap anywhere else closes the list, and nothing underneath is touched.
/// </summary>
public sealed class Dropdown : Selectable
{
    private const int NoRow = -1;
    private int current;
    private Finger? pressFinger;
    private int pressRow = NoRow;
    private bool pressedWhileOpen;

    public List<string> Options { get; set; } = [];

    /// <summary>The index of the chosen option; clamped to the options, a change tells <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public UiEvent<int> OnValueChanged { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>Row height in reference units; 0 uses the drop-down's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>The chosen option's text, or empty without options.</summary>
    public string CaptionText => current >= 0 && current < Options.Count ? Options[current] : "";

    /// <summary>Optional label kept showing <see cref="CaptionText"/>.</summary>
    public Text? CaptionLabel { get; set; }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public void Show()
    {
        if (IsOpen || !IsActiveAndEnabled)
        {
            return;
        }

        var input = World.Current.Input;
        input.OpenDropdown?.Hide();
        IsOpen = true;
        input.OpenDropdown = this;
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (World.CurrentOrNull?.Input is { } input && input.OpenDropdown == this)
        {
            input.OpenDropdown = null;
        }
    }

    /// <summary>The screen rect of option row <paramref name="index"/> while the list is open.</summary>
    public ScreenRect GetOptionRect(int index)
    {
        var own = RectTransform?.GetScreenRect() ?? default;
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var rowHeight = ItemHeight > 0 ? ItemHeight * scale : own.Height;
        var below = own.Bottom + (Options.Count * rowHeight) <= Screen.Height;
        var y = below ? own.Bottom + (index * rowHeight) : own.Y - ((Options.Count - index) * rowHeight);
        return new ScreenRect(own.X, y, own.Width, rowHeight);
    }

    /// <summary>The option row under a screen point while open, or -1.</summary>
    public int OptionAt(Vector2 screenPoint)
    {
        if (!IsOpen)
        {
            return NoRow;
        }

        for (var i = 0; i < Options.Count; i++)
        {
            if (GetOptionRect(i).Contains(screenPoint))
            {
                return i;
            }
        }

        return NoRow;
    }

    internal override void PointerDown(Finger finger)
    {
        pressFinger = finger;
        pressedWhileOpen = IsOpen;
        pressRow = OptionAt(finger.ScreenPosition);
    }

    internal override void PointerUp(Finger finger, bool releasedOverSelf)
    {
        if (finger != pressFinger)
        {
            return;
        }

        pressFinger = null;
        if (!pressedWhileOpen)
        {
            if (releasedOverSelf)
            {
                Show();
            }

            return;
        }

        var row = OptionAt(finger.ScreenPosition);
        if (row != NoRow && row == pressRow)
        {
            Value = row;
        }

        Hide();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        pressFinger = null;
        Hide();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        IsOpen = false;
        pressFinger = null;
    }

    private void Set(int index, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Mathx.Clamp(index, 0, Options.Count - 1);
        var changed = v != current;
        current = v;
        if (CaptionLabel is { } label)
        {
            label.Content = CaptionText;
        }

        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
