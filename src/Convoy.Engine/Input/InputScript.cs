/*
 * Turns the text of an input script into a list of commands and checks each line as it goes;
 * nothing is played here. Load hands a file's text to Parse, which cuts comments, skips empty
 * lines and passes the rest to ParseLine, where a switch on the command word checks the arguments
 * and fills a ScriptCommand. The first bad line throws InputScriptException with its file and line
 * number, so a caller never gets half a script. SeedOf, ClockOf and StartScreenOf then search the
 * finished list for settings given ahead of play. InputRecorder writes this same language and
 * calls Escape, whose inverse Unescape serves "typed", so a change to words, number forms or
 * escaping must suit both sides.
 */
using System.Globalization;

namespace Convoy.Engine.Input;

/// <summary>
/// Reads input scripts: one command a line, '#' to the end of the line is a comment, blank lines are
/// skipped. Command words are not case-sensitive; names are (they are object names). A name may hold
/// spaces: it runs to the end of the line, or to the last word for <c>until NAME SECONDS</c>.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Shown only in the message for an unknown command. The switch in ParseLine decides what is
    /// accepted, so a new command word has to be added in both places.
    /// </summary>
    private const string Commands = "tap, type, key, choose, drag, steer, wait, frames, until, screenshot, quit, press, move, release, dt, seed, screen, clock, pause, resume, typed or keyed";

    /// <summary>The longest frame a <c>dt</c> line may give: the host steps no longer frame.</summary>
    public const float MaxFrameTime = Hosting.GameHost.MaxStep;

    /// <summary>
    /// Largest width or height, in pixels, that a "screen" line may give; the limit itself is still
    /// accepted.
    /// </summary>
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// Reads <paramref name="text"/>. With <paramref name="drags"/> a <c>drag</c> must name its cells and
    /// zones; without, any cell number and any zone name pass, and the game's resolver judges them in play.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName, DragTargets? drags = null)
    {
        var commands = new List<ScriptCommand>();
        // Line endings are made uniform first, so "\r\n" counts as one break and i + 1 is the line
        // number an editor shows. Skipped lines still count towards it.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = StripComment(lines[i]).Trim();
            if (source.Length > 0)
            {
                var command = ParseLine(source, fileName, i + 1, drags);
                // Counts commands, not lines: comments and blank lines may stand above the seed,
                // but a second seed is refused like any other late one. SeedOf relies on this, as
                // it looks at the first command only.
                if (command.Kind == ScriptCommandKind.Seed && commands.Count > 0)
                {
                    throw new InputScriptException(fileName, i + 1, source, "seed must be the first command: it chooses the game before anything is played");
                }

                commands.Add(command);
            }
        }

        return commands;
    }

    /// <summary>
    /// Only the bare file name goes into the commands and error messages, not the folder. Errors
    /// from reading the file reach the caller as they are.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Load(string path, DragTargets? drags = null) => Parse(File.ReadAllText(path), Path.GetFileName(path), drags);

    /// <summary>The seed a script names on its first line (a recording does), or null.</summary>
    public static int? SeedOf(IReadOnlyList<ScriptCommand> commands) =>
        commands.Count > 0 && commands[0].Kind == ScriptCommandKind.Seed ? commands[0].Seed : null;

    /// <summary>The wall-clock start a recording names before it plays anything, or null.</summary>
    public static DateTimeOffset? ClockOf(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            // Seed, screen size and frame time play nothing, so the search passes over them in
            // whatever order they come. Any other command ends it, so a clock line after, say, a
            // tap is not taken as the start time.
            switch (command.Kind)
            {
                case ScriptCommandKind.Clock:
                    // Cannot go out of range for a parsed script, because the "clock" case refuses
                    // values past the last millisecond of the year 9999.
                    return DateTimeOffset.FromUnixTimeMilliseconds(command.Clock);
                case ScriptCommandKind.Seed or ScriptCommandKind.ScreenSize or ScriptCommandKind.FrameTime:
                    continue;
                default:
                    return null;
            }
        }

        return null;
    }

    /// <summary>The screen size a script sets before it plays anything, or null: the game must start at that size.</summary>
    public static (int Width, int Height)? StartScreenOf(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            // Same search as in ClockOf, with the roles of clock and screen swapped. A screen line
            // that comes after play has begun is a resize, not the starting size, and gives null
            // here.
            switch (command.Kind)
            {
                case ScriptCommandKind.ScreenSize:
                    // The casts lose nothing: the "screen" case stores only whole numbers from 1
                    // to MaxScreenSide in Point.
                    return ((int)command.Point.X, (int)command.Point.Y);
                case ScriptCommandKind.Seed or ScriptCommandKind.FrameTime or ScriptCommandKind.Clock:
                    continue;
                default:
                    return null;
            }
        }

        return null;
    }

    private static ScriptCommand ParseLine(string source, string file, int line, DragTargets? drags)
    {
        // Splits on any run of white space. Parse passes only trimmed, non-empty text, so there is
        // at least one word and words[0] stands at the very start of source.
        var words = source.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var word = words[0].ToLowerInvariant();
        // The arguments as written, with the spaces between them kept. Names and typed text are
        // taken from here, since joining words again would turn two spaces into one.
        var rest = source[words[0].Length..].Trim();
        var args = words.Length - 1;

        // Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
        // inside conditional expressions.
        InputScriptException Bad(string problem) => new(file, line, source, problem);

        ScriptCommand Make(ScriptCommandKind kind) => new(kind, file, line, source);

        float Number(string text, string what, float min)
        {
            // The finite check is needed because float parsing also accepts "NaN" and "Infinity",
            // and NaN would slip through the comparison with min below.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            {
                throw Bad($"{word} needs {what}, not \"{text}\"");
            }

            if (v < min)
            {
                throw Bad($"{word} needs {what} of at least {min.ToString(CultureInfo.InvariantCulture)}, not {text}");
            }

            return v;
        }

        // Read as a double, not a float: the recorder writes coordinates in doubles so that
        // scaling them back gives the exact pixel. Negative values pass, as long as the size stays
        // under ten million.
        double Coordinate(string text, string axis) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && Math.Abs(v) < 1e7
                ? v
                : throw Bad($"{word} needs {axis} in reference pixels, not \"{text}\"");

        // NumberStyles.None takes digits only, so a sign is refused and only the upper bound needs
        // a test.
        int FingerNumber(string text) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f <= 99 ? f : throw Bad($"{word} needs a finger number from 0 to 99, not \"{text}\"");

        // The word is already in lower case, so case labels must be too. Every case checks the
        // number of arguments before it indexes into words.
        switch (word)
        {
            case "tap":
                return args == 0 ? throw Bad("tap needs the name of a button") : Make(ScriptCommandKind.Tap) with { Name = rest };

            case "drag":
                if (args != 2)
                {
                    var zoneForms = drags is null ? " or drag CELL ZONE" : string.Concat(drags.ZoneNames.Select(z => " or drag CELL " + z));
                    throw Bad($"drag needs two cells: drag CELL CELL{zoneForms}");
                }

                // Without drags the left side is null and the plain digit check decides; with
                // drags its own answer stands, also when it is false.
                if (!(drags?.IsCell(words[1]) ?? IsCellNumber(words[1])))
                {
                    throw Bad($"drag needs a cell number{CellRange(drags)} first, not \"{words[1]}\"");
                }

                if (!(drags is null ? IsCellNumber(words[2]) || IsZoneName(words[2]) : drags.IsCell(words[2]) || drags.IsZone(words[2])))
                {
                    var zoneWords = drags is null ? " or a zone name" : string.Concat(drags.ZoneNames.Select(z => $" or \"{z}\""));
                    throw Bad($"drag needs a cell number{CellRange(drags)}{zoneWords} second, not \"{words[2]}\"");
                }

                // The zone is stored in lower case, so whoever reads Target must compare against
                // lower-case names. A cell number is unaffected.
                return Make(ScriptCommandKind.Drag) with { Name = words[1], Target = words[2].ToLowerInvariant() };

            case "steer":
                // Negative infinity as the minimum switches off the lower bound, so steering by a
                // negative distance is allowed.
                return args != 1 ? throw Bad("steer needs one number of reference pixels") : Make(ScriptCommandKind.Steer) with { Value = Number(words[1], "a number of reference pixels", float.NegativeInfinity) };

            case "wait":
                return args != 1 ? throw Bad("wait needs one number of seconds") : Make(ScriptCommandKind.Wait) with { Value = Number(words[1], "a number of seconds", 0f) };

            case "frames":
                if (args != 1 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                {
                    throw Bad("frames needs one whole number of frames");
                }

                return Make(ScriptCommandKind.Frames) with { Value = frames };

            case "until":
                if (args < 2)
                {
                    throw Bad("until needs an object name and a number of seconds");
                }

                // The search for the last word runs from the end, because the same text may also
                // occur in the name: "until Gate 5 5" gives the name "Gate 5" and 5 seconds.
                return Make(ScriptCommandKind.Until) with
                {
                    Name = rest[..rest.LastIndexOf(words[^1], StringComparison.Ordinal)].Trim(),
                    Value = Number(words[^1], "a number of seconds", 0f),
                };

            case "screenshot":
                return args == 0 ? throw Bad("screenshot needs a file name") : Make(ScriptCommandKind.Screenshot) with { Name = rest };

            case "type":
                // What is typed may be a password: messages and logs show only how long it is.
                return args == 0
                    ? throw Bad("type needs the text to type")
                    : Make(ScriptCommandKind.Type) with { Name = rest, Source = $"type ({rest.Length} characters)" };

            case "key":
                // Enum.TryParse also accepts numbers, and one that matches a defined key would
                // pass IsDefined, so plain numbers are refused separately.
                if (args != 1 || !Enum.TryParse<Key>(words[1], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(words[1], out _))
                {
                    throw Bad($"key needs one key name: {string.Join(", ", Enum.GetNames<Key>())}");
                }

                return Make(ScriptCommandKind.Key) with { Name = key.ToString(), Value = (int)key };

            case "choose":
                if (args < 2)
                {
                    throw Bad("choose needs the name of a drop-down and the text of an option");
                }

                // Here the name is a single word and the option text takes the remainder: "choose
                // Size Very large" gives the name "Size" and the option "Very large".
                return Make(ScriptCommandKind.Choose) with { Name = words[1], Target = rest[words[1].Length..].Trim() };

            case "quit":
                return args != 0 ? throw Bad("quit takes nothing after it") : Make(ScriptCommandKind.Quit);

            case "press" or "move":
                if (args is not (2 or 3))
                {
                    throw Bad($"{word} needs a point in reference pixels, X Y, and may name a finger after it");
                }

                // A missing finger means 0, which matches the recorder: it leaves the number out
                // for finger 0.
                return Make(word == "press" ? ScriptCommandKind.Press : ScriptCommandKind.Move) with
                {
                    Point = (Coordinate(words[1], "X"), Coordinate(words[2], "Y")),
                    Finger = args == 3 ? FingerNumber(words[3]) : 0,
                };

            case "release":
                return args switch
                {
                    0 => Make(ScriptCommandKind.Release),
                    1 => Make(ScriptCommandKind.Release) with { Finger = FingerNumber(words[1]) },
                    _ => throw Bad("release takes at most a finger number"),
                };

            case "dt":
                if (args != 1)
                {
                    throw Bad("dt needs one number of seconds");
                }

                var dt = Number(words[1], "a number of seconds", 0f);
                // Zero and exactly MaxFrameTime are both accepted; Number has already refused
                // negative values.
                return dt > MaxFrameTime
                    ? throw Bad($"dt needs a frame time of at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)} s, not {words[1]}")
                    : Make(ScriptCommandKind.FrameTime) with { Value = dt };

            case "seed":
                // A leading sign is allowed, since the recorder writes whichever int the session
                // was seeded with, and that may be negative.
                if (args != 1 || !int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    throw Bad("seed needs one whole number");
                }

                return Make(ScriptCommandKind.Seed) with { Seed = seed };

            case "screen":
                if (args != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var width) || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide)
                {
                    throw Bad("screen needs a width and a height in whole pixels");
                }

                return Make(ScriptCommandKind.ScreenSize) with { Point = (width, height) };

            case "typed":
                // What is typed may be a password: messages and logs show only how long it is.
                if (args != 1 || Unescape(words[1]) is not { } typed)
                {
                    // Built by hand instead of through Bad, which would put the whole source line,
                    // and with it the typed text, into the message.
                    throw new InputScriptException(file, line, "typed …", "typed needs one word of text, with \\uXXXX for spaces, '#', '\\' and characters outside ASCII");
                }

                return Make(ScriptCommandKind.Typed) with { Name = typed, Source = $"typed ({typed.Length} characters)" };

            case "keyed":
                // The same checks as for "key", but with its own command kind; keep the two in
                // step.
                if (args != 1 || !Enum.TryParse<Key>(words[1], ignoreCase: true, out var keyed) || !Enum.IsDefined(keyed) || int.TryParse(words[1], out _))
                {
                    throw Bad($"keyed needs one key name: {string.Join(", ", Enum.GetNames<Key>())}");
                }

                return Make(ScriptCommandKind.Keyed) with { Name = keyed.ToString(), Value = (int)keyed };

            case "clock":
                // Up to the year 9999, the last that the clock can show.
                if (args != 1 || !long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var clock) || clock > 253402300799999)
                {
                    throw Bad("clock needs the start time in whole Unix milliseconds");
                }

                return Make(ScriptCommandKind.Clock) with { Clock = clock };

            case "pause" or "resume":
                return args != 0 ? throw Bad($"{word} takes nothing after it") : Make(word == "pause" ? ScriptCommandKind.Pause : ScriptCommandKind.Resume);

            default:
                throw Bad($"unknown command \"{words[0]}\" (known: {Commands})");
        }
    }

    /// <summary>
    /// Typed text as one word that reads back exactly: printable ASCII stays, anything else (spaces,
    /// '#', '\\', line breaks, other scripts) is written \uXXXX.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var word = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is > ' ' and <= '~' and not '#' and not '\\')
            {
                word.Append(c);
            }
            else
            {
                word.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
        }

        return word.ToString();
    }

    /// <summary>The text an <see cref="Escape"/>d word stands for, or null when it is not one.</summary>
    public static string? Unescape(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var text = new System.Text.StringBuilder(word.Length);
        for (var i = 0; i < word.Length; i++)
        {
            if (word[i] != '\\')
            {
                text.Append(word[i]);
                continue;
            }

            // An escape takes six characters. The length test must come first, as it keeps word[i
            // + 1] and the four-digit slice within the word.
            if (i + 6 > word.Length || word[i + 1] != 'u'
                || !int.TryParse(word.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                return null;
            }

            text.Append((char)code);
            // Five here and one from the loop step over the whole escape.
            i += 5;
        }

        return text.ToString();
    }

    /// <summary>A drag's zone is a word that starts with a letter, so that it never reads as a cell.</summary>
    internal static bool IsZoneName(string text) => text.Length > 0 && char.IsAsciiLetter(text[0]) && !text.Any(char.IsWhiteSpace);

    /// <summary>
    /// Digits only, and small enough for an int; there is no upper limit on the cell because the
    /// board is not known here.
    /// </summary>
    private static bool IsCellNumber(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Wording for error messages only. Cells count from 0, so 9 cells give " from 0 to 8".
    /// </summary>
    private static string CellRange(DragTargets? drags) => drags is null ? "" : $" from 0 to {drags.Cells - 1}";

    /// <summary>A '#' at the start of a word begins a comment; one inside a word (a file name) does not.</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // In "screenshot a#1.png # end" the first '#' follows a letter and stays, while the
            // second follows a space and cuts the line. Testing i == 0 first keeps line[i - 1] in
            // range.
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }
}
