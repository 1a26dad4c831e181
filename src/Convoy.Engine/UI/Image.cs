using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>A picture (or a plain colour without one) filling its rect, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture2D? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of the picture shows with a fill method; clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Draw the picture at its own aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }
}
