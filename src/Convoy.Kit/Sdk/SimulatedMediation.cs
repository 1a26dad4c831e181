/*
 * Plays an ad-mediation SDK in-process: requests become timers, Update runs them down, and results
 * come out through the AdEvents of each format. Request queues a PendingLoad, Complete marks its
 * unit ready or reports a failure, Show uses the unit up and Finish hides its card. Loads are
 * refused until InitializeSdk has been called and its delay has passed, and the placeholders must
 * be assigned before Awake connects their buttons. The order of draws from Random is part of what
 * a seed repeats, so an added or moved draw changes the outcomes after it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Kit.Sdk;

/// <summary>
/// Our ad-mediation SDK: it loads full-screen, rewarded and banner advertisements after a short delay,
/// fills as often as <see cref="AdSimulation.Fill"/> says and injects the faults asked for, pays a
/// revenue with every impression, and shows honest placeholders on the kit canvas. Its draws come from
/// a random stream of its own, so a seed repeats it exactly without changing what the game draws.
/// Every timer runs on real time: advertisements play while game time stands still.
/// </summary>
public sealed class SimulatedMediation : Behaviour, IAdMediationSdk
{
    public const string ObjectName = "AdMediationSdk";
    public const string CloseName = "AdClose";
    public const string InterstitialCardName = "InterstitialAd";
    public const string RewardedCardName = "RewardedAd";
    public const string BannerName = "BannerAd";
    public const string NetworkName = "SimNetwork";
    public const string TestAdTitle = "TEST ADVERTISEMENT";

    /// <summary>The banner's height in reference units.</summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Visible seconds between two banner payments; hiding the banner and showing it again starts a
    /// full interval.
    /// </summary>
    private const float BannerRefreshSeconds = 30f;

    /// <summary>The card inside each dialog that holds its buttons.</summary>
    private const string DialogPanel = "Panel";

    // Set by the builder; copied with the kit's template.
    public GameObject? interstitialCard;
    public Text? interstitialCountdown;
    public GameObject? interstitialClose;
    public GameObject? rewardedCard;
    public Text? rewardedCountdown;
    public GameObject? rewardedClose;
    public GameObject? banner;
    public GameObject? consentDialog;
    public GameObject? debugger;
    public Text? debuggerText;

    /// <summary>
    /// Loads under way, at most one per unit, because Request refuses a unit that is already
    /// queued.
    /// </summary>
    private readonly List<PendingLoad> loads = [];
    /// <summary>
    /// The three formats share this one table, so a key belongs to the format that first registered
    /// it.
    /// </summary>
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    private Action<SdkConfiguration>? started;
    /// <summary>
    /// Seconds until the start completes; negative means that none is pending, both before
    /// InitializeSdk and once the SDK has started.
    /// </summary>
    private float startIn = -1f;
    private int creatives;
    /// <summary>
    /// The one card on screen, or null; Show refuses a second while this is set.
    /// </summary>
    private Showing? showing;
    private string? bannerUnit;
    /// <summary>
    /// The banner is visible only while it is wanted and a load has filled, so ShowBanner may come
    /// before or after the load.
    /// </summary>
    private bool bannerWanted;
    private bool bannerLoaded;
    private float bannerRefreshIn;
    private Action? consentDone;

    /// <summary>
    /// Read at each use, so a new value applies from the next draw on, while load delays and
    /// early-close moments already worked out stay as they are.
    /// </summary>
    public AdSimulation Simulation { get; set; } = new();

    /// <summary>The SDK's own stream; the kit's bootstrap seeds it from the game's seed.</summary>
    public RandomSource Random { get; set; } = new(1);

    public AdEvents Interstitial { get; } = new();

    public AdEvents Rewarded { get; } = new();

    public AdEvents Banner { get; } = new();

    public SdkConfiguration? Configuration { get; private set; }

    public string UserId { get; private set; } = "";

    public bool VerboseLogging { get; private set; }

    public IReadOnlyDictionary<string, string> ExtraParameters => extras;

    /// <summary>A full-screen or rewarded placeholder is on screen.</summary>
    public bool IsShowing => showing is not null;

    /// <summary>The banner is on screen (created, loaded and not hidden).</summary>
    public bool IsBannerVisible => banner is { ActiveSelf: true };

    /// <summary>
    /// Holds one callback, so a later call replaces the earlier one. It must be set before the
    /// start completes, since it is invoked only at that moment.
    /// </summary>
    public void SetSdkInitializedCallback(Action<SdkConfiguration> callback) => started = callback;

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void SetVerboseLogging(bool on) => VerboseLogging = on;

    public void SetExtraParameter(string key, string value) => extras[key] = value;

    public void InitializeSdk()
    {
        // A repeated call neither restarts the delay nor starts the SDK a second time.
        if (Configuration is null && startIn < 0f)
        {
            startIn = Simulation.StartDelay;
            Verbose("starting");
        }
    }

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        bannerUnit = adUnit;
        // Registers the unit first, because Request looks it up by index and would throw on an
        // unknown key. Before the SDK has started, the request is dropped with a warning and not
        // repeated later.
        UnitOf(adUnit, "BANNER");
        Request(adUnit);
    }

    public void SetBannerPlacement(string adUnit, string placement) => UnitOf(adUnit, "BANNER").Placement = placement;

    public void ShowBanner(string adUnit)
    {
        // Only the unit created last controls the banner; calls for another one are ignored.
        if (adUnit == bannerUnit)
        {
            bannerWanted = true;
            RefreshBanner();
        }
    }

    public void HideBanner(string adUnit)
    {
        if (adUnit == bannerUnit)
        {
            bannerWanted = false;
            RefreshBanner();
        }
    }

    public void LoadInterstitial(string adUnit) => Request(UnitOf(adUnit, "INTER").Key);

    /// <summary>
    /// Only looks: an unknown unit answers false and is not registered.
    /// </summary>
    public bool IsInterstitialReady(string adUnit) => units.TryGetValue(adUnit, out var u) && u.Ready;

    public void ShowInterstitial(string adUnit) => Show(adUnit, "INTER", Interstitial);

    public void LoadRewardedAd(string adUnit) => Request(UnitOf(adUnit, "REWARDED").Key);

    public bool IsRewardedAdReady(string adUnit) => units.TryGetValue(adUnit, out var u) && u.Ready;

    public void ShowRewardedAd(string adUnit, string? placement = null, string? customData = null) => Show(adUnit, "REWARDED", Rewarded);

    public void ShowConsentDialogForExistingUser(Action? done)
    {
        // Replaces a callback still waiting. The new one runs when either dialog button is pressed
        // and is not told which.
        consentDone = done;
        consentDialog?.SetActive(true);
    }

    public void ShowMediationDebugger()
    {
        if (debugger is null)
        {
            return;
        }

        debugger.SetActive(true);
        UpdateDebugger();
    }

    /// <summary>Presses the open card's close button, as a finger on <c>AdClose</c> does.</summary>
    public void CloseAd()
    {
        if (showing is not { } s)
        {
            return;
        }

        // A full-screen card can't be closed during its countdown, not even by a direct call. A
        // rewarded card can be closed at any time, and doing so before its countdown ends forfeits
        // the reward.
        if (s.Format == "INTER" && s.Elapsed < Simulation.InterstitialCountdown)
        {
            return;
        }

        Finish(s);
    }

    /// <summary>
    /// Connects the buttons the builder made. The lookups tolerate a missing object, so a renamed
    /// button causes no error here but stays without its listener.
    /// </summary>
    protected override void Awake()
    {
        if (interstitialClose?.GetComponent<Button>() is { } ic)
        {
            ic.OnClick.AddListener(CloseAd);
            ic.IsDefaultFocus = true;
            ic.IsCancel = true;
        }

        if (rewardedClose?.GetComponent<Button>() is { } rc)
        {
            rc.OnClick.AddListener(CloseAd);
            rc.IsDefaultFocus = true;
            rc.IsCancel = true;
        }

        if (banner?.GetComponent<Button>() is { } bb)
        {
            // A key press is never an advertisement click.
            bb.Focusable = false;
            bb.OnClick.AddListener(() =>
            {
                if (bannerUnit is { } unit)
                {
                    Banner.RaiseClicked(unit, Info(UnitOf(unit, "BANNER"), 0));
                }
            });
        }

        // Both buttons do the same: they close the dialog and run the waiting callback. Accept
        // takes the default focus, close is the cancel button.
        foreach (var name in (string[])["ConsentAccept", "ConsentClose"])
        {
            if (consentDialog?.Transform.Find(DialogPanel + "/" + name)?.GetComponent<Button>() is { } b)
            {
                b.OnClick.AddListener(CloseConsent);
                b.IsDefaultFocus = name == "ConsentAccept";
                b.IsCancel = name == "ConsentClose";
            }
        }

        if (debugger?.Transform.Find(DialogPanel + "/DebuggerClose")?.GetComponent<Button>() is { } close)
        {
            close.OnClick.AddListener(() => debugger?.SetActive(false));
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (startIn >= 0f)
        {
            startIn -= dt;
            if (startIn < 0f)
            {
                var country = Simulation.Country;
                // Stored before the callback runs, so that loads requested inside the callback
                // pass the check in Request.
                Configuration = new SdkConfiguration(country, AdSimulation.ConsentRegion.Contains(country) ? ConsentGeography.Gdpr : ConsentGeography.Other);
                Verbose($"started (country {country})");
                started?.Invoke(Configuration);
            }
        }

        // Count is read afresh on each pass, so a load that a handler requests during the loop
        // joins the end of the list and already loses this frame's time.
        for (var i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            load.Left -= dt;
            if (load.Left > 0f)
            {
                continue;
            }

            // Removed before Complete raises its event, so a handler can request the same unit
            // again at once. Stepping i back keeps the entry that moves into this place from being
            // skipped.
            loads.RemoveAt(i--);
            Complete(load.Unit);
        }

        if (showing is { } s)
        {
            s.Elapsed += dt;
            Advance(s);
        }

        if (IsBannerVisible && bannerUnit is { } b)
        {
            bannerRefreshIn -= dt;
            if (bannerRefreshIn <= 0f)
            {
                // Starts a full interval instead of carrying the overshoot over, so one long frame
                // pays once, however many intervals it spans.
                bannerRefreshIn = BannerRefreshSeconds;
                PayBanner(b);
            }
        }

        if (debugger is { ActiveSelf: true })
        {
            UpdateDebugger();
        }
    }

    /// <summary>
    /// Finds or registers a unit. The format counts only on the first call for a key; later calls
    /// get the unit with the format it already has.
    /// </summary>
    private Unit UnitOf(string key, string format)
    {
        if (!units.TryGetValue(key, out var unit))
        {
            unit = new Unit(key, format);
            units.Add(key, unit);
        }

        return unit;
    }

    private void Request(string key)
    {
        if (Configuration is null)
        {
            Log.Warning($"[{nameof(SimulatedMediation)}] load of '{key}' before the SDK started; ignored");
            return;
        }

        var unit = units[key];
        // For a unit that is ready or loading, a second request adds no timer, takes no draw and
        // raises no event.
        if (unit.Ready || loads.Exists(l => l.Unit == unit))
        {
            return;
        }

        unit.State = "loading";
        // Spreads the delay around the configured one: with 0.5 s, a draw of 0.2 gives 0.5 * 0.7 =
        // 0.35 s and a draw of 0.8 gives 0.5 * 1.3 = 0.65 s.
        loads.Add(new PendingLoad(unit) { Left = Simulation.LoadDelay * (0.5f + Random.Value) });
    }

    /// <summary>
    /// Decides a load with up to two draws, first for failure and then for fill, so Fill is a share
    /// of the loads that did not fail. With LoadFail 0.1 and Fill 0.8, a first draw of 0.05 is a
    /// load failure, and 0.5 followed by 0.9 is no fill; evenly spread draws let 0.9 * 0.8 = 72%
    /// through.
    /// </summary>
    private void Complete(Unit unit)
    {
        var events = EventsOf(unit.Format);
        if (Random.Value < Simulation.LoadFail)
        {
            unit.Failures++;
            unit.State = "load failed";
            Verbose($"{unit.Key}: load failed");
            events.RaiseLoadFailed(unit.Key, new AdError(AdError.LoadFailure, "simulated load failure"));
            return;
        }

        if (Random.Value >= Simulation.Fill)
        {
            unit.Failures++;
            unit.State = "no fill";
            Verbose($"{unit.Key}: no fill");
            events.RaiseLoadFailed(unit.Key, new AdError(AdError.NoFill, "no fill"));
            return;
        }

        // Set before the event, so a handler of Loaded can show the advertisement straight away.
        // The info it receives carries no revenue; that is drawn when the unit is shown.
        unit.Ready = true;
        unit.State = "ready";
        Verbose($"{unit.Key}: loaded");
        events.RaiseLoaded(unit.Key, Info(unit, 0));
        if (unit.Format == "BANNER")
        {
            bannerLoaded = true;
            RefreshBanner();
        }
    }

    private void Show(string key, string format, AdEvents events)
    {
        var unit = UnitOf(key, format);
        if (!unit.Ready)
        {
            events.RaiseDisplayFailed(key, new AdError(AdError.NotReady, "no advertisement is loaded"), null);
            return;
        }

        // The load is used up even if the display is then refused or fails, so a new one is needed
        // before the next try. Clearing the flag before the events lets their handlers request it.
        unit.Ready = false;
        unit.State = "shown";
        // One info with one revenue draw serves every event of this showing, so the amount and
        // creative identifier match from Displayed to Hidden.
        var info = Info(unit, Revenue(format));
        if (showing is not null)
        {
            events.RaiseDisplayFailed(key, new AdError(AdError.DisplayFailure, "another advertisement is on screen"), info);
            return;
        }

        if (Random.Value < Simulation.DisplayFail)
        {
            Verbose($"{key}: display failed");
            events.RaiseDisplayFailed(key, new AdError(AdError.DisplayFailure, "simulated display failure"), info);
            return;
        }

        // Places an early close inside the countdown: with 5 s, a draw of 0.5 gives 5 * (0.2 +
        // 0.3) = 2.5 s. Full-screen cards take no draw here, and -1 means that the card does not
        // close by itself.
        var earlyClose = format == "REWARDED" && Random.Value < Simulation.EarlyClose
            ? Simulation.RewardCountdown * (0.2f + (0.6f * Random.Value))
            : -1f;
        showing = new Showing(unit, info, events) { EarlyCloseAt = earlyClose };
        (format == "INTER" ? interstitialCard : rewardedCard)?.SetActive(true);
        interstitialClose?.SetActive(false);
        rewardedClose?.SetActive(true);
        // Sets the countdown text for zero elapsed time now, so the card does not open with the
        // text of its previous showing.
        Advance(showing);
        Verbose($"{key}: displayed");
        events.RaiseDisplayed(key, info);
        events.RaiseRevenuePaid(key, info);
    }

    private void Advance(Showing s)
    {
        if (s.Format == "INTER")
        {
            var left = Simulation.InterstitialCountdown - s.Elapsed;
            interstitialClose?.SetActive(left <= 0f);
            if (interstitialCountdown is not null)
            {
                interstitialCountdown.Content = left > 0f ? I18n.KitTexts.Format("You can close it in {0}", Math.Ceiling(left)) : I18n.KitTexts.Get("You can close it now");
            }

            return;
        }

        // Tested before the reward, so a long frame that passes both moments, say from 2 s to 6 s
        // with an early close at 2.5 s, closes the card without a reward.
        if (s.EarlyCloseAt >= 0f && s.Elapsed >= s.EarlyCloseAt && !s.Rewarded)
        {
            Verbose($"{s.Unit.Key}: closed early");
            Finish(s);
            return;
        }

        if (!s.Rewarded && s.Elapsed >= Simulation.RewardCountdown)
        {
            // Set before the event, so the reward is raised once per showing; it also switches the
            // text below.
            s.Rewarded = true;
            s.Events.RaiseReceivedReward(s.Unit.Key, s.Info);
        }

        if (rewardedCountdown is not null)
        {
            var left = Simulation.RewardCountdown - s.Elapsed;
            // Rounds up, so 2.1 s left reads 3 and the number stays at 1 until the reward is
            // granted.
            rewardedCountdown.Content = s.Rewarded ? I18n.KitTexts.Get("Reward granted: close to go on") : I18n.KitTexts.Format("Reward in {0} s (closing now gives nothing)", Math.Ceiling(left));
        }
    }

    /// <summary>
    /// Clears the showing and hides the cards before raising Hidden, so a handler can show the next
    /// advertisement at once: it is not refused as a second one, and its card is not switched off
    /// afterwards.
    /// </summary>
    private void Finish(Showing s)
    {
        showing = null;
        interstitialCard?.SetActive(false);
        rewardedCard?.SetActive(false);
        s.Unit.State = "closed";
        Verbose($"{s.Unit.Key}: hidden");
        s.Events.RaiseHidden(s.Unit.Key, s.Info);
    }

    private void RefreshBanner()
    {
        var show = bannerWanted && bannerLoaded;
        // Acts only on a change, so repeated ShowBanner calls pay nothing more. Each change from
        // hidden to visible pays at once and restarts the interval.
        if (banner is not null && banner.ActiveSelf != show)
        {
            banner.SetActive(show);
            if (show && bannerUnit is { } unit)
            {
                bannerRefreshIn = BannerRefreshSeconds;
                PayBanner(unit);
            }
        }
    }

    private void PayBanner(string unit) => Banner.RaiseRevenuePaid(unit, Info(UnitOf(unit, "BANNER"), Revenue("BANNER")));

    private double Revenue(string format)
    {
        // Small banner revenues exercise the kit's accumulator; full-screen ones are reported at once.
        var (low, high) = format switch
        {
            "BANNER" => (0.00002, 0.00008),
            "REWARDED" => (0.004, 0.03),
            _ => (0.002, 0.02),
        };
        // Places the draw between the two bounds and rounds to millionths: a rewarded draw of 0.5
        // gives 0.004 + 0.026 * 0.5 = 0.017.
        return Math.Round(low + ((high - low) * Random.Value), 6);
    }

    /// <summary>
    /// Each call takes the next creative number, so the Loaded report and the later showing of one
    /// unit carry different creative identifiers.
    /// </summary>
    private AdInfo Info(Unit unit, double revenue) =>
        new(unit.Key, unit.Format, NetworkName, "sim-" + unit.Key, unit.Placement, $"creative-{++creatives}", revenue);

    private AdEvents EventsOf(string format) => format switch
    {
        "INTER" => Interstitial,
        "REWARDED" => Rewarded,
        _ => Banner,
    };

    private void CloseConsent()
    {
        consentDialog?.SetActive(false);
        // Taken out of the field before the call, so it runs once and may itself open the dialog
        // again without its new callback being wiped.
        var done = consentDone;
        consentDone = null;
        done?.Invoke();
    }

    /// <summary>
    /// Rebuilds the whole text from the current state, every frame while the dialog is open. The
    /// rates are written invariantly, so they keep a decimal point in any system culture.
    /// </summary>
    private void UpdateDebugger()
    {
        if (debuggerText is null)
        {
            return;
        }

        var sb = new StringBuilder();
        sb.Append(Configuration is { } c ? $"Started, country {c.CountryCode}, consent region: {(c.ConsentFlowUserGeography == ConsentGeography.Gdpr ? "yes" : "no")}" : "Not started").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"Fill {Simulation.Fill:0.##}, load failures {Simulation.LoadFail:0.##}, display failures {Simulation.DisplayFail:0.##}, early closes {Simulation.EarlyClose:0.##}\n");
        foreach (var unit in units.Values)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n{unit.Format} {unit.Key}: {unit.State}, {unit.Failures} failed loads");
        }

        debuggerText.Content = sb.ToString();
    }

    private void Verbose(string message)
    {
        if (VerboseLogging)
        {
            Log.Debug($"[{nameof(SimulatedMediation)}] {message}");
        }
    }

    /// <summary>Builds the SDK's object and its placeholders: the cards and the banner on <paramref name="canvas"/>.</summary>
    public static SimulatedMediation Build(Transform parent, Transform canvas)
    {
        var sdk = new GameObject(ObjectName, parent).AddComponent<SimulatedMediation>();

        var bannerButton = KitUi.Node(canvas, BannerName, KitUi.Bottom, Vector2.Zero, new Vector2(0f, BannerHeight));
        RectTransform.Of(bannerButton).Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight));
        KitUi.Fill(bannerButton, new Color(0.98f, 0.83f, 0.25f));
        bannerButton.AddComponent<Button>();
        // Wide enough for the longer translations of "AD", with a margin so a word never fills it edge to edge.
        var tag = KitUi.Node(bannerButton.Transform, "Tag", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(210f, 80f));
        KitUi.Fill(tag, KitUi.Ink, catchesFingers: false);
        KitUi.Label(tag.Transform, "TagText", "AD", KitUi.Center, Vector2.Zero, new Vector2(170f, 56f), 40f, Color.White, bold: true);
        KitUi.Label(bannerButton.Transform, "BannerText", "Test banner advertisement", KitUi.Center, new Vector2(115f, 0f), new Vector2(800f, 120f), 46f, KitUi.Ink, bold: true);
        // Starts hidden, in line with the unset banner flags; RefreshBanner compares against this
        // state.
        bannerButton.SetActive(false);
        sdk.banner = bannerButton;

        (sdk.interstitialCard, sdk.interstitialCountdown, sdk.interstitialClose) = Card(canvas, InterstitialCardName, "Full-screen advertisement", "A simulated full-screen advertisement. Nothing real is shown, nothing is sent.", new Color(0.2f, 0.55f, 0.95f));
        (sdk.rewardedCard, sdk.rewardedCountdown, sdk.rewardedClose) = Card(canvas, RewardedCardName, "Rewarded advertisement", "A simulated rewarded advertisement. Stay until the countdown ends to earn the reward.", new Color(0.55f, 0.3f, 0.9f));

        sdk.consentDialog = Dialog(canvas, "ConsentDialog", "Privacy choices", "Simulated consent dialog of the ad-mediation SDK. Your choice is not stored anywhere.", out _);
        // Dialog has just added a panel under this name, so the lookup finds it. The two buttons'
        // offsets, 200 and 50, are 150 apart, which leaves 20 units between buttons 130 high.
        KitUi.Button(sdk.consentDialog.Transform.Find(DialogPanel)!, "ConsentAccept", "ACCEPT", KitUi.Bottom, new Vector2(0f, 200f), new Vector2(520f, 130f), KitUi.Accent);
        sdk.debugger = Dialog(canvas, "MediationDebugger", "Mediation debugger", "", out var body);
        sdk.debuggerText = body;
        return sdk;
    }

    /// <summary>
    /// Builds a hidden card and returns the parts that change while it shows. Both cards use the
    /// same close name, so the SDK tells their buttons apart by these references, not by a lookup.
    /// </summary>
    private static (GameObject Card, Text Countdown, GameObject Close) Card(Transform canvas, string name, string kind, string blurb, Color creative)
    {
        var card = KitUi.Stretch(canvas, name);
        KitUi.Fill(card, new Color(0.07f, 0.08f, 0.12f));
        KitUi.Label(card.Transform, "Title", TestAdTitle, KitUi.Top, new Vector2(0f, -170f), new Vector2(900f, 110f), 72f, Color.White, bold: true);
        KitUi.Label(card.Transform, "Kind", kind, KitUi.Top, new Vector2(0f, -270f), new Vector2(900f, 80f), 48f, new Color(0.75f, 0.78f, 0.85f));
        var art = KitUi.Node(card.Transform, "Creative", KitUi.Center, new Vector2(0f, 80f), new Vector2(860f, 860f));
        KitUi.Fill(art, creative, catchesFingers: false);
        KitUi.Label(art.Transform, "Blurb", blurb, KitUi.Center, Vector2.Zero, new Vector2(720f, 600f), 58f, Color.White, bold: true);
        var countdown = KitUi.Label(card.Transform, "AdCountdown", "", KitUi.Bottom, new Vector2(0f, 260f), new Vector2(960f, 120f), 52f, Color.White);
        var close = KitUi.Button(card.Transform, CloseName, "X", KitUi.TopRight, new Vector2(-40f, -40f), new Vector2(140f, 140f), new Color(0.3f, 0.32f, 0.38f));
        card.SetActive(false);
        return (card, countdown, close.GameObject);
    }

    private static GameObject Dialog(Transform canvas, string name, string title, string text, out Text body)
    {
        var dialog = KitUi.Stretch(canvas, name);
        KitUi.Fill(dialog, KitUi.Backdrop);
        var panel = KitUi.Node(dialog.Transform, DialogPanel, KitUi.Center, Vector2.Zero, new Vector2(940f, 1200f));
        KitUi.Fill(panel, KitUi.Card);
        KitUi.Label(panel.Transform, "Title", title, KitUi.Top, new Vector2(0f, -60f), new Vector2(860f, 100f), 60f, KitUi.Ink, bold: true);
        body = KitUi.Label(panel.Transform, "Body", text, KitUi.Center, new Vector2(0f, 60f), new Vector2(840f, 760f), 42f, KitUi.Ink);
        body.Alignment = TextAlignment.TopLeft;
        // Awake finds the button by this name, so another dialog would need its own case here and
        // its own listener there.
        var closeName = name == "ConsentDialog" ? "ConsentClose" : "DebuggerClose";
        KitUi.Button(panel.Transform, closeName, "CLOSE", KitUi.Bottom, new Vector2(0f, 50f), new Vector2(520f, 130f), KitUi.Muted);
        dialog.SetActive(false);
        return dialog;
    }

    private sealed class Unit(string key, string format)
    {
        public string Key { get; } = key;

        public string Format { get; } = format;

        public string Placement { get; set; } = "";

        public bool Ready { get; set; }

        /// <summary>
        /// Text for the debugger only; Ready decides whether the unit can be shown.
        /// </summary>
        public string State { get; set; } = "idle";

        public int Failures { get; set; }
    }

    private sealed class PendingLoad(Unit unit)
    {
        public Unit Unit { get; } = unit;

        public float Left { get; set; }
    }

    private sealed class Showing(Unit unit, AdInfo info, AdEvents events)
    {
        public Unit Unit { get; } = unit;

        public AdInfo Info { get; } = info;

        public AdEvents Events { get; } = events;

        /// <summary>
        /// Comes from the unit's registration and selects the closing and countdown rules in
        /// CloseAd and Advance.
        /// </summary>
        public string Format => Unit.Format;

        public float Elapsed { get; set; }

        /// <summary>
        /// The value of Elapsed at which the card closes by itself; negative switches this off.
        /// </summary>
        public float EarlyCloseAt { get; set; } = -1f;

        public bool Rewarded { get; set; }
    }
}
