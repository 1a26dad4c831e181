/*
 * Paints one car picture per level from plain shapes, with no image files involved. Create derives
 * a handful of anchors (axles, belt, roof, bottom, front and rear) from the level, and every part
 * is placed relative to them, so moving an anchor moves all that hangs on it. Painting runs back
 * to front on a single canvas: shadow, flame, body, side details, spoiler, guns, wheels and
 * finally the number badge. Later shapes cover earlier ones, so the order of the calls is part of
 * the picture. The drawing helpers keep no state beyond the canvas they are given.
 */
using System.Globalization;
using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Content;

/// <summary>
/// Side views (256×128, facing right, transparent background) of the car at levels 0 … 15, named
/// "Cars/Car_" + level. Each level adds size, wheel and colour; extras arrive in steps: spoiler (3),
/// racing stripe (4), armour plates (6), bonnet turret (8), exhaust flame (9), gold rims (12), ram (13); one more
/// gun barrel every four levels. The roundel on the door shows the level 1-based.
/// </summary>
public static class CarPictures
{
    public const int Width = 256;
    public const int Height = 128;
    /// <summary>
    /// Also the scale of the blend in Create: raising it shrinks the blend factor of the existing
    /// levels and so redraws their bodies too.
    /// </summary>
    public const int LevelCount = 16;

    /// <summary>
    /// The y where the wheels stand; y grows downwards, so heights are subtracted from it.
    /// </summary>
    private const float Ground = 118f;

    /// <summary>
    /// Create gives the finished texture this same name; the level is not range-checked here.
    /// </summary>
    public static string Name(int level) => "Cars/Car_" + level;

    /// <summary>
    /// Draws the car of a 0-based level; anything outside 0 to 15 throws before a canvas is made.
    /// </summary>
    public static Texture2D Create(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, LevelCount);
        var c = new PixelCanvas(Width, Height);
        // Runs from 0 at level 0 to 1 at level 15; the float cast avoids an integer division that
        // would give 0 for all levels but the last.
        var t = level / (float)(LevelCount - 1);

        var wheel = 14f + (level * 0.75f);
        var rear = 34f - (t * 22f);
        var front = 210f + (t * 18f);
        // The body hangs from the axle, so a larger wheel lifts it: the radius goes from 14 to
        // 25.25, which moves the axle from y 104 up to 92.75.
        var axleY = Ground - wheel;
        var rearAxle = rear + 34f + (t * 8f);
        var frontAxle = front - 36f - (t * 4f);
        var bottom = axleY + 4f;
        // At level 0 the bottom, belt and roof lie at y 108, 82 and 58; at level 15 at 96.75,
        // 62.75 and 34.75.
        var belt = bottom - 26f - (t * 8f);
        var roof = belt - 24f - (t * 4f);

        // The hue moves from 200 to 342.5 over the levels while saturation and brightness rise;
        // bodyDark shares the hue so that shading matches the paint.
        var body = PixelCanvas.Hsv(200f + (level * 9.5f), 0.22f + (0.72f * t), 0.62f + (0.3f * t));
        var bodyDark = PixelCanvas.Hsv(200f + (level * 9.5f), 0.35f + (0.6f * t), 0.32f + (0.1f * t));
        var trim = level >= 12 ? new Color(1f, 0.8f, 0.2f) : new Color(0.85f, 0.87f, 0.9f);
        var outline = new Color(0.06f, 0.06f, 0.1f);

        c.FillRoundedRect(rear - 6f, Ground - 5f, front - rear + 12f, 10f, 5f, new Color(0f, 0f, 0f, 0.3f));

        if (level >= 9)
        {
            var flame = 12f + ((level - 9) * 3f);
            ReadOnlySpan<Vector2> outer = [new(rear + 2f, bottom - 12f), new(rear - flame, bottom - 7f), new(rear + 2f, bottom - 2f)];
            ReadOnlySpan<Vector2> inner = [new(rear + 2f, bottom - 10f), new(rear - (flame * 0.55f), bottom - 7f), new(rear + 2f, bottom - 4f)];
            c.FillPolygon(outer, new Color(1f, 0.45f, 0.05f, 0.9f));
            c.FillPolygon(inner, new Color(1f, 0.92f, 0.4f));
        }

