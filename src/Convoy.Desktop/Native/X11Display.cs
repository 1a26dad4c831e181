using System.Runtime.InteropServices;

namespace Convoy.Desktop.Native;

/// <summary>
/// Whether the window can be opened on Linux: raylib's window library crashes the process (signal 11)
/// when its X display is missing or refuses it, so the display in DISPLAY is opened and closed once first.
/// </summary>
public static partial class X11Display
{
    /// <summary>How long an X server that accepted the connection may take to answer it.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    /// <summary>Why no window can be opened here, or null where it can (and on other systems than Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set)"
                : "only a Wayland display is here (DISPLAY is not set), and the window needs X11 (Xwayland)";
        }

        string? problem = null;
        var opened = false;

        // A server that takes the connection and never answers would hold XOpenDisplay for good.
        var probe = new Thread(() =>
        {
            try
            {
                var display = XOpenDisplay(null);
                if (display != IntPtr.Zero)
                {
                    opened = true;
                    _ = XCloseDisplay(display);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = "the X11 library (libX11.so.6) is not installed";
            }
        })
        { IsBackground = true, Name = "display check" };
        probe.Start();
        if (!probe.Join(AnswerTime))
        {
            return $"the display '{name}' does not answer";
        }

        return problem ?? (opened ? null : $"the display '{name}' cannot be opened");
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
