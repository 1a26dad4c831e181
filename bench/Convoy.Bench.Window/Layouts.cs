using System.Globalization;
using Convoy.Engine.Content;
using Convoy.Game;
using Convoy.Game.Scenes;

namespace Convoy.Bench.Window;

/// <summary>One layout's crowding: the pieces before the finish area over the road that holds them.</summary>
internal sealed record LayoutDensity(int Number, string? Title, int Pieces, float Length)
{
    public float PerUnit => Length > 0f ? Pieces / Length : 0f;

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"layout {Number}{(Title is null ? "" : $" \"{Title}\"")}: {Pieces} pieces over {Length:0} units of road, {PerUnit:0.000} per unit");
}

internal static class Layouts
{
    /// <summary>
    /// Every layout file, read by the game's own reader. The finish area is the same on every level, so
    /// it counts neither as pieces nor as length: the road runs from the garage door (z = 0) to it.
    /// </summary>
    public static List<LayoutDensity> Densities()
    {
        var root = ResourceRegistry.FindContentRoot() ?? throw new InvalidOperationException("no content folder beside the program");
        var list = new List<LayoutDensity>();
        for (var n = 1; n <= GameManager.LayoutCount; n++)
        {
            var file = LevelLayoutLoader.FileOf(LevelLayoutLoader.PathOf(n));
            var problems = new List<string>();
            var layout = LevelLayout.Parse(file, File.ReadAllText(Path.Combine(root, file)), problems);
            if (problems.Count > 0)
            {
                Console.WriteLine($"  {file}: {problems.Count} problems, skipped ({problems[0]})");
                continue;
            }

            var finish = layout.Pieces.FirstOrDefault(p => p.Kind == LevelLayoutCheck.FinishKind);
            var track = layout.Pieces.Where(p => p.Kind != LevelLayoutCheck.FinishKind).ToList();
            var length = finish?.Position.Z ?? (track.Count == 0 ? 0f : track.Max(p => p.Position.Z));
            list.Add(new LayoutDensity(n, layout.Title, track.Count, length));
        }

        return list;
    }
}
