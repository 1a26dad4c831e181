using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Convoy.Engine.Storage;

/// <summary>One file of a write group: its name in the data folder and its whole new content.</summary>
public readonly record struct GroupWrite(string FileName, ReadOnlyMemory<byte> Content);

/// <summary>
/// Writes groups of files that land whole: after a stop at any instant, the next start sees either all
/// the new files of a group or all the old ones. The group is first written, complete, to a journal in
/// the data folder (atomically, so it is there whole or not at all); only then are the files replaced one
/// by one, and the journal is removed once the last one is in place. <see cref="Recover"/>, run at start
/// before anything reads the folder, finishes a group whose journal is still there.
/// </summary>
/// <remarks>
/// Groups in one folder are written one at a time: a caller that writes from another thread must not
/// overlap two groups of the same folder. A write that finds an earlier journal still pending (its files
/// failed to write) finishes that one first, so no group is lost behind another and no older content of
/// a pending group lands over a newer single file. Single files of the folder therefore go through
/// <see cref="WriteGroup"/> too, as a group of one, which needs no journal.
/// </remarks>
public static class WriteJournal
{
    public const string FileName = "writes.journal";

    private const string FilesKey = "files";
    private const string NameKey = "name";
    private const string ContentKey = "content";
    private const string CountKey = "count";
    private const string SumKey = "sha256";

    /// <summary>
    /// Called with each file's name just before it is replaced as part of a group; a test throws from it
    /// to stand in for a stop between two writes of a group.
    /// </summary>
    [ThreadStatic] public static Action<string>? BeforeGroupFile;

    // Checked at every save: looked up once, not copied for each name.
    private static readonly SearchValues<char> NotInNames = SearchValues.Create([.. Path.GetInvalidFileNameChars(), '/', '\\', '\0']);

    public static string PathIn(string dataFolder) => Path.Join(dataFolder, FileName);

