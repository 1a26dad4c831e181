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
    [ThreadStatic] internal static Action<string>? BeforeReplace;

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
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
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

    /// <summary>
    /// Keeps a copy of a damaged file as NAME.corrupt (replacing an older copy) and logs one error line
    /// saying which file and what was wrong with it. The damaged file itself is left where it is.
    /// </summary>
    /// <returns>Whether the copy was made.</returns>
    public static bool QuarantineCorrupt(string path, string problem)
    {
        var corruptPath = CorruptPathOf(path);
        try
        {
            File.Copy(path, corruptPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged file '{path}': {problem}; could not keep a copy as '{corruptPath}': {e.Message}");
            return false;
        }

        Log.Error($"damaged file '{path}': {problem}; kept a copy as '{corruptPath}'");
        return true;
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
