/*
 * Paints button faces, switch symbols, the hand and the rainbow pictures with plain shapes on a
 * PixelCanvas, then turns each canvas into a named texture. Coordinates are pixels with y growing
 * downwards, and later shapes cover earlier ones, so the order of the calls is part of the
 * picture. The round buttons start from SwitchFace, and the off states add Cross. Nothing is
 * cached here: every call draws again, so callers should keep the result.
 */
using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>The pictures of the garage screen (buttons, switches, the pointing hand) and the rainbow cube's face, drawn in code.</summary>
internal static class UiPictures
{
    private static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    private static readonly Color White = Color.White;

    /// <summary>A rounded button face with a top-to-bottom gradient and a darker rim.</summary>
    public static Texture2D Panel(string name, int width, int height, Color top, Color bottom, float radius = 28f)
        => PixelCanvas.GlossyPanel(width, height, top, bottom, radius).ToTexture(name);

    /// <summary>A round switch face: a speaker, with sound waves when on or a cross when off.</summary>
    public static Texture2D Speaker(bool on)
    {
        var c = SwitchFace(on);
        c.FillRect(38, 54, 16, 20, Ink);
        // Starts at x 52, two pixels inside the box that ends at 54, so no gap shows between box
        // and cone.
        c.FillPolygon([new Vector2(52, 54), new Vector2(70, 38), new Vector2(70, 90), new Vector2(52, 74)], Ink);
        if (on)
        {
            c.ThickLine(80, 50, 86, 64, 5, Ink);
            c.ThickLine(86, 64, 80, 78, 5, Ink);
            c.ThickLine(90, 42, 98, 64, 5, Ink);
            c.ThickLine(98, 64, 90, 86, 5, Ink);
        }
        else
        {
            Cross(c);
        }

        return c.ToTexture(on ? "Ui/SoundOn" : "Ui/SoundOff");
    }

    /// <summary>A round switch face: a phone, with shake lines when on or a cross when off.</summary>
    public static Texture2D Phone(bool on)
    {
        var c = SwitchFace(on);
        c.FillRoundedRect(48, 32, 32, 64, 6, Ink, Ink);
        c.FillRect(53, 40, 22, 44, new Color(0.75f, 0.85f, 1f));
        if (on)
        {
            // Left and right strokes mirror each other around x 64: 36 pairs with 92, and 30 with
            // 98.
            c.ThickLine(36, 48, 30, 58, 4, Ink);
            c.ThickLine(30, 58, 36, 68, 4, Ink);
            c.ThickLine(92, 48, 98, 58, 4, Ink);
            c.ThickLine(98, 58, 92, 68, 4, Ink);
        }
        else
        {
            Cross(c);
        }

        return c.ToTexture(on ? "Ui/VibrateOn" : "Ui/VibrateOff");
    }

    /// <summary>The rainbow button's picture: a rainbow cube, in colour when one is in stock, grey when not.</summary>
    public static Texture2D RainbowButton(bool available)
    {
        var c = new PixelCanvas(200, 200);
        var face = available ? new Color(1f, 1f, 1f) : new Color(0.6f, 0.6f, 0.62f);
        c.FillRoundedRect(0, 0, 200, 200, 36, Shapes.Darker(face, 0.55f), Shapes.Darker(face, 0.55f));
        // Inset by 5 at the top and sides but 11 at the bottom (5 + 184 = 189 of 200), so the
        // darker shape below shows as a thick lower edge.
        c.FillRoundedRect(5, 5, 190, 184, 32, face, Shapes.Darker(face, 0.85f));
        for (var band = 0; band < 6; band++)
        {
            // In stock, the hue runs from 0 to 275 in steps of 55; otherwise saturation is 0 and
            // only brightness climbs, from 0.45 to 0.7.
            var color = available ? PixelCanvas.Hsv(band * 55f, 0.85f, 0.95f) : PixelCanvas.Hsv(0f, 0f, 0.45f + (band * 0.05f));
            c.FillRoundedRect(40, 36 + (band * 20), 120, 18, 8, color, color);
        }

        return c.ToTexture(available ? "Ui/RainbowOn" : "Ui/RainbowOff");
    }

    /// <summary>The face of a rainbow cube on the grid.</summary>
    public static Texture2D RainbowFace()
    {
        var c = new PixelCanvas(128, 128);
        for (var band = 0; band < 7; band++)
        {
            var color = PixelCanvas.Hsv(band * 50f, 0.8f, 1f);
            // Seven bands of 19 make 133 rows, a little over the 128 available, so no bare strip
            // is left at the bottom.
            c.FillRect(0, band * 19, 128, 19, color);
        }

        c.RoundedRectOutline(5, 5, 118, 118, 14, 7, White);
        c.FillCircle(64, 64, 24, new Color(1f, 1f, 1f, 0.9f));
        Star(c, 64, 64, 19, 8, PixelCanvas.Hsv(48f, 0.9f, 1f));
        return c.ToTexture("Ui/RainbowFace");
    }

