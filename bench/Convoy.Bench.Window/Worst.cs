using System.Diagnostics;
using System.Globalization;
using Convoy.Desktop;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Game;
using Convoy.Game.Bot;
using Convoy.Game.Scenes;

namespace Convoy.Bench.Window;

/// <summary>
/// The worst case of play: the most crowded layout, every gun firing five bullets a volley from three
/// cars, the frame rate uncapped. The game starts on that level from a seeded data folder and is played
/// by the autoplay bot in the window exactly as `--autoplay` plays it.
/// </summary>
internal static class Worst
{
    public const double GoalMedianMs = 8.0;
    public const double GoalP99Ms = 12.0;

    /// <summary>Every frame of a level change within one frame of a 60 Hz display.</summary>
    public const double GoalLevelChangeMs = 16.7;

    /// <summary>Frames right after the car leaves the garage are not play yet: first draws of new pieces, the JIT.</summary>
    public const double WarmUpSeconds = 1.0;

    /// <summary>After the run the bot plays on, unmeasured, this long at most for the level-clear screen.</summary>
    public const double LevelClearWaitSeconds = 15.0;

    /// <summary>From the level-clear Continue, this long at most for the next garage to take a finger.</summary>
    public const double LevelChangeWaitSeconds = 15.0;

    /// <summary>The garage's add button, as scripts tap it.</summary>
    private const string AddButtonName = "Add";

    /// <summary>The stored level of the seeded slot cubes: those of a standard car of the first car level.</summary>
    private const int CubeLevel = 2;

    public static int Run(DateTime processStart, WorstOptions options)
    {
        var forcedLayout = options.Layout;
        var densities = Layouts.Densities();
        var ranked = densities.OrderByDescending(d => d.PerUnit).ToList();
        var chosen = forcedLayout is { } forced ? densities.First(d => d.Number == forced) : ranked[0];
        Console.WriteLine(forcedLayout is null
            ? $"level: {chosen.Describe()}; the densest of {densities.Count} (next: {string.Join("; ", ranked.Skip(1).Take(3).Select(d => d.Describe()))})"
            : $"level: {chosen.Describe()}; chosen on the command line (densest: {ranked[0].Describe()})");

        var folder = DataFolder.Fresh();
        try
        {
            SeedLevel(folder, chosen.Number);

            // As ConvoyProgram starts a windowed --autoplay run.
            var world = new World(new WorldOptions { Seed = 1, Platform = new DesktopPlatform(folder) });
            var host = new GameHost(world);
            world.ScreenWidth = options.Width;
            world.ScreenHeight = options.Height;
            GameBootstrap.Start(world);
            var bot = new AutoplayBot(host) { Report = Console.WriteLine };
            using var ticks = options.TraceAllocations ? new AllocationTicks() : null;
            var probe = new RunProbe(host, bot, ticks, processStart, options.Screenshot);
            Console.WriteLine($"window: {options.Width} × {options.Height}");
            var code = DesktopRunner.Run(host, new DesktopRunOptions
            {
                Width = options.Width,
                Height = options.Height,
                PerFrame = probe.PerFrame,
                Stepper = probe.Step,
            });
            if (code != 0)
            {
                return code;
            }

            probe.Print(chosen);
            return 0;
        }
        finally
        {
            DataFolder.Remove(folder);
        }
    }

