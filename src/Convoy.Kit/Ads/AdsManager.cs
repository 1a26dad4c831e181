using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Kit.Analytics;
using Convoy.Kit.Sdk;

namespace Convoy.Kit;

/// <summary>
/// The kit's advertising service: starts the mediation SDK, keeps one full-screen and one rewarded
/// advertisement loaded, shows the banner, paces full-screen advertisements with a cool-down on real
/// time, stops game time while an advertisement covers the screen, and reports impressions and revenue.
/// Every request ends: its action runs when the advertisement closes, at once when none is shown, and at
/// once when the SDK fails to display one.
/// </summary>
public sealed class AdsManager : BaseManager, IAdsService, IBannerArea
{
    public const string NotInit = "[Ads] not init";
    public const string BannerPlacement = "MY_BANNER_PLACEMENT";
    public const double SmallRevenue = 0.0001;
    /// <summary>
    /// Wait between a failed load and the next attempt. Each failure schedules one more try at this
    /// same interval, with no limit on their number.
    /// </summary>
    public const float RetrySeconds = 2f;

    public bool isConsentFlowShown;
    public int consentFlowStatus;

    /// <summary>Cover shown while a delayed full-screen advertisement is pending.</summary>
    public Image? iInterstitial;

    /// <summary>Backing image behind the banner area.</summary>
    public Image? iBanner;

    private bool bannerLoaded;

    public bool rewardedVisible;
    public bool interstitialVisible;
    public Action<bool>? aRewarded;
    public Action? aInterstitial;
    public bool _finishRewarded;
    /// <summary>
    /// Negative means no override, so the configured interval applies; 0 is a real override and
    /// means no cool-down at all.
    /// </summary>
    public float delayInterstitialOverride = -1f;
    public BooleanOverride rewardedResetDelayOverride = BooleanOverride.NoOverride;

    /// <summary>The mediation SDK on the kit's tree (set by the builder).</summary>
    public SimulatedMediation? mediation;

    /// <summary>
    /// Seconds left before an unforced full-screen advertisement may show. Update stops once it is
    /// at or below zero, so it can rest slightly negative.
    /// </summary>
    private float _delayInterstitial;
    private BooleanOverride _bannerTransparencyOverride = BooleanOverride.NoOverride;
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _bannerHide = true;
    /// <summary>
    /// Starts false and is set only by a refused ShowInterstitial, so the first request runs its
    /// action without an advertisement.
    /// </summary>
    private bool _canDisplayInterstitial;
    private SdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale = 1f;
    /// <summary>
    /// Revenue held back until it is worth reporting, keyed as in ReportRevenue. The stored amounts
    /// replace this empty start when the SDK reports ready.
    /// </summary>
    private Dictionary<string, double> _tooSmallRevenuesRR = [];
    /// <summary>
    /// The one hold on game time, or null while no advertisement stops it.
    /// </summary>
    private IDisposable? timeHold;

    /// <summary>The privacy page, a setting.</summary>
    public static string DATA_PRIVACY_URL => QVMANAGER?.qvConfig.privacyUrl ?? "";