    public static Texture2D Plus()
    {
        var c = new PixelCanvas(96, 96);
        c.FillRoundedRect(36, 8, 24, 80, 10, White, White);
        c.FillRoundedRect(8, 36, 80, 24, 10, White, White);
        return c.ToTexture("Ui/Plus");
    }

    /// <summary>A pointing hand, index finger up.</summary>
    public static Texture2D Hand()
    {
        var c = new PixelCanvas(128, 160);
        var skin = new Color(1f, 0.85f, 0.68f);
        var line = new Color(0.35f, 0.2f, 0.12f);
        // Each part is laid down in the line colour and again, smaller, in skin, which leaves an
        // outline. The palm comes after the finger and covers its lower end.
        c.FillRoundedRect(46, 4, 28, 90, 14, line, line);
        c.FillRoundedRect(50, 8, 20, 86, 10, skin, skin);
        c.FillRoundedRect(22, 62, 90, 80, 26, line, line);
        c.FillRoundedRect(26, 66, 82, 72, 22, skin, skin);
        for (var k = 0; k < 3; k++)
        {
            c.ThickLine(74 + (k * 12), 70, 74 + (k * 12), 92, 3, line);
        }

        c.FillRoundedRect(8, 84, 34, 22, 10, line, line);
        // Runs over the palm's left outline (x 22 to 26), so the thumb joins the hand instead of
        // being cut off by a line.
        c.FillRoundedRect(11, 87, 30, 16, 8, skin, skin);
        return c.ToTexture("Ui/Hand");
    }

    /// <summary>A round switch face with a gear: the settings button.</summary>
    public static Texture2D Gear()
    {
        var c = SwitchFace(on: true);
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            var (px, py) = (-sin, cos);
            // Corners lie 24 and 42 from the centre, pushed sideways along (px, py) by 9 and 7, so
            // a tooth narrows outwards. For k = 0 they are (88, 53), (106, 55), (106, 69) and (88,
            // 71).
            tooth[0] = new Vector2(64 + (cos * 24) - (px * 9), 62 + (sin * 24) - (py * 9));
            tooth[1] = new Vector2(64 + (cos * 42) - (px * 7), 62 + (sin * 42) - (py * 7));
            tooth[2] = new Vector2(64 + (cos * 42) + (px * 7), 62 + (sin * 42) + (py * 7));
            tooth[3] = new Vector2(64 + (cos * 24) + (px * 9), 62 + (sin * 24) + (py * 9));
            c.FillPolygon(tooth, Ink);
        }

        // Radius 31 hides the tooth roots, which begin at 24.
        c.FillCircle(64, 62, 31, Ink);
        // The hole is painted, not cut, so its colour has to match the lit face in SwitchFace.
        c.FillCircle(64, 62, 13, new Color(1f, 0.84f, 0.25f));
        return c.ToTexture("Ui/Settings");
    }

    /// <summary>A white rounded shape for plain panels and bars, tinted by the image colour.</summary>
    public static Texture2D Rounded(string name, int width, int height, float radius)
    {
        var c = new PixelCanvas(width, height);
        c.FillRoundedRect(0, 0, width, height, radius, White, White);
        return c.ToTexture(name);
    }

    private static PixelCanvas SwitchFace(bool on)
    {
        var c = new PixelCanvas(128, 128);
        var face = on ? new Color(1f, 0.84f, 0.25f) : new Color(0.72f, 0.72f, 0.76f);
        c.FillCircle(64, 64, 62, Shapes.Darker(face, 0.6f));
        // Smaller and 2 higher than the dark disc, which leaves a rim of 3 at the top and 7 at the
        // bottom.
        c.FillCircle(64, 62, 57, face);
        return c;
    }

    /// <summary>
    /// Centred on (91, 64), right of the middle, where the speaker's waves would otherwise be.
    /// </summary>
    private static void Cross(PixelCanvas c)
    {
        var red = new Color(0.86f, 0.15f, 0.15f);
        c.ThickLine(78, 46, 104, 82, 8, red);
        c.ThickLine(104, 46, 78, 82, 8, red);
    }

    private static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Even points lie on the outer radius and odd ones on the inner, 36 degrees apart. The
            // first angle is -90 degrees, so RainbowFace's star has its top tip at (64, 45).
            var r = k % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (k * MathF.PI / 5f);
            points[k] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        c.FillPolygon(points, color);
    }
}
