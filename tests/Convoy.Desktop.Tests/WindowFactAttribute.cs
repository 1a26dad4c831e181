using System.Runtime.CompilerServices;

namespace Convoy.Desktop.Tests;

/// <summary>
/// A test that opens a real window: under xvfb-run when it is installed, else on the display in
/// DISPLAY. Skipped, with the reason in the test report, when neither is there, except on CI
/// (CI=true), where a missing Xvfb must fail rather than hide behind a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (WindowHost.Launcher() is null && !WindowHost.OnCi)
        {
            Skip = "no display: neither xvfb-run nor DISPLAY is available (install xvfb to run the window smoke test)";
        }
    }
}
