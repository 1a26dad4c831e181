using System.Globalization;
using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>The kit's stored counters and flags, and the one-time milestone events they trigger.</summary>
public sealed class QVDataManager : ADataManager
{
    public const string LaunchCountKey = "QV_PLAYER_LAUNCH_COUNT";
    public const string GameCountKey = "QV_PLAYER_GAME_COUNT";
    public const string SampleKey = "QV_PLAYER_SAMPLE";
    public const string InterstitialsKey = "INTERSTITIALS_NB";
    public const string RewardedsKey = "REWARDEDS_NB";
    public const string RevenueKey = "REVIVEV_REVENUE";
    public const string LanguageKey = "LANGUAGE";
    public const string TimestampKey = "TIMESTAMP";
    public const string AdvertisingIdKey = "ADVERTISING_ID";
    public const string InstallIdKey = "INSTALL_ID";
    public const string MmpEventPrefix = "MMP_EVENT_";

    public static readonly int[] InterstitialMilestones = [10, 15, 20];
    public static readonly int[] RewardedMilestones = [2, 5, 7];
    public static readonly int[] LevelMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    public const string InterstitialSuffix = "_interstitials_watched";
    public const string RewardedSuffix = "_rewardeds_watched";
    public const string LevelSuffix = "_level_reached";

    /// <summary>Where a new installation's identifier is drawn from (set by the builder from the seed, so a seeded run repeats); null for the system's entropy.</summary>
    public RandomSource? installIdSource;

    protected override void Awake()
    {
        // QVManager.Awake sets QVMANAGER before it wakes the service objects, so the kit can be
        // found here.
        if (QVMANAGER is { } kit)
        {
            kit.dataManager = this;
        }

        // Written only while the key is absent, so later launches keep the first stored time, in
        // Unix seconds.
        if (!HasKey(TimestampKey))
        {
            SetInt(TimestampKey, (int)World.Current.UtcNow.ToUnixTimeSeconds());
        }
    }

    /// <summary>
    /// Returns the count including this launch; QVManager.Start compares it with 20 for its launch
    /// milestone.
    /// </summary>
    public int IncrementLaunchCount()
    {
        var n = GetInt(LaunchCountKey) + 1;
        SetInt(LaunchCountKey, n);
        return n;
    }

    public int GetLaunchCount() => GetInt(LaunchCountKey);

    public void IncrementGameCount() => SetInt(GameCountKey, GetInt(GameCountKey) + 1);

    public string GetSample() => GetString(SampleKey);

    /// <summary>Stores the sample; null deletes it.</summary>
    public void SetSample(string? sample)
    {
        if (sample is null)
        {
            DeleteKey(SampleKey);
        }
        else
        {
            SetString(SampleKey, sample);
        }
    }

    public bool HasSample() => HasKey(SampleKey);

    public void IncrementInterstitialsNb()
    {
        var n = GetInt(InterstitialsKey) + 1;
        SetInt(InterstitialsKey, n);
        CheckMmpEvent(n, InterstitialMilestones, InterstitialSuffix);
    }

    public void IncrementRewardedsNb()
    {
        var n = GetInt(RewardedsKey) + 1;
        SetInt(RewardedsKey, n);
        CheckMmpEvent(n, RewardedMilestones, RewardedSuffix);
    }

    /// <summary>
    /// A lost run reaches no level milestone, but the analytics event goes out for wins and losses
    /// alike.
    /// </summary>
    public void IncrementLevelPlayed(int level, bool win)
    {
        if (win)
        {
            CheckMmpEvent(level, LevelMilestones, LevelSuffix);
        }

        QVMANAGER?.Sdks.Analytics.LogEvent("qv_level_finished");
    }

    /// <summary>Sends a milestone the first time its counter reaches it, to the attribution providers and, behind "qv_", to analytics.</summary>
    public void CheckMmpEvent(int value, int[] milestones, string suffix)
    {
        ArgumentNullException.ThrowIfNull(milestones);
        foreach (var milestone in milestones)
        {
            // The invariant culture keeps the name, and so the stored flag key, the same whatever
            // the device's language.
            var name = value.ToString(CultureInfo.InvariantCulture) + suffix;
            // Only an exact match counts: a rewarded count of 5 sends "5_rewardeds_watched",
            // stores "MMP_EVENT_5_rewardeds_watched" and logs "qv_5_rewardeds_watched", while 6
            // sends nothing. The flag matters most for levels, since winning level 5 again brings
            // the same value back.
            if (value == milestone && !GetBool(MmpEventPrefix + name))
            {
                QVMANAGER?.mmpManager?.SendEvent(name);
                SetBool(MmpEventPrefix + name, true);
                QVMANAGER?.Sdks.Analytics.LogEvent("qv_" + name);
                return;
            }
        }
    }

    /// <summary>The small-revenue accumulator; empty when nothing (readable) is stored.</summary>
    public Dictionary<string, double> GetRevenues() => GetObject(RevenueKey, KitJson.Default.DictionaryStringDouble) ?? [];

    public void SetRevenues(Dictionary<string, double> revenues) => SetObject(RevenueKey, revenues, KitJson.Default.DictionaryStringDouble);

    public string GetAdvertisingId() => GetString(AdvertisingIdKey);

    /// <summary>A stream of its own, so that drawing the identifier moves no other draw of a seeded run.</summary>
    public static RandomSource InstallIdStream(int seed) => new(unchecked((seed * 69621) + 40503));

    /// <summary>This installation's identifier: drawn and stored the first time it is asked for, then kept.</summary>
    public string GetInstallId()
    {
        var stored = GetString(InstallIdKey);
        if (stored.Length > 0)
        {
            return stored;
        }

        var id = installIdSource is { } source ? Draw(source) : Guid.NewGuid().ToString();
        SetString(InstallIdKey, id);
        return id;
    }

    private static string Draw(RandomSource source)
    {
        var bytes = new byte[16];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)source.Range(0, 256);
        }

        // A version 4 identifier in form: the draw fills the rest.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString();
    }

    /// <summary>
    /// The fallback "EN" matches I18nManager.DefaultLanguage.
    /// </summary>
    public string GetLanguage() => GetString(LanguageKey, "EN");

    public void SetLanguage(string code) => SetString(LanguageKey, code);

}
