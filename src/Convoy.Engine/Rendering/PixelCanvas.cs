/*
 * Draws shapes in software into one byte array by finding how much of each pixel a shape covers
 * and mixing its colour in by that amount. The shape methods first cut their bounding box to the
 * clip, then measure from pixel centres to the shape's edge, which gives a cover from 0 to 1. That
 * cover is scaled to 0..256 and goes to Blend for a single pixel or BlendRun for a stretch of
 * equal cover. Polygons instead gather their cover in a shared scratch row. Blend does not check
 * its index, so the clip bounds are what keep the drawing loops inside the array.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A small RGBA8 drawing surface (row 0 at the top) with anti-aliased shapes and a built-in 5×7 bitmap font.
/// Shapes blend straight-alpha "over" the existing pixels; drawing is limited to the clip rectangle.
/// </summary>
public sealed partial class PixelCanvas
{
    /// <summary>
    /// Scratch cover for the row FillPolygon is working on, indexed by canvas x. It belongs to the
    /// canvas, so two polygon fills on one canvas must not run at the same time.
    /// </summary>
    private readonly float[] coverage;
    /// <summary>
    /// The clip is half-open: X1 and Y1 are one past the last pixel. SetClip keeps 0 ≤ X0 ≤ X1 ≤
    /// Width, and likewise for Y, and the drawing loops rely on that for valid indexes.
    /// </summary>
    private int clipX0;
    private int clipY0;
    private int clipX1;
    private int clipY1;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        // Longer than a row because a span ending at the right edge makes AddSpan touch index
        // Width, where it adds nothing.
        coverage = new float[width + 2];
        // Reads Width and Height, so it must follow their assignment; until then the clip is empty
        // and nothing would draw.
        ResetClip();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes, red first.</summary>
    public byte[] Pixels { get; }

    /// <summary>A colour from hue in degrees, saturation and value in [0, 1].</summary>
    public static Color Hsv(float hue, float saturation, float value, float alpha = 1f)
    {
        // C# keeps the sign of the dividend in %, so 360 is added and the remainder taken again. A
        // hue of -30 becomes 330, then 5.5 after the division: sector 5, halfway through.
        hue = ((hue % 360f) + 360f) % 360f / 60f;
        saturation = Math.Clamp(saturation, 0f, 1f);
        value = Math.Clamp(value, 0f, 1f);
        var sector = (int)hue;
        var f = hue - sector;
        var p = value * (1 - saturation);
        var q = value * (1 - (saturation * f));
        var t = value * (1 - (saturation * (1 - f)));
        // Each sector holds one channel at full value and one at p while the third moves between
        // them, falling as q or rising as t. Hue 330 at full saturation and value has f = 0.5, p =
        // 0 and q = 0.5, giving (1, 0, 0.5).
        return sector switch
        {
            0 => new Color(value, t, p, alpha),
            1 => new Color(q, value, p, alpha),
            2 => new Color(p, value, t, alpha),
            3 => new Color(p, q, value, alpha),
            4 => new Color(t, p, value, alpha),
            _ => new Color(value, p, q, alpha),
        };
    }

    /// <summary>
    /// Replaces the current clip rather than intersecting with it. The far edges are clamped from
    /// the near ones, so a negative size gives an empty clip, not a reversed one. With x = -10 and
    /// width = 30 the clip spans columns 0 to 19, if the canvas is that wide.
    /// </summary>
    public void SetClip(int x, int y, int width, int height)
    {
        clipX0 = Math.Clamp(x, 0, Width);
        clipY0 = Math.Clamp(y, 0, Height);
        clipX1 = Math.Clamp(x + width, clipX0, Width);
        clipY1 = Math.Clamp(y + height, clipY0, Height);
    }

    public void ResetClip() => SetClip(0, 0, Width, Height);

    /// <summary>Overwrites every pixel, ignoring the clip, without blending.</summary>
    public void Clear(Color color)
    {
        var (r, g, b, a) = ToBytes(color);
        // Stores the alpha as given, so a transparent colour really erases; through Blend it would
        // change nothing.
        MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(Pack(r, g, b, a));
    }

    /// <summary>
    /// Unlike Clear, this keeps to the clip and blends, so a translucent colour tints what is
    /// already there.
    /// </summary>
    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    public void FillRect(int x, int y, int width, int height, Color color) =>
        VerticalGradient(x, y, width, height, color, color);

    public void RectOutline(int x, int y, int width, int height, int thickness, Color color)
    {
        // The side bars start below the top bar and stop above the bottom one, so no corner is
        // blended twice and a translucent outline keeps an even tone. At height 10 and thickness 2
        // the sides take the 6 rows between.
        FillRect(x, y, width, thickness, color);
        FillRect(x, y + height - thickness, width, thickness, color);
        FillRect(x, y + thickness, thickness, height - (2 * thickness), color);
        FillRect(x + width - thickness, y + thickness, thickness, height - (2 * thickness), color);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void VerticalGradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        var x0 = Math.Max(x, clipX0);
        var x1 = Math.Min(x + width, clipX1);
        var y0 = Math.Max(y, clipY0);
        var y1 = Math.Min(y + height, clipY1);
        // Dividing by height - 1 puts pure top on the first row and pure bottom on the last: five
        // rows take 0, 0.25, 0.5, 0.75 and 1. The Max avoids dividing by zero for a single row.
        var denominator = Math.Max(1, height - 1);
        for (var py = y0; py < y1; py++)
        {
            // Measured from the unclipped y, so clipping hides part of the gradient without
            // shifting it.
            var (r, g, b, a) = ToBytes(Color.Lerp(top, bottom, (py - y) / (float)denominator));
            if (x1 > x0)
            {
                BlendRun((py * Width) + x0, x1 - x0, r, g, b, a, 256);
            }
        }
    }

    /// <summary>Diagonal stripes rising to the right across the clip, <paramref name="period"/> pixels apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DiagonalStripes(float period, float width, Color color)
    {
        var (r, g, b, a) = ToBytes(color);

        // A 45° stripe's centre on row y sits where x + y is a multiple of the period; across it, distance is dx/√2.
        var scale = MathF.Sqrt(0.5f);
        // Half the stripe plus half a pixel of soft edge, measured across the stripe and then
        // stretched to a distance along the row. A width of 4 gives 2.5 / 0.707, about 3.54 pixels
        // to each side.
        var reach = ((width * 0.5f) + 0.5f) / scale;
        for (var py = clipY0; py < clipY1; py++)
        {
            var row = py * Width;
            var first = clipX0 - reach + py + 1f;
            // The leftmost stripe whose right side can still touch the clip. With period 10, reach
            // 3.54, row 0 and clipX0 = 0, first is -2.54, which rounds up to multiple 0 and gives
            // centre -1. The period must be positive, since the loop moves right by it.
            var centre = (MathF.Ceiling(first / period) * period) - py - 1f;
            for (; centre - reach < clipX1; centre += period)
            {
                var from = Math.Max(clipX0, (int)MathF.Floor(centre - reach));
                var to = Math.Min(clipX1, (int)MathF.Ceiling(centre + reach));
                for (var px = from; px < to; px++)
                {
                    var d = MathF.Abs(px + 0.5f - centre) * scale;
                    var cover = Math.Clamp((width * 0.5f) + 0.5f - d, 0f, 1f);
                    if (cover > 0f)
                    {
                        Blend((row + px) * 4, r, g, b, a, (int)(cover * 256f));
                    }
                }
            }
        }
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
        RoundedRect(x, y, width, height, radius, color, color, -1f, false);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color top, Color bottom) =>
        RoundedRect(x, y, width, height, radius, top, bottom, -1f, false);

    /// <summary>A stroke of <paramref name="thickness"/> lying just inside the rounded rectangle's edge.</summary>
    public void RoundedRectOutline(float x, float y, float width, float height, float radius, float thickness, Color color) =>
        RoundedRect(x, y, width, height, radius, color, color, thickness, false);

    /// <summary>Fills everything inside the clip but outside the rounded rectangle: a frame around a panel.</summary>
    public void FillOutsideRoundedRect(float x, float y, float width, float height, float radius, Color top, Color bottom) =>
        RoundedRect(x, y, width, height, radius, top, bottom, -1f, true);

    public void FillCircle(float cx, float cy, float radius, Color color) => Ring(cx, cy, radius, -1f, color);

    /// <summary>A ring whose outer edge is <paramref name="radius"/>; a negative thickness fills the disc.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        var (r, g, b, a) = ToBytes(color);
        // Negative infinity makes the inner-edge factor of the cover 1 at every distance and keeps
        // the hole branch from being taken, so a disc needs no separate loop.
        var inner = thickness < 0 ? float.NegativeInfinity : radius - thickness;
        var y0 = Math.Max(clipY0, (int)MathF.Floor(cy - radius - 1));
        var y1 = Math.Min(clipY1, (int)MathF.Ceiling(cy + radius + 1));
        for (var py = y0; py < y1; py++)
        {
            var dy = py + 0.5f - cy;
            var reach = radius + 0.5f;
            // The row's centre is past the soft edge, so nothing on it has cover. Leaving here
            // also keeps the square root below from getting a negative number.
            if (dy * dy >= reach * reach)
            {
                continue;
            }

            // Per row: a span where the cover is whole (solid disc) or nil (the hole); edges done per pixel.
            var outer = MathF.Sqrt((reach * reach) - (dy * dy));
            var x0 = Math.Max(clipX0, (int)MathF.Floor(cx - outer));
            var x1 = Math.Min(clipX1, (int)MathF.Ceiling(cx + outer));
            // Pixel centres nearer than solid have full outer cover, and those nearer than hole
            // have none. The run starts out as 0 to 0, which the loop below treats as no run.
            var solid = radius - 0.5f;
            var hole = inner - 0.5f;
            var runX0 = 0;
            var runX1 = 0;
            var runCover = 0;
            if (thickness < 0 && dy * dy < solid * solid)
            {
                var half = MathF.Sqrt((solid * solid) - (dy * dy));
                (runX0, runX1, runCover) = (RunStart(cx - half, x0), RunEnd(cx + half, x1), 256);
            }
            else if (hole > 0f && dy * dy < hole * hole)
            {
                var half = MathF.Sqrt((hole * hole) - (dy * dy));
                (runX0, runX1) = (RunStart(cx - half, x0), RunEnd(cx + half, x1));
            }

            var row = py * Width;
            for (var px = x0; px < x1; px++)
            {
                if (px == runX0 && runX0 < runX1)
                {
                    BlendRun(row + runX0, runX1 - runX0, r, g, b, a, runCover);
                    // One short of the run's end, because the loop's own px++ then lands on the
                    // first pixel after it. For a hole runCover is 0, so BlendRun returns at once
                    // and the run is simply skipped.
                    px = runX1 - 1;
                    continue;
                }

                var dx = px + 0.5f - cx;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // One ramp for the outer edge times one for the inner. With radius 10 and
                // thickness 3, cover is 0.5 at distance 10, 1 at 8, 0.5 at 7 and 0 from 6.5
                // inwards.
                var cover = Math.Clamp(radius - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                if (cover > 0f)
                {
                    Blend((row + px) * 4, r, g, b, a, (int)(cover * 256f));
                }
            }
        }
    }

    public void Line(float x0, float y0, float x1, float y1, Color color) => ThickLine(x0, y0, x1, y1, 1f, color);

    /// <summary>A line with round caps, so joined segments and outlines have no gaps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ThickLine(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var (r, g, b, a) = ToBytes(color);
        var half = width * 0.5f;
        // The box is padded by half the width and one more pixel so that the caps and the soft
        // edge fit inside it.
        var bx0 = Math.Max(clipX0, (int)MathF.Floor(MathF.Min(x0, x1) - half - 1));
        var bx1 = Math.Min(clipX1, (int)MathF.Ceiling(MathF.Max(x0, x1) + half + 1));
        var by0 = Math.Max(clipY0, (int)MathF.Floor(MathF.Min(y0, y1) - half - 1));
        var by1 = Math.Min(clipY1, (int)MathF.Ceiling(MathF.Max(y0, y1) + half + 1));
        var ex = x1 - x0;
        var ey = y1 - y0;
        var lengthSquared = (ex * ex) + (ey * ey);
        // When the ends coincide, zero pins t to 0 and the distance is taken from the start point,
        // so the line becomes a round dot instead of dividing by zero.
        var inverse = lengthSquared > 1e-6f ? 1f / lengthSquared : 0f;

        // On each row only a stretch near the infinite line can be reached; skip the rest of the box.
        var slanted = MathF.Abs(ey) > 0.5f;
        // Turns the reach across the line into a reach along the row: at 45° and width 2, 1.5 ×
        // √2, about 2.12. The caps lie inside the same band, so nothing is cut off.
        // Near-horizontal lines would divide by almost zero, so they scan the whole box.
        var band = slanted ? (half + 0.5f) * MathF.Sqrt(lengthSquared) / MathF.Abs(ey) : 0f;
        for (var py = by0; py < by1; py++)
        {
            var qy = py + 0.5f - y0;
            var from = bx0;
            var to = bx1;
            if (slanted)
            {
                // Where the line crosses this row's centre, less half a pixel to turn a position
                // into a pixel index.
                var along = x0 + (qy * ex / ey) - 0.5f;
                from = Math.Max(bx0, (int)MathF.Floor(along - band));
                to = Math.Min(bx1, (int)MathF.Ceiling(along + band) + 1);
            }

            for (var px = from; px < to; px++)
            {
                var qx = px + 0.5f - x0;
                // The nearest point on the segment, as a fraction of its length. Clamping to the
                // ends is what makes the caps round.
                var t = Math.Clamp(((qx * ex) + (qy * ey)) * inverse, 0f, 1f);
                var dx = qx - (ex * t);
                var dy = qy - (ey * t);
                var cover = Math.Clamp(half + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (cover > 0f)
                {
                    Blend(((py * Width) + px) * 4, r, g, b, a, (int)(cover * 256f));
                }
            }
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        ReadOnlySpan<Vector2> points = [a, b, c];
        FillPolygon(points, color);
    }

    /// <summary>Fills a polygon by the even-odd rule, anti-aliased with four sub-rows per pixel row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        var (r, g, b, a) = ToBytes(color);
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        var x0 = Math.Max(clipX0, (int)MathF.Floor(minX));
        var x1 = Math.Min(clipX1, (int)MathF.Ceiling(maxX) + 1);
        var y0 = Math.Max(clipY0, (int)MathF.Floor(minY));
        var y1 = Math.Min(clipY1, (int)MathF.Ceiling(maxY));
        // The polygon lies wholly beside the clip. Going on would hand Array.Clear a negative
        // length.
        if (x0 >= x1)
        {
            return;
        }

        // An edge crosses a sample line at most once, so one slot per point is enough. Allocated
        // outside the loops so the stack is used once per call, not once per row.
        Span<float> crossings = points.Length <= 64 ? stackalloc float[points.Length] : new float[points.Length];
        const int SubRows = 4;
        for (var py = y0; py < y1; py++)
        {
            // Sub-rows add to this row, so leftovers from the row above or an earlier polygon must
            // go first.
            Array.Clear(coverage, x0, x1 - x0);
            for (var s = 0; s < SubRows; s++)
            {
                // Samples at 0.125, 0.375, 0.625 and 0.875 of the pixel's height.
                var sy = py + ((s + 0.5f) / SubRows);
                var count = 0;
                var prev = points[^1];
                foreach (var p in points)
                {
                    // Counting an end exactly on the line as above it makes a vertex shared by two
                    // edges count consistently, so a closed outline always gives an even number of
                    // crossings. Horizontal edges never pass, so the division below cannot be by
                    // zero.
                    if ((prev.Y <= sy) != (p.Y <= sy))
                    {
                        var x = prev.X + ((sy - prev.Y) * (p.X - prev.X) / (p.Y - prev.Y));
                        var k = count++;
                        // Insertion sort, as the pairing below needs the crossings from left to
                        // right.
                        while (k > 0 && crossings[k - 1] > x)
                        {
                            crossings[k] = crossings[k - 1];
                            k--;
                        }

                        crossings[k] = x;
                    }

                    prev = p;
                }

                // Inside lies between crossings 0 and 1, 2 and 3, and so on; the gap between 1 and
                // 2 stays empty, which is how holes appear.
                for (var k = 0; k + 1 < count; k += 2)
                {
                    // Crossings may lie beyond the clip; limiting them can turn a span backwards,
                    // and AddSpan drops those. Four full sub-rows of a quarter each sum to 1.
                    AddSpan(Math.Max(crossings[k], x0), Math.Min(crossings[k + 1], x1), 1f / SubRows);
                }
            }

            var row = py * Width;
            for (var px = x0; px < x1; px++)
            {
                var cover = coverage[px];
                if (cover > 0.001f)
                {
                    Blend((row + px) * 4, r, g, b, a, (int)(MathF.Min(cover, 1f) * 256f));
                }
            }
        }
    }

    /// <summary>Strokes the closed polygon's edges, centred on them.</summary>
    public void PolygonOutline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // The modulo joins the last point back to the first.
            var q = points[(i + 1) % points.Length];
            ThickLine(p.X, p.Y, q.X, q.Y, width, color);
        }
    }

    /// <summary>Fills the polygon with an outline of <paramref name="outlineWidth"/> around it.</summary>
    public void OutlinedPolygon(ReadOnlySpan<Vector2> points, Color fill, Color outline, float outlineWidth)
    {
        // The stroke is centred on the edge, so double the width leaves outlineWidth showing
        // outside. The fill must come second to cover the inner half; a translucent fill lets that
        // half show through.
        PolygonOutline(points, outlineWidth * 2f, outline);
        FillPolygon(points, fill);
    }

    /// <summary>
    /// A texture over this canvas's own pixel buffer, not a copy: generating many pictures then costs no second
    /// buffer each. Drawing on afterwards changes the texture too (call its MarkChanged to re-upload).
    /// </summary>
    public Texture2D ToTexture(string name) => new(name, Width, Height, Pixels);

    // Writes rather than blends: overlapping outline blocks must not darken where they overlap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolidRect(int x, int y, int size, int r, int g, int b, int a)
    {
        var x0 = Math.Max(x, clipX0);
        var x1 = Math.Min(x + size, clipX1);
        var y0 = Math.Max(y, clipY0);
        var y1 = Math.Min(y + size, clipY1);
        // Leaves before Slice could be given a negative length.
        if (x1 <= x0)
        {
            return;
        }

        var packed = Pack(r, g, b, a);
        var words = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        for (var py = y0; py < y1; py++)
        {
            if (a >= 255)
            {
                words.Slice((py * Width) + x0, x1 - x0).Fill(packed);
            }
            else
            {
                BlendRun((py * Width) + x0, x1 - x0, r, g, b, a, 256);
            }
        }
    }

    /// <summary>
    /// Serves fills, strokes and the outside frame through one signed distance to the edge,
    /// negative inside. A negative thickness means no inner edge, and outside turns the cover round
    /// and widens the loops to the whole clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RoundedRect(float x, float y, float width, float height, float radius, Color top, Color bottom, float thickness, bool outside)
    {
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        var cx = x + hx;
        var cy = y + hy;
        // A corner cannot exceed half the shorter side: a radius of 28 on a 100 × 30 rectangle
        // becomes 15, giving fully round ends.
        radius = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        var left = (int)MathF.Floor(x);
        var right = (int)MathF.Ceiling(x + width);
        var topRow = (int)MathF.Floor(y);
        var bottomRow = (int)MathF.Ceiling(y + height);
        var (x0, x1, y0, y1) = outside
            ? (clipX0, clipX1, clipY0, clipY1)
            : (Math.Max(clipX0, left), Math.Min(clipX1, right), Math.Max(clipY0, topRow), Math.Min(clipY1, bottomRow));
        // Deeper than this below the edge the cover stops changing: full for a fill, nil for a
        // stroke. The value deep is the same limit expressed in terms of qy.
        var depth = Math.Max(thickness, 0f) + 0.5f;
        var deep = MathF.Min(0f, radius - depth);
        // The frame shades over the canvas height, the other forms over the rectangle's own,
        // whatever the clip.
        var gradientTop = outside ? 0f : y;
        var gradientHeight = outside ? Height : height;
        for (var py = y0; py < y1; py++)
        {
            var (r, g, b, a) = ToBytes(Color.Lerp(top, bottom, (py + 0.5f - gradientTop) / gradientHeight));
            var row = py * Width;
            if (py < topRow || py >= bottomRow)
            {
                BlendRun(row + x0, x1 - x0, r, g, b, a, 256);
                continue;
            }

            // Pixels wholly beyond the rectangle (only reached when filling outside) take full cover.
            var ex0 = outside ? Math.Clamp(left, x0, x1) : x0;
            var ex1 = outside ? Math.Clamp(right, ex0, x1) : x1;
            BlendRun(row + x0, ex0 - x0, r, g, b, a, 256);
            BlendRun(row + ex1, x1 - ex1, r, g, b, a, 256);

            // Along the row's middle the distance is constant (deep inside, or straight below a rounded top edge).
            var qy = MathF.Abs(py + 0.5f - cy) - (hy - radius);
            // In turn: a row through the corners, constant between the corner centres; a row deep
            // inside, constant up to depth from each side; a straight-sided row near the top or
            // bottom edge, constant while that edge is the nearest. A filled 100 × 40 rectangle of
            // radius 10 has qy = 9.5 on its top row, so the middle 80 pixels share distance -0.5
            // and full cover.
            var (half, runDistance) = qy > 0f ? (hx - radius, qy - radius)
                : qy <= deep ? (hx - depth, -depth)
                : (hx - radius + qy, qy - radius);
            var runX0 = RunStart(cx - half, ex0);
            // Clipping or a negative half can put the end before the start; this makes such a run
            // empty, so every pixel is measured singly.
            var runX1 = Math.Max(runX0, RunEnd(cx + half, ex1));
            var runCover = (int)(Cover(runDistance, thickness, outside) * 256f);
            BlendRun(row + runX0, runX1 - runX0, r, g, b, a, runCover);
            for (var px = ex0; px < ex1; px++)
            {
                if (px == runX0 && runX0 < runX1)
                {
                    px = runX1 - 1;
                    continue;
                }

                var qx = MathF.Abs(px + 0.5f - cx) - (hx - radius);
                var ox = MathF.Max(qx, 0f);
                var oy = MathF.Max(qy, 0f);
                // Past the corner centre both ways this is the distance to the corner's arc,
                // elsewhere the distance to the nearest side. With qx = 6, qy = 8 and radius 10 it
                // is 0, right on the edge, for a cover of 0.5.
                var d = MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                var cover = Cover(d, thickness, outside);
                if (cover > 0f)
                {
                    Blend((row + px) * 4, r, g, b, a, (int)(cover * 256f));
                }
            }
        }
    }

    /// <summary>
    /// Ramps over one pixel centred on the edge. The second factor fades a stroke out at its inner
    /// side: at thickness 3, distance -1.5 gives 1, -3 gives 0.5 and -5 gives 0.
    /// </summary>
    private static float Cover(float distance, float thickness, bool outside)
    {
        var cover = outside ? Math.Clamp(distance + 0.5f, 0f, 1f) : Math.Clamp(0.5f - distance, 0f, 1f);
        return thickness >= 0f ? cover * Math.Clamp(distance + thickness + 0.5f, 0f, 1f) : cover;
    }

    /// <summary>
    /// Adds to each pixel the part of its width that the span overlaps, times weight. From 2.25 to
    /// 4.5 at 0.25, pixel 2 gains 0.1875, pixel 3 gains 0.25 and pixel 4 gains 0.125. The start
    /// must not be negative, as the cast rounds towards zero.
    /// </summary>
    private void AddSpan(float from, float to, float weight)
    {
        if (to <= from)
        {
            return;
        }

        var i0 = (int)from;
        var i1 = (int)to;
        if (i0 == i1)
        {
            coverage[i0] += (to - from) * weight;
            return;
        }

        coverage[i0] += (i0 + 1 - from) * weight;
        for (var i = i0 + 1; i < i1; i++)
        {
            coverage[i] += weight;
        }

        if (i1 < coverage.Length)
        {
            coverage[i1] += (to - i1) * weight;
        }
    }

    // A horizontal run of pixels with one cover, starting at pixel index <paramref name="start"/>.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendRun(int start, int count, int r, int g, int b, int a, int cover)
    {
        // Callers pass clipped-away stretches and holes without testing them, so a negative count
        // or zero cover has to mean nothing to draw.
        if (count <= 0 || cover <= 0)
        {
            return;
        }

        // Blend would replace these pixels outright anyway, so whole words are written instead.
        if (a >= 255 && cover >= 256)
        {
            MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Slice(start, count).Fill(Pack(r, g, b, 255));
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Blend((start + i) * 4, r, g, b, a, cover);
        }
    }

    // First and one-past-last pixel whose centre lies in [from, to], kept within the given bounds.
    private static int RunStart(float from, int low) => Math.Max(low, (int)MathF.Ceiling(from - 0.5f));

    /// <summary>
    /// A run to 5.2 ends at 5, exclusive: pixel 4 has its centre at 4.5, while pixel 5's at 5.5 is
    /// past the end.
    /// </summary>
    private static int RunEnd(float to, int high) => Math.Min(high, (int)MathF.Floor(to - 0.5f) + 1);

    // Straight-alpha "over"; cover is 0..256 so a full cover needs no multiply.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, int r, int g, int b, int a, int cover)
    {
        // Full cover returns the alpha unchanged (255 × 256 >> 8 = 255); alpha 200 at cover 128
        // gives 100.
        var sa = (a * cover) >> 8;
        if (sa <= 0)
        {
            return;
        }

        // These references skip the array's bounds check, so i must be the first byte of a pixel
        // inside Pixels.
        ref var p = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Pixels), i);
        ref var pg = ref Unsafe.Add(ref p, 1);
        ref var pb = ref Unsafe.Add(ref p, 2);
        ref var pa = ref Unsafe.Add(ref p, 3);
        if (sa >= 255)
        {
            (p, pg, pb, pa) = ((byte)r, (byte)g, (byte)b, 255);
            return;
        }

        var keep = 255 - sa;
        // Adding 127 rounds to nearest: 255 over 0 at sa = 128 gives 128. Alpha stays 255 and
        // needs no write.
        if (pa == 255)
        {
            // Opaque below, the usual case: no division by a varying alpha.
            p = (byte)(((r * sa) + (p * keep) + 127) / 255);
            pg = (byte)(((g * sa) + (pg * keep) + 127) / 255);
            pb = (byte)(((b * sa) + (pb * keep) + 127) / 255);
            return;
        }

        // The weight the old pixel keeps. With sa and pa both 128, dw is 63 and the new alpha 191;
        // over an empty pixel dw is 0 and the source colour is stored as it is. As sa is above
        // zero here, oa can be divided by.
        var dw = pa * keep / 255;
        var oa = sa + dw;
        p = (byte)(((r * sa) + (p * dw)) / oa);
        pg = (byte)(((g * sa) + (pg * dw)) / oa);
        pb = (byte)(((b * sa) + (pb * dw)) / oa);
        pa = (byte)oa;
    }

    // The four bytes as one word in memory order, for filling runs a pixel at a time.
    private static uint Pack(int r, int g, int b, int a) => BitConverter.IsLittleEndian
        ? (uint)(r | (g << 8) | (b << 16) | (a << 24))
        : (uint)((r << 24) | (g << 16) | (b << 8) | a);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128. Clamping keeps each
    /// channel within 0..255; a larger value would spill into its neighbour in Pack.
    /// </summary>
    private static (int R, int G, int B, int A) ToBytes(Color c) => (
        (int)((Math.Clamp(c.R, 0f, 1f) * 255f) + 0.5f),
        (int)((Math.Clamp(c.G, 0f, 1f) * 255f) + 0.5f),
        (int)((Math.Clamp(c.B, 0f, 1f) * 255f) + 0.5f),
        (int)((Math.Clamp(c.A, 0f, 1f) * 255f) + 0.5f));
}
