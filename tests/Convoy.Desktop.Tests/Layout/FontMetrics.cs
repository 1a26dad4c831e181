/*
 * Measures text from glyph advances, so layout tests need no window. Load reads a bold and a
 * regular table through raylib for the codepoints of the shipped texts, and Width then sums them,
 * scales the sum from the base size to the one asked for and adds the letter spacing.
 */
using System.Text;
using Convoy.Desktop.Ui;
using Raylib_cs;

namespace Convoy.Desktop.Tests.Layout;

/// <summary>
/// The widths the window's font gives, without a window: the glyph advances of the same TrueType file
/// at the same base size, summed as raylib measures a line (letter spacing between every two bytes).
/// </summary>
internal sealed unsafe class FontMetrics
{
    private readonly Dictionary<int, float> bold;
    private readonly Dictionary<int, float> regular;

    private FontMetrics(Dictionary<int, float> bold, Dictionary<int, float> regular)
    {
        this.bold = bold;
        this.regular = regular;
    }

    public static FontMetrics? Load()
    {
        var boldFile = FontBook.FileFor(bold: true);
        // The regular face falls back to the bold file, but a missing bold file gives null even
        // where a regular one exists.
        var regularFile = FontBook.FileFor(bold: false) ?? boldFile;
        if (boldFile is null || regularFile is null)
        {
            return null;
        }

        var codepoints = FontBook.Codepoints(FontBook.ShippedTexts());
        return new FontMetrics(Advances(boldFile, codepoints), Advances(regularFile, codepoints));
    }

    public float Width(ReadOnlySpan<char> text, float size, bool isBold = true)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var table = isBold ? bold : regular;
        var sum = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            // A character outside the loaded codepoints counts as a question mark, or as zero if
            // that is missing too.
            sum += table.TryGetValue(rune.Value, out var advance) ? advance : table.GetValueOrDefault('?');
        }

        var bytes = Encoding.UTF8.GetByteCount(text);
        // Bytes, not letters, set the spacing: a lone "é" is two bytes and so gets one gap.
        return (sum * size / FontBook.BaseSize) + ((bytes - 1) * FontBook.Spacing(size));
    }

    private static Dictionary<int, float> Advances(string file, int[] codepoints)
    {
        var data = File.ReadAllBytes(file);
        var table = new Dictionary<int, float>();
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, FontBook.BaseSize, cp, codepoints.Length, FontType.Default);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // A glyph without an advance takes its image width plus offset instead.
                table[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }

            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        return table;
    }
}
