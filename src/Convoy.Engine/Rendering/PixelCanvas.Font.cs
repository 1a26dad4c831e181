/*
 * Builds a small bitmap font once for the type and draws text with it. The static constructor
 * turns strings of '#' and blanks into two tables indexed by character code, which every later
 * measurement and drawing reads. DrawTextCentered measures the text and calls DrawText, which runs
 * DrawGlyphs once for the outline and once for the fill; each ink bit becomes one square handed to
 * SolidRect, where the clip is applied. MeasureText and DrawGlyphs must step by the same amount
 * per character, or centred text drifts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Convoy.Engine.Rendering;

// The built-in 5×7 bitmap font and text drawing.
public sealed partial class PixelCanvas
{
    /// <summary>Every character the built-in font can draw; others are skipped as blanks.</summary>
    public const string FontCharacters = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ+-x.:%!/ ";

    /// <summary>
    /// Rows per glyph, and also the stride of GlyphRows, so every glyph string must have exactly
    /// this many rows.
    /// </summary>
    public const int GlyphHeight = 7;

    /// <summary>
    /// Indexed by character code; a width of 0 marks a character that has no glyph.
    /// </summary>
    private static readonly byte[] GlyphWidths = new byte[128];
    /// <summary>
    /// Row r of character c is at c * 7 + r, so 'A' (65) starts at 455. Bit 0 is the leftmost
    /// column, and a byte limits a glyph to eight columns.
    /// </summary>
    private static readonly byte[] GlyphRows = new byte[128 * GlyphHeight];

    static PixelCanvas()
    {
        // One string per glyph: seven rows separated by '|', '#' is ink; the row length is the glyph width.
        // The letter O is wider and rounder than the zero so the two never read alike.
        string[] glyphs =
        [
            "0 ### |#   #|#   #|#   #|#   #|#   #| ### ",
            "1  #  | ##  |# #  |  #  |  #  |  #  |#####",
            "2 ### |#   #|    #|   # |  #  | #   |#####",
            "3#####|   # |  #  |   # |    #|#   #| ### ",
            "4   # |  ## | # # |#  # |#####|   # |   # ",
            "5#####|#    |#### |    #|    #|#   #| ### ",
            "6  ## | #   |#    |#### |#   #|#   #| ### ",
            "7#####|    #|   # |  #  | #   | #   | #   ",
            "8 ### |#   #|#   #| ### |#   #|#   #| ### ",
            "9 ### |#   #|#   #| ####|    #|   # | ##  ",
            "A ### |#   #|#   #|#####|#   #|#   #|#   #",
            "B#### |#   #|#   #|#### |#   #|#   #|#### ",
            "C ### |#   #|#    |#    |#    |#   #| ### ",
            "D#### |#   #|#   #|#   #|#   #|#   #|#### ",
            "E#####|#    |#    |#### |#    |#    |#####",
            "F#####|#    |#    |#### |#    |#    |#    ",
            "G ### |#   #|#    |# ###|#   #|#   #| ####",
            "H#   #|#   #|#   #|#####|#   #|#   #|#   #",
            "I###| # | # | # | # | # |###",
            "J  ###|   # |   # |   # |   # |#  # | ##  ",
            "K#   #|#  # |# #  |##   |# #  |#  # |#   #",
            "L#    |#    |#    |#    |#    |#    |#####",
            "M#   #|## ##|# # #|# # #|#   #|#   #|#   #",
            "N#   #|#   #|##  #|# # #|#  ##|#   #|#   #",
            "O  ##  | #  # |#    #|#    #|#    #| #  # |  ##  ",
            "P#### |#   #|#   #|#### |#    |#    |#    ",
            "Q ### |#   #|#   #|#   #|# # #|#  # | ## #",
            "R#### |#   #|#   #|#### |# #  |#  # |#   #",
            "S ####|#    |#    | ### |    #|    #|#### ",
            "T#####|  #  |  #  |  #  |  #  |  #  |  #  ",
            "U#   #|#   #|#   #|#   #|#   #|#   #| ### ",
            "V#   #|#   #|#   #|#   #|#   #| # # |  #  ",
            "W#   #|#   #|#   #|# # #|# # #|# # #| # # ",
            "X#   #|#   #| # # |  #  | # # |#   #|#   #",
            "Y#   #|#   #| # # |  #  |  #  |  #  |  #  ",
            "Z#####|    #|   # |  #  | #   |#    |#####",
            "+     |  #  |  #  |#####|  #  |  #  |     ",
            "-     |     |     |#####|     |     |     ",
            "x     |     |#   #| # # |  #  | # # |#   #",
            ".  |  |  |  |  |##|##",
            ":  |##|##|  |##|##|  ",
            "%##  #|## # |   # |  #  | #   | # ##|#  ##",
            "!#|#|#|#|#| |#",
            "/    #|   # |   # |  #  | #   | #   |#    ",
            "    |   |   |   |   |   |   ",
        ];
        foreach (var glyph in glyphs)
        {
            // The first character names the glyph and the rest are its rows. Lowercase 'x' has its
            // own entry, apart from 'X'.
            var c = glyph[0];
            var rows = glyph[1..].Split('|');
            // The first row sets the width, blanks included: 6 for 'O', 5 for '0', 3 for the
            // space.
            GlyphWidths[c] = (byte)rows[0].Length;
            for (var r = 0; r < GlyphHeight; r++)
            {
                var bits = 0;
                for (var col = 0; col < rows[r].Length; col++)
                {
                    if (rows[r][col] == '#')
                    {
                        // The row " ### " sets bits 1 to 3 and is stored as 14.
                        bits |= 1 << col;
                    }
                }

                GlyphRows[(c * GlyphHeight) + r] = (byte)bits;
            }
        }
    }

    /// <summary>
    /// Width in pixels of <paramref name="text"/> at the given scale: one scaled pixel between glyphs, widened by
    /// the outline so outlined letters do not run together.
    /// </summary>
    public static int MeasureText(string text, int scale, int outlineWidth = 0)
    {
        var width = 0;
        foreach (var c in text)
        {
            width += ((GlyphWidthOf(c) + 1) * scale) + outlineWidth;
        }

        // The loop adds a gap after the last glyph too, so it comes off here. "AB" at scale 2 with
        // outline 1 gives 26 - 3 = 23: two 10-pixel glyphs and a gap of 3. Empty text would go
        // negative and becomes 0. The outline beyond the outer edges is not counted.
        return Math.Max(0, width - scale - outlineWidth);
    }

    /// <summary>Draws text with its top-left corner at (x, y), each font pixel a scale × scale block.</summary>
    public void DrawText(string text, int x, int y, int scale, Color fill, Color outline, int outlineWidth)
    {
        var advance = Math.Max(0, outlineWidth);
        if (outlineWidth > 0)
        {
            // The outline pass goes first because its enlarged blocks also cover the ink itself;
            // the fill then lands on top.
            DrawGlyphs(text, x, y, scale, advance, outlineWidth, outline);
        }

        DrawGlyphs(text, x, y, scale, advance, 0, fill);
    }

    /// <summary>
    /// Centres the glyph fill on (cx, cy). The corner is rounded to whole pixels because glyph
    /// blocks sit on the pixel grid.
    /// </summary>
    public void DrawTextCentered(string text, float cx, float cy, int scale, Color fill, Color outline, int outlineWidth)
    {
        var x = (int)MathF.Round(cx - (MeasureText(text, scale, outlineWidth) * 0.5f));
        var y = (int)MathF.Round(cy - (GlyphHeight * scale * 0.5f));
        DrawText(text, x, y, scale, fill, outline, outlineWidth);
    }

    /// <summary>
    /// A character without a glyph takes the width of a space. The range test comes first because
    /// it guards the table index.
    /// </summary>
    private static int GlyphWidthOf(char c) => c < 128 && GlyphWidths[c] > 0 ? GlyphWidths[c] : GlyphWidths[' '];

    /// <summary>
    /// Draws one pass over the text. Both passes of DrawText give the same spacing, so outline and
    /// fill line up; only grow differs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawGlyphs(string text, int x, int y, int scale, int spacing, int grow, Color color)
    {
        var (r, g, b, a) = ToBytes(color);
        var cursor = x;
        foreach (var c in text)
        {
            var width = GlyphWidthOf(c);
            // GlyphWidthOf hides whether a glyph exists, so it is tested again here; without one
            // nothing is drawn, but the cursor still moves.
            if (c < 128 && GlyphWidths[c] > 0)
            {
                for (var row = 0; row < GlyphHeight; row++)
                {
                    var bits = GlyphRows[(c * GlyphHeight) + row];
                    // Shifting until no bits are left ends the row after its last ink column.
                    for (var col = 0; bits != 0; col++, bits >>= 1)
                    {
                        if ((bits & 1) != 0)
                        {
                            // Growing pushes each side out by the outline width: scale 2 with grow
                            // 1 gives a 4-pixel block starting one pixel early.
                            SolidRect(cursor + (col * scale) - grow, y + (row * scale) - grow, scale + (2 * grow), r, g, b, a);
                        }
                    }
                }
            }

            // The extra 1 is the blank font column between glyphs. Keep this step equal to the one
            // in MeasureText.
            cursor += ((width + 1) * scale) + spacing;
        }
    }
}
