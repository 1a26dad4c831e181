using System.Globalization;

namespace Convoy.Engine.Platform;

/// <summary>Facts about the machine that only the system files tell.</summary>
public static class DeviceFacts
{
    /// <summary>The first processor's clock in MHz as the system reports it; 0 where it does not.</summary>
    public static int ProcessorMhz()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal)
                    && double.TryParse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                {
                    return (int)mhz;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return 0;
    }
}
