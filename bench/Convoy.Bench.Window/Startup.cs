using Convoy.Desktop;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Game;

namespace Convoy.Bench.Window;

/// <summary>
/// Process start to the end of the first frame, drawn and shown, in which a player could use the garage:
/// its home screen up, the garage camera on and the add button reachable by a finger. A fresh data
/// folder, so this is a first start.
/// </summary>
internal static class Startup
{
    /// <summary>A garage that has not come up after this many frames is reported as such.</summary>
    private const int FrameLimit = 600;

    /// <summary>The object name of the garage's add button, which a first start has cubes for.</summary>
    private const string AddButton = "Add";

    public static int Run(DateTime processStart)
    {
        double Since() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        var mainEntered = Since();
        var folder = DataFolder.Fresh();
        try
        {
            // As ConvoyProgram starts a windowed game.
            var world = new World(new WorldOptions { Seed = 1, Platform = new DesktopPlatform(folder) });
            var host = new GameHost(world);
            world.ScreenWidth = DesktopRunOptions.DefaultWidth;
            world.ScreenHeight = DesktopRunOptions.DefaultHeight;
            GameBootstrap.Start(world);
            var sceneBuilt = Since();

            double windowOpen = 0, firstFrameBegins = 0, readyStepped = 0, garageShown = 0;
            var frames = 0;
            var ready = false;
            var run = new DesktopRunOptions
            {
                WindowOpened = () => windowOpen = Since(),
                PerFrame = _ =>
                {
                    if (firstFrameBegins == 0)
                    {
                        firstFrameBegins = Since();
                    }

                    // The frame stepped with the garage ready has been drawn and swapped when the next one begins.
                    if (ready && garageShown == 0)
                    {
                        garageShown = Since();
                    }
                },
                Stepper = dt =>
                {
                    if (garageShown > 0 || frames >= FrameLimit)
                    {
                        return false;
                    }

                    host.Step(dt);
                    frames++;
                    ready = GarageReady(world);
                    if (ready)
                    {
                        readyStepped = Since();
                    }

                    return true;
                },
            };
            var code = DesktopRunner.Run(host, run);
            if (code != 0)
            {
                return code;
            }

            if (garageShown == 0)
            {
                Console.WriteLine($"start-up: the garage was not ready after {frames} frames");
                return 1;
            }

            Console.WriteLine($"start-up: process start to the first drawn frame of the garage {garageShown:F0} ms ({frames} frames stepped)");
            Console.WriteLine($"  runtime up, Main entered         {mainEntered,7:F0} ms");
            Console.WriteLine($"  scene built (GameBootstrap.Start) {sceneBuilt,6:F0} ms  (+{sceneBuilt - mainEntered:F0})");
            Console.WriteLine($"  window open (InitWindow)          {windowOpen,6:F0} ms  (+{windowOpen - sceneBuilt:F0})");
            Console.WriteLine($"  renderer and audio ready          {firstFrameBegins,6:F0} ms  (+{firstFrameBegins - windowOpen:F0})");
            Console.WriteLine($"  garage ready, stepped             {readyStepped,6:F0} ms  (+{readyStepped - firstFrameBegins:F0})");
            Console.WriteLine($"  first garage frame drawn          {garageShown,6:F0} ms  (+{garageShown - readyStepped:F0})");
            return 0;
        }
        finally
        {
            DataFolder.Remove(folder);
        }
    }

    private static bool GarageReady(World world)
    {
        world.MakeCurrent();
        return UIManager.instance is { Home.ActiveInHierarchy: true }
            && GameManager.instance?.GridCamera is { Enabled: true }
            && FingerGestures.FindButton(world, AddButton, out _) is { } add
            && FingerGestures.PressPoint(world, add, out _) is not null;
    }
}
