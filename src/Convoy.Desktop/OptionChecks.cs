namespace Convoy.Desktop;

/// <summary>
/// The checks of the options that name files and folders, made once after parsing and before the game
/// starts: a bad path ends the program at once with a line that says what is wrong, not with a stack
/// trace, and not only after every frame has been played or while every save fails.
/// </summary>
public static class OptionChecks
{
    /// <summary>
    /// Checks every path option of <paramref name="options"/>, makes the data folder if need be and returns
    /// it; a problem is a <see cref="CommandLineException"/> naming the option.
    /// </summary>
    public static string Check(CommandLine options)
    {
        CheckPaths(options);
        return DataFolder(options);
    }

    /// <summary>The checks that write nothing: the script and the screenshot's path.</summary>
    public static void CheckPaths(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Script is { } script)
        {
            CheckScript(script);
        }

        if (options.Screenshot is { } screenshot)
        {
            CheckScreenshot(screenshot);
        }
    }

    /// <summary>
    /// The data folder, made if need be. A default folder that cannot be made is not a fault of the command
    /// line, so it is a <see cref="StartFailure"/> that names the folder and says how to give another.
    /// </summary>
    public static string DataFolder(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataDir is { } given)
        {
            return DataFolder(given, true);
        }

        try
        {
            return DataFolder(CommandLine.DefaultDataDir(), false);
        }
        catch (CommandLineException e)
        {
            throw new StartFailure(ConvoyProgram.BadUsage, $"{e.Message.TrimEnd('.')}; give another with --data-dir");
        }
    }

    private static void CheckScript(string path)
    {
        if (path.Length == 0)
        {
            throw new CommandLineException("--script needs a file, not an empty path");
        }

        if (Directory.Exists(path))
        {
            throw new CommandLineException($"--script '{path}' is a folder, not a script file");
        }

        if (!File.Exists(path))
        {
            throw new CommandLineException($"--script '{path}': no such file");
        }
    }

    private static void CheckScreenshot(string path)
    {
        if (path.Length == 0)
        {
            throw new CommandLineException("--screenshot needs a file, not an empty path");
        }

        var full = Full("--screenshot", path);
        if (Directory.Exists(full))
        {
            throw new CommandLineException($"--screenshot '{path}' is a folder; give the picture's file name");
        }

        // The picture's folder is made when it is written; what must hold now is that it can be.
        var existing = Path.GetDirectoryName(full);
        while (existing is not null && !Directory.Exists(existing))
        {
            if (File.Exists(existing))
            {
                throw new CommandLineException($"--screenshot '{path}' lies under '{existing}', which is a file");
            }

            existing = Path.GetDirectoryName(existing);
        }

        if (existing is not null && !CanWriteIn(existing, out var why))
        {
            throw new CommandLineException($"--screenshot '{path}': cannot write in '{existing}' ({why})");
        }
    }

    private static string DataFolder(string path, bool given)
    {
        var option = given ? "--data-dir" : "the data folder";
        if (path.Length == 0)
        {
            throw new CommandLineException("--data-dir needs a folder, not an empty path");
        }

        var full = Full(option, path);
        if (File.Exists(full))
        {
            throw new CommandLineException($"{option} '{path}' is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{option} '{path}' cannot be made: {e.Message}");
        }

        if (!CanWriteIn(full, out var why))
        {
            throw new CommandLineException($"{option} '{path}' cannot be written ({why}); the game would lose every save");
        }

        return path;
    }

    private static string Full(string option, string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option} '{path}' is not a usable path: {e.Message}");
        }
    }

    /// <summary>Whether a file can be made in <paramref name="folder"/>: a file is made there and removed again.</summary>
    private static bool CanWriteIn(string folder, out string why)
    {
        var probe = Path.Combine(folder, $".convoy-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}
