using System.Diagnostics;
using System.Reflection;

namespace Convoy.Desktop.Tests;

/// <summary>Runs the window smoke host in a child process, under Xvfb where it can.</summary>
public static class WindowHost
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>"xvfb-run", "display", or null when no window can be had.</summary>
    public static string? Launcher()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (FindOnPath("xvfb-run") is not null)
        {
            return "xvfb-run";
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "display";
    }

    public static string SmokeHostPath =>
        typeof(WindowHost).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "SmokeHost").Value!;

    /// <summary>Runs the smoke host for <paramref name="frames"/> frames; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunShowcase(int frames, string screenshot, TimeSpan timeout) =>
        RunInWindow(SmokeHostPath, [frames.ToString(System.Globalization.CultureInfo.InvariantCulture), screenshot, Path.Combine(Path.GetDirectoryName(screenshot)!, "data")], timeout, audio: false);

    /// <summary>Runs a program's dll where it can open a window; <paramref name="audio"/> lets it open the sound device.</summary>
    public static (int ExitCode, string Output) RunInWindow(string dll, IEnumerable<string> args, TimeSpan timeout, bool audio)
    {
        var launcher = Launcher() ?? throw new InvalidOperationException("no display: neither xvfb-run nor DISPLAY is available, and CI must not skip the window smoke test (install xvfb)");
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (launcher == "xvfb-run")
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (audio)
        {
            start.Environment.Remove("CONVOY_NO_AUDIO");
        }
        else
        {
            start.Environment["CONVOY_NO_AUDIO"] = "1";
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the smoke host");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"timed out after {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Runs a shell script under Xvfb (or on DISPLAY) with <paramref name="environment"/> set; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunShell(string script, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var launcher = Launcher() ?? throw new InvalidOperationException("no display: neither xvfb-run nor DISPLAY is available, and CI must not skip window tests (install xvfb)");
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (launcher == "xvfb-run")
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add("sh");
        }
        else
        {
            start.FileName = "sh";
        }

        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        start.Environment["CONVOY_NO_AUDIO"] = "1";
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the shell");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"timed out after {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Whether a program of that name is on PATH.</summary>
    public static bool HasTool(string name) => FindOnPath(name) is not null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
