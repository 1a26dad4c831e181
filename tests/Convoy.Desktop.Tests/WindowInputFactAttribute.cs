using System.Runtime.CompilerServices;

namespace Convoy.Desktop.Tests;

/// <summary>A window test that also needs xdotool to move and click the X pointer; skipped without it except on CI.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (WindowHost.OnCi)
        {
            return;
        }

        if (WindowHost.Launcher() is null)
        {
            Skip = "no display: neither xvfb-run nor DISPLAY is available (install xvfb)";
        }
        else if (!WindowHost.HasTool("xdotool"))
        {
            Skip = "xdotool is not installed, so nothing can click the window (install xdotool)";
        }
    }
}
