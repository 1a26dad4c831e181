using System.Globalization;

namespace Convoy.LevelGen;

/// <summary>
/// Makes a level layout from its plan line: a run of track sections (crates, gates, walls …) placed one
/// after the other along the road, spaced by the difficulty, with the finish area at the planned length.
/// The same line always gives the same text, byte for byte, so the committed layouts can be compared with
/// the plan.
/// </summary>
public static class LevelGenerator
{
    public static string PlanPath(string root) => Path.Combine(root, "tools", "Convoy.LevelGen", "plan.txt");

    public static string LevelsFolder(string root) => Path.Combine(root, "content", "Levels");

    public static string FileName(int number) => "Level " + number.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>The repository folder at or above <paramref name="start"/>, found by its plan and levels folder.</summary>
    public static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(PlanPath(dir.FullName)) && Directory.Exists(LevelsFolder(dir.FullName)))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    public static string Generate(LevelPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (plan.HandMade)
        {
            throw new ArgumentException($"level {plan.Number} is hand-made; the generator leaves it alone", nameof(plan));
        }

        return new Track(plan).Build().Write();
    }

    /// <summary>The text of every generated layout of <paramref name="plan"/>, by level number; hand-made levels are left out.</summary>
    public static SortedDictionary<int, string> GenerateAll(IEnumerable<LevelPlan> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var files = new SortedDictionary<int, string>();
        foreach (var line in plan.Where(p => !p.HandMade))
        {
            files[line.Number] = Generate(line);
        }

        return files;
    }

    /// <summary>
    /// Writes the generated layouts of the plan under <paramref name="root"/> that differ from it (with
    /// <paramref name="check"/>, only compares), and tells <paramref name="output"/> which files it wrote,
    /// or that all match. Returns the exit code: 1 when a check found a difference.
    /// </summary>
    public static int Run(string root, bool check, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var plan = LevelPlan.Parse(File.ReadAllText(PlanPath(root)));
        var levels = LevelsFolder(root);
        var changed = new List<string>();
        var handMade = 0;
        foreach (var line in plan)
        {
            if (line.HandMade)
            {
                handMade++;
                continue;
            }

            var name = FileName(line.Number);
            var path = Path.Combine(levels, name);
            var text = Generate(line);
            if (File.Exists(path) && File.ReadAllText(path) == text)
            {
                continue;
            }

            changed.Add(name);
            if (!check)
            {
                File.WriteAllText(path, text);
            }
        }

        var generated = plan.Count - handMade;
        var left = handMade == 0 ? "" : $" ({handMade} hand-made left alone)";
        if (changed.Count == 0)
        {
            output.WriteLine($"all {generated} generated layouts in {levels} match the plan{left}; nothing written");
            return 0;
        }

        output.WriteLine(check
            ? $"{changed.Count} of {generated} layouts in {levels} differ from the plan{left}: {string.Join(", ", changed)}"
            : $"wrote {changed.Count} of {generated} layouts to {levels}{left}: {string.Join(", ", changed)}");
        return check ? 1 : 0;
    }
}
