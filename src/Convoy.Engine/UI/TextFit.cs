namespace Convoy.Engine.UI;

/// <summary>The width of a run of text at a glyph size, in the same units as the rect it is laid out in.</summary>
public delegate float MeasureText(ReadOnlySpan<char> text, float size);

/// <summary>
/// Lays a label's text out in its rect: lines broken at line breaks and, where a line is wider than the
/// rect, between words. When the block still spills (a long translation, one word wider than the rect)
/// the size shrinks until it fits, so a label never draws outside its rect. The line list is reused.
/// </summary>
public sealed class TextFit
{
    public const float LineSpacing = 1.15f;

    /// <summary>Each shrink step keeps this share of the size.</summary>
    public const float ShrinkStep = 0.92f;

    /// <summary>A text is never drawn smaller than this share of its size; past it, it spills.</summary>
    public const float SmallestShare = 0.3f;

    private readonly List<(int Start, int Length, float Width)> lines = [];

    /// <summary>The lines of the last layout: start, length and measured width.</summary>
    public IReadOnlyList<(int Start, int Length, float Width)> Lines => lines;

    /// <summary>Lays <paramref name="text"/> out in a rect of <paramref name="width"/> × <paramref name="height"/>; returns the size used.</summary>
    public float Layout(string text, float width, float height, float size, MeasureText measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var smallest = size * SmallestShare;
        while (true)
        {
            Break(text, width, size, measure);
            if (Fits(width, height, size) || size * ShrinkStep < smallest)
            {
                return size;
            }

            size *= ShrinkStep;
        }
    }

    /// <summary>The height of the laid-out block at <paramref name="size"/>.</summary>
    public float BlockHeight(float size) => ((lines.Count - 1) * size * LineSpacing) + size;

    private bool Fits(float width, float height, float size)
    {
        if (width <= 0 || height <= 0)
        {
            return true;
        }

        // A little slack: glyph metrics round, and a label sized to its text must not shrink.
        if (BlockHeight(size) > height * 1.02f)
        {
            return false;
        }

        foreach (var line in lines)
        {
            if (line.Width > width * 1.02f)
            {
                return false;
            }
        }

        return true;
    }

    private void Break(string text, float maxWidth, float size, MeasureText measure)
    {
        lines.Clear();
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            Wrap(text, paragraphStart, i - paragraphStart, maxWidth, size, measure);
            paragraphStart = i + 1;
        }
    }

    private void Wrap(string text, int start, int length, float maxWidth, float size, MeasureText measure)
    {
        var whole = length == 0 ? 0f : measure(text.AsSpan(start, length), size);
        if (length == 0 || maxWidth <= 0 || whole <= maxWidth)
        {
            lines.Add((start, length, whole));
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

            if (lastBreak > lineStart && measure(text.AsSpan(lineStart, i - lineStart), size) > maxWidth)
            {
                Add(text, lineStart, lastBreak - lineStart, size, measure);
                lineStart = lastBreak + 1;
            }

            lastBreak = i;
        }

        if (lineStart < end)
        {
            Add(text, lineStart, end - lineStart, size, measure);
        }
    }

    private void Add(string text, int start, int length, float size, MeasureText measure) =>
        lines.Add((start, length, length == 0 ? 0f : measure(text.AsSpan(start, length), size)));
}
