using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Convoy.Engine.Storage;

/// <summary>
/// Ints, floats and strings under case-sensitive keys, kept in memory and written to prefs.json in the
/// data folder by <see cref="Flush"/>. A key has one type at a time: storing it as another type drops
/// the old entry, and reading it as another type gives the default.
/// </summary>
/// <remarks>
/// A damaged prefs.json (also one that is empty or only whitespace: every write is atomic, so a healthy
/// store is never empty) is copied to prefs.json.corrupt and the store starts empty with
/// <see cref="LostOnLoad"/> set; the damaged file is only replaced by the next flush that has something
/// to write, so a stop before then finds the damage again rather than a store that looks reset.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people reading it on disk, not for a browser; keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // With room for every key a game keeps, so a key set for the first time in play grows nothing.
    private const int KeyRoom = 128;

    private readonly Dictionary<string, int> ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(KeyRoom, StringComparer.Ordinal);
    private bool lastFlushFailed;
    private bool dirty;
    private volatile bool backgroundWriteFailed;

    // Kept between flushes, so a flush in play makes no garbage: the file's bytes, their writer, the
    // sorted keys of each section (sorted again only when a key comes or goes) and the failure report.
    private readonly ArrayBufferWriter<byte> output = new(8192);
    private Utf8JsonWriter? json;
    private readonly List<string> intKeys = new(KeyRoom);
    private readonly List<string> floatKeys = new(KeyRoom);
    private readonly List<string> stringKeys = new(KeyRoom);
    private bool keysChanged = true;
    private readonly Action<Exception> onBackgroundFailure;

    /// <param name="inBackground">Whether <see cref="Flush"/> hands the file to <see cref="BackgroundWrites"/> instead of waiting on the disk.</param>
    public PreferenceStore(string dataFolder, bool inBackground = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
        FilePath = Path.Join(dataFolder, FileName);
        InBackground = inBackground;
        onBackgroundFailure = _ => backgroundWriteFailed = true;
        Load();
    }

    public bool InBackground { get; }

    public string DataFolder { get; }

    public string FilePath { get; }

    /// <summary>Whether the store holds changes that <see cref="Flush"/> has not written yet.</summary>
    /// <remarks>A background write that failed leaves the store dirty, so the next flush hands it over again.</remarks>
    public bool IsDirty
    {
        get => dirty || backgroundWriteFailed;
        private set => dirty = value;
    }

    /// <summary>
    /// prefs.json was there but could not be read (or was empty), so the store started empty: readers
    /// should not take the empty store for a fresh install. A valid file without keys is a reset, not a loss.
    /// </summary>
    public bool LostOnLoad { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        floats.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        key = Writable(key, "key");
        if (ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        keysChanged |= floats.Remove(key) | strings.Remove(key) | !ints.ContainsKey(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        key = Writable(key, "key");
        if (!float.IsFinite(value))
        {
            // Stored as the file would hold it, so the value read back is the same before and after a restart.
            Log.Warning($"preference '{key}': {value} cannot be stored; storing 0");
            value = 0f;
        }

        // Bitwise, so that 0 and -0 count as a change.
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        keysChanged |= ints.Remove(key) | strings.Remove(key) | !floats.ContainsKey(key);
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        key = Writable(key, "key");
        ArgumentNullException.ThrowIfNull(value);
        value = Writable(value, $"text of '{key}'");
        if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        keysChanged |= ints.Remove(key) | floats.Remove(key) | !strings.ContainsKey(key);
        strings[key] = value;
        IsDirty = true;
    }

    /// <summary>Text that can be written to the file and read back: an unpaired surrogate becomes U+FFFD.</summary>
    private static string Writable(string text, string what)
    {
        ArgumentNullException.ThrowIfNull(text);
        var fixedText = StoredText.WithoutLoneSurrogates(text, out var changed);
        if (changed)
        {
            Log.Warning($"preference {what}: an unpaired surrogate cannot be stored; it is stored as U+FFFD");
        }

        return fixedText;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
        {
            keysChanged = true;
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0)
        {
            return;
        }

        ints.Clear();
        floats.Clear();
        strings.Clear();
        keysChanged = true;
        IsDirty = true;
    }

    /// <summary>Writes prefs.json when the store has changed since the last write.</summary>
    /// <returns>Whether a file was written.</returns>
    public bool Flush()
    {
        if (!IsDirty)
        {
            return false;
        }

        if (InBackground)
        {
            backgroundWriteFailed = false;
            // The writer copies the bytes, so the buffer is free for the next flush as soon as this returns.
            BackgroundWrites.Enqueue(DataFolder, [new GroupWrite(FileName, Serialize())], onBackgroundFailure);
            IsDirty = false;
            return true;
        }

        try
        {
            WriteJournal.WriteGroup(DataFolder, [new GroupWrite(FileName, Serialize())]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still dirty, so a later flush retries; one line per failing streak, not one per frame.
            if (!lastFlushFailed)
            {
                Log.Error($"could not write preferences to '{FilePath}': {e.Message}");
            }

            lastFlushFailed = true;
            return false;
        }

        if (lastFlushFailed)
        {
            Log.Info($"preferences written to '{FilePath}' again");
        }

        lastFlushFailed = false;
        IsDirty = false;
        return true;
    }

    /// <summary>Replaces what the store holds with the content of prefs.json, dropping unflushed changes.</summary>
    public void Load()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        keysChanged = true;
        IsDirty = false;
        backgroundWriteFailed = false;
        LostOnLoad = false;

        byte[] bytes;
        try
        {
            bytes = BackgroundWrites.TryPending(DataFolder, FileName, out var pending) ? pending : File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not read preferences at '{FilePath}': {e.Message}; starting empty");
            LostOnLoad = true;
            return;
        }

        var content = StoredJson.WithoutBom(bytes);
        string? problem;
        if (StoredJson.IsBlank(content.Span))
        {
            problem = bytes.Length == 0 ? "the file is empty" : "the file holds only whitespace";
        }
        else if (StoredText.Utf8Problem(content.Span) is { } textProblem)
        {
            problem = textProblem;
        }
        else
        {
            try
            {
                using var document = JsonDocument.Parse(content);
                problem = StoredText.EscapeProblem(document.RootElement) ?? Read(document.RootElement);
            }
            catch (JsonException e)
            {
                problem = $"not valid JSON ({e.Message})";
            }
        }

        if (problem is not null)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            AtomicFile.QuarantineCorrupt(FilePath, $"{problem}; the preference store starts empty");
            LostOnLoad = true;
        }
    }

    /// <returns>Null when the whole file was read, else what is wrong with it.</returns>
    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"the top level is {StoredJson.KindName(root.ValueKind)}, not an object";
        }

        // Strict: anything skipped here would be lost silently at the next flush.
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (IntSection or FloatSection or StringSection))
            {
                return $"unknown section \"{section.Name}\"";
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                return $"section \"{section.Name}\" is {StoredJson.KindName(section.Value.ValueKind)}, not an object";
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                if (HasKey(entry.Name))
                {
                    return $"the key \"{entry.Name}\" appears more than once";
                }

                var value = entry.Value;
                switch (section.Name)
                {
                    case IntSection when StoredJson.TryReadInt(value, out var number):
                        ints.Add(entry.Name, number);
                        break;
                    case FloatSection when StoredJson.TryReadFloat(value, out var number):
                        floats.Add(entry.Name, number);
                        break;
                    case StringSection when value.ValueKind == JsonValueKind.String:
                        strings.Add(entry.Name, value.GetString()!);
                        break;
                    default:
                        return $"{section.Name} \"{entry.Name}\" is {value.GetRawText()}";
                }
            }
        }

        return null;
    }

    /// <summary>The file's bytes, in a buffer the store reuses: valid until the next call.</summary>
    private ReadOnlyMemory<byte> Serialize()
    {
        if (keysChanged)
        {
            // Sorted so that the file does not reorder itself between writes.
            SortKeys(ints, intKeys);
            SortKeys(floats, floatKeys);
            SortKeys(strings, stringKeys);
            keysChanged = false;
        }

        output.ResetWrittenCount();
        if (json is null)
        {
            json = new Utf8JsonWriter(output, WriterOptions);
        }
        else
        {
            json.Reset(output);
        }

        var writer = json;
        writer.WriteStartObject();

        writer.WriteStartObject(IntSection);
        foreach (var key in intKeys)
        {
            writer.WriteNumber(key, ints[key]);
        }

        writer.WriteEndObject();

        writer.WriteStartObject(FloatSection);
        Span<byte> number = stackalloc byte[StoredJson.MaxFloatBytes];
        foreach (var key in floatKeys)
        {
            writer.WritePropertyName(key);
            var length = StoredJson.FormatFloat(number, floats[key], exact: true, owner: null);
            writer.WriteRawValue(number[..length], skipInputValidation: true);
        }

        writer.WriteEndObject();

        writer.WriteStartObject(StringSection);
        foreach (var key in stringKeys)
        {
            writer.WriteString(key, strings[key]);
        }

        writer.WriteEndObject();

        writer.WriteEndObject();
        writer.Flush();

        output.Write("\n"u8);
        return output.WrittenMemory;
    }

    // A comparison made once: sorting with a comparer object makes a delegate for every sort.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private static void SortKeys<T>(Dictionary<string, T> table, List<string> keys)
    {
        keys.Clear();
        keys.AddRange(table.Keys);
        keys.Sort(OrdinalOrder);
    }
}
