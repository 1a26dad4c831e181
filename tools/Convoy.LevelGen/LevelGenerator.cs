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
}