        // Hull: a wedge that gets lower and longer at the nose as the level rises.
        ReadOnlySpan<Vector2> hull =
        [
            new(rear, bottom - 4f), new(rear + 2f, belt + 2f), new(rear + 14f, belt - 2f), new(front - 40f, belt),
            new(front - 6f, belt + 8f + (t * 4f)), new(front, bottom - 10f), new(front - 3f, bottom),
            new(rear + 6f, bottom),
        ];
        var cabinRear = rear + 36f + (t * 10f);
        var cabinFront = front - 62f;
        ReadOnlySpan<Vector2> cabin =
        [
            new(cabinRear, belt + 1f), new(cabinRear + 12f, roof), new(cabinFront - 22f, roof), new(cabinFront + 2f, belt + 1f),
        ];
        c.OutlinedPolygon(cabin, body, outline, 2f);
        c.OutlinedPolygon(hull, body, outline, 2f);
        // Filled a second time because the hull's outline has just been drawn across the foot of
        // the cabin; this paints over it so the two read as one body.
        c.FillPolygon(cabin, body);
        ReadOnlySpan<Vector2> glass =
        [
            new(cabinRear + 6f, belt), new(cabinRear + 15f, roof + 4f), new(cabinFront - 24f, roof + 4f), new(cabinFront - 6f, belt),
        ];
        c.FillPolygon(glass, new Color(0.55f, 0.78f, 0.92f));
        c.ThickLine(cabinRear + 20f, roof + 8f, cabinRear + 12f, belt - 4f, 3f, new Color(1f, 1f, 1f, 0.6f));
        var pillar = (cabinRear + cabinFront) / 2f - 6f;
        c.ThickLine(pillar, roof + 3f, pillar + 2f, belt, 4f, bodyDark);

        // Shading band along the sill, then the side details.
        c.SetClip(0, (int)(bottom - 9f), Width, Height);
        c.FillPolygon(hull, bodyDark);
        c.ResetClip();
        if (level >= 4)
        {
            var stripe = level >= 12 ? trim : Color.White;
            c.ThickLine(rear + 8f, belt + 8f, front - 14f, belt + 11f, 3f + (t * 2f), stripe);
        }

        if (level >= 6)
        {
            // Whole-number steps: 2 plates at level 6, 3 at 9, 4 at 12 and 5 at 15.
            var plates = 2 + ((level - 6) / 3);
            // The free space between the tyres with 2 pixels spare at each end: at level 6 that is
            // 76.2, so its two plates get 38.1 each, including a 1 pixel gap on either side.
            var span = frontAxle - rearAxle - (wheel * 2f) - 4f;
            var plateWidth = span / plates;
            for (var i = 0; i < plates; i++)
            {
                var x = rearAxle + wheel + 2f + (i * plateWidth);
                c.FillRoundedRect(x + 1f, belt + 14f, plateWidth - 2f, bottom - belt - 16f, 2f, new Color(0.42f, 0.44f, 0.48f));
                c.RoundedRectOutline(x + 1f, belt + 14f, plateWidth - 2f, bottom - belt - 16f, 2f, 1.2f, outline);
                c.FillCircle(x + 4f, belt + 17f, 1.3f, outline);
                c.FillCircle(x + plateWidth - 5f, belt + 17f, 1.3f, outline);
            }
        }

        if (level >= 13)
        {
            ReadOnlySpan<Vector2> ram = [new(front - 4f, belt + 10f), new(front + 10f, bottom - 6f), new(front - 2f, bottom + 1f)];
            c.OutlinedPolygon(ram, new Color(0.35f, 0.36f, 0.4f), outline, 1.5f);
        }

        c.FillCircle(front - 5f, belt + 12f, 3.5f, new Color(1f, 0.95f, 0.6f));
        c.FillRoundedRect(rear, belt + 5f, 5f, 6f, 2f, new Color(0.9f, 0.1f, 0.1f));

        if (level >= 3)
        {
            // The wing stands 8 pixels above the belt at level 3 and 22.4 at level 15.
            var lift = 8f + ((level - 3) * 1.2f);
            var span = 22f + ((level - 3) * 1.5f);
            c.ThickLine(rear + 10f, belt - 1f, rear + 8f, belt - lift, 3f, outline);
            ReadOnlySpan<Vector2> wing =
            [
                new(rear - 4f, belt - lift - 3f), new(rear + span - 4f, belt - lift - 5f), new(rear + span - 6f, belt - lift + 1f),
                new(rear - 2f, belt - lift + 2f),
            ];
            c.OutlinedPolygon(wing, level >= 12 ? trim : bodyDark, outline, 1.5f);
        }

        // Wheels come after the hull and plates because they have to cover the body where they
        // overlap it.
        DrawGuns(c, level, (cabinRear + cabinFront) / 2f - 8f, roof, cabinFront + 16f, belt + 1f, outline, trim);
        DrawWheel(c, rearAxle, axleY, wheel, level, trim);
        DrawWheel(c, frontAxle, axleY, wheel, level, trim);

