using System.Text.Json;
using Convoy.Desktop.Native;
using Convoy.Engine.Content;

namespace Convoy.Desktop;

/// <summary>A reason the program cannot start, found before anything is written: one line and an exit code.</summary>
public sealed class StartFailure(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// What the program needs from the machine before the game starts: a display for the window and the
/// game's content folder. A player who starts the game from a menu sees only its exit, so each problem
/// is one line that says what to do, never a crash or a half-working game.
/// </summary>
public static class StartChecks
{
    public const int NoDisplay = 1;

    /// <summary>Without these the game cannot be itself; a bad layout besides level 1 is stood in for by level 1.</summary>
    private static readonly string[] RequiredFiles = ["QVConfigData.json", "I18n/EN.json", "Levels/Level 1.json"];

    // The check refuses only what no reader of the game would take.
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The display (unless headless), then the content folder, which it returns.</summary>
    public static string Check(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.Headless && X11Display.Problem() is { } problem)
        {
            throw new StartFailure(NoDisplay, $"{problem}; start the game under xvfb-run (xvfb-run -a ./Convoy.Desktop), or without a window (--headless)");
        }

        return Content(ResourceRegistry.ExpectedContentRoot());
    }

    /// <summary>The content folder <paramref name="root"/> when it holds the files the game needs, each readable JSON.</summary>
    public static string Content(string root)
    {
        var pointed = Environment.GetEnvironmentVariable(ResourceRegistry.ContentVariable) is { Length: > 0 };
        var named = pointed ? $"the content folder '{root}' ({ResourceRegistry.ContentVariable})" : $"the game's content folder '{root}'";
        if (!Directory.Exists(root))
        {
            throw new StartFailure(
                ConvoyProgram.BadUsage,
                pointed ? $"{named} is missing; point {ResourceRegistry.ContentVariable} at the game's content folder, or unset it" : $"{named} is missing; reinstall the game, whose content/ lies beside the program");
        }

        foreach (var file in RequiredFiles)
        {
            var path = Path.Combine(root, file);
            if (!File.Exists(path))
            {
                throw new StartFailure(ConvoyProgram.BadUsage, $"{named} is damaged: {file} is missing; reinstall the game");
            }

            try
            {
                using var stream = File.OpenRead(path);
                using var document = JsonDocument.Parse(stream, Lenient);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartFailure(ConvoyProgram.BadUsage, $"{named} is damaged: {file} cannot be read ({e.Message}); reinstall the game");
            }
            catch (JsonException e)
            {
                throw new StartFailure(ConvoyProgram.BadUsage, $"{named} is damaged: {file} is not JSON ({e.Message}); reinstall the game");
            }
        }

        return root;
    }
}
