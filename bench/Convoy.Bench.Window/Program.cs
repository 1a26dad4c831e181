using System.Diagnostics;
using System.Globalization;
using Convoy.Bench.Window;
using Convoy.Desktop;
using Convoy.Engine;
using Convoy.Game;

// The real game in the real window (540 × 960 unless --size), started as a windowed `--autoplay` run is;
// asserts nothing.
//   worst [--level N] [--size WxH] [--screenshot FILE] [--alloc]
//                                 the densest layout (or layout N), played by the bot with five-way fire and
//                                 two extra cars, frame rate uncapped: per-frame wall time and allocations
//                                 from 1 s into the run to its end (the end boxes, or the level-clear
//                                 screen), split into step and draw, with what the frames hold; the bot
//                                 then plays on to the level-clear screen and the bench quits. --size opens
//                                 the window at that size (e.g. 1920x1080; the X screen must hold it),
//                                 --screenshot writes a PNG 2 s into the measured stretch (that frame is left
//                                 out), --alloc adds the types the runtime's allocation ticks name
//   startup                       process start to the end of the first drawn frame of the garage a player
//                                 can use, on a fresh data folder, with its split
// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.Bench.Window -- worst
//      xvfb-run -a -s "-screen 0 2560x1440x24" dotnet run -c Release --project bench/Convoy.Bench.Window -- worst --size 2560x1440
//      xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.Bench.Window -- startup
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "worst";
var options = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
int? forcedLayout = null;
var traceAllocations = false;
var width = DesktopRunOptions.DefaultWidth;
var height = DesktopRunOptions.DefaultHeight;
string? screenshot = null;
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
        case "--size" when i + 1 < options.Length && TryParseSize(options[i + 1], out width, out height):
            i++;
            break;
        case "--screenshot" when i + 1 < options.Length:
            screenshot = options[++i];
            break;
        default:
            return Usage();
    }
}

Log.ConsoleLevel = LogLevel.Warning;
return mode switch
{
    "worst" => Worst.Run(started, new WorstOptions(forcedLayout, traceAllocations, width, height, screenshot)),
    "startup" => Startup.Run(started),
    _ => Usage(),
};

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2
        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
        && width is >= 64 and <= 7680 && height is >= 64 and <= 4320;
}

static int Usage()
{
    Console.Error.WriteLine("modes: worst [--level N] [--size WxH] [--screenshot FILE] [--alloc], startup");
    return 2;
}
