namespace Convoy.Contracts;

/// <summary>Full-screen and rewarded advertisements, as the game asks for them.</summary>
public interface IAdsService
{
    /// <summary>
    /// Asks for a full-screen advertisement. <paramref name="action"/> runs when it closes, or at once when
    /// none is shown; every request ends in the action. Returns whether one is being shown.
    /// </summary>
    bool ShowInterstitial(Action? action, float delay = -1f, bool force = false);

    /// <summary>Asks for a rewarded advertisement; <paramref name="action"/> gets true only when the reward was earned.</summary>
    bool ShowRewarded(Action<bool> action);

    bool IsRewardedAdReady();

    /// <summary>A full-screen or rewarded advertisement covers the screen.</summary>
    bool IsInterstitialOrRewardedVisible();
}
