namespace Convoy.Desktop.Tests;

/// <summary>
/// A test of the published Windows program in a window under wine: it runs where <c>CONVOY_WINDOWS_FOLDER</c>
/// names a folder made by <c>tools/publish</c> (CI sets it) and wine, a display and xdotool are here.
/// </summary>
public sealed class WineWindowFactAttribute : FactAttribute
{
    public const string FolderVariable = "CONVOY_WINDOWS_FOLDER";

    public WineWindowFactAttribute()
    {
        if (Folder is null)
        {
            Skip = $"{FolderVariable} does not name a published Windows folder (tools/publish OUT win-x64)";
        }
        else if (!File.Exists(Path.Combine(Folder, "Convoy.Desktop.exe")))
        {
            Skip = $"{FolderVariable}={Folder} holds no Convoy.Desktop.exe";
        }
        else if (!WindowHost.HasTool("wine"))
        {
            Skip = "wine is not installed (tools/setup installs it)";
        }
        else if (WindowHost.Launcher() is null)
        {
            Skip = "no display: neither xvfb-run nor DISPLAY is available (install xvfb)";
        }
        else if (!WindowHost.HasTool("xdotool"))
        {
            Skip = "xdotool is not installed, so nothing can click the window (install xdotool)";
        }
    }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } folder ? folder : null;

    /// <summary>The wine prefix: the one the environment names, else one in the temporary folder, made at its first start (slow).</summary>
    public static string Prefix => Environment.GetEnvironmentVariable("WINEPREFIX") is { Length: > 0 } prefix
        ? prefix
        : Path.Combine(Path.GetTempPath(), "convoy-wine-prefix");
}
