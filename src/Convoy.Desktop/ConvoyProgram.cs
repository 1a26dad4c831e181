using Convoy.Contracts;
using Convoy.Desktop.Reports;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Platform;
using Convoy.Game;
using Convoy.Game.Bot;
using Convoy.Kit;

namespace Convoy.Desktop;

/// <summary>The command line: options, the game's start-up, then a headless loop or the window.</summary>
public static class ConvoyProgram
{
    public const int BadUsage = 2;

    public static int Run(string[] args)
    {
        CommandLine options;
        string dataDir;
        string contentRoot;
        KitOptions kit;
        IReadOnlyList<ScriptCommand>? script = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ShowVersion)
            {
                Console.WriteLine(CommandLine.VersionLine);
                return 0;
            }

            // Nothing is written before the display and the content are known to be there.
            OptionChecks.CheckPaths(options);
            contentRoot = StartChecks.Check(options);
            dataDir = OptionChecks.DataFolder(options);
            kit = CommandLine.KitOptions(options);
            if (options.Script is { } path)
            {
                script = InputScript.Load(path, GameBootstrap.ScriptDrags);
            }
        }
        catch (CommandLineException e) when (e.IsHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"convoy: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return BadUsage;
        }
        catch (StartFailure e)
        {
            Console.Error.WriteLine($"convoy: {e.Message}");
            return e.ExitCode;
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"convoy: {e.Message}");
            return BadUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"convoy: cannot read the script: {e.Message}");
            return BadUsage;
        }

        var seed = options.Seed;
        if (script is not null && InputScript.SeedOf(script) is { } recorded)
        {
            if (options.SeedGiven && options.Seed != recorded)
            {
                Console.Error.WriteLine($"convoy: the script was recorded with seed {recorded}, so --seed {options.Seed} would play another game; leave --seed out or give {recorded}");
                return BadUsage;
            }

            seed = recorded;
        }

        if (options.Autoplay && script is not null)
        {
            Console.Error.WriteLine("convoy: --autoplay and --script both want the finger; give one of them");
            return BadUsage;
        }

        // Before anything opens the data folder: a bug report holds it as this session found it.
        using var reports = ProblemReporter.Begin(dataDir, args);
        var platform = options.Headless ? new HeadlessPlatform(dataDir) : new DesktopPlatform(dataDir);
        platform.SystemLanguage = LocaleLanguage.FromEnvironment();
        var world = new World(new WorldOptions { Seed = seed, Platform = platform, ContentRoot = contentRoot, ClockStart = script is null ? null : InputScript.ClockOf(script) });
        var host = new GameHost(world);
        world.Services.Register<IProblemReports>(reports);
        var screen = script is null ? null : InputScript.StartScreenOf(script);
        if (screen is { } size)
        {
            // A recording starts at the size it was made at, so its reference pixels land where they did.
            world.ScreenWidth = size.Width;
            world.ScreenHeight = size.Height;
        }
        else if (!options.Headless)
        {
            world.ScreenWidth = DesktopRunOptions.DefaultWidth;
            world.ScreenHeight = DesktopRunOptions.DefaultHeight;
        }

        if (options.Levels is not null && !options.Autoplay)
        {
            Log.Warning("--levels counts the bot's levels; without --autoplay it is ignored");
        }

        // The kit comes first: it lives for the whole process, and the game finds its services at start.
        KitBootstrap.Start(world, kit with { Seed = seed, UnseededInstallId = !options.SeedGiven && script is null && options.Record is null });
        StartGame(world);

        // The scene finishes building in its first frame; every session, played or replayed, starts after it.
        host.Step();
        reports.Record(host, seed, RecordingNote(args));

        InputRecorder? recorder = null;
        if (options.Record is { } recordPath)
        {
            try
            {
                recorder = InputRecorder.ToFile(host, seed, recordPath, RecordingNote(args));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"convoy: cannot write the recording '{recordPath}': {e.Message}");
                return BadUsage;
            }
        }

        int code;
        using (recorder)
        {
            code = Play(host, options, script, screen);
        }

        // The last session report goes out at quit; wait for it, at most until its time-out.
        if (platform is HeadlessPlatform headless && headless.PostsInFlight > 0 && !headless.WaitForPosts())
        {
            Log.Warning("the last post did not finish in time");
        }

        if (options.Headless)
        {
            // A run that could not keep its progress must not look like one that did.
            world.MakeCurrent();
            if (code == 0 && world.WritesEverFailed)
            {
                Console.Error.WriteLine($"convoy: progress could not always be saved to '{Path.GetFullPath(dataDir)}': {world.WriteProblem ?? "writes failed for a while and landed later"}");
                code = SavesFailed;
            }

            Console.WriteLine(Summary(world, dataDir));
        }

        return code;
    }

    /// <summary>Exit code of a headless run whose saves failed at some point.</summary>
    public const int SavesFailed = 4;

    /// <summary>The options besides the seed that shape the game, which a replay must be given again.</summary>
    private static string RecordingNote(string[] args)
    {
        var shaping = new List<string>();
        // Stops one short of the end because each option is copied with the argument after it:
        // --headless --ads fill=0.8 adds --ads fill=0.8 to the note.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] is "--ads" or "--config")
            {
                shaping.Add($"{args[i]} {args[i + 1]}");
            }
        }

        return shaping.Count == 0
            ? "replay: --script THIS-FILE --data-dir A-COPY-OF-THE-STARTING-FOLDER"
            : $"replay: --script THIS-FILE --data-dir A-COPY-OF-THE-STARTING-FOLDER {string.Join(' ', shaping)}";
    }

    /// <summary>What a headless run did, in one line: frames played, the stored "Level" and "Stage", the data folder.</summary>
    public static string Summary(World world, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        var prefs = world.Prefs;
        var frames = world.Time.FrameCount;
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"convoy: played {frames} frame{(frames == 1 ? "" : "s")}; Level {prefs.GetInt(PrefKeys.Level)}, Stage {prefs.GetInt(PrefKeys.Stage)}; data folder {Path.GetFullPath(dataDir)}");
    }

    private static int Play(GameHost host, CommandLine options, IReadOnlyList<ScriptCommand>? script, (int Width, int Height)? screen)
    {
        var world = host.World;
        if (options.Autoplay)
        {
            // --frames counts every frame, the first one (already stepped) too.
            var bot = new AutoplayBot(host) { LevelLimit = options.Levels, FrameLimit = options.Frames - 1, Report = Console.WriteLine };
            return options.Headless ? RunHeadless(host, bot) : RunWindowed(host, options, bot);
        }

        var driver = script is null ? null : new ScriptDriver(host, script).WithDrags(world);
        return options.Headless ? RunHeadless(host, options, driver) : RunWindowed(host, options, driver, screen);
    }

    /// <summary>After the kit, whose translations the loading scene already speaks.</summary>
    private static void StartGame(World world) => GameBootstrap.StartWithLoading(world);

    private static int RunHeadless(GameHost host, CommandLine options, ScriptDriver? driver)
    {
        // The limit is compared with the host's own count, so nothing is subtracted for the frame
        // Run has stepped, unlike the bot's and the window's limits.
        while (!host.QuitRequested && (options.Frames is not { } limit || host.Frame < limit))
        {
            if (driver is not null)
            {
                // The driver steps the host itself, so host.Step must not run as well; false ends
                // the loop even below the frame limit.
                if (!driver.Step())
                {
                    break;
                }
            }
            else
            {
                host.Step();
            }
        }

        host.Quit();
        return Finish(driver);
    }

    private static int RunHeadless(GameHost host, AutoplayBot bot)
    {
        // The bot holds its own level and frame limits, so no loop is needed here.
        bot.Run();
        host.Quit();
        return 0;
    }

    private static int RunWindowed(GameHost host, CommandLine options, AutoplayBot bot)
    {
        // The bot steps the game in place of the host, and a false from it ends the run, which is
        // how its level limit reaches the window.
        var run = new DesktopRunOptions
        {
            Frames = WindowFrames(options),
            ScreenshotPath = options.Screenshot,
            Stepper = dt => bot.Step(dt),
        };
        return DesktopRunner.Run(host, run);
    }

    private static int RunWindowed(GameHost host, CommandLine options, ScriptDriver? driver, (int Width, int Height)? screen)
    {
        // The recorded size or the default is what Run has already given the world, so window and
        // world start out in agreement.
        var run = new DesktopRunOptions
        {
            Width = screen?.Width ?? DesktopRunOptions.DefaultWidth,
            Height = screen?.Height ?? DesktopRunOptions.DefaultHeight,
            Frames = WindowFrames(options),
            ScreenshotPath = options.Screenshot,
        };
        // Without a driver the stepper stays null and the runner steps the host itself. The two
        // requests are connected only here, as they act on the window.
        if (driver is not null)
        {
            run.Stepper = dt => driver.Step(dt);
            driver.Screenshot = DesktopRunner.RequestScreenshot;
            driver.Resize = DesktopRunner.RequestWindowSize;
        }

        // A failure of the window outranks the script's result, which is looked at only when the
        // runner returns 0.
        var code = DesktopRunner.Run(host, run);
        return code != 0 ? code : Finish(driver);
    }

    /// <summary>--frames counts every frame, and the first was stepped before the window opened.</summary>
    private static int? WindowFrames(CommandLine options) => options.Frames is { } n ? Math.Max(1, n - 1) : null;

    private static int Finish(ScriptDriver? driver)
    {
        if (driver is null)
        {
            return 0;
        }

        // The driver has logged why; the exit code says that it failed.
        return driver.Result.IsFailed ? driver.Result.ExitCode : 0;
    }
}
