namespace Convoy.Contracts;

/// <summary>The strip at the bottom of the screen that a banner advertisement takes, which layouts keep free.</summary>
public interface IBannerArea
{
    /// <summary>Height of the banner in screen pixels while one shows, else 0.</summary>
    float HeightPixels { get; }
}
