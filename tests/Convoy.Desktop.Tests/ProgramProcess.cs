/*
 * Starts a built program with dotnet, waits for it, and returns its exit code and both output
 * streams. The short Run calls the longer one with the desktop program and an unchanged
 * environment. A program that runs past 120 seconds is killed, and its output so far goes into the
 * exception.
 */
using System.Diagnostics;

namespace Convoy.Desktop.Tests;

/// <summary>Runs the desktop program, as built beside the tests, in a child process.</summary>
public static class ProgramProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Convoy.Desktop.dll");

    public static (int ExitCode, string Output, string Errors) Run(params string[] args) => Run(ProgramPath, new Dictionary<string, string?>(), args);

    /// <summary>Runs <paramref name="program"/> with <paramref name="environment"/> changed: a null value removes the variable.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string program, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        // A program that reads its input sees the end at once and does not wait for a person.
        process.StandardInput.Close();
        // Both reads start before the wait, since a full pipe would stall the child until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Children of the program may hold the same pipes open; ending them too lets the reads
            // below finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the program did not end within 120 s:\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
