using System.Globalization;

namespace Convoy.Engine.Input;

/// <summary>
/// Reads input scripts: one command a line, '#' to the end of the line is a comment, blank lines are
/// skipped. Command words are not case-sensitive; names are (they are object names). A name may hold
/// spaces: it runs to the end of the line, or to the last word for <c>until NAME SECONDS</c>.
/// </summary>
public static class InputScript
{
    public const string DeleteZone = "delete";

    /// <summary>The garage grid's cells, 0 to 15 (four rows of four): a drag names one of them.</summary>
    public const int GridCells = 16;

    private const string Commands = "tap, type, key, choose, drag, steer, wait, frames, until, screenshot or quit";

    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = StripComment(lines[i]).Trim();
            if (source.Length > 0)
            {
                commands.Add(ParseLine(source, fileName, i + 1));
            }
        }

        return commands;
    }

    public static IReadOnlyList<ScriptCommand> Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    private static ScriptCommand ParseLine(string source, string file, int line)
    {
        var words = source.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var word = words[0].ToLowerInvariant();
        var rest = source[words[0].Length..].Trim();
        var args = words.Length - 1;

        InputScriptException Bad(string problem) => new(file, line, source, problem);

        ScriptCommand Make(ScriptCommandKind kind) => new(kind, file, line, source);

        float Number(string text, string what, float min)
        {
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

        switch (word)
        {
            case "tap":
                return args == 0 ? throw Bad("tap needs the name of a button") : Make(ScriptCommandKind.Tap) with { Name = rest };

            case "drag":
                if (args != 2)
                {
                    throw Bad("drag needs two cells: drag CELL CELL or drag CELL delete");
                }

                if (!IsCell(words[1]))
                {
                    throw Bad($"drag needs a cell number from 0 to {GridCells - 1} first, not \"{words[1]}\"");
                }

                if (!IsCell(words[2]) && !words[2].Equals(DeleteZone, StringComparison.OrdinalIgnoreCase))
                {
                    throw Bad($"drag needs a cell number from 0 to {GridCells - 1} or \"delete\" second, not \"{words[2]}\"");
                }

                return Make(ScriptCommandKind.Drag) with { Name = words[1], Target = words[2].ToLowerInvariant() };

            case "steer":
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

                return Make(ScriptCommandKind.Choose) with { Name = words[1], Target = rest[words[1].Length..].Trim() };

            case "quit":
                return args != 0 ? throw Bad("quit takes nothing after it") : Make(ScriptCommandKind.Quit);

            default:
                throw Bad($"unknown command \"{words[0]}\" (known: {Commands})");
        }
    }

    private static bool IsCell(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var cell) && cell < GridCells;

    /// <summary>A '#' at the start of a word begins a comment; one inside a word (a file name) does not.</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }
}
