/*
 * Carries the reports of one advertisement format from the mediation SDK to its subscribers.
 * SimulatedMediation keeps one instance each for full-screen, rewarded and banner advertisements
 * and calls the internal Raise methods. Handlers run inside that call, so they can call back into
 * the SDK before it returns; with no subscriber a raise does nothing.
 */
namespace Convoy.Kit.Sdk;

/// <summary>The callbacks of one advertisement format, all raised on the main thread.</summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    /// <summary>
    /// The info is null when nothing was loaded to show; otherwise it describes the advertisement
    /// that was used up.
    /// </summary>
    public event Action<string, AdError, AdInfo?>? DisplayFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Rewarded only: the reward was earned.</summary>
    public event Action<string, AdInfo>? ReceivedReward;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);

    internal void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);

    internal void RaiseDisplayFailed(string unit, AdError error, AdInfo? info) => DisplayFailed?.Invoke(unit, error, info);

    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);

    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);

    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);

    internal void RaiseReceivedReward(string unit, AdInfo info) => ReceivedReward?.Invoke(unit, info);
}
