using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Content;

/// <summary>
/// The cube faces: one 128×128 picture per kind and stored level 0 … 29, named kind + "/Lvl_" + level.
/// Each kind has its own icon shape and hue family; the face shows the level as 1-based and grows richer
/// with it (deeper colour, then stripes and a chrome frame, then a gold frame with gems).
/// </summary>
public static class CubeFaceTextures
{
    public const int Size = 128;
    public const int LevelCount = 30;

    /// <summary>Fire rate: a lightning bolt on green.</summary>
    public const string GunKind = "Gun";

    /// <summary>Damage: an explosion star on red.</summary>
    public const string DamageKind = "Damage";

    /// <summary>Range: a crosshair on blue.</summary>
    public const string RangeKind = "Range";

    /// <summary>The icon sits in the upper part of the face, the number below it.</summary>
    public const float IconCenterY = 42f;
    public const float NumberCenterY = 93f;

    public static IReadOnlyList<string> Kinds { get; } = [GunKind, DamageKind, RangeKind];

    public static string Name(string kind, int index) => kind + "/Lvl_" + index;

    public static Texture2D Create(string kind, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, LevelCount);
        var hue = kind switch
        {
            GunKind => 128f,
            DamageKind => 356f,
            RangeKind => 212f,
            _ => throw new ArgumentException($"unknown cube kind '{kind}'", nameof(kind)),
        };

        var canvas = new PixelCanvas(Size, Size);
        var t = index / (float)(LevelCount - 1);
        var tier = index / 10;
        var frame = 7f + (tier * 1.5f);

        // Panel: deeper and more saturated with the level; never near-white, so the white icon stands out.
        var panelTop = PixelCanvas.Hsv(hue - (t * 8f), 0.42f + (0.5f * t), 0.92f - (0.12f * t));
        var panelBottom = PixelCanvas.Hsv(hue + (t * 10f), 0.6f + (0.38f * t), 0.7f - (0.32f * t));
        canvas.Clear(panelBottom);
        canvas.FillRoundedRect(frame, frame, Size - (2 * frame), Size - (2 * frame), 14f, panelTop, panelBottom);
        var glow = PixelCanvas.Hsv(hue, 0.25f + (0.3f * t), 1f, 0.18f + (0.12f * t));
        canvas.FillCircle(Size / 2f, IconCenterY, 34f, glow);

        if (tier >= 1)
        {
            var inset = (int)frame;
            canvas.SetClip(inset, inset, Size - (2 * inset), Size - (2 * inset));
            canvas.DiagonalStripes(22f, 7f, new Color(1f, 1f, 1f, 0.1f + (0.04f * tier)));
            canvas.ResetClip();
        }

        DrawFrame(canvas, tier, t, frame);
        var ink = PixelCanvas.Hsv(hue, 0.9f, 0.22f - (0.08f * t));
        switch (kind)
        {
            case GunKind:
                DrawBolt(canvas, ink, hue);
                break;
            case DamageKind:
                DrawBlast(canvas, ink, hue);
                break;
            default:
                DrawCrosshair(canvas, ink);
                break;
        }

