using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Convoy.Engine;
using Convoy.Engine.Storage;

namespace Convoy.Kit;

/// <summary>
/// The kit's stored data on top of the preference store: every key name is stored with the kit data
/// version ("1") appended, booleans as 1 or 0, objects as JSON text.
/// </summary>
public abstract class ADataManager : BaseManager
{
    public const string KeyPrefix = "";
    public const string DataVersion = "1";

    private static PreferenceStore Store => World.Current.Prefs;

    public static string StoredKey(string name) => KeyPrefix + name + DataVersion;

    public bool HasKey(string name) => Store.HasKey(StoredKey(name));

    public void DeleteKey(string name) => Store.DeleteKey(StoredKey(name));

    public int GetInt(string name, int defaultValue = 0) => Store.GetInt(StoredKey(name), defaultValue);

    public void SetInt(string name, int value) => Store.SetInt(StoredKey(name), value);

    public string GetString(string name, string defaultValue = "") => Store.GetString(StoredKey(name), defaultValue);

    public void SetString(string name, string value) => Store.SetString(StoredKey(name), value);

    public bool GetBool(string name) => Store.GetInt(StoredKey(name)) == 1;

    public void SetBool(string name, bool value) => Store.SetInt(StoredKey(name), value ? 1 : 0);

    /// <summary>The object stored as JSON, or null when there is none or it cannot be read (logged).</summary>
    public T? GetObject<T>(string name, JsonTypeInfo<T> type)
        where T : class
    {
        var text = GetString(name);
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException e)
        {
            Log.Warning($"[PublisherKit] stored '{StoredKey(name)}' is not readable ({e.Message}); using the default");
            return null;
        }
    }

    public void SetObject<T>(string name, T value, JsonTypeInfo<T> type) => SetString(name, JsonSerializer.Serialize(value, type));
}
