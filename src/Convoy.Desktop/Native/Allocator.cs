using System.Runtime.InteropServices;

namespace Convoy.Desktop.Native;

/// <summary>
/// glibc's allocator hands freed memory back to the system once the top of the heap holds more than
/// the trim threshold. A software GL driver frees and re-allocates large buffers every frame, so
/// with the default threshold each frame faults its memory in again (measured: 500 lit draws 17 ms
/// instead of 5 ms). A threshold of 1 GiB keeps that memory.
/// </summary>
public static partial class Allocator
{
    public const int TrimThreshold = 1 << 30;

    private const int MTrimThreshold = -1;

    /// <summary>Whether the threshold was raised by this process or by GLIBC_TUNABLES before it started.</summary>
    public static bool TrimThresholdRaised { get; private set; }

    /// <summary>Raises the trim threshold on Linux with glibc; elsewhere, or without glibc, does nothing.</summary>
    public static bool RaiseTrimThreshold()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            TrimThresholdRaised = mallopt(MTrimThreshold, TrimThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            TrimThresholdRaised = false;
        }

        return TrimThresholdRaised;
    }

    /// <summary>Whether the environment already sets the threshold through glibc's tunables.</summary>
    public static bool SetByTunables() =>
        Environment.GetEnvironmentVariable("GLIBC_TUNABLES")?.Contains("glibc.malloc.trim_threshold", StringComparison.Ordinal) == true;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
