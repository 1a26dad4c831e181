using System.Diagnostics;
using System.Globalization;
using Convoy.Bench.Window;
using Convoy.Engine;
using Convoy.Game;

// The real game in the real 540 × 960 window, started as a windowed `--autoplay` run is; asserts nothing.
//   worst [--level N] [--alloc]   the densest layout (or layout N), played by the bot with five-way fire and
//                                 two extra cars, frame rate uncapped: per-frame wall time and allocations
//                                 from 1 s into the run to its end (the end boxes, or the level-clear
//                                 screen), split into step and draw, with what the frames hold; the bot
//                                 then plays on to the level-clear screen and the bench quits. --alloc adds
//                                 the types the runtime's allocation ticks name; --compare WAY draws every
//                                 other eight frames the earlier way (outlines, solids, sky, detail or all) and prints
//                                 both ways' frame times side by side
//   startup                       process start to the end of the first drawn frame of the garage a player
//                                 can use, on a fresh data folder, with its split
// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.Bench.Window -- worst
//      xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.Bench.Window -- startup
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "worst";
var options = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
int? forcedLayout = null;
var traceAllocations = false;
var compare = Comparison.None;
for (var i = 0; i < options.Length; i++)
{
    switch (options[i])
    {
        case "--level" when i + 1 < options.Length && int.TryParse(options[i + 1], CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= GameManager.LayoutCount:
            forcedLayout = n;
            i++;
            break;
        case "--alloc":
            traceAllocations = true;
            break;
        case "--compare" when i + 1 < options.Length && Comparisons.TryParse(options[i + 1], out var way):
            compare = way;
            i++;
            break;
        default:
            return Usage();
    }
}

Log.ConsoleLevel = LogLevel.Warning;
return mode switch
{
    "worst" => Worst.Run(started, forcedLayout, traceAllocations, compare),
    "startup" => Startup.Run(started),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("modes: worst [--level N] [--alloc] [--compare outlines|solids|sky|detail|all], startup");
    return 2;
}
