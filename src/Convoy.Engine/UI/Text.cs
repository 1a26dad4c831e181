using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// A label drawn in its rect. Labels do not catch fingers unless asked to, so that text over a button
/// or over the game never stands in the way.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Content { get; set; } = "";

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>An outline drawn around the glyphs, or none.</summary>
    public Color? Outline { get; set; }

    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth { get; set; } = 2f;
}
