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

    /// <summary>The sky painted over the whole screen first, not only where the scene leaves it showing.</summary>
    Sky,

    /// <summary>Round shapes no coarser than six segments, the coarsest level there was.</summary>
    Detail,

    /// <summary>All of the above: the renderer as it drew before.</summary>
    All,
}

internal static class Comparisons
{
    /// <summary>The six-segment level, the coarsest before the two for far scenery.</summary>
    private const int EarlierCoarsestDetail = 4;

    public static bool TryParse(string name, out Comparison comparison) =>
        Enum.TryParse(name, ignoreCase: true, out comparison) && comparison != Comparison.None;

    public static void Apply(SceneRenderer scene, Comparison comparison, bool earlier)
    {
        scene.EightCopyOutlines = earlier && comparison is Comparison.Outlines or Comparison.All;
        scene.OrderedSolids = !(earlier && comparison is Comparison.Solids or Comparison.All);
        scene.SkyFirst = earlier && comparison is Comparison.Sky or Comparison.All;
        scene.CoarsestDetail = earlier && comparison is Comparison.Detail or Comparison.All ? EarlierCoarsestDetail : null;
    }

    public static string Describe(Comparison comparison) => comparison switch
    {
        Comparison.Outlines => "label outlines baked once (now) against eight copies of the text (earlier)",
        Comparison.Solids => "lit at the corners, solid batches nearest first without discard (now) against lit per pixel, unordered, with discard (earlier)",
        Comparison.Sky => "the sky painted where the scene leaves it showing (now) against all over first (earlier)",
        Comparison.Detail => "round shapes down to three segments (now) against down to six (earlier)",
        _ => "the renderer now against every earlier way at once",
    };
}
