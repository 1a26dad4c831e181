/*
 * Paints one small flag per language code onto a fresh PixelCanvas and hands it back as a named
 * texture. Create picks the design with a switch: plain bands go through the stripe helpers,
 * crosses through NordicCross, and the more involved designs through their own methods or direct
 * canvas calls. Each branch first covers the full canvas and then paints emblems over it, so the
 * order of calls decides what stays visible. After the switch, all flags share the same finishing
 * steps: a frame, then the code on a dark plate. Nothing is kept between calls except the constant
 * colours and the code list.
 */
using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Content;

/// <summary>
/// Simplified flag pictures (96×64) for the language chooser, named "Sprites/I18n/" + language code.
/// The code is printed small in a corner so look-alike designs are never ambiguous.
/// </summary>
public static class FlagTextures
{
    /// <summary>
    /// The emblem coordinates further down are mostly literal pixels for a 96×64 canvas (centre 48,
    /// 32), so changing either size moves the bands but leaves the emblems where they were.
    /// </summary>
    public const int Width = 96;
    public const int Height = 64;
    public const string Prefix = "Sprites/I18n/";

    /// <summary>
    /// Slightly grey, unlike the pure Color.White used for the label text. Inside this class a bare
    /// White means this one, and several flags share these fields, so adjusting one recolours all
    /// of its users.
    /// </summary>
    private static readonly Color White = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Red = new(0.82f, 0.1f, 0.15f);
    private static readonly Color Blue = new(0f, 0.24f, 0.6f);
    private static readonly Color SkyBlue = new(0f, 0.45f, 0.8f);
    private static readonly Color Green = new(0f, 0.55f, 0.27f);
    private static readonly Color Yellow = new(1f, 0.8f, 0f);
    private static readonly Color Black = new(0.08f, 0.08f, 0.08f);

    /// <summary>
    /// Must stay in step with the switch in Create: a code listed here without a case there makes
    /// Create throw. The entries are language codes, not country codes, which is why EL leads to
    /// Greece and IW to Israel.
    /// </summary>
    public static IReadOnlyList<string> Codes { get; } =
    [
        "AF", "AR", "BG", "CS", "DA", "DE", "EL", "EN", "ES", "ET", "FI", "FO", "FR", "HU", "IN", "IS", "IT", "IW",
        "JA", "KO", "LT", "LV", "NL", "NO", "PL", "PT", "RO", "RU", "SH", "SK", "SL", "SV", "TH", "TR", "VI", "ZH",
    ];

    /// <summary>
    /// Create names its texture through this method too, so a lookup by Name(code) matches. The
    /// code is not checked here; an unknown one still yields a name.
    /// </summary>
    public static string Name(string code) => Prefix + code;

