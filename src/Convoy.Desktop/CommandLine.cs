/*
 * Turns the argument array into an immutable options record, and that record into the kit's
 * options. Parse starts from the defaults and swaps in a changed copy for each option, so a
 * repeated option keeps its last value. ConvoyProgram.Run calls Parse first, stops there for
 * --version, and calls KitOptions only after its path and start checks. Bad options leave as
 * CommandLineException, which Run turns into usage text and an exit code.
 */
using System.Globalization;
using Convoy.Kit;
using Convoy.Kit.Sdk;

namespace Convoy.Desktop;

/// <summary>The program's options, for testers and tools.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        usage: Convoy.Desktop [options]
          --data-dir DIR      where the preference store and save files live
          --headless          no window; fixed 1/60 s steps as fast as the machine allows
          --frames N          quit after N frames
          --seed N            seed of every random draw
          --script FILE       play an input script, then quit
          --screenshot FILE   windowed: write a PNG of the last frame before quitting
          --autoplay          a bot plays the game
          --levels N          quit after N finished levels
          --record FILE       write what is played as an input script that replays it
          --config FILE       a JSON object whose fields replace the kit's shipped configuration
          --ads RATES         the simulated ad SDK, e.g. fill=0.8,load-fail=0.1,display-fail=0.05,early-close=0.1
          --version           print the version and quit
        """;

    /// <summary>What --version prints.</summary>
    public static string VersionLine => "convoy " + Convoy.Engine.Platform.BuildInfo.Version;

    public string? DataDir { get; init; }

    public bool ShowVersion { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Counts the frame Run steps before play begins: with --frames 10, the bot or the window gets
    /// 9 more.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Differs from run to run unless --seed is given; a seed recorded in a script replaces it in
    /// Run.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>
    /// Every int is a valid seed, so only this flag tells a typed seed from the default. Run needs
    /// it to refuse a --seed that contradicts the script's.
    /// </summary>
    public bool SeedGiven { get; init; }

    public string? Script { get; init; }

    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    public int? Levels { get; init; }

    public string? Record { get; init; }
    /// <summary>The file given with --config (read and checked by the program).</summary>
    public string? ConfigFile { get; init; }

    public AdSimulation Ads { get; init; } = new();

    /// <summary>Reads the arguments; a problem is a <see cref="CommandLineException"/> naming the option.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // A following "--" word counts as a missing value, so "--data-dir --headless"
                // fails instead of naming a folder. A single dash passes, which lets "--seed -5"
                // work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"option {arg} needs a value");
                }

                // Moves the loop's own index past the value: for "--frames 10 --headless", i goes
                // from 0 to 1 here and the loop then lands on 2.
                return args[++i];
            }

            int Number(int min)
            {
                var text = Value();
                // "1.5", "1,000" and "3000000000" (beyond int) all fail to parse; 0 parses but
                // falls below the minimum of 1 for --frames and --levels.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new CommandLineException($"option {arg} needs a whole number of at least {min}, not '{text}'");
                }

                return n;
            }

            // The first throwing argument wins: "--help --bogus" shows help, "--bogus --help"
            // reports an error. --version only sets a flag, so later arguments are still checked.
            result = arg switch
            {
                "--data-dir" => result with { DataDir = Value() },
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = Number(1) },
                "--seed" => result with { Seed = Number(int.MinValue), SeedGiven = true },
                "--script" => result with { Script = Value() },
                "--screenshot" => result with { Screenshot = Value() },
                "--autoplay" => result with { Autoplay = true },
                "--levels" => result with { Levels = Number(1) },
                "--record" => result with { Record = Value() },
                "--config" => result with { ConfigFile = Value() },
                "--ads" => result with { Ads = AdsSpec(Value()) },
                "--version" => result with { ShowVersion = true },
                "--help" or "-h" => throw new CommandLineException(null),
                _ => throw new CommandLineException($"unknown option '{arg}'"),
            };
        }

        // Checked after the loop so that the order of the two options does not matter.
        if (result.Headless && result.Screenshot is not null)
        {
            throw new CommandLineException("--screenshot needs a window; leave out --headless");
        }

        return result;
    }

    private static AdSimulation AdsSpec(string text)
    {
        try
        {
            return AdSimulation.Parse(text);
        }
        catch (FormatException e)
        {
            // Run does not catch FormatException, so it is converted here to end as a usage error.
            throw new CommandLineException($"option --ads: {e.Message}");
        }
    }

    /// <summary>
    /// The kit options for <paramref name="options"/>: the --config file read and checked field by field.
    /// A file that cannot be read, is not JSON, names an unknown field or holds a value of the wrong type is
    /// a <see cref="CommandLineException"/> naming the file and the field.
    /// </summary>
    public static KitOptions KitOptions(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? json = null;
        if (options.ConfigFile is { } path)
        {
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Converted here because Run reports a plain IOException as a failure to read the
                // script.
                throw new CommandLineException($"option --config: cannot read '{path}': {e.Message}");
            }

            try
            {
                // A trial run: the filled object is dropped, and the JSON text itself is handed on
                // below.
                new QVConfig().Apply(json, path);
            }
            catch (QVConfigException e)
            {
                throw new CommandLineException($"option --config: {e.Message}");
            }
        }

        return new KitOptions { ConfigJson = json, ConfigSource = options.ConfigFile ?? "--config", Ads = options.Ads, Seed = options.Seed };
    }

    /// <summary>The user's data folder for the game, as desktop programs keep theirs; made, or refused, by the option checks.</summary>
    public static string DefaultDataDir()
    {
        // DoNotVerify returns the path even when the folder does not exist yet.
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // An empty or relative base would put the data under the current directory.
        if (!Path.IsPathRooted(data))
        {
            throw new StartFailure(ConvoyProgram.BadUsage, "there is no home folder to keep the data folder in (HOME is not set); give one with --data-dir");
        }

        return Path.Combine(data, "convoy");
    }
}

/// <summary>
/// A null message would make Exception supply its own default text, so it becomes empty to keep
/// IsHelp true.
/// </summary>
public sealed class CommandLineException(string? message) : Exception(message ?? "")
{
    public bool IsHelp => string.IsNullOrEmpty(Message);
}