        var number = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        canvas.DrawTextCentered(number, Size / 2f, NumberCenterY, 6, Color.White, ink, 3);
        return canvas.ToTexture(Name(kind, index));
    }

    private static void DrawFrame(PixelCanvas canvas, int tier, float t, float frame)
    {
        var (top, bottom) = tier switch
        {
            0 => (new Color(0.86f, 0.87f, 0.9f), Color.Lerp(new Color(0.55f, 0.57f, 0.62f), new Color(0.4f, 0.43f, 0.5f), t * 3f)),
            1 => (new Color(0.93f, 0.97f, 1f), new Color(0.42f, 0.5f, 0.62f)),
            _ => (new Color(1f, 0.93f, 0.5f), new Color(0.74f, 0.46f, 0.06f)),
        };
        canvas.FillOutsideRoundedRect(frame, frame, Size - (2 * frame), Size - (2 * frame), 14f, top, bottom);
        canvas.RoundedRectOutline(0, 0, Size, Size, 4f, 2f, new Color(0f, 0f, 0f, 0.45f));
        canvas.RoundedRectOutline(frame - 1, frame - 1, Size - (2 * frame) + 2, Size - (2 * frame) + 2, 15f, 2f, new Color(0f, 0f, 0f, 0.35f));
        if (tier < 2)
        {
            return;
        }

        // Gems on the corners of the gold frame: four diamonds, red and blue alternating.
        var c = frame * 0.5f + 1f;
        ReadOnlySpan<Vector2> corners = [new(c, c), new(Size - c, c), new(Size - c, Size - c), new(c, Size - c)];
        for (var i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            var gem = i % 2 == 0 ? new Color(0.9f, 0.1f, 0.25f) : new Color(0.15f, 0.55f, 1f);
            var r = 8f;
            ReadOnlySpan<Vector2> diamond = [new(p.X, p.Y - r), new(p.X + r, p.Y), new(p.X, p.Y + r), new(p.X - r, p.Y)];
            canvas.OutlinedPolygon(diamond, gem, new Color(0.35f, 0.2f, 0f), 1.2f);
            canvas.FillCircle(p.X - 2f, p.Y - 2.5f, 2f, new Color(1f, 1f, 1f, 0.85f));
        }
    }

    private static void DrawBolt(PixelCanvas canvas, Color ink, float hue)
    {
        const float cx = Size / 2f;
        const float cy = IconCenterY;
        const float s = 27f;
        ReadOnlySpan<Vector2> unit =
        [
            new(-0.08f, -1f), new(0.55f, -1f), new(0.14f, -0.25f), new(0.55f, -0.25f), new(-0.42f, 1f), new(-0.12f, 0.15f),
            new(-0.52f, 0.15f),
        ];
        Span<Vector2> bolt = stackalloc Vector2[unit.Length];
        for (var i = 0; i < unit.Length; i++)
        {
            bolt[i] = new Vector2(cx + (unit[i].X * s), cy + (unit[i].Y * s));
        }

        // Speed streaks trailing the bolt tell "fast" even at a glance.
        for (var i = 0; i < 3; i++)
        {
            var y = cy - 12f + (i * 12f);
            var x = cx - 24f - (i == 1 ? 6f : 0f);
            canvas.ThickLine(x - 12f, y, x, y, 7f + 6f, ink);
            canvas.ThickLine(x - 12f, y, x, y, 6f, Color.White);
        }

        canvas.OutlinedPolygon(bolt, Color.White, ink, 3f);
        canvas.ThickLine(cx + (0.05f * s), cy - (0.85f * s), cx - (0.2f * s), cy - (0.35f * s), 3f, PixelCanvas.Hsv(hue, 0.45f, 0.9f, 0.8f));
    }

    private static void DrawBlast(PixelCanvas canvas, Color ink, float hue)
    {
        const float cx = Size / 2f;
        const float cy = IconCenterY;
        const int Spikes = 11;

        // Uneven spike lengths so it reads as an explosion rather than a sheriff's star.
        ReadOnlySpan<float> reach = [1f, 0.82f, 0.96f, 0.78f, 1f, 0.86f, 0.93f, 0.8f, 0.98f, 0.84f, 0.9f];
        Span<Vector2> outer = stackalloc Vector2[Spikes * 2];
        Span<Vector2> inner = stackalloc Vector2[Spikes * 2];
        for (var i = 0; i < Spikes * 2; i++)
        {
            var angle = (i * MathF.PI / Spikes) - (MathF.PI / 2f);
            var (sin, cos) = MathF.SinCos(angle);
            var spike = i % 2 == 0;
            var ro = spike ? 31f * reach[i / 2] : 17f;
            var ri = spike ? 17f * reach[(i / 2 + 3) % Spikes] : 9f;
            outer[i] = new Vector2(cx + (cos * ro), cy + (sin * ro));
            inner[i] = new Vector2(cx + (cos * ri), cy + 2f + (sin * ri));
        }

        canvas.OutlinedPolygon(outer, Color.White, ink, 3f);
        canvas.FillPolygon(inner, PixelCanvas.Hsv(hue + 40f, 0.85f, 1f));
        canvas.PolygonOutline(inner, 2f, PixelCanvas.Hsv(hue, 0.9f, 0.75f));
    }

    private static void DrawCrosshair(PixelCanvas canvas, Color ink)
    {
        const float cx = Size / 2f;
        const float cy = IconCenterY;
        const float ring = 23f;

        // Every stroke in ink first, one outline wider, so crossings stay clean.
        for (var pass = 0; pass < 2; pass++)
        {
            var color = pass == 0 ? ink : Color.White;
            var grow = pass == 0 ? 6f : 0f;
            canvas.Ring(cx, cy, ring + (grow / 2f), 6f + grow, color);
            canvas.Ring(cx, cy, 11f + (grow / 2f), 4f + grow, color);
            canvas.FillCircle(cx, cy, 3.5f + (grow / 2f), color);
            canvas.ThickLine(cx, cy - 32f, cx, cy - 15f, 5f + grow, color);
            canvas.ThickLine(cx, cy + 15f, cx, cy + 32f, 5f + grow, color);
            canvas.ThickLine(cx - 32f, cy, cx - 15f, cy, 5f + grow, color);
            canvas.ThickLine(cx + 15f, cy, cx + 32f, cy, 5f + grow, color);
        }
    }
}
