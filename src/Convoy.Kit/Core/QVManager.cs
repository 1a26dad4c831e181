using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Kit.Analytics;
using Convoy.Kit.Sdk;

namespace Convoy.Kit;

/// <summary>
/// The kit's central object: it holds the configuration and every kit service, counts launches and
/// games, and hears the game's runs through the engine's level events.
/// </summary>
public sealed class QVManager : BaseManager, IAppLinks
{
    public const string TemplateName = "QVManager";
    public const string VERSION = "0.1.0";
    public const string InitializeLine = "[PublisherKit] QVManager : Initialize !";
    public const string LaunchMilestone = "20_game_launch";

    public bool HasGameStarted;
    public QVConfig qvConfig = new();
    public ABTestingManager? abTestingManager;
    public AdsManager? adsManager;
    public AnalyticsManager? analyticsManager;
    public SocialSdkManager? socialManager;
    public MmpManager? mmpManager;
    public RequestManager? requestManager;
    public QVDataManager? dataManager;
    public I18n.I18nManager? i18nManager;
    public SettingManager? settingManager;

    /// <summary>The kit's canvas, for every kit screen.</summary>
    public KitCanvas? canvas;

    /// <summary>The mediation SDK, whose debugger the debug window opens.</summary>
    public SimulatedMediation? mediationSdk;

    public int currentLevel;

    private Action<int>? runStarted;
    private Action<bool, int>? runFinished;

    /// <summary>The one kit of the running game, or null before it starts.</summary>
    public static QVManager? instance => QVMANAGER;

    /// <summary>The platform SDKs other than the mediation (set by the bootstrap).</summary>
    public KitSdks Sdks { get; set; } = new();

    public string StoreUrl => qvConfig.storeUrl;

    /// <summary>A tester's build: a debug build, or whatever the platform reports as one.</summary>
    public static bool IsTestBuild => World.CurrentOrNull?.Platform.IsTestBuild ?? false;

    protected override void Awake()
    {
        if (QVMANAGER is { } other && !ReferenceEquals(other, this))
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }

        QVMANAGER = this;
        qvConfig = World.Current.Resources.Contains(QVConfig.ResourceName) && World.Current.Resources.Load<QVConfig>(QVConfig.ResourceName) is { } loaded
            ? loaded.Copy()
            : new QVConfig();
        if (!IsTestBuild)
        {
            qvConfig.activeLogs = KitLogs.None;
            qvConfig.ABDebugLog = false;
        }

        Log.Info(InitializeLine);
        World.Current.Services.Register<IAppLinks>(this);
        var events = LevelEvents.Of(World.Current);
        runStarted = OnGameStarted;
        runFinished = (won, score) => OnGameFinished(won, score);
        events.RunStarted += runStarted;
        events.RunFinished += runFinished;

        // Last: moving the tree wakes the service objects below, and they read what is set above.
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        var count = dataManager?.IncrementLaunchCount() ?? 0;
        if (count == 20 && mmpManager is { } mmp)
        {
            mmp.OnMmpsInit += () => mmp.SendEvent(LaunchMilestone);
        }
    }

    protected override void OnDestroy()
    {
        if (runStarted is not null && World.CurrentOrNull is { } world)
        {
            var events = LevelEvents.Of(world);
            events.RunStarted -= runStarted;
            events.RunFinished -= runFinished;
        }

        if (ReferenceEquals(QVMANAGER, this))
        {
            QVMANAGER = null;
        }

        base.OnDestroy();
    }

    public int GetPlayerLaunchCount() => dataManager?.GetLaunchCount() ?? 0;

    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
        {
            return;
        }

        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        dataManager?.IncrementGameCount();
        currentLevel = level;
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted)
        {
            return;
        }

        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed(currentLevel, levelComplete);
    }
}
