namespace Convoy.Desktop.Native;

/// <summary>The system's own queue of left-button presses and releases, which a frame-end read of the button would miss when both fall between two frames.</summary>
public interface IButtonEvents : IDisposable
{
    /// <summary>Appends the presses (true) and releases (false) since the last call, oldest first.</summary>
    void Drain(List<bool> transitions);
}
