using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>The pictures of the run's screens (the give-up flag, the boost badges, the screens' ribbons), drawn in code.</summary>
internal static class RunPictures
{
    private static readonly Color White = Color.White;
    private static readonly Color Ink = new(0.12f, 0.14f, 0.2f);

    /// <summary>A round red face with a white flag: give up the run.</summary>
    public static Texture2D GiveUp()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 62, new Color(0.55f, 0.08f, 0.1f));
        c.FillCircle(64, 62, 57, new Color(0.95f, 0.28f, 0.26f));
        c.FillRoundedRect(40, 26, 8, 78, 3, White, White);
        c.FillPolygon([new Vector2(48, 28), new Vector2(94, 40), new Vector2(48, 62)], White);
        return c.ToTexture("Ui/GiveUp");
    }

    /// <summary>A round gold face with a white star: rate the game.</summary>
    public static Texture2D RateUs()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 62, new Color(0.6f, 0.4f, 0.05f));
        c.FillCircle(64, 62, 57, new Color(1f, 0.8f, 0.25f));
        Span<Vector2> points = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? 38f : 16f;
            var a = (-MathF.PI / 2f) + (k * MathF.PI / 5f);
            points[k] = new Vector2(64f + (r * MathF.Cos(a)), 64f + (r * MathF.Sin(a)));
        }

        c.FillPolygon(points, White);
        return c.ToTexture("Ui/RateUs");
    }

    /// <summary>A boost offer's face: its title on a coloured card, with room below it for the AD badge (<see cref="AdBadges"/>).</summary>
    public static Texture2D Boost(string name, string title, Color top, Color bottom)
    {
        var c = new PixelCanvas(200, 150);
        var rim = Shapes.Darker(bottom, 0.6f);
        c.FillRoundedRect(0, 0, 200, 150, 24, rim, rim);
        c.FillRoundedRect(4, 4, 192, 138, 20, top, bottom);
        c.DrawTextCentered(title, 100, 56, 8, White, Shapes.Darker(bottom, 0.45f), 2);
        return c.ToTexture(name);
    }

    /// <summary>The AD badge's pill with its play mark; the word is a label over it (<see cref="AdBadges"/>).</summary>
    public static Texture2D AdBadge()
    {
        var c = new PixelCanvas(160, 48);
        c.FillRoundedRect(0, 0, 160, 48, 16, new Color(1f, 0.85f, 0.2f), new Color(0.95f, 0.65f, 0.1f));
        c.FillPolygon([new Vector2(11, 13), new Vector2(29, 24), new Vector2(11, 35)], Ink);
        return c.ToTexture("Ui/AdBadge");
    }

    /// <summary>A ribbon banner behind a screen's title.</summary>
    public static Texture2D Ribbon(string name, Color top, Color bottom)
    {
        var c = new PixelCanvas(320, 80);
        var dark = Shapes.Darker(bottom, 0.6f);
        c.FillPolygon([new Vector2(0, 18), new Vector2(40, 18), new Vector2(40, 78), new Vector2(0, 78), new Vector2(16, 48)], dark);
        c.FillPolygon([new Vector2(320, 18), new Vector2(280, 18), new Vector2(280, 78), new Vector2(320, 78), new Vector2(304, 48)], dark);
        c.FillRoundedRect(24, 2, 272, 66, 14, top, bottom);
        return c.ToTexture(name);
    }

    /// <summary>A gold star burst behind the new car.</summary>
    public static Texture2D Burst()
    {
        var c = new PixelCanvas(256, 256);
        const int Rays = 14;
        for (var k = 0; k < Rays; k++)
        {
            var a0 = k * 2f * MathF.PI / Rays;
            var a1 = a0 + (MathF.PI / Rays);
            c.FillTriangle(new Vector2(128, 128), new Vector2(128 + (128 * MathF.Cos(a0)), 128 + (128 * MathF.Sin(a0))), new Vector2(128 + (128 * MathF.Cos(a1)), 128 + (128 * MathF.Sin(a1))), new Color(1f, 0.85f, 0.3f, 0.55f));
        }

        c.FillCircle(128, 128, 70, new Color(1f, 0.92f, 0.55f, 0.8f));
        return c.ToTexture("Ui/Burst");
    }
}
