/*
 * Gathers play statistics into one open session record, turns it into JSON and posts it.
 * GetSession opens a session on demand, and the counters, the game calls and the ad callbacks
 * write into the record it returns. Update sorts frame times into load, ad and ad-free sums, which
 * EndSession converts to rates. A pause, a quit and Send all go through EndSession, which
 * completes the record, serializes it, hands it to Post and only then clears it. A game still open
 * at a pause is carried into the session that the resume opens.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Platform;

namespace Convoy.Kit.Analytics;

/// <summary>
/// The kit's own record of a play session: device and game facts, the games played, event counters,
/// frame rates with and without an advertisement on screen, and every paid impression. Posted as JSON to
/// the publisher's analytics endpoint at every pause and at quit.
/// </summary>
public sealed class AnalyticsManager : BaseManager, ISessionReport
{
    /// <summary>
    /// Appended directly to publisherApiBase with no separator in between, so that setting has to
    /// end with a slash.
    /// </summary>
    public const string Endpoint = "6/analytics/session";
    public const int TIME_LOAD_NB = 10;
    public const string CustomEventError = "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included";

    /// <summary>Logs every change of the session with its JSON.</summary>
    public static bool SHOW_DEBUG;

    private AppData app = new();
    /// <summary>
    /// The game in progress, or null. It is the same object as the one in the session's games list,
    /// so writing to it changes the report until EndSession lets go of it.
    /// </summary>
    private GameData? game;
    private double gameStart;
    private double sessionStart;
    private double timeLoad;
    private int framesLoad;
    private double timeNoAds;
    private int framesNoAds;
    private double timeAds;
    private int framesAds;
    /// <summary>
    /// Negative while running. Zero or more means paused, which stops frame counting and makes a
    /// repeated pause or resume call do nothing.
    /// </summary>
    private double pausedAt = -1;
    private GameData? carriedGame;
    /// <summary>
    /// Set once Start has filled the device facts; a pause arriving earlier is ignored, as the
    /// report would go out without them.
    /// </summary>
    private bool started;
    private bool noAddressLogged;

    /// <summary>The JSON of the last session that was ended, posted or not.</summary>
    public string? LastReport { get; private set; }

    public AppData App => app;

    protected override void Awake()
    {
        if (QVMANAGER is { } kit)
        {
            kit.analyticsManager = this;
        }

        World.Current.Services.Register<ISessionReport>(this);
    }

    protected override void Start()
    {
        FillApp();
        GetSession();
        started = true;
    }

    protected override void Update()
    {
        if (pausedAt >= 0)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // The first ten frames count as loading only, even with an advertisement on screen, so
        // slow start-up frames stay out of the frame rates.
        if (framesLoad < TIME_LOAD_NB)
        {
            timeLoad += dt;
            framesLoad++;
        }
        else if (QVMANAGER?.adsManager?.IsInterstitialOrRewardedVisible() == true)
        {
            timeAds += dt;
            framesAds++;
        }
        else
        {
            timeNoAds += dt;
            framesNoAds++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!started)
        {
            return;
        }

        if (paused)
        {
            if (pausedAt < 0)
            {
                // The posted session shows the open game as started; its result belongs to the next one.
                carriedGame = game;
                // The game is saved before this call because EndSession sets it to null.
                // EndSession also writes the play time into that same object: a game started at 10
                // s and paused at 25 s is carried with 15000 ms.
                EndSession();
                pausedAt = Now;
            }

            return;
        }

        if (pausedAt >= 0)
        {
            // Frames are not counted while paused, so the pause needs no taking out of the sums.
            pausedAt = -1;
            var session = GetSession();
            if (carriedGame is { } open)
            {
                carriedGame = null;
                // A fresh object for the new session's list, with the level and play time reached
                // so far. It raises nb_start again because the new session's counters begin
                // without it.
                game = new GameData { level = open.level, status = GameStatus.Start, score = 0, playtime = open.playtime };
                session.games.Add(game);
                session.nb_start++;
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        // After a pause that already posted, no session is open unless something asked for one
        // since, and this call then returns without posting twice.
        EndSession();
    }

    /// <summary>Ends the open session now and posts it; the next call that needs a session opens a new one.</summary>
    public void Send(string reason)
    {
        Debug($"session sent ({reason})");
        EndSession();
    }

    // ---- counters ----

    public void InterstitialShow() => AddEvent("interstitial_show", 1);

    public void InterstitialClick() => AddEvent("interstitial_click", 1);

    public void RewardedShow() => AddEvent("rewarded_show", 1);

    public void RewardedClick() => AddEvent("rewarded_click", 1);

    public void BannerShow() => AddEvent("banner_show", 1);

    public void BannerClick() => AddEvent("banner_click", 1);

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out var n) ? n + amount : amount;
        DebugSession();
    }

    public void AddCustomEvent(int id, int amount)
    {
        // Ids 0 and 63 are both accepted; 64 or -1 logs the error and counts nothing.
        if (id is < 0 or > 63)
        {
            Log.Error(CustomEventError);
            return;
        }

        AddEvent("custom_event_" + id.ToString(CultureInfo.InvariantCulture), amount);
    }

    // ---- games ----

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (game is not null)
        {
            // Measured before gameStart is overwritten below. The abandoned game keeps its Start
            // status and stays counted in nb_start.
            game.playtime = Millis(gameStart);
        }

        game = new GameData { level = level, status = GameStatus.Start, score = 0, playtime = 0 };
        session.games.Add(game);
        gameStart = Now;
        session.nb_start++;
        DebugSession();
    }

    public void OnGameFinished(bool win, float score)
    {
        // A finish without an open game is dropped, so a second call for the same game cannot
        // lower nb_start twice.
        if (game is null)
        {
            return;
        }

        var session = GetSession();
        game.score = score;
        game.playtime = Millis(gameStart);
        // nb_start holds the games without a result: one start followed by a win leaves nb_start
        // at 0 and nb_win at 1.
        session.nb_start--;
        if (win)
        {
            game.status = GameStatus.Win;
            session.nb_win++;
        }
        else
        {
            game.status = GameStatus.Lose;
            session.nb_lose++;
        }

        game = null;
        DebugSession();
    }

    // ---- the session ----

    public SessionData GetSession()
    {
        if (app.session is { } open)
        {
            return open;
        }

        var kit = QVMANAGER;
        var mmp = kit?.mmpManager?.Main;
        var session = new SessionData
        {
            key = Guid.NewGuid().ToString(),
            bundleID = Config.bundleId,
            mmp = mmp is not null ? mmp.ProviderName.ToUpperInvariant() : "",
            mediation = Config.adPlatform.ToUpperInvariant(),
            installerName = "",
            subplatform = "Google",
            attribution = mmp?.SessionRecord(),
        };
        app.session = session;
        sessionStart = Now;
        return session;
    }

    public string GetAppJson() => JsonSerializer.Serialize(app, KitJson.Default.AppData);

    /// <summary>
    /// Opens a session when none is open, so even reading the JSON can start one.
    /// </summary>
    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), KitJson.Default.SessionData);

    private void EndSession()
    {
        if (app.session is not { } session)
        {
            return;
        }

        var kit = QVMANAGER;
        app.device_advertising_id = kit?.requestManager?.GetAdvertisingId() ?? "";
        session.is_first = kit?.GetPlayerLaunchCount() == 1;
        session.is_consent_flow_shown = kit?.adsManager?.isConsentFlowShown ?? false;
        session.consent_flow_status = kit?.adsManager?.consentFlowStatus ?? 0;
        session.playtime = Millis(sessionStart);
        session.time_load = Round(timeLoad);
        session.time_no_ads = Round(timeNoAds);
        session.time_ads = Round(timeAds);
        // The overall rate divides summed frames by summed time instead of averaging the two
        // rates: 600 frames in 10 s without ads and 60 in 2 s with them give 55, beside 60 and 30.
        session.fps = Fps(framesNoAds + framesAds, timeNoAds + timeAds);
        session.fps_ads = Fps(framesAds, timeAds);
        session.fps_no_ads = Fps(framesNoAds, timeNoAds);
        session.app_tracking_status = "";

        // The provider starts after the session opened (once the ad SDK is up): its record is taken now.
        session.attribution = kit?.mmpManager?.Main?.SessionRecord();
        if (session.games.Count > 0 && game is not null)
        {
            game.playtime = Millis(gameStart);
        }

        // Has to come before the session is cleared, since the JSON nests the session inside the
        // app record.
        LastReport = GetAppJson();
        Post(LastReport);
        app.session = null;
        game = null;
    }

    private void Post(string json)
    {
        var address = Config.publisherApiBase;
        if (address.Length == 0)
        {
            if (!noAddressLogged)
            {
                noAddressLogged = true;
                Log.Info("[PublisherKit] session report built, not posted: no publisherApiBase is configured");
            }

            return;
        }

        QVMANAGER?.requestManager?.PostJson(address + Endpoint, json);
    }

    private void FillApp()
    {
        var platform = World.Current.Platform;
        var device = platform.Device;
        // Replaces the whole record, so the open session is handed over; otherwise events counted
        // before Start would be lost.
        app = new AppData
        {
            device_key = QVMANAGER?.dataManager?.GetInstallId() ?? "",
            device_platform = 0,
            device_advertising_id = QVMANAGER?.requestManager?.GetAdvertisingId() ?? "",
            device_model = device.Model,
            device_os_version = device.OperatingSystem,
            device_memory_size = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            device_processor_count = Environment.ProcessorCount,
            device_processor_frequency = DeviceFacts.ProcessorMhz(),
            device_processor_type = RuntimeInformation.ProcessArchitecture.ToString(),
            game_key = Config.gameQvId,
            game_version = device.AppVersion,
            game_ab_testing = QVMANAGER?.abTestingManager?.GetPlayerSample() ?? "",
            sdk_version = QVConfig.VERSION,
            session = app.session,
        };
    }

    /// <summary>Frames per second, rounded; 0 without frames or time.</summary>
    public static int Fps(int frames, double seconds) => frames == 0 || seconds <= 0 ? 0 : Round(frames / seconds);

    /// <summary>To the nearest whole number, halves to the even neighbour.</summary>
    public static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    private static double Now => World.Current.Time.RealTimeExact;

    /// <summary>
    /// Takes a start in seconds and drops the fraction of a millisecond: 1.2345 s gives 1234.
    /// </summary>
    private static int Millis(double since) => (int)((Now - since) * 1000.0);

    private void DebugSession()
    {
        // Checked first so that the session is serialized for the log only when debugging is on.
        if (SHOW_DEBUG)
        {
            Debug("DebugSession " + GetSessionJson());
        }
    }

    private static void Debug(string message) => Log.Debug(message);
}
