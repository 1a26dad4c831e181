using System.Globalization;
using System.Text.Json;
using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>
/// The kit's configuration asset, loaded by name from "QVConfigData" (content/QVConfigData.json). The
/// defaults here are those of a fresh asset; the shipped file and a <c>--config</c> file replace them
/// field by field.
/// </summary>
public sealed class QVConfig
{
    public const string ResourceName = "QVConfigData";

    /// <summary>The kit version.</summary>
    public const string VERSION = "2.5.0";

    public const string ConfigPrefix = "[PublisherKit][CONFIG]";

    public string gameQvId = "";
    public uint ABVersion = 1;
    public string ABForcedSample = "";
    public string[] ABSamples = [];
    public bool ABDebugLog = true;
    public bool UseBanners = true;
    public bool TransparentBannerBackground;
    public float InterstitialInterval = 20f;
    public bool rewardedResetDelay;
    public KitLogs activeLogs;
    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";
    public string IOSInterstitial = "";
    public string IOSRewarded = "";
    public string IOSBanner = "";

    /// <summary>The switch of our one attribution provider.</summary>
    public bool useLedger = true;

    /// <summary>The social-network SDK's app id; empty leaves that SDK off.</summary>
    public string socialAppId = "";

    /// <summary>The publisher API's base address, ending in "v"; empty: the session report is built, not posted.</summary>
    public string publisherApiBase = "";

    /// <summary>Seconds a post may take before it counts as failed (and the most a quit waits for it).</summary>
    public float requestTimeout = 5f;

    public string storeUrl = "";
    public string privacyUrl = "";

    /// <summary>The ad-mediation platform's name, sent as "ad_platform" and, in capitals, as the report's mediation.</summary>
    public string adPlatform = "";

    public string bundleId = "";

    private static readonly Dictionary<string, Field> Fields = new(StringComparer.Ordinal)
    {
        [nameof(gameQvId)] = Text((c, v) => c.gameQvId = v),
        [nameof(ABVersion)] = new("a whole number of at least 0", (c, e) =>
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt32(out var n))
            {
                return false;
            }

            c.ABVersion = n;
            return true;
        }),
        [nameof(ABForcedSample)] = Text((c, v) => c.ABForcedSample = v),
        [nameof(ABSamples)] = new("an array of texts", (c, e) =>
        {
            if (e.ValueKind != JsonValueKind.Array || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            {
                return false;
            }

            c.ABSamples = [.. e.EnumerateArray().Select(x => x.GetString()!)];
            return true;
        }),
        [nameof(ABDebugLog)] = Flag((c, v) => c.ABDebugLog = v),
        [nameof(UseBanners)] = Flag((c, v) => c.UseBanners = v),
        [nameof(TransparentBannerBackground)] = Flag((c, v) => c.TransparentBannerBackground = v),
        [nameof(InterstitialInterval)] = Number(0f, (c, v) => c.InterstitialInterval = v),
        [nameof(rewardedResetDelay)] = Flag((c, v) => c.rewardedResetDelay = v),
        [nameof(activeLogs)] = new("a whole number from 0 to 7 (1 resource loader, 2 requests, 4 ads SDK)", (c, e) =>
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var n) || n is < 0 or > 7)
            {
                return false;
            }

            c.activeLogs = (KitLogs)n;
            return true;
        }),
        [nameof(AndroidInterstitial)] = Text((c, v) => c.AndroidInterstitial = v),
        [nameof(AndroidRewarded)] = Text((c, v) => c.AndroidRewarded = v),
        [nameof(AndroidBanner)] = Text((c, v) => c.AndroidBanner = v),
        [nameof(IOSInterstitial)] = Text((c, v) => c.IOSInterstitial = v),
        [nameof(IOSRewarded)] = Text((c, v) => c.IOSRewarded = v),
        [nameof(IOSBanner)] = Text((c, v) => c.IOSBanner = v),
        [nameof(useLedger)] = Flag((c, v) => c.useLedger = v),
        [nameof(socialAppId)] = Text((c, v) => c.socialAppId = v),
        [nameof(publisherApiBase)] = Text((c, v) => c.publisherApiBase = v),
        [nameof(requestTimeout)] = Number(0.1f, (c, v) => c.requestTimeout = v),
        [nameof(storeUrl)] = Text((c, v) => c.storeUrl = v),
        [nameof(privacyUrl)] = Text((c, v) => c.privacyUrl = v),
        [nameof(adPlatform)] = Text((c, v) => c.adPlatform = v),
        [nameof(bundleId)] = Text((c, v) => c.bundleId = v),
    };

    /// <summary>A fresh asset, for services that run without a started kit.</summary>
    internal static QVConfig Fallback { get; } = new();

    /// <summary>Every field name a configuration file may hold.</summary>
    public static IReadOnlyCollection<string> FieldNames => Fields.Keys;

    /// <summary>Logs a configuration warning.</summary>
    public static void LogWarning(string message) => Log.Warning(ConfigPrefix + message);

    /// <summary>
    /// Replaces the fields that <paramref name="json"/> names. Nothing changes unless the whole text is
    /// good: a text that is not a JSON object, an unknown field or a value of the wrong type throws a
    /// <see cref="QVConfigException"/> naming <paramref name="source"/> and the field.
    /// </summary>
    public void Apply(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new QVConfigException(source, null, $"is not JSON ({e.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new QVConfigException(source, null, "is not a JSON object");
            }

            var staged = Copy();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Fields.TryGetValue(property.Name, out var field))
                {
                    throw new QVConfigException(source, property.Name, "is not a configuration field");
                }

                try
                {
                    if (!field.Apply(staged, property.Value))
                    {
                        throw new QVConfigException(source, property.Name, $"must be {field.Expected}, not {Describe(property.Value)}");
                    }
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape such as \ud800 parses as JSON yet decodes to no text.
                    throw new QVConfigException(source, property.Name, "holds an escape that is no text");
                }
            }

            foreach (var f in typeof(QVConfig).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                f.SetValue(this, f.GetValue(staged));
            }
        }
    }

    public QVConfig Copy()
    {
        var copy = (QVConfig)MemberwiseClone();
        copy.ABSamples = [.. ABSamples];
        return copy;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static Field Text(Action<QVConfig, string> set) => new("a text", (c, e) =>
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        set(c, e.GetString()!);
        return true;
    });

    private static Field Flag(Action<QVConfig, bool> set) => new("true or false", (c, e) =>
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        set(c, e.GetBoolean());
        return true;
    });

    private static Field Number(float min, Action<QVConfig, float> set) =>
        new($"a number of at least {min.ToString(CultureInfo.InvariantCulture)}", (c, e) =>
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v) || v < min)
            {
                return false;
            }

            set(c, v);
            return true;
        });

    private sealed record Field(string Expected, Func<QVConfig, JsonElement, bool> Apply);
}

/// <summary>A configuration text that cannot be used: which file, which field, what is wrong.</summary>
public sealed class QVConfigException(string source, string? field, string problem)
    : Exception(field is null ? $"{source} {problem}" : $"{source}: field \"{field}\" {problem}")
{
    public string ConfigFile => source;

    public string? Field { get; } = field;
}
