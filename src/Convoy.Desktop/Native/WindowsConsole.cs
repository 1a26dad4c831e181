using System.Runtime.InteropServices;
using System.Text;

namespace Convoy.Desktop.Native;

/// <summary>
/// The Windows program is a GUI program, so started from a menu it opens no console window; started from
/// a terminal, it writes to that terminal's console, for headless runs, <c>--help</c> and errors alike.
/// </summary>
public static partial class WindowsConsole
{
    private const uint AttachParentProcess = uint.MaxValue;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint FileTypeUnknown = 0;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareWrite = 2;
    private const uint OpenExisting = 3;

    /// <summary>
    /// Sends standard output and error that lead nowhere to the console of the process that started this
    /// one, if it has one; a stream redirected to a file or a pipe stays there. Call it before the first
    /// use of <see cref="Console"/>.
    /// </summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var outLeadsNowhere = LeadsNowhere(StdOutput);
        var errorLeadsNowhere = LeadsNowhere(StdError);

        // A file or a pipe gets UTF-8, as on Linux, rather than the console's code page; a console is written in UTF-16 anyway.
        if (IsFileOrPipe(StdOutput))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true });
        }

        if (IsFileOrPipe(StdError))
        {
            Console.SetError(new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true });
        }

        if ((!outLeadsNowhere && !errorLeadsNowhere) || !AttachConsole(AttachParentProcess))
        {
            return;
        }

        var console = CreateFileW("CONOUT$", GenericWrite, ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (console == IntPtr.Zero || console == new IntPtr(-1))
        {
            return;
        }

        if (outLeadsNowhere)
        {
            SetStdHandle(StdOutput, console);
        }

        if (errorLeadsNowhere)
        {
            SetStdHandle(StdError, console);
        }
    }

    private static bool IsFileOrPipe(int stream) => GetFileType(GetStdHandle(stream)) is FileTypeDisk or FileTypePipe;

    private static bool LeadsNowhere(int stream)
    {
        var handle = GetStdHandle(stream);
        return handle == IntPtr.Zero || handle == new IntPtr(-1) || GetFileType(handle) == FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int stream);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