    /// <summary>
    /// A player who has reached level <paramref name="layout"/>: first play done, the stored layout
    /// counter ("Level", 0-based, the layout played is Level + 1) and the shown level number ("Stage")
    /// on it, a cube of each statistic in its slot and an empty queue, so the bot only has GO to press.
    /// </summary>
    private static void SeedLevel(string folder, int layout)
    {
        var saves = new SaveGame(folder);
        var occupied = new bool[GridManager.CellCount];
        var types = new int[GridManager.CellCount];
        var levels = new int[GridManager.CellCount];
        var values = new float[GridManager.CellCount];
        occupied[3] = true;
        for (var slot = 0; slot < 3; slot++)
        {
            occupied[slot] = true;
            types[slot] = GridManager.SlotType(slot);
            levels[slot] = CubeLevel;
        }

        // What the grid works out for these cubes at its first-play steps.
        values[0] = 0.4f - (0.013f * CubeLevel);
        values[1] = 1f + (0.5f * CubeLevel);
        values[2] = 25f + (4f * CubeLevel);

        saves.Save(SaveIds.GridData, occupied);
        saves.Save(SaveIds.CubeType, types);
        saves.Save(SaveIds.CubeValue, values);
        saves.Save(SaveIds.CubeLvl, levels);
        saves.Save(SaveIds.GenCubeType, Array.Empty<int>());
        saves.Save(SaveIds.GenCubeLevel, Array.Empty<int>());

        var prefs = new PreferenceStore(folder);
        prefs.SetInt(PrefKeys.FirstTimePlay, 1);
        prefs.SetInt(PrefKeys.Level, layout - 1);
        prefs.SetInt(PrefKeys.Stage, layout);
        prefs.Flush();
    }

    /// <summary>
    /// Steps the bot for the runner and keeps the figures. Per frame it stores only into arrays made up
    /// front, so that it adds no allocation of its own to what it measures.
    /// </summary>
    private sealed class RunProbe(GameHost host, AutoplayBot bot, AllocationTicks? ticks, DateTime processStart, string? screenshot)
    {
        /// <summary>The picture is taken this far into the measured stretch; its frame is left out of the figures.</summary>
        private const double ScreenshotSeconds = 2.0;

        private bool screenshotTaken;
        private bool skipFrame;

        private const int Capacity = 1 << 18;

        private readonly long[] frameTicks = new long[Capacity];
        private readonly long[] stepTicks = new long[Capacity];
        private readonly long[] frameBytes = new long[Capacity];
        private readonly long[] stepBytes = new long[Capacity];
        private readonly long[] changeTicks = new long[Capacity];
        private readonly long[] changeStepTicks = new long[Capacity];
        private TimeSpan changeJitStart;
        private TimeSpan changeJit;
        private readonly Census census = new();
        private Phase phase;
        private int changeCount;
        private int stageAtClear;
        private bool lastFrameChange;
        private long changeStart;
        private long changeEnd;
        private string changeEnding = "not reached";
        private int count;
        private bool lastFrameMeasured;
        private long lastFrameStart;
        private long lastFrameAllocated;
        private long lastStepTicks;
        private long lastStepBytes;
        private long runStart;
        private long measureStart;
        private long measureEnd;
        private DateTime measureStartUtc;
        private DateTime measureEndUtc;
        private int gen0Start;
        private int gen0End;
        private int gen1;
        private int gen2;
        private string ending = "the bot stopped";
        private string boost = "";
        private float carZ = float.NaN;
        private double levelClearAfter = double.NaN;

        private enum Phase
        {
            Garage,
            WarmUp,
            Measuring,
            Done,
            LevelClear,
            LevelChange,
            Finished,
        }

        private World World => host.World;


        /// <summary>Called as each frame begins: the frame before it, step, draw and swap, has just ended.</summary>
        public void PerFrame(GameHost _)
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (lastFrameMeasured && !skipFrame && count < Capacity)
            {
                frameTicks[count] = now - lastFrameStart;
                frameBytes[count] = allocated - lastFrameAllocated;
                stepTicks[count] = lastStepTicks;
                stepBytes[count] = lastStepBytes;
                count++;
            }

            if (lastFrameChange && changeCount < Capacity)
            {
                changeStepTicks[changeCount] = lastStepTicks;
                changeTicks[changeCount++] = now - lastFrameStart;
            }

            lastFrameMeasured = phase == Phase.Measuring;
            skipFrame = false;
            lastFrameChange = phase == Phase.LevelChange;
            lastFrameStart = now;
            lastFrameAllocated = allocated;
        }

