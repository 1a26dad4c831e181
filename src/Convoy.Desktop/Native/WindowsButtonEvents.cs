using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Convoy.Desktop.Native;

/// <summary>
/// Every press and release of the left mouse button over the game's window, in order, taken from the
/// window's own messages. The window library only keeps each button's state at the end of a frame, so
/// a click whose press and release both arrive between two frames (a touchpad tap) would never show.
/// The window procedure is wrapped: each button message is noted, then handed on unchanged. Messages are
/// dispatched on the thread that polls the window's events, the game's thread, so the queue needs no lock.
/// </summary>
public sealed unsafe partial class WindowsButtonEvents : IButtonEvents
{
    private const int WndProcIndex = -4;
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    private const uint LeftButtonDoubleClick = 0x0203;
    private const uint CaptureChanged = 0x0215;

    private static readonly List<bool> Queue = [];
    private static nint previous;

    private readonly nint window;
    private bool disposed;

    private WindowsButtonEvents(nint window) => this.window = window;

    /// <summary>The source on <paramref name="window"/> (the window's handle), or null (with the reason) where there is none.</summary>
    public static WindowsButtonEvents? Open(nint window, out string why)
    {
        if (!OperatingSystem.IsWindows())
        {
            why = "not a Windows system";
            return null;
        }

        if (window == 0)
        {
            why = "the window has no handle";
            return null;
        }

        if (previous != 0)
        {
            why = "the window's messages are already read";
            return null;
        }

        delegate* unmanaged<nint, uint, nuint, nint, nint> procedure = &Procedure;
        previous = SetWindowLongPtrW(window, WndProcIndex, (nint)procedure);
        if (previous == 0)
        {
            why = $"the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return null;
        }

        why = "";
        return new WindowsButtonEvents(window);
    }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last call, oldest first.</summary>
    public void Drain(List<bool> transitions)
    {
        ArgumentNullException.ThrowIfNull(transitions);
        ObjectDisposedException.ThrowIf(disposed, this);
        transitions.AddRange(Queue);
        Queue.Clear();
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            SetWindowLongPtrW(window, WndProcIndex, previous);
            previous = 0;
            Queue.Clear();
        }
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        switch (message)
        {
            case LeftButtonDown or LeftButtonDoubleClick:
                Queue.Add(true);
                break;
            case LeftButtonUp:
                Queue.Add(false);
                break;
            case CaptureChanged when lParam != window:
                // The button went up where the window does not hear it (another window took the mouse):
                // a finger must not stay down. A second release after a real one changes nothing.
                Queue.Add(false);
                break;
        }

        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
