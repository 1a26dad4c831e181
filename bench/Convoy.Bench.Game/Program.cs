using System.Diagnostics;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Bot;

// Headless figures of the whole game; asserts nothing.
//   startup          process start to the end of the first frame of the garage
//   bot [LEVELS]     the bot plays levels 1..LEVELS (default 5): simulated game time over wall time
//   --phases         with bot: also where the frames' time went, phase by phase, in all frames and in the slowest 1 %
var phases = args.Contains("--phases");
args = args.Where(a => a != "--phases").ToArray();
var mode = args.Length > 0 ? args[0] : "bot";
// CONVOY_BENCH_DIR puts the data folder elsewhere (a RAM disk shows the game without the disk's syncs).
var folder = Path.Combine(Environment.GetEnvironmentVariable("CONVOY_BENCH_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath(), "convoy-bench-" + Guid.NewGuid().ToString("N")[..8]);
Log.ConsoleLevel = LogLevel.Error;
var host = new GameHost(new WorldOptions { DataFolder = folder, Seed = 1 });
GameBootstrap.Start(host.World);
host.Step();

AppDomain.CurrentDomain.ProcessExit += (_, _) =>
{
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
};

if (mode == "startup")
{
    var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    Console.WriteLine($"start-up: process start to the first garage frame {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
    return;
}

var levels = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5;
var bot = new AutoplayBot(host) { LevelLimit = levels, Report = Console.WriteLine };
var allocated = GC.GetAllocatedBytesForCurrentThread();
int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
var paused = GC.GetTotalPauseDuration();
var frameTicks = new List<long>(1 << 16);
var swapTicks = new List<long>(levels);
var phaseCount = GameHost.PhaseNames.Length;
var framePhases = new List<long[]>(phases ? 1 << 17 : 0);
if (phases)
{
    host.PhaseTicks = new long[phaseCount];
}

var clock = Stopwatch.StartNew();
var last = clock.ElapsedTicks;
var layout = GameManager.instance?.level;
long gameBytes = 0;
while (bot.Step())
{
    var now = clock.ElapsedTicks;
    gameBytes += bot.GameFrameBytes;
    frameTicks.Add(now - last);
    if (host.PhaseTicks is { } ticks)
    {
        // The bot's own share: what the frame took beyond the host's phases.
        var frame = new long[phaseCount + 1];
        ticks.CopyTo(frame, 0);
        frame[phaseCount] = now - last - ticks.Sum();
        framePhases.Add(frame);
        Array.Clear(ticks);
    }

    // The frame in which the next layout took the old one's place.
    if (GameManager.instance?.level is { } shown && shown != layout)
    {
        swapTicks.Add(now - last);
        layout = shown;
    }

    last = now;
}

clock.Stop();
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
var gameSeconds = bot.FramesStepped * GameHost.FixedStep;
Console.WriteLine($"bot: {bot.LevelsFinished} levels, {bot.FramesStepped} frames, {gameSeconds:F0} s of game time in {clock.Elapsed.TotalSeconds:F1} s");
Console.WriteLine($"  {gameSeconds / clock.Elapsed.TotalSeconds:F1} x real time, {clock.Elapsed.TotalMilliseconds / bot.FramesStepped:F2} ms per frame, {allocated / (double)bot.FramesStepped:F0} bytes allocated per frame ({gameBytes / (double)bot.FramesStepped:F0} in the game's frames, the rest the bot's deciding)");
// Read before the heap figure, whose full collection is not the run's.
var runCollections = $"{GC.CollectionCount(0) - collections[0]}/{GC.CollectionCount(1) - collections[1]}/{GC.CollectionCount(2) - collections[2]}, paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ms";
Console.WriteLine($"  heap after the run {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F0} MB, working set {Environment.WorkingSet / 1048576.0:F0} MB");
Console.WriteLine($"  garbage collections gen0/1/2: {runCollections}");

// Level changes (building a layout, the car going back to the garage) are the slow frames; the rest is play.
frameTicks.Sort();
double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
if (swapTicks.Count > 0)
{
    // The first swap also runs code for the first time.
    var later = swapTicks.Skip(1).DefaultIfEmpty(swapTicks[0]).ToList();
    later.Sort();
    Console.WriteLine($"  layout swaps: {swapTicks.Count}, first {Ms(swapTicks[0]):F1} ms, later median {Ms(later[later.Count / 2]):F1} ms, slowest {Ms(later[^1]):F1} ms (goal < 16.7 ms with the drawing)");
}

var slow = frameTicks.Count / 100;
var slowTotal = frameTicks.Skip(frameTicks.Count - slow).Sum(Ms);
Console.WriteLine("  slowest frames (ms): " + string.Join(" ", frameTicks.TakeLast(10).Reverse().Select(t => Ms(t).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
Console.WriteLine($"  frame median {Ms(frameTicks[frameTicks.Count / 2]):F3} ms, p99 {Ms(frameTicks[frameTicks.Count - slow]):F2} ms; the slowest 1 % take {slowTotal / clock.Elapsed.TotalMilliseconds:P0} of the time");

if (phases && framePhases.Count > 0)
{
    // The slowest 1 % by the frames' total, as above.
    var bySize = framePhases.OrderByDescending(f => f.Sum()).ToList();
    var slowest = bySize.Take(slow).ToList();
    var names = GameHost.PhaseNames.Append("bot").ToArray();
    Console.WriteLine($"  phases (ms in all {framePhases.Count} frames / in the slowest {slowest.Count}):");
    for (var p = 0; p <= phaseCount; p++)
    {
        var all = framePhases.Sum(f => Ms(f[p]));
        var inSlow = slowest.Sum(f => Ms(f[p]));
        Console.WriteLine($"    {names[p],-14} {all,8:F0} {inSlow,8:F0}");
    }
}

