/*
 * Turns the plan text into one validated record per level, in level order. Parse strips comments
 * and blank lines, hands each remaining line to ParseLine, and then checks its number against the
 * entry before it, so a returned list runs 1, 2, 3 without gaps. The first bad line throws a
 * FormatException that names its position, and no partial plan comes back.
 */
using System.Globalization;

namespace Convoy.LevelGen;

/// <summary>
/// One line of plan.txt: <c>number seed length difficulty kinds title</c>, or <c>number hand title</c> for a
/// layout a designer keeps by hand. Kinds are a comma list; a kind written with a leading "+" is the one
/// the level introduces, given a quiet stretch of road of its own.
/// </summary>
public sealed record LevelPlan(int Number, int Seed, int Length, int Difficulty, IReadOnlyList<string> Kinds, IReadOnlyList<string> Introduced, string Title, bool HandMade)
{
    /// <summary>The words the kinds list may use, each a kind of track section the generator knows.</summary>
    public static readonly string[] KnownKinds =
    [
        "crate", "cone", "block", "money", "rate", "range", "damage", "red", "mult", "lane",
        "barrel", "man", "wall", "fractured", "rainbow", "turret", "car", "slide", "show",
    ];

    public const int MinLength = 80;
    public const int MaxLength = 220;

    /// <summary>
    /// Introduced kinds count too, because ParseLine puts them in both lists.
    /// </summary>
    public bool Has(string kind) => Kinds.Contains(kind);

    public static List<LevelPlan> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plan = new List<LevelPlan>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so error messages give the true position in
            // the text.
            lineNumber++;
            var line = raw;
            // A # cuts the line wherever it stands, even inside a title.
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            // Also drops the carriage return that splitting on newlines leaves in CRLF text.
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var entry = ParseLine(line, lineNumber);
            if (plan.Count > 0 && entry.Number != plan[^1].Number + 1)
            {
                throw new FormatException($"plan line {lineNumber}: level {entry.Number} follows level {plan[^1].Number}");
            }

            if (plan.Count == 0 && entry.Number != 1)
            {
                throw new FormatException($"plan line {lineNumber}: the plan starts at level 1");
            }

            plan.Add(entry);
        }

        return plan;
    }

    private static LevelPlan ParseLine(string line, int lineNumber)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Always throws, so the code after each call can rely on the check having passed.
        string Fail(string why) => throw new FormatException($"plan line {lineNumber}: {why}");
        int Number(int index, string what) =>
            index < parts.Length && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new FormatException($"plan line {lineNumber}: {what} is not a whole number");

        var number = Number(0, "the level number");
        // Tested before the field count, since a hand-made line may have as few as two fields; its
        // zero length and difficulty bypass the range checks below.
        if (parts.Length > 1 && parts[1] == "hand")
        {
            return new LevelPlan(number, 0, 0, 0, [], [], string.Join(' ', parts.Skip(2)), HandMade: true);
        }

        if (parts.Length < 6)
        {
            Fail("expected: number seed length difficulty kinds title");
        }

        var seed = Number(1, "the seed");
        var length = Number(2, "the length");
        var difficulty = Number(3, "the difficulty");
        if (length is < MinLength or > MaxLength)
        {
            Fail($"length {length} is outside {MinLength} … {MaxLength}");
        }

        if (difficulty is < 1 or > 10)
        {
            Fail($"difficulty {difficulty} is outside 1 … 10");
        }

        var kinds = new List<string>();
        var introduced = new List<string>();
        foreach (var word in parts[4].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // For "crate,+wall" the kinds are crate and wall, and only wall is introduced. A
            // repeated kind stays repeated in the list.
            var kind = word.TrimStart('+');
            if (!KnownKinds.Contains(kind))
            {
                Fail($"unknown kind \"{kind}\" (known: {string.Join(", ", KnownKinds)})");
            }

            kinds.Add(kind);
            if (word.StartsWith('+'))
            {
                introduced.Add(kind);
            }
        }

        // Title words are rejoined with single spaces, whatever spacing the line had.
        return new LevelPlan(number, seed, length, difficulty, kinds, introduced, string.Join(' ', parts.Skip(5)), HandMade: false);
    }
}
