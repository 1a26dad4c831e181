namespace Convoy.Desktop.Reports;

/// <summary>
/// The files at the top of a data folder, read into memory (its sub-folders, such as the reports, are not
/// the game's state). A file over <see cref="FileLimit"/>, or past <see cref="TotalLimit"/> in all, is
/// named in <see cref="LeftOut"/> instead of kept.
/// </summary>
public sealed class FolderSnapshot
{
    public const long FileLimit = 8L * 1024 * 1024;
    public const long TotalLimit = 32L * 1024 * 1024;

    private FolderSnapshot(IReadOnlyList<(string Name, byte[] Bytes)> files, IReadOnlyList<string> leftOut)
    {
        Files = files;
        LeftOut = leftOut;
    }

    public IReadOnlyList<(string Name, byte[] Bytes)> Files { get; }

    public IReadOnlyList<string> LeftOut { get; }

    /// <summary>The folder as it stands; a folder that is not there yet is empty.</summary>
    public static FolderSnapshot Take(string folder)
    {
        var files = new List<(string, byte[])>();
        var leftOut = new List<string>();
        if (!Directory.Exists(folder))
        {
            return new FolderSnapshot(files, leftOut);
        }

        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leftOut.Add($"every file (the folder could not be listed: {e.Message})");
            return new FolderSnapshot(files, leftOut);
        }

        long total = 0;
        foreach (var path in paths.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            try
            {
                var size = new FileInfo(path).Length;
                if (size > FileLimit || total + size > TotalLimit)
                {
                    leftOut.Add($"{name} ({size} bytes)");
                    continue;
                }

                var bytes = File.ReadAllBytes(path);
                total += bytes.Length;
                files.Add((name, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                leftOut.Add($"{name} (unreadable: {e.Message})");
            }
        }

        return new FolderSnapshot(files, leftOut);
    }
}
