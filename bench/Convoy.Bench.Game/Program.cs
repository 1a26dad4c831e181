using System.Diagnostics;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Bot;

// Headless figures of the whole game; asserts nothing.
//   startup          process start to the end of the first frame of the garage
//   bot [LEVELS]     the bot plays levels 1..LEVELS (default 5): simulated game time over wall time
var mode = args.Length > 0 ? args[0] : "bot";
var folder = Path.Combine(Path.GetTempPath(), "convoy-bench-" + Guid.NewGuid().ToString("N")[..8]);
Log.ConsoleLevel = LogLevel.Error;
var host = new GameHost(new WorldOptions { DataFolder = folder, Seed = 1 });
GameBootstrap.Start(host.World);
host.Step();

if (mode == "startup")
{
    var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    Console.WriteLine($"start-up: process start to the first garage frame {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
    return;
}

var levels = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5;
var bot = new AutoplayBot(host) { LevelLimit = levels, Report = Console.WriteLine };
var allocated = GC.GetAllocatedBytesForCurrentThread();
var clock = Stopwatch.StartNew();
bot.Run();
clock.Stop();
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
var gameSeconds = bot.FramesStepped * GameHost.FixedStep;
Console.WriteLine($"bot: {bot.LevelsFinished} levels, {bot.FramesStepped} frames, {gameSeconds:F0} s of game time in {clock.Elapsed.TotalSeconds:F1} s");
Console.WriteLine($"  {gameSeconds / clock.Elapsed.TotalSeconds:F1} x real time, {clock.Elapsed.TotalMilliseconds / bot.FramesStepped:F2} ms per frame, {allocated / (double)bot.FramesStepped:F0} bytes allocated per frame");
