namespace Convoy.Kit.Sdk;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What the ads service needs of an ad-mediation SDK.</summary>
public interface IAdMediationSdk
{
    AdEvents Interstitial { get; }

    AdEvents Rewarded { get; }

    AdEvents Banner { get; }

    /// <summary>The configuration once the SDK has started, else null.</summary>
    SdkConfiguration? Configuration { get; }

    void SetSdkInitializedCallback(Action<SdkConfiguration> callback);

    void SetUserId(string userId);

    void SetVerboseLogging(bool on);

    void SetExtraParameter(string key, string value);

    void InitializeSdk();

    void CreateBanner(string adUnit, BannerPosition position);

    void SetBannerPlacement(string adUnit, string placement);

    void ShowBanner(string adUnit);

    void HideBanner(string adUnit);

    void LoadInterstitial(string adUnit);

    bool IsInterstitialReady(string adUnit);

    void ShowInterstitial(string adUnit);

    void LoadRewardedAd(string adUnit);

    bool IsRewardedAdReady(string adUnit);

    void ShowRewardedAd(string adUnit, string? placement = null, string? customData = null);

    /// <summary>The consent-management dialog for a user who has already been asked once.</summary>
    void ShowConsentDialogForExistingUser(Action? done);

    void ShowMediationDebugger();
}
