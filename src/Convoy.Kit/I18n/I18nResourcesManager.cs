using System.Text.Json;
using Convoy.Engine;
using Convoy.Engine.Content;

namespace Convoy.Kit.I18n;

/// <summary>
/// Loads every translation once: "I18n/" + code is one language's texts, "I18nBase/" + code fills in the
/// keys it lacks. A file that is not a JSON object of texts is left out with an error naming it, so the
/// game carries on with the languages that did load.
/// </summary>
public sealed class I18nResourcesManager
{
    public const string Folder = "I18n";
    public const string BaseFolder = "I18nBase/";
    public const string ErrorPrefix = "[QVManager.i18nManager] ";

    /// <summary>Each language's texts by key, in the order the languages were loaded.</summary>
    public readonly OrderedDictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    public I18nResourcesManager(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var asset in resources.LoadAll<TextAsset>(Folder))
        {
            var code = asset.Name;
            if (Parse(asset.Text, Folder + "/" + code) is not { } texts)
            {
                continue;
            }

            var basePath = BaseFolder + code;
            if (resources.Contains(basePath) && resources.Load<TextAsset>(basePath) is { } baseAsset && Parse(baseAsset.Text, basePath) is { } baseTexts)
            {
                foreach (var (key, text) in baseTexts)
                {
                    texts.TryAdd(key, text);
                }
            }

            i18ns[code] = texts;
        }
    }

    /// <summary>The codes of the loaded languages, in load order.</summary>
    public IReadOnlyList<string> Languages => i18ns.Keys;

    public Dictionary<string, string>? GetStrings(string code) => i18ns.GetValueOrDefault(code);

    /// <summary>The text of <paramref name="key"/> in <paramref name="code"/>; the key itself when there is none.</summary>
    public string GetString(string key, string code, object? debugObject = null)
    {
        if (GetStrings(code) is not { } texts)
        {
            return key;
        }

        if (texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (texts.Count > 0)
        {
            var where = debugObject is null ? "" : $" (on {DebugName(debugObject)})";
            Log.Error($"{ErrorPrefix}Couldn't find the {code} translation for \"{key}\"{where}");
        }

        return key;
    }

    private static string DebugName(object o) => o switch
    {
        GameObject go => go.Name,
        Component c => c.GameObject.Name,
        _ => o.ToString() ?? "",
    };

    private static Dictionary<string, string>? Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{ErrorPrefix}translation file '{path}' is not a JSON object; it is left out");
                return null;
            }

            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{ErrorPrefix}translation file '{path}': \"{entry.Name}\" is not a text; it is left out");
                    continue;
                }

                texts[entry.Name] = entry.Value.GetString()!;
            }

            return texts;
        }
        catch (JsonException e)
        {
            Log.Error($"{ErrorPrefix}translation file '{path}' could not be read ({e.Message}); it is left out");
            return null;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape such as \ud800 parses as JSON yet decodes to no text.
            Log.Error($"{ErrorPrefix}translation file '{path}' holds an escape that is no text; it is left out");
            return null;
        }
    }
}