        public bool Step(float delta)
        {
            var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var t0 = Stopwatch.GetTimestamp();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var goOn = bot.Step(delta);
            lastStepBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            var now = Stopwatch.GetTimestamp();
            lastStepTicks = now - t0;
            World.MakeCurrent();
            switch (phase)
            {
                case Phase.Garage when LevelManager.instance is { isCarMoveing: true, isGameover: false }:
                    Boost();
                    World.Time.TargetFrameRate = 0;
                    runStart = now;
                    phase = Phase.WarmUp;
                    break;
                case Phase.WarmUp when Stopwatch.GetElapsedTime(runStart, now).TotalSeconds >= WarmUpSeconds:
                    gen0Start = GC.CollectionCount(0);
                    gen1 = GC.CollectionCount(1);
                    gen2 = GC.CollectionCount(2);
                    measureStart = now;
                    measureStartUtc = DateTime.UtcNow;
                    ticks?.Start();
                    phase = Phase.Measuring;
                    break;
            }

            if (phase == Phase.Measuring && screenshot is not null && !screenshotTaken && Stopwatch.GetElapsedTime(measureStart, now).TotalSeconds >= ScreenshotSeconds)
            {
                DesktopRunner.RequestScreenshot(screenshot);
                screenshotTaken = true;
                skipFrame = true;
            }

            if (phase == Phase.Measuring && count % 64 == 0)
            {
                census.Take(World);
            }

            if (phase is Phase.WarmUp or Phase.Measuring && RunOver() is { } why)
            {
                ticks?.Stop();
                gen0End = GC.CollectionCount(0);
                gen1 = GC.CollectionCount(1) - gen1;
                gen2 = GC.CollectionCount(2) - gen2;
                measureEnd = now;
                measureEndUtc = DateTime.UtcNow;
                ending = why;
                carZ = CarManager.instance?.ActiveCar?.Transform.Position.Z - LevelLayoutLoader.Origin.Z ?? float.NaN;
                phase = Phase.Done;
            }

            switch (phase)
            {
                case Phase.Done:
                    // Not measured: the level-clear screen comes up a while after the run.
                    if (LevelClearShown())
                    {
                        levelClearAfter = Stopwatch.GetElapsedTime(measureEnd, now).TotalSeconds;
                        stageAtClear = Prefs.GetInt(PrefKeys.Stage);
                        phase = Phase.LevelClear;
                        return goOn;
                    }

                    return goOn && Stopwatch.GetElapsedTime(measureEnd, now).TotalSeconds < LevelClearWaitSeconds;
                case Phase.LevelClear when Prefs.GetInt(PrefKeys.Stage) != stageAtClear:
                    // Continue led to the next level in the step just taken: this frame is the first of the level change.
                    changeStart = t0;
                    changeJitStart = jit0;
                    phase = Phase.LevelChange;
                    lastFrameChange = true;
                    return goOn;
                case Phase.LevelClear:
                    return goOn && Stopwatch.GetElapsedTime(measureEnd, now).TotalSeconds < LevelClearWaitSeconds + LevelChangeWaitSeconds;
                case Phase.LevelChange when GarageTakesAFinger():
                    // This frame still counts: it ends when the next one begins.
                    changeEnd = now;
                    changeJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - changeJitStart;
                    changeEnding = "the next garage takes a finger";
                    phase = Phase.Finished;
                    return true;
                case Phase.LevelChange when Stopwatch.GetElapsedTime(changeStart, now).TotalSeconds >= LevelChangeWaitSeconds:
                    changeEnd = now;
                    changeJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - changeJitStart;
                    changeEnding = $"gave up after {LevelChangeWaitSeconds:0} s";
                    phase = Phase.Finished;
                    return true;
                case Phase.Finished:
                    return false;
            }

            return goOn;
        }