    public static Texture2D Create(string code)
    {
        var c = new PixelCanvas(Width, Height);
        switch (code)
        {
            case "AF":
                SouthAfrica(c);
                break;
            case "AR":
                c.Fill(new Color(0f, 0.42f, 0.21f));
                // Four peaked strokes suggest a line of script. They start at x = 24, 37, 50 and
                // 63, and i % 2 drops every second peak from y = 14 to y = 18.
                for (var i = 0; i < 4; i++)
                {
                    var x = 24f + (i * 13f);
                    c.ThickLine(x, 20f, x + 6f, 14f + (i % 2 * 4f), 3f, White);
                    c.ThickLine(x + 6f, 14f + (i % 2 * 4f), x + 10f, 24f, 3f, White);
                }

                c.ThickLine(24f, 38f, 72f, 38f, 3.5f, White);
                c.ThickLine(68f, 34f, 68f, 42f, 3f, White);
                break;
            case "BG":
                HStripes(c, White, Green, Red);
                break;
            case "CS":
                HStripes(c, White, new Color(0.84f, 0.08f, 0.12f));
                // The triangle goes on after the two bands because it covers the left half of
                // both, with its tip at the canvas centre (48, 32).
                c.FillTriangle(new(0, 0), new(48, 32), new(0, 64), new Color(0.07f, 0.27f, 0.49f));
                break;
            case "DA":
                // Border and cross are the same colour here, so NordicCross paints a single plain
                // cross 8 pixels wide.
                NordicCross(c, new Color(0.78f, 0.06f, 0.18f), White, White, 8f);
                break;
            case "DE":
                HStripes(c, Black, new Color(0.87f, 0f, 0f), new Color(1f, 0.81f, 0f));
                break;
            case "EL":
                Greece(c);
                break;
            case "EN":
                UnionFlag(c);
                break;
            case "ES":
                // Weights 1:2:1 add up to 4, so the 64 rows split into 16, 32 and 16.
                Stripes(c, false, [new Color(0.67f, 0.08f, 0.11f), new Color(1f, 0.77f, 0f), new Color(0.67f, 0.08f, 0.11f)], [1f, 2f, 1f]);
                c.FillRoundedRect(20f, 24f, 12f, 16f, 4f, new Color(0.67f, 0.08f, 0.11f, 0.85f));
                break;
            case "ET":
                HStripes(c, new Color(0f, 0.45f, 0.81f), Black, White);
                break;
            case "FI":
                NordicCross(c, White, new Color(0f, 0.21f, 0.5f), new Color(0f, 0.21f, 0.5f), 10f);
                break;
            case "FO":
                NordicCross(c, White, SkyBlue, Red, 12f);
                break;
            case "FR":
                VStripes(c, new Color(0f, 0.14f, 0.58f), White, new Color(0.93f, 0.16f, 0.22f));
                break;
            case "HU":
                HStripes(c, new Color(0.8f, 0.16f, 0.21f), White, new Color(0.26f, 0.44f, 0.2f));
                break;
            case "IN":
                HStripes(c, Red, White);
                break;
            case "IS":
                NordicCross(c, new Color(0.01f, 0.32f, 0.61f), White, new Color(0.86f, 0.12f, 0.15f), 12f);
                break;
            case "IT":
                VStripes(c, new Color(0f, 0.57f, 0.27f), White, new Color(0.81f, 0.17f, 0.22f));
                break;
            case "IW":
                Israel(c);
                break;
            case "JA":
                c.Fill(White);
                c.FillCircle(48f, 32f, 18f, new Color(0.74f, 0f, 0.18f));
                break;
            case "KO":
                Korea(c);
                break;
            case "LT":
                HStripes(c, new Color(0.99f, 0.73f, 0.07f), new Color(0f, 0.42f, 0.27f), new Color(0.76f, 0.15f, 0.18f));
                break;
            case "LV":
                // Weights 2:1:2 put the band edges at 25.6 and 38.4, rounded to 26 and 38, which
                // gives heights of 26, 12 and 26.
                Stripes(c, false, [new Color(0.62f, 0.19f, 0.23f), White, new Color(0.62f, 0.19f, 0.23f)], [2f, 1f, 2f]);
                break;
            case "NL":
                HStripes(c, new Color(0.68f, 0.11f, 0.16f), White, new Color(0.13f, 0.27f, 0.55f));
                break;
            case "NO":
                NordicCross(c, new Color(0.73f, 0.05f, 0.18f), White, new Color(0f, 0.13f, 0.36f), 12f);
                break;
            case "PL":
                HStripes(c, White, new Color(0.86f, 0.08f, 0.24f));
                break;
            case "PT":
                Stripes(c, true, [new Color(0f, 0.4f, 0f), new Color(1f, 0f, 0f)], [2f, 3f]);
                // Centred on the seam between the bands: 2/5 of 96 is 38.4, which Stripes rounds
                // to 38.
                c.Ring(38f, 32f, 15f, 4f, Yellow);
                c.FillRoundedRect(32f, 24f, 12f, 15f, 4f, White);
                c.FillRoundedRect(34f, 26f, 8f, 11f, 3f, new Color(0.1f, 0.2f, 0.7f));
                break;
            case "RO":
                VStripes(c, new Color(0f, 0.17f, 0.5f), new Color(0.99f, 0.82f, 0.09f), new Color(0.81f, 0.07f, 0.15f));
                break;
            case "RU":
                HStripes(c, White, new Color(0f, 0.22f, 0.65f), new Color(0.84f, 0.17f, 0.12f));
                break;
            case "SH":
                HStripes(c, new Color(0f, 0.22f, 0.6f), White, Red);
                Star(c, 48f, 32f, 14f, 0f, Yellow);
                // The smaller red star over the yellow one of radius 14 leaves only a yellow rim
                // showing.
                Star(c, 48f, 32f, 11f, 0f, Red);
                break;
            case "SK":
                HStripes(c, White, new Color(0.04f, 0.31f, 0.64f), new Color(0.93f, 0.11f, 0.14f));
                Shield(c, 20f, 14f, 24f, 36f, White, new Color(0.93f, 0.11f, 0.14f));
                // One upright and two crossbars form a double cross; the upper bar is 12 pixels
                // long and the lower one 16.
                c.ThickLine(32f, 20f, 32f, 42f, 3.5f, White);
                c.ThickLine(26f, 26f, 38f, 26f, 3f, White);
                c.ThickLine(24f, 32f, 40f, 32f, 3f, White);
                break;
            case "SL":
                HStripes(c, White, new Color(0f, 0.31f, 0.64f), new Color(0.93f, 0.11f, 0.14f));
                Shield(c, 14f, 8f, 20f, 26f, Red, new Color(0f, 0.31f, 0.64f));
                c.FillTriangle(new(18f, 26f), new(24f, 16f), new(30f, 26f), White);
                break;
            case "SV":
                NordicCross(c, new Color(0f, 0.42f, 0.66f), new Color(1f, 0.8f, 0f), new Color(1f, 0.8f, 0f), 10f);
                break;
            case "TH":
                Stripes(c, false, [new Color(0.65f, 0.1f, 0.19f), White, new Color(0.18f, 0.16f, 0.36f), White, new Color(0.65f, 0.1f, 0.19f)], [1f, 1f, 2f, 1f, 1f]);
                break;
            case "TR":
                c.Fill(new Color(0.89f, 0.04f, 0.09f));
                c.FillCircle(38f, 32f, 16f, White);
                // A second disc in the field colour, 4 pixels further right, cuts the white disc
                // down to a crescent. It reaches x = 54.8, just past the white edge at 54, so the
                // crescent is open on the right. Its colour has to equal the fill above.
                c.FillCircle(42f, 32f, 12.8f, new Color(0.89f, 0.04f, 0.09f));
                // A quarter turn anticlockwise makes the first point face left, into the opening
                // of the crescent.
                Star(c, 58f, 32f, 8f, -MathF.PI / 2f, White);
                break;
            case "VI":
                c.Fill(new Color(0.85f, 0.15f, 0.11f));
                Star(c, 48f, 32f, 19f, 0f, new Color(1f, 0.87f, 0f));
                break;
            case "ZH":
                c.Fill(new Color(0.93f, 0.11f, 0.14f));
                Star(c, 17f, 17f, 10f, 0f, new Color(1f, 0.87f, 0f));
                // The four small stars curve around the right side of the large one, each with its
                // own tilt in radians; 0.5 is about 29°.
                Star(c, 32f, 7f, 3.5f, 0.5f, new Color(1f, 0.87f, 0f));
                Star(c, 38f, 13f, 3.5f, 0.9f, new Color(1f, 0.87f, 0f));
                Star(c, 38f, 22f, 3.5f, 0f, new Color(1f, 0.87f, 0f));
                Star(c, 32f, 28f, 3.5f, 0.4f, new Color(1f, 0.87f, 0f));
                break;
            default:
                // Matching is exact and case-sensitive, so "de" ends up here, and so does null.
                throw new ArgumentException($"no flag for language '{code}'", nameof(code));
        }

        // A faint frame keeps white flags visible on white buttons.
        c.RectOutline(0, 0, Width, Height, 1, new Color(0f, 0f, 0f, 0.35f));
        // The plate is sized from the measured text and anchored to the right edge: it ends 2
        // pixels short of the edge, and the text starts 3 pixels inside it. It is drawn last so
        // that neither flag nor frame covers it.
        var labelWidth = PixelCanvas.MeasureText(code, 1);
        c.FillRoundedRect(Width - labelWidth - 7, Height - 12, labelWidth + 5, 10, 3f, new Color(0f, 0f, 0f, 0.6f));
        c.DrawText(code, Width - labelWidth - 4, Height - 10, 1, Color.White, Color.Black, 0);
        return c.ToTexture(Name(code));
    }

