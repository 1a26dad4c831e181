using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// Base of the UI elements a finger works: it receives the fingers that go down on its object (or on a
/// child graphic without a selectable of its own) and shows a normal, pressed or disabled tint.
/// </summary>
public abstract class Selectable : Behaviour
{
    private List<Finger> pressing = [];

    public bool Interactable { get; set; } = true;

    /// <summary>The keyboard focus may rest here (off for a control a stray key must not press).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The main action of its screen: where the keyboard focus goes when the screen opens.</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>The back key presses it while it is reachable: the "no" or close of its screen.</summary>
    public bool IsCancel { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Presses that ended over this element while it could act on them (how a script knows its tap was taken).</summary>
    public int PressesTaken { get; private set; }

    /// <summary>A finger that went down here is still down and over this element.</summary>
    public bool IsPressed
    {
        get
        {
            foreach (var f in pressing)
            {
                if (f.IsDown && f.IsOverUiTarget)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public SelectionState State => !Interactable ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : SelectionState.Normal;

    public Color TintColor => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        _ => NormalColor,
    };

    /// <summary>Whether a finger can work this element now.</summary>
    internal bool CanInteract => Interactable && IsActiveAndEnabled;

    internal void BeginPress(Finger finger)
    {
        pressing.Add(finger);
        PointerDown(finger);
    }

    internal void MovePress(Finger finger)
    {
        if (pressing.Contains(finger))
        {
            PointerDrag(finger);
        }
    }

    internal void EndPress(Finger finger, bool releasedOverSelf)
    {
        if (pressing.Remove(finger) && CanInteract)
        {
            PressesTaken += releasedOverSelf ? 1 : 0;
            PointerUp(finger, releasedOverSelf);
        }
    }

    /// <summary>A finger went down on this element; it is interactable and live.</summary>
    internal virtual void PointerDown(Finger finger)
    {
    }

    /// <summary>A finger that went down here moved (wherever it is now).</summary>
    internal virtual void PointerDrag(Finger finger)
    {
    }

    /// <summary>A finger that went down here was lifted, over this element or not.</summary>
    internal virtual void PointerUp(Finger finger, bool releasedOverSelf)
    {
    }

    internal override void EngineDisable() => pressing.Clear();

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        pressing = [];
    }
}
