using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Convoy.Engine.Storage;

/// <summary>
/// The save files: one file per identifier in the data folder, named by the identifier alone, holding
/// one value as compact JSON (an array of booleans, ints or floats, or a single number). The form is
/// fixed because files written by earlier builds must keep loading.
/// </summary>
/// <remarks>
/// A damaged file is copied to NAME.corrupt (numbered when earlier damage is kept) and reported, the
/// caller gets its default, and once the copy is kept the default takes the damaged file's place (no
/// file for the form without a default), so the same damage is not met again at every start. Files that
/// belong together are saved as one <see cref="SaveGroup"/>.
/// </remarks>
public sealed class SaveGame
{
    /// <param name="inBackground">Whether saves are handed to <see cref="BackgroundWrites"/> instead of waiting on the disk.</param>
    public SaveGame(string dataFolder, bool inBackground = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
        InBackground = inBackground;

        // The formatting buffer of this thread, made with the saves rather than at the first number saved in play.
        scratch ??= new ArrayBufferWriter<byte>(ScratchRoom);
    }

    private const int ScratchRoom = 256;

    public string DataFolder { get; }

    public bool InBackground { get; }

    /// <summary>Waits until every save handed to the background writer of this folder is on the disk.</summary>
    public void Flush() => BackgroundWrites.Flush(DataFolder);

    public string PathOf(string id)
    {
        CheckId(id);
        return Path.Join(DataFolder, id);
    }

    public bool Exists(string id) => BackgroundWrites.TryPending(DataFolder, id, out _) || File.Exists(PathOf(id));

