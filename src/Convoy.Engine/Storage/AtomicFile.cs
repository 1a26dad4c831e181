using System.Text;

namespace Convoy.Engine.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: the new content goes to a temporary file beside the
/// target, is flushed to the disk and then renamed over the target, so the target is always either the
/// old content or the new one.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Called with the temporary path once it is written and flushed, just before the rename; a test
    /// throws from it to stand in for a crash at the worst moment.
    /// </summary>
    [ThreadStatic] public static Action<string>? BeforeReplace;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> in UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Same folder as the target: a rename across file systems would be a copy, and not atomic.
        var tempPath = TempPathOf(fullPath);
        try
        {
            // Unbuffered: the content goes down in one write, and a buffer per file would only be garbage.
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(tempPath);
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    public static string TempPathOf(string path) => path + TempSuffix;

    public static string CorruptPathOf(string path) => path + CorruptSuffix;

    /// <summary>How many numbered copies of one file's damage are kept before copies stop.</summary>
    public const int MaxCorruptCopies = 100;

    /// <summary>
    /// The name of copy <paramref name="number"/> of a damaged <paramref name="path"/>: NAME.corrupt for
    /// the first, then NAME.corrupt.2, NAME.corrupt.3 …
    /// </summary>
    public static string CorruptPathOf(string path, int number) =>
        number <= 1 ? CorruptPathOf(path) : CorruptPathOf(path) + "." + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a byte-identical copy of a damaged file as NAME.corrupt, or under the next free number when
    /// earlier damage is already kept (an earlier copy is never overwritten; a copy that already holds the
    /// same bytes is used again), and logs one error line saying which file, what was wrong with it and
    /// where the copy is. The damaged file itself is left where it is.
    /// </summary>
    /// <returns>Whether a copy of the bytes is kept.</returns>
    public static bool QuarantineCorrupt(string path, string problem) => KeepCorruptCopy(path, problem) is not null;

    /// <summary>As <see cref="QuarantineCorrupt"/>; the path of the copy, or null when none could be kept.</summary>
    public static string? KeepCorruptCopy(string path, string problem)
    {
        string? corruptPath = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            for (var number = 1; number <= MaxCorruptCopies && corruptPath is null; number++)
            {
                var candidate = CorruptPathOf(path, number);
                if (!File.Exists(candidate))
                {
                    // CreateNew, so a copy that appeared meanwhile is not overwritten either.
                    using (var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        stream.Write(bytes);
                        stream.Flush(flushToDisk: true);
                    }

                    corruptPath = candidate;
                }
                else if (File.ReadAllBytes(candidate).AsSpan().SequenceEqual(bytes))
                {
                    corruptPath = candidate;
                }
            }

            if (corruptPath is null)
            {
                Log.Error($"damaged file '{path}': {problem}; {MaxCorruptCopies} copies of earlier damage are kept already, so no new copy is kept");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged file '{path}': {problem}; could not keep a copy as '{corruptPath ?? CorruptPathOf(path)}': {e.Message}");
            return null;
        }

        Log.Error($"damaged file '{path}': {problem}; kept a copy as '{corruptPath}'");
        return corruptPath;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover is harmless: the next write to the same target truncates it.
        }
    }
}
