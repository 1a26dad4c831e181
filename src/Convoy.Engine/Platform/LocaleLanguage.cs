namespace Convoy.Engine.Platform;

/// <summary>
/// The system language as Linux programs read it from the environment: the message locale is the first
/// set of LC_ALL, LC_MESSAGES and LANG; unless that locale is "C" or "POSIX", the first entry of the
/// LANGUAGE priority list comes before it. The answer is a language name ("French", "Catalan",
/// "ChineseTraditional"), or "Unknown" when nothing names a language.
/// </summary>
public static class LocaleLanguage
{
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi",
        ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["no"] = "Norwegian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian",
        ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>The language of this process's environment.</summary>
    public static string FromEnvironment() => From(Environment.GetEnvironmentVariable);

    /// <summary>The language named by the variables <paramref name="variable"/> returns.</summary>
    public static string From(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string? locale = null;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (variable(name) is { Length: > 0 } value)
            {
                locale = value;
                break;
            }
        }

        // Programs ignore the LANGUAGE list while messages are in the plain "C" locale, as they are when nothing is set.
        if (locale is null || IsPlain(locale))
        {
            return Unknown;
        }

        if (variable("LANGUAGE") is { Length: > 0 } priority && FromList(priority) is var first && first != Unknown)
        {
            return first;
        }

        return FromLocale(locale);
    }

    /// <summary>"fr_FR.UTF-8", "pt_BR", "zh_TW.Big5", "sr_RS@latin" → the language name.</summary>
    public static string FromLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var end = locale.IndexOfAny(['.', '@']);
        var tag = end >= 0 ? locale[..end] : locale;
        var split = tag.IndexOfAny(['_', '-']);
        var language = split >= 0 ? tag[..split] : tag;
        var region = split >= 0 ? tag[(split + 1)..] : "";
        if (!Names.TryGetValue(language, out var name))
        {
            return Unknown;
        }

        if (name == "Chinese" && region.Length > 0)
        {
            var traditional = region.Equals("TW", StringComparison.OrdinalIgnoreCase) || region.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || region.Equals("MO", StringComparison.OrdinalIgnoreCase) || region.Equals("Hant", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }

        return name;
    }

    private static string FromList(string list)
    {
        foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsPlain(entry) && FromLocale(entry) is var name && name != Unknown)
            {
                return name;
            }
        }

        return Unknown;
    }

    private static bool IsPlain(string locale) =>
        locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);
}