    /// <summary>Removes the file of <paramref name="id"/>; a kept .corrupt copy stays.</summary>
    /// <returns>Whether there was a file to remove.</returns>
    public bool Delete(string id)
    {
        var path = PathOf(id);
        BackgroundWrites.Flush(DataFolder);
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not delete save '{id}' at '{path}': {e.Message}");
            return false;
        }
    }

    public void Save(string id, bool[] value)
    {
        var bytes = Scratch();
        WriteBools(bytes, value);
        Write(id, bytes.WrittenMemory);
    }

    public void Save(string id, int[] value)
    {
        var bytes = Scratch();
        WriteInts(bytes, value);
        Write(id, bytes.WrittenMemory);
    }

    public void Save(string id, float[] value) => Write(id, FloatArrayText(value, $"save '{id}'"));

    public void Save(string id, int value)
    {
        var bytes = Scratch();
        AppendInt(bytes, value);
        Write(id, bytes.WrittenMemory);
    }

    public void Save(string id, float value) => Write(id, StoredJson.FloatText(value, exact: false, $"save '{id}'"));

    /// <summary>Saves every value of <paramref name="group"/> so that a stop at any instant leaves all of them new or all old.</summary>
    public void Save(SaveGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var writes = new List<GroupWrite>(group.Items.Count);
        foreach (var (id, text) in group.Items)
        {
            CheckId(id);
            writes.Add(new GroupWrite(id, Encoding.UTF8.GetBytes(text)));
        }

        Store(writes, () => $"saves {string.Join(", ", group.Items.Select(item => $"'{item.Id}'"))} to '{DataFolder}'");
    }

    /// <summary>The stored booleans, or null (with a warning or an error) when there are none to read.</summary>
    public bool[]? LoadBoolArray(string id) => Read<bool[]>(id, ReadBoolArray, null, out var value) ? value : null;

    /// <summary>The stored booleans, or <paramref name="defaultValue"/> itself when there are none to read.</summary>
    public bool[] LoadBoolArray(string id, bool[] defaultValue) =>
        Read<bool[]>(id, ReadBoolArray, Required(defaultValue), out var value) ? value : defaultValue;

    public int[]? LoadIntArray(string id) => Read<int[]>(id, ReadIntArray, null, out var value) ? value : null;

    public int[] LoadIntArray(string id, int[] defaultValue) =>
        Read<int[]>(id, ReadIntArray, Required(defaultValue), out var value) ? value : defaultValue;

    public float[]? LoadFloatArray(string id) => Read<float[]>(id, ReadFloatArray, null, out var value) ? value : null;

    public float[] LoadFloatArray(string id, float[] defaultValue) =>
        Read<float[]>(id, ReadFloatArray, Required(defaultValue), out var value) ? value : defaultValue;

    public int? LoadInt(string id) => Read<int>(id, ReadInt, null, out var value) ? value : null;

    public int LoadInt(string id, int defaultValue) => Read<int>(id, ReadInt, defaultValue, out var value) ? value : defaultValue;

    public float? LoadFloat(string id) => Read<float>(id, ReadFloat, null, out var value) ? value : null;

    public float LoadFloat(string id, float defaultValue) =>
        Read<float>(id, ReadFloat, defaultValue, out var value) ? value : defaultValue;

    internal static string BoolArrayText(bool[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new ArrayBufferWriter<byte>(2 + (value.Length * 6));
        WriteBools(bytes, value);
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    internal static string IntArrayText(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new ArrayBufferWriter<byte>(2 + (value.Length * 6));
        WriteInts(bytes, value);
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    /// <summary>The one text of a flag array, "[true,false]", for a single save and a group alike.</summary>
    private static void WriteBools(ArrayBufferWriter<byte> bytes, bool[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bytes.Write("["u8);
        for (var i = 0; i < value.Length; i++)
        {
            bytes.Write(i > 0 ? (value[i] ? ",true"u8 : ",false"u8) : (value[i] ? "true"u8 : "false"u8));
        }

        bytes.Write("]"u8);
    }

    /// <summary>The one text of a number array, "[1,-2]", for a single save and a group alike.</summary>
    private static void WriteInts(ArrayBufferWriter<byte> bytes, int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bytes.Write("["u8);
        for (var i = 0; i < value.Length; i++)
        {
            if (i > 0)
            {
                bytes.Write(","u8);
            }

            AppendInt(bytes, value[i]);
        }

        bytes.Write("]"u8);
    }

    internal static string FloatArrayText(float[] value, string? owner) =>
        ArrayText(value, static (text, number, who) => StoredJson.AppendFloat(text, number, exact: false, who), owner);

    private static string ArrayText<T>(T[] value, Action<StringBuilder, T, string?> append, string? owner)
    {
        ArgumentNullException.ThrowIfNull(value);
        var text = new StringBuilder(2 + (value.Length * 6));
        text.Append('[');
        for (var i = 0; i < value.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            append(text, value[i], owner);
        }

        return text.Append(']').ToString();
    }

    internal static void CheckId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // The identifier is the file name, so it must not reach outside the folder or take the name of
        // the preference store, the journal, or a temporary or quarantined file.
        if (!WriteJournal.IsGroupableName(id) || id == PreferenceStore.FileName)
        {
            throw new ArgumentException($"'{id}' cannot name a save file", nameof(id));
        }
    }

    // The bytes of one save on their way to the writer, which copies them: kept, so a save in play makes no garbage.
    [ThreadStatic] private static ArrayBufferWriter<byte>? scratch;

    private static ArrayBufferWriter<byte> Scratch()
    {
        var bytes = scratch ??= new ArrayBufferWriter<byte>(ScratchRoom);
        bytes.ResetWrittenCount();
        return bytes;
    }

    private static void AppendInt(ArrayBufferWriter<byte> bytes, int value)
    {
        value.TryFormat(bytes.GetSpan(11), out var length, default, CultureInfo.InvariantCulture);
        bytes.Advance(length);
    }

    private void Write(string id, string text) => Write(id, Encoding.UTF8.GetBytes(text));

    private void Write(string id, ReadOnlyMemory<byte> content)
    {
        CheckId(id);
        if (InBackground)
        {
            BackgroundWrites.Enqueue(DataFolder, [new GroupWrite(id, content)]);
            return;
        }

        WriteNow(id, content);
    }

    // Apart, as the closure of its log line would otherwise be made for every background save too.
    private void WriteNow(string id, ReadOnlyMemory<byte> content) =>
        Store([new GroupWrite(id, content)], () => $"save '{id}' to '{PathOf(id)}'");

    /// <param name="what">Names the writes in the line logged when they fail.</param>
    private void Store(IReadOnlyList<GroupWrite> writes, Func<string> what)
    {
        if (InBackground)
        {
            BackgroundWrites.Enqueue(DataFolder, writes);
            return;
        }

        try
        {
            WriteJournal.WriteGroup(DataFolder, writes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {what()}: {e.Message}");
        }
    }

    /// <summary>How a log line names what the reader gets instead of a stored value.</summary>
    private static string Describe(object? fallback) =>
        fallback is null ? "no value" : "the default " + FallbackText(fallback, owner: null);

    /// <summary>A default in the form a save file holds it.</summary>
    private static string FallbackText(object fallback, string? owner) => fallback switch
    {
        bool[] flags => BoolArrayText(flags),
        int[] numbers => IntArrayText(numbers),
        float[] numbers => FloatArrayText(numbers, owner),
        float number => StoredJson.FloatText(number, exact: false, owner),
        _ => Convert.ToString(fallback, CultureInfo.InvariantCulture)!,
    };

    private bool Read<T>(string id, Reader<T> reader, object? fallback, out T value)
    {
        value = default!;
        var path = PathOf(id);
        byte[] bytes;
        try
        {
            // A save still on its way to the disk is what the file will hold.
            bytes = BackgroundWrites.TryPending(DataFolder, id, out var pending) ? pending : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"save '{id}' not found at '{path}'; the reader gets {Describe(fallback)}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: there is nothing to keep a copy of, and next time it may read.
            Log.Error($"could not read save '{id}' at '{path}': {e.Message}; the reader gets {Describe(fallback)}");
            return false;
        }

        var content = StoredJson.WithoutBom(bytes);
        if (StoredText.Utf8Problem(content.Span) is { } textProblem)
        {
            KeepAside(id, path, textProblem, fallback);
            return false;
        }

        // Every write is atomic and no save writes null, so a file reading as nothing is damage too.
        if (StoredJson.IsBlank(content.Span))
        {
            KeepAside(id, path, "empty", fallback);
            return false;
        }

        string problem;
        try
        {
            using var document = JsonDocument.Parse(content);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                problem = "null";
            }
            else if (reader(root, out value, out problem))
            {
                return true;
            }
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException)
        {
            problem = "text that cannot be decoded";
        }

        value = default!;
        KeepAside(id, path, problem, fallback);
        return false;
    }

    /// <summary>Keeps a copy of the damaged file, then puts the default in its place.</summary>
    private void KeepAside(string id, string path, string problem, object? fallback)
    {
        var replacement = fallback is null ? "the file is removed" : "the default is saved in its place";
        if (!AtomicFile.QuarantineCorrupt(path, $"save '{id}' is {problem}; the reader gets {Describe(fallback)} and {replacement}"))
        {
            // Without a copy, the damaged file is the only trace of what was stored: leave it.
            return;
        }

        try
        {
            if (fallback is null)
            {
                File.Delete(path);
            }
            else
            {
                AtomicFile.WriteAllText(path, FallbackText(fallback, $"save '{id}'"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"save '{id}': could not replace the damaged file at '{path}': {e.Message}");
        }
    }

    private static bool ReadBoolArray(JsonElement root, out bool[] value, out string problem) =>
        ReadArray(root, "booleans", "a boolean", static (JsonElement e, out bool v) =>
        {
            v = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }, out value, out problem);

    private static bool ReadIntArray(JsonElement root, out int[] value, out string problem) =>
        ReadArray(root, "ints", "a whole number within the int range", StoredJson.TryReadInt, out value, out problem);

    private static bool ReadFloatArray(JsonElement root, out float[] value, out string problem) =>
        ReadArray(root, "floats", "a number within the float range", StoredJson.TryReadFloat, out value, out problem);

    private static bool ReadArray<T>(JsonElement root, string what, string itemWhat, ElementReader<T> read, out T[] value, out string problem)
    {
        value = [];
        if (root.ValueKind != JsonValueKind.Array)
        {
            problem = $"{StoredJson.KindName(root.ValueKind)}, not an array of {what}";
            return false;
        }

        var items = new T[root.GetArrayLength()];
        var i = 0;
        foreach (var element in root.EnumerateArray())
        {
            if (!read(element, out items[i]))
            {
                problem = $"an array whose item {i} is {element.GetRawText()}, not {itemWhat}";
                return false;
            }

            i++;
        }

        value = items;
        problem = "";
        return true;
    }

    private static bool ReadInt(JsonElement root, out int value, out string problem)
    {
        problem = StoredJson.TryReadInt(root, out value)
            ? ""
            : root.ValueKind == JsonValueKind.Number
                ? $"{root.GetRawText()}, which does not fit an int"
                : $"{StoredJson.KindName(root.ValueKind)}, not an int";
        return problem.Length == 0;
    }

    private static bool ReadFloat(JsonElement root, out float value, out string problem)
    {
        problem = StoredJson.TryReadFloat(root, out value)
            ? ""
            : root.ValueKind == JsonValueKind.Number
                ? $"{root.GetRawText()}, which does not fit a float"
                : $"{StoredJson.KindName(root.ValueKind)}, not a float";
        return problem.Length == 0;
    }

    // A null default would read as the one-argument form's "no value".
    private static T[] Required<T>(T[] defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return defaultValue;
    }

    private delegate bool Reader<T>(JsonElement root, out T value, out string problem);

    private delegate bool ElementReader<T>(JsonElement element, out T value);
}

/// <summary>Save values that belong together, saved at once by <see cref="SaveGame.Save(SaveGroup)"/>; each in the same form as a single save.</summary>
public sealed class SaveGroup
{
    private readonly List<(string Id, string Text)> items = [];

    internal IReadOnlyList<(string Id, string Text)> Items => items;

    public SaveGroup Add(string id, bool[] value) => Add(id, SaveGame.BoolArrayText(value));

    public SaveGroup Add(string id, int[] value) => Add(id, SaveGame.IntArrayText(value));

    public SaveGroup Add(string id, float[] value) => Add(id, SaveGame.FloatArrayText(value, $"save '{id}'"));

    public SaveGroup Add(string id, int value) => Add(id, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Adds every value of <paramref name="other"/> to this group.</summary>
    public SaveGroup Add(SaveGroup other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (id, text) in other.items)
        {
            Add(id, text);
        }

        return this;
    }

    private SaveGroup Add(string id, string text)
    {
        SaveGame.CheckId(id);
        if (items.Any(item => item.Id == id))
        {
            throw new ArgumentException($"save '{id}' is already part of the group", nameof(id));
        }

        items.Add((id, text));
        return this;
    }
}