        var text = (level + 1).ToString(CultureInfo.InvariantCulture);
        // Measured at the scale the text is drawn with, plus 5 pixels of padding on each side, so
        // "16" gets a wider badge than "1".
        var badgeWidth = PixelCanvas.MeasureText(text, 3) + 10;
        var badgeX = ((rearAxle + frontAxle) / 2f) - (badgeWidth / 2f);
        var badgeY = belt + 3f;
        c.FillRoundedRect(badgeX, badgeY, badgeWidth, 27f, 7f, level >= 12 ? trim : Color.White);
        c.RoundedRectOutline(badgeX, badgeY, badgeWidth, 27f, 7f, 2f, outline);
        c.DrawText(text, (int)(badgeX + 5f), (int)(badgeY + 3f), 3, outline, outline, 0);
        return c.ToTexture(Name(level));
    }

    // One barrel more every four levels: two on the roof, then a second turret on the bonnet.
    private static void DrawGuns(PixelCanvas c, int level, float roofX, float roof, float bonnetX, float belt, Color outline, Color trim)
    {
        // Gives 1 barrel at levels 0 to 3, 2 from 4, 3 from 8 and 4 from 12.
        var barrels = 1 + (level / 4);
        var size = 9f + (level * 0.4f);
        var length = 26f + (level * 1.4f);
        var thickness = 3.5f + (level * 0.1f);
        // The roof turret takes at most two barrels and the bonnet gets the rest, on a smaller
        // turret with shorter, thinner guns.
        if (barrels > 2)
        {
            DrawTurret(c, level, bonnetX, belt, size * 0.75f, barrels - 2, length * 0.6f, thickness * 0.85f, outline, trim);
        }

        DrawTurret(c, level, roofX, roof, size, Math.Min(2, barrels), length, thickness, outline, trim);
    }

    private static void DrawTurret(
        PixelCanvas c, int level, float x, float baseY, float size, int barrels, float length, float thickness, Color outline, Color trim)
    {
        var metal = new Color(0.3f, 0.32f, 0.36f);
        // The housing grows to hold its stacked barrels: two at level 4 need 5 + 2 × 5.4 = 15.8,
        // more than the size of 10.6.
        var height = MathF.Max(size, 5f + (barrels * (thickness + 1.5f)));
        var top = baseY - height;
        c.FillRoundedRect(x - size - 2f, baseY - 3f, (size * 2f) + 4f, 5f, 2f, outline);
        for (var i = 0; i < barrels; i++)
        {
            var y = top + 4f + (thickness / 2f) + (i * (thickness + 1.5f));
            // Each lower barrel ends 5 pixels short of the one above, so stacked muzzles stay
            // distinguishable.
            var end = x + size + length - (i * 5f);
            c.ThickLine(x, y, end, y, thickness + 2f, outline);
            c.ThickLine(x, y, end, y, thickness, metal);
            c.ThickLine(end - 4f, y, end, y, thickness + 1.5f, level >= 12 ? trim : outline);
        }

        // Painted after the barrels, which start at the turret's centre, so that it hides their
        // inner ends.
        c.FillRoundedRect(x - size, top, size * 2f, height, size * 0.6f, metal);
        c.RoundedRectOutline(x - size, top, size * 2f, height, size * 0.6f, 1.5f, outline);
        c.FillCircle(x - (size * 0.35f), top + (size * 0.35f), size * 0.2f, new Color(1f, 1f, 1f, 0.35f));
    }

    private static void DrawWheel(PixelCanvas c, float x, float y, float r, int level, Color trim)
    {
        // This dark ring reaches 3 pixels past the radius, leaving room for the tread blocks,
        // which run from r - 1 to r + 2.
        c.FillCircle(x, y, r + 3f, new Color(0.05f, 0.05f, 0.07f));
        c.FillCircle(x, y, r, new Color(0.13f, 0.13f, 0.15f));
        if (level >= 6)
        {
            // Chunky tread blocks on the tyre of the armoured cars.
            for (var i = 0; i < 16; i++)
            {
                // Sixteen steps of 22.5 degrees make one full turn.
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 8f);
                c.ThickLine(x + (cos * (r - 1f)), y + (sin * (r - 1f)), x + (cos * (r + 2f)), y + (sin * (r + 2f)), 3f, new Color(0.22f, 0.22f, 0.25f));
            }
        }

        var rim = level >= 12 ? trim : new Color(0.7f, 0.72f, 0.76f);
        // The rim takes 52% of the wheel at level 0 and 64% at level 15, so the tyre looks thinner
        // as cars improve.
        var rimRadius = r * (0.52f + (level * 0.008f));
        c.FillCircle(x, y, rimRadius, rim);
        // From 4 spokes at level 0 to 9 at level 15, spread evenly whatever the count.
        var spokes = 4 + (level / 3);
        for (var i = 0; i < spokes; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2f * MathF.PI / spokes);
            c.ThickLine(x, y, x + (cos * rimRadius * 0.9f), y + (sin * rimRadius * 0.9f), 2f, new Color(0.3f, 0.3f, 0.34f));
        }

        // The hub goes on last to cover the point where the spokes meet.
        c.FillCircle(x, y, rimRadius * 0.3f, new Color(0.2f, 0.2f, 0.24f));
    }
}
