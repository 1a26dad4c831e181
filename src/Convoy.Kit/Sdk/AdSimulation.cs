using System.Globalization;

namespace Convoy.Kit.Sdk;

/// <summary>
/// How the simulated mediation SDK behaves: the share of loads that fill and the rates of the faults
/// it injects. Written on the command line as <c>fill=0.8,load-fail=0.1,display-fail=0.05,early-close=0.1</c>.
/// </summary>
public sealed record AdSimulation
{
    public float Fill { get; init; } = 1f;

    public float LoadFail { get; init; }

    public float DisplayFail { get; init; }

    /// <summary>Rewarded advertisements that close by themselves before the reward.</summary>
    public float EarlyClose { get; init; }

    /// <summary>The country the SDK reports; one of the consent region's makes the consent dialog apply.</summary>
    public string Country { get; init; } = "US";

    /// <summary>Seconds (real time) from a load request to its outcome.</summary>
    public float LoadDelay { get; init; } = 0.5f;

    /// <summary>Seconds (real time) from the start request to the started callback.</summary>
    public float StartDelay { get; init; } = 0.2f;

    /// <summary>Seconds before the full-screen card's close button appears.</summary>
    public float InterstitialCountdown { get; init; } = 3f;

    /// <summary>Seconds a rewarded card must stay open for the reward.</summary>
    public float RewardCountdown { get; init; } = 5f;

    public static readonly IReadOnlySet<string> ConsentRegion = new HashSet<string>(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "CH", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GB", "GR", "HR", "HU", "IE", "IS",
        "IT", "LI", "LT", "LU", "LV", "MT", "NL", "NO", "PL", "PT", "RO", "SE", "SI", "SK",
    };

    /// <summary>Reads <c>key=value</c> pairs separated by commas; a bad key or value throws a <see cref="FormatException"/> naming it.</summary>
    public static AdSimulation Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new AdSimulation();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                throw new FormatException($"'{part}' is not key=value (keys: fill, load-fail, display-fail, early-close, country)");
            }

            var key = part[..eq].Trim();
            var value = part[(eq + 1)..].Trim();
            result = key switch
            {
                "fill" => result with { Fill = Rate(key, value) },
                "load-fail" => result with { LoadFail = Rate(key, value) },
                "display-fail" => result with { DisplayFail = Rate(key, value) },
                "early-close" => result with { EarlyClose = Rate(key, value) },
                "country" when value.Length == 2 && value.All(char.IsAsciiLetterUpper) => result with { Country = value },
                "country" => throw new FormatException($"country needs two capital letters, not '{value}'"),
                _ => throw new FormatException($"unknown key '{key}' (keys: fill, load-fail, display-fail, early-close, country)"),
            };
        }

        return result;
    }

    private static float Rate(string key, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) || !float.IsFinite(rate) || rate is < 0f or > 1f)
        {
            throw new FormatException($"{key} needs a number from 0 to 1, not '{value}'");
        }

        return rate;
    }
}
