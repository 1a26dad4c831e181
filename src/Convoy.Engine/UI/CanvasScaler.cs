using System.Numerics;

namespace Convoy.Engine.UI;

/// <summary>
/// Scales a canvas laid out for <see cref="ReferenceResolution"/> to the screen. The factor blends the
/// width ratio (match 0) and the height ratio (match 1) in log space, so that halfway between a screen
/// twice as wide and one half as tall gives 1, not 1.25. With <see cref="Expand"/> it is the smaller of
/// the two ratios instead: the whole reference area fits on any screen shape, and the canvas grows
/// along the longer side (a landscape screen gets room at its sides, a tall one above and below).
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private float match;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the screen width, 1 the height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Mathx.Clamp01(value);
    }

    /// <summary>Scale by the smaller of the width and height ratios; <see cref="MatchWidthOrHeight"/> then plays no part.</summary>
    public bool Expand { get; set; }

    /// <summary>Screen pixels per reference unit for the current screen size.</summary>
    public float ScaleFactor => Expand
        ? ComputeExpandFactor(ReferenceResolution, Screen.Width, Screen.Height)
        : ComputeScaleFactor(ReferenceResolution, MatchWidthOrHeight, Screen.Width, Screen.Height);

    public static float ComputeScaleFactor(Vector2 reference, float matchWidthOrHeight, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, Mathx.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }

    public static float ComputeExpandFactor(Vector2 reference, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }
}