    public float delayInterstitial => _delayInterstitial;

    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            SetBannerTransparency();
        }
    }

    /// <summary>
    /// Throws when no SDK was set, so the mediation field must be filled before Awake runs with at
    /// least one key configured.
    /// </summary>
    public IAdMediationSdk Sdk => mediation ?? throw new InvalidOperationException("the ads service has no mediation SDK");

    public SdkConfiguration? SdkConfiguration => _sdkConfiguration;

    /// <summary>The time scale found when the last advertisement appeared.</summary>
    public float OnDisplayTimeScale => _onDisplayTimeScale;

    public bool IsStarted => _sdkConfiguration is not null;

    public bool IsBannerEnabled => _isEnableBanner;

    public bool IsBannerHidden => _bannerHide;

    public IReadOnlyDictionary<string, double> SmallRevenues => _tooSmallRevenuesRR;

    /// <summary>
    /// Reads 0 when the backing image is missing, inactive in the hierarchy or without a rectangle,
    /// so a hidden banner takes no room.
    /// </summary>
    public float HeightPixels => iBanner is { GameObject.ActiveInHierarchy: true, RectTransform: { } rt } ? rt.GetScreenRect().Height : 0f;

    public string GetInterstitialKey() => Config.AndroidInterstitial;

    public string GetRewardedKey() => Config.AndroidRewarded;

    public string GetBannerKey() => Config.AndroidBanner;

    // Kept on purpose: offered to a game, which this one does not use.
    public string GetAppTrackingStatus() => "";

    protected override void Awake()
    {
        if (QVMANAGER is { } kit)
        {
            kit.adsManager = this;
        }

        World.Current.Services.Register<IAdsService>(this);
        World.Current.Services.Register<IBannerArea>(this);
        iBanner?.GameObject.SetActive(false);
        iInterstitial?.GameObject.SetActive(false);

        if (GetInterstitialKey().Length == 0 && GetRewardedKey().Length == 0 && GetBannerKey().Length == 0)
        {
            QVConfig.LogWarning(NotInit);
            return;
        }

        var verbose = (Config.activeLogs & KitLogs.AdsVerbose) != 0;
        Sdk.SetSdkInitializedCallback(OnSdkInitialized);
        Sdk.SetUserId(QVMANAGER?.dataManager?.GetInstallId() ?? "");
        Sdk.SetVerboseLogging(verbose);
        Sdk.SetExtraParameter("disable_all_logs", verbose ? "false" : "true");
        Sdk.InitializeSdk();
    }

    protected override void Update()
    {
        // Unscaled time keeps the count going while game time is slowed or stopped.
        if (_delayInterstitial > 0f)
        {
            _delayInterstitial -= Time.UnscaledDeltaTime;
        }
    }

    /// <summary>
    /// If the manager goes away while an advertisement is up, no close handler would release the
    /// hold and game time would stay stopped.
    /// </summary>
    protected override void OnDestroyNotQuitting() => ReleaseTime();

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // The configuration is stored first because impressions and revenue keys read the country
        // from it. The held revenues are fetched before the formats start, or an early revenue
        // event would write into a dictionary that is then replaced.
        _sdkConfiguration = configuration;
        QVMANAGER?.mmpManager?.Init();
        _tooSmallRevenuesRR = QVMANAGER?.dataManager?.GetRevenues() ?? [];
        if (Config.UseBanners)
        {
            InitBanner();
        }

        InitInterstitial();
        InitRewarded();
    }

    // ---- banner ----

    private void InitBanner()
    {
        // The override, when one was set before the SDK started, wins over the configuration here too.
        SetBannerTransparency();
        var key = GetBannerKey();
        if (key.Length == 0)
        {
            return;
        }

        _isEnableBanner = true;
        Sdk.CreateBanner(key, BannerPosition.BottomCenter);
        Sdk.SetBannerPlacement(key, BannerPlacement);
        Sdk.Banner.Clicked += (_, _) => Analytics?.BannerClick();
        Sdk.Banner.Loaded += (_, _) =>
        {
            Analytics?.BannerShow();
            bannerLoaded = true;
            UpdateBacking();
        };
        Sdk.Banner.RevenuePaid += (_, info) =>
        {
            Analytics?.GetSession().ads_banner.Add(Impression(info));
            ReportRevenue(info);
        };
        HideBanner(false);
    }

    public void SetBannerTransparency()
    {
        if (iBanner is null)
        {
            return;
        }

        // An override of True or False wins over the configuration; only NoOverride lets the
        // configured value decide.
        var transparent = _bannerTransparencyOverride == BooleanOverride.True
            || (_bannerTransparencyOverride == BooleanOverride.NoOverride && Config.TransparentBannerBackground);
        iBanner.Color = transparent ? Color.Clear : Color.White;
    }

    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            QVConfig.LogWarning(NotInit);
            return;
        }

        _bannerHide = hide;
        if (hide)
        {
            Sdk.HideBanner(GetBannerKey());
        }
        else
        {
            Sdk.ShowBanner(GetBannerKey());
        }

        UpdateBacking();
    }

    // The backing waits for a banner to stand on it: before, it is a blank strip at the bottom.
    private void UpdateBacking() => iBanner?.GameObject.SetActive(!_bannerHide && bannerLoaded);

    // ---- full-screen ----

    private void InitInterstitial()
    {
        var key = GetInterstitialKey();
        if (key.Length == 0)
        {
            return;
        }

        _isEnableInterstitial = true;
        // The cool-down starts full, so an unforced advertisement must wait one whole interval
        // after start-up.
        _delayInterstitial = GetInterstitialDelay();
        var events = Sdk.Interstitial;
        events.LoadFailed += (_, _) => Invoke(nameof(LoadInterstitial), RetrySeconds);
        events.DisplayFailed += (_, error, _) => OnInterstitialDisplayFailed(error);
        events.Displayed += (_, _) => OnDisplayed(rewarded: false);
        events.Hidden += (_, _) => OnInterstitialClosed();
        events.Clicked += (_, _) => Analytics?.InterstitialClick();
        events.RevenuePaid += (_, info) =>
        {
            Analytics?.GetSession().ads_interstitial.Add(Impression(info));
            ReportRevenue(info);
        };
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (_isEnableInterstitial)
        {
            Sdk.LoadInterstitial(GetInterstitialKey());
        }
    }

    public float GetInterstitialDelay() => delayInterstitialOverride >= 0f ? delayInterstitialOverride : Config.InterstitialInterval;

    public void ResetInterstitialDelay() => _delayInterstitial = GetInterstitialDelay();

    /// <summary>
    /// ignoreDelay lifts only the cool-down; the format must still be enabled, an earlier request
    /// refused and an advertisement loaded.
    /// </summary>
    public bool IsInterstitial(bool ignoreDelay) =>
        _canDisplayInterstitial
        && _isEnableInterstitial
        && (_delayInterstitial <= 0f || ignoreDelay)
        && Sdk.IsInterstitialReady(GetInterstitialKey());

    public bool ShowInterstitial(Action? action, float delay = -1f, bool force = false)
    {
        // As for rewarded ones: a request while another is pending or on screen must not take its place.
        if (!IsInterstitial(force) || interstitialVisible || IsInvoking(nameof(ShowInterstitialNow)))
        {
            // Later requests may show an advertisement from here on. The first call lands here
            // even with force, since force does not lift this flag.
            _canDisplayInterstitial = true;
            action?.Invoke();
            return false;
        }

        // The cover follows the delay: -1 shows the advertisement now without it, 0 shows it now
        // with the cover on, and 2 puts the cover up and waits two seconds.
        iInterstitial?.GameObject.SetActive(delay >= 0f);
        aInterstitial = action;
        if (delay <= 0f)
        {
            ShowInterstitialNow();
            // True only if the Displayed event was raised inside the call. A failure raised there
            // has already run the action and gives false.
            return interstitialVisible;
        }

        // This pending call is what IsInvoking finds above, so a second request is refused during
        // the wait. True here means scheduled, not yet displayed.
        Invoke(nameof(ShowInterstitialNow), delay);
        return true;
    }

    public void ShowInterstitialNow() => Sdk.ShowInterstitial(GetInterstitialKey());

    private void OnInterstitialDisplayFailed(AdError error)
    {
        Log.Warning($"[Ads] full-screen advertisement not displayed: {error}");

        // Nothing is on screen: the request ends here, or its caller would wait for a close that never comes.
        EndInterstitialRequest();
    }

    private void OnInterstitialClosed()
    {
        // The flag and game time are restored before the action runs, so the action finds the game
        // running. The cool-down restarts only after it, and so counts from the close.
        interstitialVisible = false;
        TimeScaleOn();
        EndInterstitialRequest();
        _delayInterstitial = GetInterstitialDelay();
    }

    /// <summary>Loads the next one and runs the request's action, taken first so that it may ask again.</summary>
    private void EndInterstitialRequest()
    {
        LoadInterstitial();
        iInterstitial?.GameObject.SetActive(false);
        var action = aInterstitial;
        aInterstitial = null;
        action?.Invoke();
    }

    // ---- rewarded ----

    private void InitRewarded()
    {
        var key = GetRewardedKey();
        if (key.Length == 0)
        {
            return;
        }

        _isEnableRewarded = true;
        var events = Sdk.Rewarded;
        // Only notes the reward; the caller hears of it on close, so this event has to arrive
        // before Hidden to count.
        events.ReceivedReward += (_, _) => _finishRewarded = true;
        events.LoadFailed += (_, _) => Invoke(nameof(LoadRewardedAd), RetrySeconds);
        events.DisplayFailed += (_, error, _) => OnRewardedDisplayFailed(error);
        events.Displayed += (_, _) => OnDisplayed(rewarded: true);
        events.Hidden += (_, _) => OnRewardedClosed();
        events.Clicked += (_, _) => Analytics?.RewardedClick();
        events.RevenuePaid += (_, info) =>
        {
            Analytics?.GetSession().ads_rewarded.Add(Impression(info));
            ReportRevenue(info);
        };
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (_isEnableRewarded)
        {
            Sdk.LoadRewardedAd(GetRewardedKey());
        }
    }

    public bool IsRewardedAdReady() => _isEnableRewarded && Sdk.IsRewardedAdReady(GetRewardedKey());

    // Kept on purpose: offered to a game beside IsRewardedAdReady; this one does not call it.
    public bool IsRewardBasedVideo() => IsRewardedAdReady();

    public bool ShowRewarded(Action<bool> action)
    {
        // A request while one is on screen is refused rather than stored over it: the one on screen
        // must still hear how it ended.
        if (!rewardedVisible && IsRewardedAdReady())
        {
            aRewarded = action;
            // Cleared before each show, or a reward from the previous advertisement would count
            // for this one.
            _finishRewarded = false;
            Sdk.ShowRewardedAd(GetRewardedKey());
            return rewardedVisible;
        }

        action?.Invoke(false);
        return false;
    }

    private void OnRewardedDisplayFailed(AdError error)
    {
        Log.Warning($"[Ads] rewarded advertisement not displayed: {error}");
        EndRewardedRequest(false);
    }

    private void OnRewardedClosed()
    {
        rewardedVisible = false;
        TimeScaleOn();
        EndRewardedRequest(_finishRewarded);
        // NoOverride follows the configuration: when it is on, only False prevents the restart;
        // when it is off, only True causes it.
        var restart = Config.rewardedResetDelay
            ? rewardedResetDelayOverride != BooleanOverride.False
            : rewardedResetDelayOverride == BooleanOverride.True;
        if (restart)
        {
            _delayInterstitial = GetInterstitialDelay();
        }
    }

    /// <summary>Loads the next one and runs the request's action, taken first so that it may ask again.</summary>
    private void EndRewardedRequest(bool rewarded)
    {
        LoadRewardedAd();
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(rewarded);
    }

    // ---- both ----

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    private void OnDisplayed(bool rewarded)
    {
        if (rewarded)
        {
            rewardedVisible = true;
        }
        else
        {
            interstitialVisible = true;
        }

        // Time stops and the counters rise on display, not on request, so a failed display needs
        // no undoing.
        TimeScaleOff();
        if (rewarded)
        {
            Analytics?.RewardedShow();
            QVMANAGER?.dataManager?.IncrementRewardedsNb();
        }
        else
        {
            Analytics?.InterstitialShow();
            QVMANAGER?.dataManager?.IncrementInterstitialsNb();
        }
    }

    /// <summary>Stops game time while an advertisement covers the screen.</summary>
    public void TimeScaleOff()
    {
        // Noted for OnDisplayTimeScale only; the release does not use it. A second call keeps the
        // existing hold, so one release is enough.
        _onDisplayTimeScale = Time.TimeScale;
        timeHold ??= World.Current.TimeScale.Hold("advertisement");
    }

    /// <summary>Lets time run again at the scale it had (or was set to meanwhile).</summary>
    public void TimeScaleOn() => ReleaseTime();

    private void ReleaseTime()
    {
        timeHold?.Dispose();
        // Cleared so that a repeated release, such as a destroy after a close, does nothing.
        timeHold = null;
    }

    public void DisplayGDPR()
    {
        // Before the SDK is ready there is no configuration, so the privacy page opens instead of
        // the consent dialog.
        if (_sdkConfiguration?.ConsentFlowUserGeography == ConsentGeography.Gdpr)
        {
            Sdk.ShowConsentDialogForExistingUser(null);
        }
        else
        {
            World.Current.Platform.OpenUrl(DATA_PRIVACY_URL);
        }
    }

    /// <summary>Opens the mediation SDK's own debugger (for the kit's debug window).</summary>
    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    // ---- impressions and revenue ----

    private static AnalyticsManager? Analytics => QVMANAGER?.analyticsManager;

    private AdData Impression(AdInfo info) => new()
    {
        revenue = (float)info.Revenue,
        country_code = _sdkConfiguration?.CountryCode,
        network_name = info.NetworkName,
        ad_unit_id = info.AdUnitIdentifier,
        network_placement = info.NetworkPlacement,
        placement = info.Placement,
        creative_id = info.CreativeIdentifier,
    };

    /// <summary>Reports a revenue to analytics; amounts below a ten-thousandth wait in the accumulator until they add up.</summary>
    public void ReportRevenue(AdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Amounts add up only within the same format, network and country. The keys are stored
        // too, so building them differently would strand amounts already held.
        var key = info.AdFormat + info.NetworkName + (_sdkConfiguration?.CountryCode ?? "");
        var value = info.Revenue;
        // For example, 0.00006 finds no entry and is held; a following 0.00005 makes 0.00011,
        // which reaches 0.0001, so the entry is removed and 0.00011 is sent as one event.
        if (_tooSmallRevenuesRR.TryGetValue(key, out var held))
        {
            value += held;
            if (value >= SmallRevenue)
            {
                _tooSmallRevenuesRR.Remove(key);
            }
            else
            {
                _tooSmallRevenuesRR[key] = value;
                SaveRevenues();
                return;
            }
        }
        else if (value < SmallRevenue)
        {
            _tooSmallRevenuesRR[key] = value;
            SaveRevenues();
            return;
        }

        QVMANAGER?.Sdks.Analytics.LogEvent(
            "ad_impression",
            ("ad_platform", Config.adPlatform),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitIdentifier),
            ("ad_format", info.AdFormat),
            ("value", value),
            ("currency", "USD"));
        // Saved after a report as well, so a removed entry also leaves the store; otherwise it
        // would return at the next start and be reported twice.
        SaveRevenues();
    }

    private void SaveRevenues() => QVMANAGER?.dataManager?.SetRevenues(_tooSmallRevenuesRR);
}