        /// <summary>What the five-way gate and two car gates do when the car drives through them.</summary>
        private void Boost()
        {
            foreach (var gun in GameObject.FindObjectsOfType<Gun>())
            {
                if (!gun.IsActiveAndEnabled)
                {
                    continue;
                }

                gun.isDouble = false;
                gun.isTripple = false;
                gun.isPenta = true;
            }

            if (CarManager.instance is { } car)
            {
                car.doubleCar();
                car.doubleCar();
                var extras = car.Players.Skip(1).Count(p => p is { Transform.ChildCount: > 0 });
                var guns = GameObject.FindObjectsOfType<Gun>().Count(g => g.IsActiveAndEnabled && g.isPenta);
                boost = $"{extras} extra cars, {guns} guns on five-way fire";
            }
        }

        /// <summary>The next garage is up: the car back in place, the add button showing, uncovered and enabled.</summary>
        private bool GarageTakesAFinger()
        {
            if (LevelManager.instance is not { isCarMoveing: false } || CarManager.instance?.ActiveCar is not { } car || Tween.IsTweening(car.Transform))
            {
                return false;
            }

            return FingerGestures.FindButton(World, AddButtonName, out _) is { } add && FingerGestures.PressPoint(World, add, out _) is not null;
        }

        private static bool LevelClearShown() =>
            UIManager.instance is { LevelClear.ActiveInHierarchy: true } or { LevelClearWithNewcar.ActiveInHierarchy: true };

        /// <summary>Why the run is over, or null while it goes on: the car ran into an end box, the chest or an obstacle, or stopped.</summary>
        private static string? RunOver()
        {
            if (LevelClearShown())
            {
                return "the level-clear screen";
            }

            return LevelManager.instance switch
            {
                null => "no level manager",
                { isGameover: true } => "the run's end (LevelManager.isGameover)",
                { isCarMoveing: false } => "the car stopped driving",
                _ => null,
            };
        }

