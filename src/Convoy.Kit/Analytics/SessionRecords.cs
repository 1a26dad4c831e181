/*
 * Holds the data that AnalyticsManager fills and serializes: an AppData wraps the open
 * SessionData, which in turn lists its GameData and AdData entries. System.Text.Json writes the
 * properties under their C# names unless an attribute gives another, so renaming a property
 * changes the posted JSON. Collections start empty, so they are written as empty lists or objects
 * instead of null.
 */
using System.Text.Json.Serialization;

namespace Convoy.Kit.Analytics;

/// <summary>The app record the session report posts: device and game facts around the open session.</summary>
public sealed class AppData
{
    public string device_key { get; set; } = "";
    public int device_platform { get; set; }
    public string device_advertising_id { get; set; } = "";
    public string device_model { get; set; } = "";
    public string device_os_version { get; set; } = "";
    public int device_memory_size { get; set; }
    public int device_processor_count { get; set; }
    public int device_processor_frequency { get; set; }
    public string device_processor_type { get; set; } = "";
    public string game_key { get; set; } = "";
    public string game_version { get; set; } = "";
    public string game_ab_testing { get; set; } = "";
    public string sdk_version { get; set; } = "";
    /// <summary>
    /// Null between sessions; EndSession serializes the record before it clears this.
    /// </summary>
    public SessionData? session { get; set; }
}

/// <summary>One play session: counters, games, frame rates and paid impressions.</summary>
public sealed class SessionData
{
    public string key { get; set; } = "";
    public bool is_first { get; set; }
    public bool is_consent_flow_shown { get; set; }
    public int consent_flow_status { get; set; }
    /// <summary>
    /// Games started but not finished. Finishing moves one from here to nb_win or nb_lose, so the
    /// three add up to the games started in the session.
    /// </summary>
    public int nb_start { get; set; }
    public int nb_win { get; set; }
    public int nb_lose { get; set; }
    /// <summary>
    /// In milliseconds, unlike the time_ fields below, which are whole seconds.
    /// </summary>
    public int playtime { get; set; }
    public int time_load { get; set; }
    public int time_no_ads { get; set; }
    public int time_ads { get; set; }
    public int fps { get; set; }
    public int fps_no_ads { get; set; }
    public int fps_ads { get; set; }
    public string app_tracking_status { get; set; } = "";
    /// <summary>
    /// While unset it is still written, as a JSON null, because the serializer does not skip nulls
    /// by default.
    /// </summary>
    public string? push_notif_status { get; set; }

    /// <summary>Our attribution provider's record, under its name.</summary>
    [JsonPropertyName(LedgerMmp.Id)]
    public object? attribution { get; set; }

    public string bundleID { get; set; } = "";
    public string mmp { get; set; } = "";
    public string mediation { get; set; } = "";
    public string installerName { get; set; } = "";
    public string subplatform { get; set; } = "";
    /// <summary>
    /// Running totals by counter name. AddEvent creates a key on first use, so an event that did
    /// not happen is absent, not 0.
    /// </summary>
    public Dictionary<string, int> events { get; set; } = [];
    public List<GameData> games { get; set; } = [];

    /// <summary>In-app purchases; this game sells nothing.</summary>
    public List<object> purchases { get; set; } = [];

    public List<AdData> ads_interstitial { get; set; } = [];
    public List<AdData> ads_rewarded { get; set; } = [];
    public List<AdData> ads_banner { get; set; } = [];
    public List<AdData> ads_inapp { get; set; } = [];
}

/// <summary>One game (run) of the session.</summary>
public sealed class GameData
{
    public int level { get; set; }
    public float score { get; set; }
    public string status { get; set; } = GameStatus.Start;
    /// <summary>
    /// Milliseconds; stays 0 until the game finishes, another one starts or the session ends.
    /// </summary>
    public int playtime { get; set; }
}

/// <summary>
/// String constants, so the JSON carries these words; an enum would be written as a number by
/// default.
/// </summary>
public static class GameStatus
{
    public const string Start = "START";
    public const string Win = "WIN";
    public const string Lose = "LOSE";
}

/// <summary>One paid ad impression, from the mediation SDK's ad information.</summary>
public sealed class AdData
{
    public float revenue { get; set; }
    public string? country_code { get; set; }
    public string? currency { get; set; }
    public string? network_name { get; set; }
    public string? ad_unit_id { get; set; }
    public string? network_placement { get; set; }
    public string? placement { get; set; }
    public string? creative_id { get; set; }
}
