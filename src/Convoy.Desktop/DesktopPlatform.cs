using System.Diagnostics;
using System.Runtime.InteropServices;
using Convoy.Engine;
using Convoy.Engine.Platform;

namespace Convoy.Desktop;

/// <summary>The platform of the desktop program: web addresses open in the user's browser.</summary>
public sealed class DesktopPlatform : HeadlessPlatform
{
    public DesktopPlatform(string? dataFolder = null)
        : base(dataFolder)
    {
        // The publisher's report names the machine by its operating system; a headless run keeps its fixed one.
        Device = Device with { Model = RuntimeInformation.OSDescription };
    }

    /// <summary>Starts the opener; replaceable so that tests see the start without a browser.</summary>
    public Func<ProcessStartInfo, bool> Launch { get; set; } = DefaultLaunch;

    public override bool OpenUrl(string url)
    {
        if (!base.OpenUrl(url))
        {
            return false;
        }

        // The address is one argument to the opener, never a command line a shell would read.
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        return Launch(start);
    }

    private static bool DefaultLaunch(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open '{start.ArgumentList[0]}': {e.Message}");
            return false;
        }
    }
}