    /// <summary>
    /// The empty weights list tells Stripes to make all bands equal, so three colours give heights
    /// of 21, 22 and 21.
    /// </summary>
    private static void HStripes(PixelCanvas c, params ReadOnlySpan<Color> colors) => Stripes(c, false, colors, []);

    private static void VStripes(PixelCanvas c, params ReadOnlySpan<Color> colors) => Stripes(c, true, colors, []);

    /// <summary>
    /// Paints bands from top to bottom, or from left to right when vertical. Weights are relative
    /// shares; they must be empty, meaning equal bands, or hold at least one entry per colour,
    /// since a shorter list fails on the index.
    /// </summary>
    private static void Stripes(PixelCanvas c, bool vertical, ReadOnlySpan<Color> colors, ReadOnlySpan<float> weights)
    {
        var total = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            total += weights.IsEmpty ? 1f : weights[i];
        }

        var extent = vertical ? Width : Height;
        var at = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            // Rounding the running edge instead of each band's size avoids gaps and overlaps: one
            // band's end is computed exactly as the next one's start. The last edge is total /
            // total, so the bands always fill the full extent.
            var from = (int)MathF.Round(at / total * extent);
            at += weights.IsEmpty ? 1f : weights[i];
            var to = (int)MathF.Round(at / total * extent);
            if (vertical)
            {
                c.FillRect(from, 0, to - from, Height, colors[i]);
            }
            else
            {
                c.FillRect(0, from, Width, to - from, colors[i]);
            }
        }
    }

    /// <summary>
    /// The upright is centred on x = 36, left of the middle, and the crossbar on half the height.
    /// The width is cut to whole pixels and halved for the inner cross, so multiples of 4 stay
    /// centred: 12 gives a border over x 30 to 42 and an inner bar over 33 to 39.
    /// </summary>
    private static void NordicCross(PixelCanvas c, Color field, Color border, Color cross, float width)
    {
        c.Fill(field);
        const int Hoist = 36;
        var w = (int)width;
        c.FillRect(Hoist - (w / 2), 0, w, Height, border);
        c.FillRect(0, (Height - w) / 2, Width, w, border);
        // Both border bars are already down at this point, so the inner cross runs unbroken
        // through the crossing. With equal colours a second pass would change nothing.
        if (cross != border)
        {
            var inner = w / 2;
            c.FillRect(Hoist - (inner / 2), 0, inner, Height, cross);
            c.FillRect(0, (Height - inner) / 2, Width, inner, cross);
        }
    }

    private static void SouthAfrica(PixelCanvas c)
    {
        HStripes(c, new Color(0.88f, 0.24f, 0.2f), new Color(0f, 0.14f, 0.57f));
        const float Fork = 34f;
        // The whole sideways Y is laid in wide white before the narrower green, leaving 4.5 pixels
        // of white on each side with no white seam across the fork. The outer ends lie beyond the
        // canvas so that the stroke ends do not show.
        foreach (var (width, color) in new[] { (22f, White), (13f, new Color(0f, 0.48f, 0.3f)) })
        {
            c.ThickLine(-4f, -4f, Fork, 32f, width, color);
            c.ThickLine(-4f, 68f, Fork, 32f, width, color);
            c.ThickLine(Fork, 32f, 100f, 32f, width, color);
        }

        c.FillTriangle(new(0f, 7f), new(27f, 32f), new(0f, 57f), new Color(1f, 0.72f, 0.11f));
        // Smaller than the triangle beneath it, so a yellow edge remains along the two slanted
        // sides.
        c.FillTriangle(new(0f, 13f), new(20f, 32f), new(0f, 51f), Black);
    }

    private static void Greece(PixelCanvas c)
    {
        var blue = new Color(0.05f, 0.37f, 0.69f);
        for (var i = 0; i < 9; i++)
        {
            // Neighbouring stripes share a rounded edge, as in Stripes, so nine stripes fill 64
            // rows even though 64 / 9 is not whole. Even indexes are blue, which makes the first
            // and last stripe blue.
            var y0 = (int)MathF.Round(i * Height / 9f);
            var y1 = (int)MathF.Round((i + 1) * Height / 9f);
            c.FillRect(0, y0, Width, y1 - y0, i % 2 == 0 ? blue : White);
        }

        // Five stripes high: 35.56 rounds to 36, the same value as the lower edge of the fifth
        // stripe, so the square ends flush with it.
        var canton = (int)MathF.Round(5 * Height / 9f);
        c.FillRect(0, 0, canton, canton, blue);
        c.FillRect((canton / 2) - 3, 0, 7, canton, White);
        c.FillRect(0, (canton / 2) - 3, canton, 7, White);
    }

    private static void UnionFlag(PixelCanvas c)
    {
        var red = new Color(0.78f, 0.06f, 0.18f);
        c.Fill(new Color(0f, 0.14f, 0.49f));
        // Layers run from back to front: white diagonals, red diagonals, white upright cross, red
        // upright cross. Moving the diagonals later would paint them across the upright cross. The
        // red bars are 12 wide on 20 of white, leaving 4 pixels each side.
        c.ThickLine(0, 0, Width, Height, 13f, White);
        c.ThickLine(0, Height, Width, 0, 13f, White);
        c.ThickLine(0, 0, Width, Height, 4.5f, red);
        c.ThickLine(0, Height, Width, 0, 4.5f, red);
        c.FillRect(38, 0, 20, Height, White);
        c.FillRect(0, 22, Width, 20, White);
        c.FillRect(42, 0, 12, Height, red);
        c.FillRect(0, 26, Width, 12, red);
    }

    private static void Israel(PixelCanvas c)
    {
        var blue = new Color(0f, 0.22f, 0.72f);
        c.Fill(White);
        c.FillRect(0, 6, Width, 9, blue);
        c.FillRect(0, Height - 15, Width, 9, blue);
        Span<Vector2> triangle = stackalloc Vector2[3];
        for (var k = 0; k < 2; k++)
        {
            for (var i = 0; i < 3; i++)
            {
                // For k = 0 the first corner is at the top (48, 18); k = 1 adds half a turn and
                // puts it at the bottom (48, 46). Outlining rather than filling keeps both
                // triangles visible as a six-pointed star.
                var angle = (k * MathF.PI) + (i * 2f * MathF.PI / 3f) - (MathF.PI / 2f);
                triangle[i] = new Vector2(48f + (MathF.Cos(angle) * 14f), 32f + (MathF.Sin(angle) * 14f));
            }

            c.PolygonOutline(triangle, 3f, blue);
        }
    }

    private static void Korea(PixelCanvas c)
    {
        var red = new Color(0.8f, 0.05f, 0.18f);
        var blue = new Color(0f, 0.2f, 0.53f);
        c.Fill(White);
        const float R = 14f;
        c.FillCircle(48f, 32f, R, red);
        // Limits the blue disc to the rows from 32 down, turning the red disc into two halves. The
        // clip must be reset before the next circles, or their upper halves and the marks above
        // the centre would be lost.
        c.SetClip(0, 32, Width, Height - 32);
        c.FillCircle(48f, 32f, R, blue);
        c.ResetClip();
        // Two half-size discs centred on the dividing line, at x = 41 and 55, bend the straight
        // split into an S-curve. They have to follow both large discs.
        c.FillCircle(48f - (R / 2f), 32f, R / 2f, red);
        c.FillCircle(48f + (R / 2f), 32f, R / 2f, blue);

        // Four trigram marks on the diagonals, three bars each, perpendicular to the diagonal.
        ReadOnlySpan<Vector2> directions = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        foreach (var d in directions)
        {
            // The factor 1.5 is the 96:64 aspect ratio, so each axis points at a canvas corner.
            // Normalizing makes the distances below real pixels: the bars sit 23, 27 and 31 from
            // the centre, clear of the disc's radius of 14.
            var axis = Vector2.Normalize(new Vector2(d.X * 1.5f, d.Y));
            var across = new Vector2(-axis.Y, axis.X);
            for (var bar = 0; bar < 3; bar++)
            {
                var centre = new Vector2(48f, 32f) + (axis * (23f + (bar * 4f)));
                var a = centre - (across * 6f);
                var b = centre + (across * 6f);
                c.ThickLine(a.X, a.Y, b.X, b.Y, 2.5f, Black);
            }
        }
    }

    /// <summary>
    /// The sides run straight down for 60% of the height and then slant to a point at the bottom
    /// centre. The rim comes before the fill here, while OutlinedPolygon takes the fill first.
    /// </summary>
    private static void Shield(PixelCanvas c, float x, float y, float w, float h, Color rim, Color fill)
    {
        ReadOnlySpan<Vector2> outer = [new(x, y), new(x + w, y), new(x + w, y + (h * 0.6f)), new(x + (w / 2f), y + h), new(x, y + (h * 0.6f))];
        c.OutlinedPolygon(outer, fill, rim, 1.6f);
    }

    /// <summary>
    /// Ten corners, 36° apart, alternate between the full radius and 0.4 of it. Rotation is in
    /// radians; at 0 the first point faces up, and as y grows downward, positive values turn
    /// clockwise. A radius of 19 at (48, 32) puts the top point at (48, 13) and the inner corners
    /// 7.6 from the centre.
    /// </summary>
    private static void Star(PixelCanvas c, float cx, float cy, float radius, float rotation, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = rotation - (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? radius : radius * 0.4f;
            points[i] = new Vector2(cx + (MathF.Cos(angle) * r), cy + (MathF.Sin(angle) * r));
        }

        c.FillPolygon(points, color);
    }
}
