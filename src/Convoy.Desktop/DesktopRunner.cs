using Convoy.Desktop.Audio;
using Convoy.Desktop.Input;
using Convoy.Desktop.Native;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Platform;
using Raylib_cs;

namespace Convoy.Desktop;

/// <summary>
/// Runs a game host in a native window: each frame polls the window, feeds the mouse and keyboard in as
/// fingers, steps the host by the real frame time, draws, and turns window events into the engine's
/// application events (minimised or unfocused: pause; closed: quit).
/// </summary>
public static class DesktopRunner
{
    [ThreadStatic] private static (FrameDrawer Drawer, World World)? running;

    /// <summary>
    /// Writes a PNG of the last frame drawn now, while a window runs on this thread (input scripts call
    /// it between frames); without a window it logs and does nothing.
    /// </summary>
    public static void RequestScreenshot(string path)
    {
        if (running is not { } r)
        {
            Log.Warning($"no window: screenshot '{path}' skipped");
            return;
        }

        WriteScreenshot(r.Drawer, r.World, path);
    }

    /// <summary>Resizes the window running on this thread (a recording's <c>screen W H</c>); without one it logs and does nothing.</summary>
    public static void RequestWindowSize(int width, int height)
    {
        if (running is null)
        {
            Log.Warning($"no window: screen size {width} × {height} skipped");
            return;
        }

        Raylib.SetWindowSize(width, height);
    }

    public static int Run(GameHost host, DesktopRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (options.TuneAllocator && !Allocator.SetByTunables())
        {
            Allocator.RaiseTrimThreshold();
        }

        var world = host.World;
        world.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (no display?)");
            return 1;
        }

        options.WindowOpened?.Invoke();
        SetIcon();

        // Escape belongs to the game; closing the window is the way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        var targetFps = world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var previousAudio = world.Audio.Backend;
        using var audio = options.Audio ? new RaylibAudioBackend() : null;
        if (audio is not null)
        {
            world.Audio.Backend = audio;
        }

        var shake = new CameraShake();
        var haptics = (world.Platform as HeadlessPlatform)?.RecordedHaptics;
        var previousImpact = haptics?.OnImpact;
        if (haptics is not null)
        {
            haptics.OnImpact = () =>
            {
                previousImpact?.Invoke();
                shake.Kick();
            };
        }

        using var input = new DesktopInput();
        var drawer = new FrameDrawer();
        var frames = 0;
        var paused = false;
        var pausedByWindow = false;
        var everFocused = false;
        object? soundsLoadedFor = null;
        var delta = GameHost.FixedStep;
        running = (drawer, world);

        // Heard from the game's keys rather than the keyboard, so a script's or a recording's F11 switches too.
        var fullScreenSwitches = 0;
        void OnKey(Engine.Input.Key key) => fullScreenSwitches += key == Engine.Input.Key.F11 ? 1 : 0;
        world.Input.KeyPressed += OnKey;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                var focused = Raylib.IsWindowFocused();
                everFocused |= focused;

                // Without a window manager (Xvfb) a window may never be focused; that is no pause.
                var nowPaused = Raylib.IsWindowMinimized() || (everFocused && !focused);
                if (nowPaused != paused)
                {
                    paused = nowPaused;
                    LookAway.Follow(host, paused, ref pausedByWindow);
                }

                input.Poll(world, delta, focused);
                options.PerFrame?.Invoke(host);
                var goOn = true;
                if (pausedByWindow)
                {
                    // A script or the bot waits with the game: it takes up again where it stood.
                }
                else if (options.Stepper is { } step)
                {
                    goOn = step(delta);
                }
                else
                {
                    host.Step(delta);
                }

                world.MakeCurrent();
                if (audio is not null && !ReferenceEquals(world.ActiveScene, soundsLoadedFor))
                {
                    // A scene brings its clips (the game scene makes them while loading): loaded while the scene changes, not when each first sounds.
                    soundsLoadedFor = world.ActiveScene;
                    audio.Prepare(world.Resources.LoadAll<Engine.Audio.AudioClip>(""));
                }

                if (world.Time.TargetFrameRate != targetFps)
                {
                    targetFps = world.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }

                shake.Advance(host.IsPaused ? 0f : world.Time.UnscaledDeltaTime);
                drawer.Scene.ShakeOffset = shake.Offset;
                Raylib.BeginDrawing();
                drawer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                frames++;

                // After the first frame, so that it does not hold up what start-up compiles anyway.
                if (frames == 1 && options.WarmUpCode)
                {
                    CodeWarmUp.Start(CodeWarmUp.GameAssemblies());
                }

                for (; fullScreenSwitches > 0; fullScreenSwitches--)
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                if (input.WasPressed(KeyboardKey.F12))
                {
                    world.Services.Get<Contracts.IProblemReports>()?.Request();
                }

                if (!goOn || host.QuitRequested || (options.Frames is { } limit && frames >= limit))
                {
                    break;
                }

                delta = Math.Clamp(Raylib.GetFrameTime(), 0f, GameHost.MaxStep);
            }

            if (options.ScreenshotPath is { } path)
            {
                WriteScreenshot(drawer, world, path);
            }

            host.Quit();
        }
        finally
        {
            world.Input.KeyPressed -= OnKey;
            running = null;
            if (haptics is not null)
            {
                haptics.OnImpact = previousImpact;
            }

            world.Audio.Backend = previousAudio;
            drawer.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>Gives the window the program's own icon (raylib copies the pixels).</summary>
    private static unsafe void SetIcon()
    {
        var pixels = AppIcon.Draw(AppIcon.WindowSize);
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = AppIcon.WindowSize,
                Height = AppIcon.WindowSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// Draws the last frame once more into the back buffer and reads it back without showing it: after a
    /// buffer swap the back buffer's content is undefined, and the world has not changed since that frame
    /// was drawn. The next frame clears the buffer anyway.
    /// </summary>
    private static void WriteScreenshot(FrameDrawer drawer, World world, string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }

        drawer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"screenshot written: {full} ({image.Width} × {image.Height})");
            }
            else
            {
                Log.Error($"screenshot could not be written to {full}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