    /// <summary>Whether <paramref name="fileName"/> can be part of a group: a plain name in the folder, not one the storage keeps for itself.</summary>
    public static bool IsGroupableName(string fileName) =>
        fileName.Length > 0 && fileName is not ("." or "..")
        && fileName.AsSpan().IndexOfAny(NotInNames) < 0
        && fileName != FileName
        && !fileName.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)
        && !fileName.Contains(AtomicFile.CorruptSuffix, StringComparison.Ordinal);

    internal static void CheckGroupable(GroupWrite write, string paramName)
    {
        if (write.FileName is null || !IsGroupableName(write.FileName))
        {
            throw new ArgumentException($"'{write.FileName}' cannot be written as part of a group", paramName);
        }
    }

    /// <summary>
    /// Replaces every file of <paramref name="writes"/> in <paramref name="dataFolder"/> as one group.
    /// Throws the first I/O failure; once the journal is in place the group is committed, and the files
    /// not yet written are put in place by the next group or the next start.
    /// </summary>
    public static void WriteGroup(string dataFolder, IReadOnlyList<GroupWrite> writes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(writes);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var write in writes)
        {
            CheckGroupable(write, nameof(writes));
            if (!names.Add(write.FileName))
            {
                throw new ArgumentException($"'{write.FileName}' appears twice in one group", nameof(writes));
            }
        }

        FinishPending(dataFolder, journal: PathIn(dataFolder));
        if (writes.Count == 0)
        {
            return;
        }

        foreach (var write in writes)
        {
            BackgroundWrites.ForgetHeld(dataFolder, write.FileName);
        }

        if (writes.Count == 1)
        {
            // One file is whole by itself.
            AtomicFile.WriteAllBytes(Path.Join(dataFolder, writes[0].FileName), writes[0].Content.Span);
            return;
        }

        var journal = PathIn(dataFolder);
        AtomicFile.WriteAllBytes(journal, Serialize(writes));
        Apply(dataFolder, writes);
        File.Delete(journal);
    }

    /// <summary>
    /// Brings <paramref name="dataFolder"/> to a state some whole write left it in: a pending group is
    /// finished, and temporary files of writes that never reached their rename are removed (the file they
    /// were to replace still holds its old content). Run once at start, before the folder is read.
    /// </summary>
    public static void Recover(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        if (!Directory.Exists(dataFolder))
        {
            return;
        }

        var journal = PathIn(dataFolder);
        try
        {
            FinishPending(dataFolder, journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not finish the writes pending in '{journal}': {e.Message}; they are tried again at the next write or start");
        }

        RemoveLeftoverTemporaryFiles(dataFolder);
    }

    private static void RemoveLeftoverTemporaryFiles(string dataFolder)
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(dataFolder, "*" + AtomicFile.TempSuffix, SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not look for leftover temporary files in '{dataFolder}': {e.Message}");
            return;
        }

        foreach (var leftover in leftovers)
        {
            // The pattern also matches longer extensions on some systems; only NAME.tmp is ours.
            if (!leftover.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                File.Delete(leftover);
                Log.Info($"removed '{leftover}', left by a write that was stopped before it finished; '{Path.GetFileName(leftover)[..^AtomicFile.TempSuffix.Length]}' keeps its earlier content");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not remove the leftover temporary file '{leftover}': {e.Message}");
            }
        }
    }

    /// <summary>Puts in place, in order, what the background writer still holds and then a group whose journal is still there.</summary>
    private static void FinishPending(string dataFolder, string journal)
    {
        // Whatever was handed to the background writer of this folder is older, so it lands first.
        BackgroundWrites.Retry(dataFolder, now: true);
        BackgroundWrites.Flush(dataFolder);
        if (File.Exists(journal))
        {
            Replay(dataFolder, journal);
        }
    }

    private static void Replay(string dataFolder, string journal)
    {
        var bytes = File.ReadAllBytes(journal);
        if (Deserialize(bytes, out var writes) is { } problem)
        {
            // Written atomically, so this is damage after the fact; each file of the group is still whole.
            if (AtomicFile.QuarantineCorrupt(journal, $"{problem}; the writes it held are not replayed"))
            {
                File.Delete(journal);
            }

            return;
        }

        Apply(dataFolder, writes);
        File.Delete(journal);
        Log.Info($"finished a group of writes that a stop had interrupted: {string.Join(", ", writes.Select(w => w.FileName))}");
    }

    private static void Apply(string dataFolder, IReadOnlyList<GroupWrite> writes)
    {
        foreach (var write in writes)
        {
            BeforeGroupFile?.Invoke(write.FileName);
            AtomicFile.WriteAllBytes(Path.Join(dataFolder, write.FileName), write.Content.Span);
        }
    }

    private static byte[] Serialize(IReadOnlyList<GroupWrite> writes)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(CountKey, writes.Count);
            writer.WriteStartArray(FilesKey);
            Span<char> sum = stackalloc char[SHA256.HashSizeInBytes * 2];
            foreach (var write in writes)
            {
                writer.WriteStartObject();
                writer.WriteString(NameKey, write.FileName);
                writer.WriteBase64String(ContentKey, write.Content.Span);
                EntrySum(write.FileName, write.Content.Span, sum);
                writer.WriteString(SumKey, sum);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <returns>Null when the journal was read whole, else what is wrong with it.</returns>
    private static string? Deserialize(byte[] bytes, out List<GroupWrite> writes)
    {
        writes = [];
        if (StoredText.Utf8Problem(bytes) is { } textProblem)
        {
            return textProblem;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(FilesKey, out var files)
                || files.ValueKind != JsonValueKind.Array)
            {
                return $"not a journal (an object with a \"{FilesKey}\" list)";
            }

            // A flipped bit can still parse: the count and each entry's sum tell a damaged journal from a whole one.
            if (!document.RootElement.TryGetProperty(CountKey, out var count) || !count.TryGetInt32(out var expected)
                || expected != files.GetArrayLength())
            {
                return "its count of files does not match its entries";
            }

            Span<char> sum = stackalloc char[SHA256.HashSizeInBytes * 2];
            foreach (var file in files.EnumerateArray())
            {
                if (file.ValueKind != JsonValueKind.Object
                    || !file.TryGetProperty(NameKey, out var name) || name.ValueKind != JsonValueKind.String
                    || !file.TryGetProperty(ContentKey, out var content) || content.ValueKind != JsonValueKind.String
                    || !content.TryGetBytesFromBase64(out var data)
                    || !file.TryGetProperty(SumKey, out var stored) || stored.ValueKind != JsonValueKind.String)
                {
                    return "an entry is not a file name with its content and checksum";
                }

                var fileName = name.GetString()!;
                EntrySum(fileName, data, sum);
                if (!stored.ValueEquals(sum))
                {
                    return $"an entry's checksum does not match its content";
                }

                if (!IsGroupableName(fileName))
                {
                    return $"the entry '{fileName}' does not name a file of the folder";
                }

                writes.Add(new GroupWrite(fileName, data));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return $"not valid JSON ({e.Message})";
        }

        return null;
    }

    /// <summary>The lower-case hex SHA-256 of an entry: its name, a zero byte, then its content's own hash.</summary>
    private static void EntrySum(string fileName, ReadOnlySpan<byte> content, Span<char> hex)
    {
        Span<byte> contentHash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(content, contentHash);
        var nameLength = Encoding.UTF8.GetByteCount(fileName);
        var joined = nameLength <= 512 ? stackalloc byte[nameLength + 1 + SHA256.HashSizeInBytes] : new byte[nameLength + 1 + SHA256.HashSizeInBytes];
        Encoding.UTF8.GetBytes(fileName, joined);
        joined[nameLength] = 0;
        contentHash.CopyTo(joined[(nameLength + 1)..]);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(joined, hash);
        Convert.TryToHexStringLower(hash, hex, out _);
    }
}
