/*
 * Checks the arguments, builds the showcase scene in a world with a fixed seed and runs it for the
 * given number of frames.
 */
using System.Globalization;
using Convoy.Desktop;
using Convoy.Engine;
using Convoy.Desktop.SmokeHost;
using Convoy.Engine.Hosting;

// usage: Convoy.Desktop.SmokeHost FRAMES SCREENSHOT [DATA-DIR]
if (args.Length < 2 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
{
    Console.Error.WriteLine("usage: Convoy.Desktop.SmokeHost FRAMES SCREENSHOT [DATA-DIR]");
    return 2;
}

// Without a third argument the folder name carries the process id, so hosts running side by side
// keep separate data.
var dataDir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "convoy-smoke-" + Environment.ProcessId);
var world = new World(new WorldOptions { Seed = 1, Platform = new DesktopPlatform(dataDir) });
var host = new GameHost(world);
world.ScreenWidth = DesktopRunOptions.DefaultWidth;
world.ScreenHeight = DesktopRunOptions.DefaultHeight;
Showcase.Build(world);
return DesktopRunner.Run(host, new DesktopRunOptions { Frames = frames, ScreenshotPath = args[1] });
