/*
 * Runs the showcase scene in the desktop runner for a given number of frames, passing on a
 * screenshot path. The exit code is the runner's, or 2 for bad arguments.
 */
using System.Globalization;
using Convoy.Desktop;
using Convoy.Engine;
using Convoy.Desktop.SmokeHost;
using Convoy.Engine.Hosting;

// usage: Convoy.Desktop.SmokeHost FRAMES SCREENSHOT [DATA-DIR [WIDTH HEIGHT]]
var width = DesktopRunOptions.DefaultWidth;
var height = DesktopRunOptions.DefaultHeight;
// WIDTH and HEIGHT come as a pair: four arguments are refused, and both must be at least 1.
if (args.Length < 2 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1
    || (args.Length > 3 && (args.Length < 5 || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out width) || !int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 1 || height < 1)))
{
    Console.Error.WriteLine("usage: Convoy.Desktop.SmokeHost FRAMES SCREENSHOT [DATA-DIR [WIDTH HEIGHT]]");
    return 2;
}

// The process id keeps simultaneous runs out of each other's default folder.
var dataDir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "convoy-smoke-" + Environment.ProcessId);
var world = new World(new WorldOptions { Seed = 1, Platform = new DesktopPlatform(dataDir) });
var host = new GameHost(world);
// Set before Showcase.Build, so the scene is built against the final size.
world.ScreenWidth = width;
world.ScreenHeight = height;
Showcase.Build(world);
return DesktopRunner.Run(host, new DesktopRunOptions { Frames = frames, ScreenshotPath = args[1], Width = width, Height = height });
