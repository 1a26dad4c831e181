/*
 * Starts the built desktop program through the dotnet host, waits for its end and returns the exit
 * code with output and error text kept apart. A child that runs past 120 seconds is killed with
 * its descendants, and the exception carries what it had printed.
 */
using System.Diagnostics;

namespace Convoy.Desktop.Tests;

/// <summary>Runs the desktop program, as built beside the tests, in a child process.</summary>
public static class ProgramProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Convoy.Desktop.dll");

    public static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(ProgramPath);
        // Each argument is passed on whole, so a path with a space needs no quoting.
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        process.StandardInput.Close();
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the program did not end within 120 s:\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
