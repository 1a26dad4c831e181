using System.Numerics;

namespace Convoy.Desktop.Rendering;

/// <summary>What a world label is seen through: the camera and the screen, in the renderer's terms.</summary>
public readonly record struct LabelView(Matrix4x4 ViewProjection, Vector3 Eye, Vector3 Forward, float TanHalfFov, float Near, float Far, int Width, int Height);

/// <summary>Where a label is drawn: its centre in pixels, its font size in pixels, its opacity and the depth it is tested at (OpenGL clip depth, −1 near to +1 far).</summary>
public readonly record struct LabelPlacement(Vector2 Screen, float Size, float Alpha, float Depth);

/// <summary>
/// Decides whether and how a world label shows. A label keeps its world size, so far away it shrinks;
/// below <see cref="ReadablePixels"/> it is not drawn at all (a pile of tiny numbers reads as a smudge),
/// and it fades in up to <see cref="ClearPixels"/>. Its depth is that of its anchor pulled a letter's
/// height towards the eye, so scenery in front of it hides it but the object it floats over does not.
/// A label the camera passes right by would grow past any size (a few letters' dark outlines filling a
/// corner of the screen): above <see cref="LargestShare"/> of the screen's height it is left out too,
/// fading from <see cref="FadingShare"/>, and so is one whose centre has left the screen.
/// </summary>
public static class LabelPlan
{
    /// <summary>Font size in pixels below which a label is left out.</summary>
    public const float ReadablePixels = 12f;

    /// <summary>Font size in pixels from which a label is fully opaque.</summary>
    public const float ClearPixels = 16f;

    /// <summary>Font size, as a share of the screen's height, from which a label fades out as it grows.</summary>
    public const float FadingShare = 0.12f;

    /// <summary>Font size, as a share of the screen's height, above which a label is left out.</summary>
    public const float LargestShare = 0.16f;

    /// <summary>Cap height over font size of the fonts in use.</summary>
    public const float CapRatio = 0.72f;

    /// <summary>Share of a label's box that a nearer label may cover before the farther one is left out.</summary>
    public const float MostCovered = 0.2f;

    /// <summary>
    /// Leaves out labels that nearer ones cover (a row of numbers behind another reads as a clump):
    /// <paramref name="boxes"/> are on-screen boxes nearest first; a box is kept unless kept nearer ones
    /// cover more than <see cref="MostCovered"/> of it.
    /// </summary>
    public static void Declutter(ReadOnlySpan<LabelBox> boxes, Span<bool> keep)
    {
        for (var i = 0; i < boxes.Length; i++)
        {
            var own = boxes[i];
            var covered = 0f;
            for (var j = 0; j < i && covered <= MostCovered * own.Area; j++)
            {
                if (keep[j])
                {
                    covered += own.Overlap(boxes[j]);
                }
            }

            keep[i] = covered <= MostCovered * own.Area;
        }
    }

    /// <summary>
    /// The font size in pixels at which a text measured <paramref name="textWidth"/> pixels at
    /// <paramref name="size"/> keeps within <paramref name="maxWidth"/> world units, for a label of
    /// <paramref name="fontSize"/> world units placed at <paramref name="size"/> pixels.
    /// </summary>
    public static float FitWidth(float size, float textWidth, float fontSize, float maxWidth)
    {
        if (maxWidth <= 0f || fontSize <= 0f || textWidth <= 0f)
        {
            return size;
        }

        var limit = maxWidth * size * CapRatio / fontSize;
        return textWidth > limit ? size * limit / textWidth : size;
    }

    public static bool TryPlace(Vector3 world, float fontSize, in LabelView view, out LabelPlacement placement, bool steady = false)
    {
        placement = default;
        var depth = Vector3.Dot(world - view.Eye, view.Forward);
        if (depth < view.Near || depth > view.Far || view.Height <= 0 || fontSize <= 0f)
        {
            return false;
        }

        var capHeight = fontSize / (depth * view.TanHalfFov) * 0.5f * view.Height;
        var size = capHeight / CapRatio;
        var largest = LargestShare * view.Height;
        if ((!steady && (size < ReadablePixels || size > largest)) || ViewMath.ToScreen(view.ViewProjection, world, view.Width, view.Height) is not { } screen)
        {
            return false;
        }

        // Only labels centred on the screen: of one passing by the edge only a piece of a big letter and
        // its dark outline would show, a block in the corner that reads as nothing.
        if (screen.X < 0f || screen.X > view.Width || screen.Y < 0f || screen.Y > view.Height)
        {
            return false;
        }

        var toEye = view.Eye - world;
        var distance = toEye.Length();
        var pulled = distance > fontSize ? world + (toEye * (fontSize / distance)) : world;
        var clip = Vector4.Transform(new Vector4(pulled, 1f), view.ViewProjection);
        var ndc = clip.W > 1e-5f ? Math.Clamp(clip.Z / clip.W, -1f, 1f) : -1f;
        var fading = FadingShare * view.Height;
        var alpha = steady ? 1f : Math.Clamp((size - ReadablePixels) / (ClearPixels - ReadablePixels), 0f, 1f)
            * Math.Clamp((largest - size) / (largest - fading), 0f, 1f);
        placement = new LabelPlacement(screen, size, alpha, ndc);
        return true;
    }
}

/// <summary>A label's box on the screen, in pixels.</summary>
public readonly record struct LabelBox(float X, float Y, float Width, float Height)
{
    public float Area => Width * Height;

    public float Overlap(in LabelBox other)
    {
        var w = MathF.Min(X + Width, other.X + other.Width) - MathF.Max(X, other.X);
        var h = MathF.Min(Y + Height, other.Y + other.Height) - MathF.Max(Y, other.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }
}
