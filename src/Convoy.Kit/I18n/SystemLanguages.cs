namespace Convoy.Kit.I18n;

/// <summary>
/// The language code chosen for a device's system language on the first start. Several languages share
/// a code (Catalan and Basque get Spanish, Belarusian and Ukrainian Russian); anything not listed gets English.
/// </summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, string> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "AF",
        ["Arabic"] = "AR",
        ["Basque"] = "ES",
        ["Belarusian"] = "RU",
        ["Bulgarian"] = "BG",
        ["Catalan"] = "ES",
        ["Chinese"] = "ZH",
        ["ChineseSimplified"] = "ZH",
        ["ChineseTraditional"] = "ZH",
        ["Czech"] = "CS",
        ["Danish"] = "DA",
        ["Dutch"] = "NL",
        ["English"] = "EN",
        ["Estonian"] = "ET",
        ["Faroese"] = "FO",
        ["Finnish"] = "FI",
        ["French"] = "FR",
        ["German"] = "DE",
        ["Greek"] = "EL",
        ["Hebrew"] = "IW",
        ["Hungarian"] = "HU",
        ["Icelandic"] = "IS",
        ["Indonesian"] = "IN",
        ["Italian"] = "IT",
        ["Japanese"] = "JA",
        ["Korean"] = "KO",
        ["Latvian"] = "LV",
        ["Lithuanian"] = "LT",
        ["Norwegian"] = "NO",
        ["Polish"] = "PL",
        ["Portuguese"] = "PT",
        ["Romanian"] = "RO",
        ["Russian"] = "RU",
        ["SerboCroatian"] = "SH",
        ["Slovak"] = "SK",
        ["Slovenian"] = "SL",
        ["Spanish"] = "ES",
        ["Swedish"] = "SV",
        ["Thai"] = "TH",
        ["Turkish"] = "TR",
        ["Ukrainian"] = "RU",
        ["Vietnamese"] = "VI",
    };

    /// <summary>The code for a system language name ("Catalan", "Chinese Simplified"); "EN" for Hindi, undetermined and the rest.</summary>
    public static string CodeOf(string? systemLanguage)
    {
        var name = (systemLanguage ?? "").Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal);
        return Codes.GetValueOrDefault(name, "EN");
    }
}
