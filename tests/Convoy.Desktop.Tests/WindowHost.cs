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
    public static (int ExitCode, string Output) RunShowcase(int frames, string screenshot, TimeSpan timeout, int width = DesktopRunOptions.DefaultWidth, int height = DesktopRunOptions.DefaultHeight)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return RunInWindow(SmokeHostPath, [frames.ToString(inv), screenshot, Path.Combine(Path.GetDirectoryName(screenshot)!, "data"), width.ToString(inv), height.ToString(inv)], timeout, audio: false);
    }

    /// <summary>Runs a program's dll where it can open a window; <paramref name="audio"/> lets it open the sound device.</summary>
    public static (int ExitCode, string Output) RunInWindow(string dll, IEnumerable<string> args, TimeSpan timeout, bool audio)
    {
        var start = UnderDisplay("dotnet", [dll, .. args]);
        if (audio)
        {
            start.Environment.Remove("CONVOY_NO_AUDIO");
        }

        return Run(start, timeout);
    }

    /// <summary>Runs a shell script under Xvfb (or on DISPLAY) with <paramref name="environment"/> set; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunShell(string script, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var start = UnderDisplay("sh", ["-c", script]);
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        return Run(start, timeout);
    }

    /// <summary>
    /// <paramref name="program"/> with its arguments, wrapped in xvfb-run where there is one, without sound
    /// unless a caller takes that back; CI must never skip a window test for want of a display.
    /// </summary>
    private static ProcessStartInfo UnderDisplay(string program, IEnumerable<string> args)
    {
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
            foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", program])
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start.FileName = program;
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["CONVOY_NO_AUDIO"] = "1";
        return start;
    }

    private static (int ExitCode, string Output) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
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
    /// <summary>
    /// Runs <paramref name="shell"/>, which starts the program in a window and drives it with xdotool, with
    /// <c>$PROGRAM</c> (the program's own assembly), <c>$SCRIPT</c>, <c>$DATA</c> and <c>$READY</c> (the
    /// screenshot the script writes once the game is up) set, and any <paramref name="more"/> variables.
    /// </summary>
    public static (int ExitCode, string Output) RunGameShell(string shell, string script, string data, string ready, IReadOnlyDictionary<string, string>? more = null)
    {
        var environment = new Dictionary<string, string>
        {
            ["PROGRAM"] = typeof(ConvoyProgram).Assembly.Location,
            ["SCRIPT"] = script,
            ["DATA"] = data,
            ["READY"] = ready,
        };
        foreach (var (name, value) in more ?? new Dictionary<string, string>())
        {
            environment[name] = value;
        }

        return RunShell(shell, environment, TimeSpan.FromSeconds(150));
    }

    /// <summary>
    /// Where a finger presses the button <paramref name="name"/> in a window of the given size after
    /// <paramref name="seconds"/> of play, from the same kit and game started headless.
    /// </summary>
    public static (string X, string Y) ButtonPoint(string name, int width, int height, float seconds)
    {
        var data = Directory.CreateTempSubdirectory("convoy-layout-");
        try
        {
            var host = new Convoy.Engine.Hosting.GameHost(new Convoy.Engine.WorldOptions { DataFolder = data.FullName, Seed = 1 });
            host.World.ScreenWidth = width;
            host.World.ScreenHeight = height;
            Convoy.Kit.KitBootstrap.Start(host.World, CommandLine.KitOptions(CommandLine.Parse(["--seed", "1"])));
            Convoy.Game.GameBootstrap.Start(host.World);
            host.RunSeconds(seconds);
            var button = Convoy.Engine.Input.FingerGestures.FindButton(host.World, name, out _) ?? throw new InvalidOperationException($"no button {name} on the first garage");
            var point = Convoy.Engine.Input.FingerGestures.PressPoint(host.World, button, out var cover) ?? throw new InvalidOperationException($"the button {name} is covered by {cover}");
            host.Quit();
            return (((int)point.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)point.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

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
