using Convoy.Engine.Hosting;

namespace Convoy.Desktop;

/// <summary>How <see cref="DesktopRunner.Run"/> opens its window and when it stops.</summary>
public sealed class DesktopRunOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Convoy";

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the last frame is written here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called once the window is open, before the renderer and the audio device load (start-up timing).</summary>
    public Action? WindowOpened { get; init; }

    /// <summary>Called once per frame before the host steps (input scripts, tools).</summary>
    public Action<GameHost>? PerFrame { get; init; }

    /// <summary>
    /// Steps the game instead of <see cref="GameHost.Step"/> (an input script's driver, say), given the
    /// clamped real frame time; returning false ends the run.
    /// </summary>
    public Func<float, bool>? Stepper { get; set; }

    /// <summary>Raise glibc's trim threshold before the window opens (see <see cref="Native.Allocator"/>).</summary>
    public bool TuneAllocator { get; init; } = true;

    /// <summary>Compile the game's code on a background thread once the first frame is drawn (see <see cref="CodeWarmUp"/>).</summary>
    public bool WarmUpCode { get; init; } = true;

    /// <summary>Open the audio device; off, sounds only reach the engine's recorder.</summary>
    public bool Audio { get; init; } = true;
}
