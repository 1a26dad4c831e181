using Convoy.Desktop.Rendering;

namespace Convoy.Bench.Window;

/// <summary>A way of drawing the renderer can still take, to measure against the way it takes now.</summary>
internal enum Comparison
{
    None,

    /// <summary>Labels outlined by eight shifted copies of their text, not the baked outline.</summary>
    Outlines,

    /// <summary>Solid batches unordered through the discarding shader, not nearest first through the solid one.</summary>
    Solids,

    /// <summary>Both of the above: the renderer as it drew before.</summary>
    All,
}

internal static class Comparisons
{
    public static bool TryParse(string name, out Comparison comparison) =>
        Enum.TryParse(name, ignoreCase: true, out comparison) && comparison != Comparison.None;

    public static void Apply(SceneRenderer scene, Comparison comparison, bool earlier)
    {
        scene.EightCopyOutlines = earlier && comparison is Comparison.Outlines or Comparison.All;
        scene.OrderedSolids = !(earlier && comparison is Comparison.Solids or Comparison.All);
    }

    public static string Describe(Comparison comparison) => comparison switch
    {
        Comparison.Outlines => "label outlines baked once (now) against eight copies of the text (earlier)",
        Comparison.Solids => "lit at the corners, solid batches nearest first without discard (now) against lit per pixel, unordered, with discard (earlier)",
        _ => "the renderer now against both earlier ways at once",
    };
}
