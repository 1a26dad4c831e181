using System.Runtime.CompilerServices;

namespace Convoy.Desktop.Tests;

/// <summary>
/// A test of the published Windows program: it runs where <c>CONVOY_WINDOWS_FOLDER</c> names a folder made
/// by <c>tools/publish</c> (CI sets it); one that runs the program in a window also needs wine, a display and xdotool.
/// </summary>
public sealed class WindowsFolderFactAttribute : FactAttribute
{
    public const string FolderVariable = "CONVOY_WINDOWS_FOLDER";

    public WindowsFolderFactAttribute(bool inWindowUnderWine = false, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Folder is null)
        {
            Skip = $"{FolderVariable} does not name a published Windows folder (tools/publish OUT win-x64)";
        }
        else if (!File.Exists(Program))
        {
            Skip = $"{FolderVariable}={Folder} holds no Convoy.Desktop.exe";
        }
        else if (!inWindowUnderWine)
        {
            return;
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

    public static string Program => Path.Combine(Folder ?? "", "Convoy.Desktop.exe");

    /// <summary>No browser add-on, and a crash ends the program rather than waiting in wine's debugger.</summary>
    public const string Overrides = "mshtml=;winedbg.exe=d";

    /// <summary>The wine prefix: the one the environment names, else one in the temporary folder.</summary>
    public static string Prefix => Environment.GetEnvironmentVariable("WINEPREFIX") is { Length: > 0 } prefix
        ? prefix
        : Path.Combine(Path.GetTempPath(), "convoy-wine-prefix");

    /// <summary>Makes the prefix if it is not there yet, without a display, so that wine asks for none of its add-ons.</summary>
    public static void PreparePrefix()
    {
        if (File.Exists(Path.Combine(Prefix, "system.reg")))
        {
            return;
        }

        var start = new System.Diagnostics.ProcessStartInfo("sh", ["-c", "wineboot -i && wineserver -w"]) { UseShellExecute = false };
        start.Environment.Remove("DISPLAY");
        start.Environment["WINEPREFIX"] = Prefix;
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["WINEDLLOVERRIDES"] = "mscoree=;mshtml=";
        using var boot = System.Diagnostics.Process.Start(start)!;
        if (!boot.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            boot.Kill(entireProcessTree: true);
        }

        Assert.True(boot.HasExited && boot.ExitCode == 0, $"wine could not make its prefix in {Prefix}");
    }
}
