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
        KitOptions kit;
        IReadOnlyList<ScriptCommand>? script = null;
        try
        {
            options = CommandLine.Parse(args);
            dataDir = OptionChecks.Check(options);
            kit = CommandLine.KitOptions(options);
            if (options.Script is { } path)
            {
                script = InputScript.Load(path);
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

        IPlatform platform = options.Headless ? new HeadlessPlatform(dataDir) : new DesktopPlatform(dataDir);
        var world = new World(new WorldOptions { Seed = options.Seed, Platform = platform });
        var host = new GameHost(world);
        if (!options.Headless)
        {
            world.ScreenWidth = DesktopRunOptions.DefaultWidth;
            world.ScreenHeight = DesktopRunOptions.DefaultHeight;
        }

        if (options.Autoplay && script is not null)
        {
            Console.Error.WriteLine("convoy: --autoplay and --script both want the finger; give one of them");
            return BadUsage;
        }

        if (options.Levels is not null && !options.Autoplay)
        {
            Log.Warning("--levels counts the bot's levels; without --autoplay it is ignored");
        }

        // The kit comes first: it lives for the whole process, and the game finds its services at start.
        KitBootstrap.Start(world, kit);
        StartGame(world);
        var code = Play(host, options, script);

        // The last session report goes out at quit; wait for it, at most until its time-out.
        if (platform is HeadlessPlatform headless && headless.PostsInFlight > 0 && !headless.WaitForPosts())
        {
            Log.Warning("the last post did not finish in time");
        }

        return code;
    }

    private static int Play(GameHost host, CommandLine options, IReadOnlyList<ScriptCommand>? script)
    {
        var world = host.World;
        if (options.Autoplay)
        {
            var bot = new AutoplayBot(host) { LevelLimit = options.Levels, FrameLimit = options.Frames, Report = Console.WriteLine };
            return options.Headless ? RunHeadless(host, bot) : RunWindowed(host, options, bot);
        }

        if (script is not null)
        {
            // The scene finishes building in its first frame; a script acts on what a player would see.
            host.Step();
        }

        var driver = script is null ? null : new ScriptDriver(host, script) { DragResolver = GameDragResolver(world) };
        return options.Headless ? RunHeadless(host, options, driver) : RunWindowed(host, options, driver);
    }

    private static void StartGame(World world) => GameBootstrap.Start(world);

    private static Func<string, System.Numerics.Vector2?> GameDragResolver(World world) => GameBootstrap.DragResolver(world);

    private static int RunHeadless(GameHost host, CommandLine options, ScriptDriver? driver)
    {
        var frames = 0;
        while (!host.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            if (driver is not null)
            {
                if (!driver.Step())
                {
                    break;
                }
            }
            else
            {
                host.Step();
            }

            frames++;
        }

        host.Quit();
        return Finish(driver);
    }

    private static int RunHeadless(GameHost host, AutoplayBot bot)
    {
        bot.Run();
        host.Quit();
        return 0;
    }

    private static int RunWindowed(GameHost host, CommandLine options, AutoplayBot bot)
    {
        var run = new DesktopRunOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Stepper = dt => bot.Step(dt),
        };
        return DesktopRunner.Run(host, run);
    }

    private static int RunWindowed(GameHost host, CommandLine options, ScriptDriver? driver)
    {
        var run = new DesktopRunOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        if (driver is not null)
        {
            run.Stepper = dt => driver.Step(dt);
            driver.Screenshot = DesktopRunner.RequestScreenshot;
        }

        var code = DesktopRunner.Run(host, run);
        return code != 0 ? code : Finish(driver);
    }

    private static int Finish(ScriptDriver? driver)
    {
        if (driver is null)
        {
            return 0;
        }

        if (driver.Result.IsFailed)
        {
            Console.Error.WriteLine($"convoy: {driver.Result.Message}");
            return driver.Result.ExitCode;
        }

        return 0;
    }
}
