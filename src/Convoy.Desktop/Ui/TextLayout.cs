using System.Numerics;
using Convoy.Engine.UI;
using Raylib_cs;

namespace Convoy.Desktop.Ui;

/// <summary>
/// Lays text out in a rect: lines broken at line breaks and, where a line is wider than the rect,
/// between words; the block placed by the alignment. The line list is reused, so laying out
/// allocates nothing.
/// </summary>
internal sealed class TextLayout(FontBook fonts)
{
    public const float LineSpacing = 1.15f;

    private readonly List<(int Start, int Length)> lines = [];

    public void Draw(string text, ScreenRect rect, float size, TextAlignment alignment, bool bold, Color color, Color outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f)
        {
            return;
        }

        Break(text, rect.Width, size, bold);
        var lineHeight = size * LineSpacing;
        var blockHeight = (lines.Count - 1) * lineHeight + size;
        var y = Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            _ => rect.Y + rect.Height - blockHeight,
        };
        foreach (var (start, length) in lines)
        {
            var line = text.AsSpan(start, length);
            var width = fonts.Measure(line, size, bold).X;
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

    private void Break(string text, float maxWidth, float size, bool bold)
    {
        lines.Clear();
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            Wrap(text, paragraphStart, i - paragraphStart, maxWidth, size, bold);
            paragraphStart = i + 1;
        }
    }

    private void Wrap(string text, int start, int length, float maxWidth, float size, bool bold)
    {
        if (length == 0 || maxWidth <= 0 || fonts.Measure(text.AsSpan(start, length), size, bold).X <= maxWidth)
        {
            lines.Add((start, length));
            return;
        }

        var end = start + length;
        var lineStart = start;
        var lastBreak = -1;
        for (var i = start; i <= end; i++)
        {
            if (i < end && text[i] != ' ')
            {
                continue;
            }

            if (lastBreak > lineStart && fonts.Measure(text.AsSpan(lineStart, i - lineStart), size, bold).X > maxWidth)
            {
                lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
            }

            lastBreak = i;
        }

        if (lineStart < end)
        {
            lines.Add((lineStart, end - lineStart));
        }
    }
}