        public void Print(LayoutDensity level)
        {
            if (count == 0)
            {
                Console.WriteLine($"no frames measured (ended by {ending}; phase {phase})");
                return;
            }

            var seconds = Stopwatch.GetElapsedTime(measureStart, measureEnd).TotalSeconds;
            var frames = Sorted(frameTicks);
            var steps = Sorted(stepTicks);
            var rest = new long[count];
            for (var i = 0; i < count; i++)
            {
                rest[i] = frameTicks[i] - stepTicks[i];
            }

            Array.Sort(rest);
            var bytes = frameBytes.AsSpan(0, count);
            long total = 0, max = 0, stepTotal = 0;
            var allocating = 0;
            for (var i = 0; i < count; i++)
            {
                total += bytes[i];
                stepTotal += stepBytes[i];
                max = Math.Max(max, bytes[i]);
                allocating += bytes[i] > 0 ? 1 : 0;
            }

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"run: level {level.Number} (stage {level.Number}), {boost}; ended by {ending} with the car {carZ:0} units down the road (finish area at {level.Length:0}); level-clear screen {(double.IsNaN(levelClearAfter) ? "not seen" : $"{levelClearAfter:F1} s later")}"));
            Console.WriteLine(string.Create(inv, $"measured: {count} frames over {seconds:F1} s, from {WarmUpSeconds:0.#} s after the car left the garage ({count / seconds:F0} frames/s, uncapped); {(measureStartUtc - processStart).TotalSeconds:F1} s to {(measureEndUtc - processStart).TotalSeconds:F1} s after process start, to cut a trace of the run"));
            Console.WriteLine($"  {"figure",-28} {"measured",12} {"goal",10}");
            Console.WriteLine(string.Create(inv, $"  {"frame median",-28} {Ms(Percentile(frames, 0.5)),9:F2} ms {"≤ " + GoalMedianMs.ToString("0.#", inv) + " ms",10}"));
            Console.WriteLine(string.Create(inv, $"  {"frame p99",-28} {Ms(Percentile(frames, 0.99)),9:F2} ms {"≤ " + GoalP99Ms.ToString("0.#", inv) + " ms",10}"));
            Console.WriteLine(string.Create(inv, $"  {"bytes per frame, mean",-28} {total / (double)count,12:F0} {"0",10}"));
            Console.WriteLine(string.Create(inv, $"  {"bytes per frame, max",-28} {max,12} {"0",10}"));
            Console.WriteLine(string.Create(inv, $"  {"bytes per second",-28} {total / seconds,12:F0} {"0",10}   ({total} in all)"));
            Console.WriteLine(string.Create(inv, $"  {"frames that allocated",-28} {allocating,12} {"0",10}"));
            Console.WriteLine(string.Create(inv, $"  {"gen-0 collections",-28} {gen0End - gen0Start,12} {"0",10}"));
            Console.WriteLine(string.Create(inv, $"  (gen-1 {gen1}, gen-2 {gen2}; slowest frame {Ms(frames[^1]):F1} ms)"));
            Console.WriteLine(string.Create(inv, $"split: step (bot + game)   median {Ms(Percentile(steps, 0.5)),6:F2} ms, p99 {Ms(Percentile(steps, 0.99)),6:F2} ms, {stepTotal / (double)count,8:F0} B/frame"));
            Console.WriteLine(string.Create(inv, $"       draw, swap, input   median {Ms(Percentile(rest, 0.5)),6:F2} ms, p99 {Ms(Percentile(rest, 0.99)),6:F2} ms, {(total - stepTotal) / (double)count,8:F0} B/frame"));
            if (changeCount > 0)
            {
                var change = changeTicks.AsSpan(0, changeCount).ToArray();
                Array.Sort(change);
                Console.WriteLine(string.Create(inv, $"level change: Continue to a garage that takes a finger, {changeCount} frames over {Stopwatch.GetElapsedTime(changeStart, changeEnd).TotalSeconds:F2} s (ended: {changeEnding})"));
                Console.WriteLine(string.Create(inv, $"  {"slowest frame",-28} {Ms(change[^1]),9:F2} ms {"< " + GoalLevelChangeMs.ToString("0.#", inv) + " ms",10}"));
                Console.WriteLine(string.Create(inv, $"  {"frames over the goal",-28} {change.Count(t => Ms(t) >= GoalLevelChangeMs),12} {"0",10}"));
                Console.WriteLine(string.Create(inv, $"  (median {Ms(Percentile(change, 0.5)):F2} ms; the next slowest {string.Join(", ", change.Reverse().Skip(1).Take(4).Select(t => Ms(t).ToString("F1", inv)))} ms)"));
                var order = string.Join(" ", Enumerable.Range(0, Math.Min(changeCount, 40)).Select(i => string.Create(inv, $"{Ms(changeStepTicks[i]):F1}+{Ms(changeTicks[i] - changeStepTicks[i]):F1}")));
                Console.WriteLine($"  frame by frame, step + the rest (draw, swap, input), ms: {order}{(changeCount > 40 ? " ..." : "")}");
                Console.WriteLine(string.Create(inv, $"  compiling on the main thread, from the step of Continue to the step of the last frame: {changeJit.TotalMilliseconds:F1} ms"));
            }
            else
            {
                Console.WriteLine($"level change: not measured ({changeEnding}; the level-clear screen {(double.IsNaN(levelClearAfter) ? "never came" : "came")})");
            }

            census.Print();
            ticks?.Print(count);
        }

        private long[] Sorted(long[] samples)
        {
            var copy = samples.AsSpan(0, count).ToArray();
            Array.Sort(copy);
            return copy;
        }

        /// <summary>Nearest rank: the smallest sample with at least <paramref name="q"/> of the samples at or below it.</summary>
        private static long Percentile(long[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }
}

/// <summary>What the worst-case run plays and how: the layout (null: the densest), the window size, an optional picture.</summary>
internal sealed record WorstOptions(int? Layout, bool TraceAllocations, int Width, int Height, string? Screenshot);
