using System.Runtime.InteropServices;

namespace Convoy.Desktop.Native;

/// <summary>
/// Every press and release of the left mouse button, in order, read from the X server on a connection
/// of our own. The window library only keeps each button's state at the end of a frame, so a click
/// whose press and release both arrive between two frames (a touchpad tap, a remote desktop,
/// <c>xdotool click</c>) would never show. X Input 2's raw button events are selected on the root
/// window, where any number of clients may select them, so the window library's own selections are
/// left alone. Raw events name no window: the caller decides whether the pointer was over its window.
/// </summary>
public sealed unsafe partial class X11ButtonEvents : IButtonEvents
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    /// <summary>XEvent is a union of 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[XEventSize];
    private bool disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The source on the display in DISPLAY, or null (with the reason) where there is none: not Linux, no X server, no X Input 2.</summary>
    public static X11ButtonEvents? Open(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "not an X11 system";
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display (DISPLAY is not set)";
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                why = "the X display could not be opened";
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                why = "the X server has no X Input extension";
                return null;
            }

            // Raw events reach root-window selections whatever holds a grab from version 2.1 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is ( < 2, _) or (2, < 1))
            {
                XCloseDisplay(display);
                why = $"the X server's X Input is {major}.{minor}, not 2.1 or later";
                return null;
            }

            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            why = "";
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries are missing ({e.Message})";
            return null;
        }
    }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last call, oldest first.</summary>
    public void Drain(List<bool> transitions)
    {
        ArgumentNullException.ThrowIfNull(transitions);
        ObjectDisposedException.ThrowIf(disposed, this);
        fixed (byte* e = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode)
                {
                    continue;
                }

                var type = *(int*)(e + CookieEvType);
                if ((type != XIRawButtonPress && type != XIRawButtonRelease) || XGetEventData(display, e) == 0)
                {
                    continue;
                }

                var data = *(byte**)(e + CookieData);
                if (data is not null && *(int*)(data + RawDetail) == LeftButton)
                {
                    transitions.Add(type == XIRawButtonPress);
                }

                XFreeEventData(display, e);
            }
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
