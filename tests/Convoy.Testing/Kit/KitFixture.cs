using System.Text.Json;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Platform;
using Convoy.Engine.Storage;
using Convoy.Kit.Analytics;
using Convoy.Kit.Sdk;

namespace Convoy.Kit.Tests.Support;

/// <summary>
/// The kit alone in a headless world on its own data folder, started as the program starts it:
/// configuration fields over the shipped file, a fast simulated SDK, and taps through the finger path.
/// </summary>
public sealed class KitFixture : IDisposable
{
    /// <summary>Quick loads, so a test reaches a ready advertisement in a few frames.</summary>
    public static readonly AdSimulation Fast = new() { StartDelay = 0.05f, LoadDelay = 0.1f, InterstitialCountdown = 1f, RewardCountdown = 5f };

    private readonly bool ownsFolder;

    public KitFixture(string? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewFolder();
        Directory.CreateDirectory(DataFolder);
    }

    /// <summary>A fresh folder's path, not yet made: for a test that starts several kits on one folder.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "convoy-kit-" + Guid.NewGuid().ToString("N")[..12]);

    public string DataFolder { get; }

    public GameHost Host { get; private set; } = null!;

    public World World => Host.World;

    public HeadlessPlatform Platform => (HeadlessPlatform)World.Platform;

    public QVManager Kit { get; private set; } = null!;

    public AdsManager Ads => Kit.adsManager!;

    public SimulatedMediation Sdk => Kit.mediationSdk!;

    public AnalyticsManager Analytics => Kit.analyticsManager!;

    public QVDataManager Data => Kit.dataManager!;

    public LogBuffer Log { get; private set; } = null!;

    public void SeedPrefs(params (string Key, object Value)[] values)
    {
        var store = new PreferenceStore(DataFolder);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case string s:
                    store.SetString(key, s);
                    break;
                default:
                    throw new ArgumentException($"unsupported seed {value}");
            }
        }

        store.Flush();
    }

    /// <summary>Starts the kit; <paramref name="config"/> holds configuration fields over the shipped ones.</summary>
    public KitFixture Start(object? config = null, AdSimulation? ads = null, bool testBuild = true, int seed = 1, Action<QVManager>? beforeFirstFrame = null, bool unseededInstallId = false)
    {
        Log = new LogBuffer();
        var platform = new HeadlessPlatform(DataFolder) { IsTestBuild = testBuild };
        Host = new GameHost(new World(new WorldOptions { Seed = seed, Platform = platform }));
        var options = new KitOptions
        {
            ConfigJson = config is null ? null : JsonSerializer.Serialize(config),
            Ads = ads ?? Fast,
            Seed = seed,
            UnseededInstallId = unseededInstallId,
        };
        Kit = KitBootstrap.Start(World, options);
        beforeFirstFrame?.Invoke(Kit);
        Host.Step();
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Waits until the SDK has started and both full-screen formats are loaded.</summary>
    public void UntilReady()
    {
        Assert.True(Until(() => Ads.IsStarted && Sdk.IsInterstitialReady(Ads.GetInterstitialKey()) && Sdk.IsRewardedAdReady(Ads.GetRewardedKey())), "advertisements never loaded");
    }

    /// <summary>Presses the active button named <paramref name="name"/> as a finger does.</summary>
    public void Tap(string name)
    {
        World.MakeCurrent();
        var button = FingerGestures.FindButton(World, name, out _) ?? throw new InvalidOperationException($"no active button named {name}");
        var point = FingerGestures.PressPoint(World, button, out var cover) ?? throw new InvalidOperationException($"{name} is covered by {cover}");
        foreach (var _ in FingerGestures.Tap(World, 0, point))
        {
            Host.Step();
        }
    }

    public bool IsActive(string name)
    {
        World.MakeCurrent();
        return World.Find(name) is not null;
    }

    public int StoredInt(string kitKey) => World.Prefs.GetInt(ADataManager.StoredKey(kitKey));

    public void Dispose()
    {
        Log?.Dispose();
        // Nothing the writer still holds may land in the folder once it is gone.
        BackgroundWrites.Flush(DataFolder);
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
