namespace Convoy.Engine.UI;

/// <summary>A press counts as a click when the same finger goes down and comes up on the button.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void PointerUp(Input.Finger finger, bool releasedOverSelf)
    {
        if (releasedOverSelf)
        {
            OnClick.Invoke();
        }
    }
}
