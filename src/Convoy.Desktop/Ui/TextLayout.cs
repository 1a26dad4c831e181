using System.Numerics;
using Convoy.Engine.UI;
using Raylib_cs;

namespace Convoy.Desktop.Ui;

/// <summary>
/// Draws text laid out in a rect by <see cref="TextFit"/> (lines broken between words, shrunk when it
/// would spill), the block placed by the alignment. Laying out allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = TextFit.LineSpacing;

    private readonly FontBook fonts;
    private readonly TextFit fit = new();
    private readonly MeasureText measureBold;
    private readonly MeasureText measureRegular;

    public TextLayout(FontBook fonts)
    {
        this.fonts = fonts;
        measureBold = (text, size) => fonts.Measure(text, size, bold: true).X;
        measureRegular = (text, size) => fonts.Measure(text, size, bold: false).X;
    }

    public void Draw(string text, ScreenRect rect, float size, TextAlignment alignment, bool bold, Color color, Color outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f)
        {
            return;
        }

        var fitted = fit.Layout(text, rect.Width, rect.Height, size, bold ? measureBold : measureRegular);
        if (fitted < size)
        {
            outlineWidth *= fitted / size;
            size = fitted;
        }

        var lineHeight = size * LineSpacing;
        var blockHeight = fit.BlockHeight(size);
        var y = Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            _ => rect.Y + rect.Height - blockHeight,
        };
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var lines = fit.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length, width) = lines[i];
            var line = text.AsSpan(start, length);
            var x = Horizontal(rect, width, alignment);
            fonts.DrawOutlined(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, outline, outlineWidth, bold);
            y += lineHeight;
        }
    }

    /// <summary>The top left of a single line of <paramref name="text"/> placed in the rect.</summary>
    public Vector2 LineOrigin(string text, ScreenRect rect, float size, TextAlignment alignment, bool bold)
    {
        var width = text.Length == 0 ? 0f : fonts.Measure(text, size, bold).X;
        var y = Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - size) * 0.5f),
            _ => rect.Y + rect.Height - size,
        };
        return new Vector2(Horizontal(rect, width, alignment), y);
    }

    private static float Horizontal(ScreenRect rect, float width, TextAlignment alignment) => ((int)alignment % 3) switch
    {
        0 => rect.X,
        1 => rect.X + ((rect.Width - width) * 0.5f),
        _ => rect.X + rect.Width - width,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAlignment alignment) => (int)alignment / 3;
}
