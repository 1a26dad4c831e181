namespace Convoy.Testing;

/// <summary>Compares two data folders file by file, byte for byte.</summary>
public static class FolderCompare
{
    /// <summary>What differs between the folders' files, or null when they hold the same files with the same bytes.</summary>
    public static string? Difference(string expected, string actual)
    {
        var names = Directory.GetFiles(expected).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var others = Directory.GetFiles(actual).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        if (!names.SequenceEqual(others))
        {
            return $"the folders hold other files: [{string.Join(", ", names)}] and [{string.Join(", ", others)}]";
        }

        if (names.Count == 0)
        {
            return "both folders are empty";
        }

        foreach (var name in names)
        {
            var a = Path.Combine(expected, name!);
            var b = Path.Combine(actual, name!);
            if (!File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)))
            {
                return $"{name} differs:\n{File.ReadAllText(a)}\n{File.ReadAllText(b)}";
            }
        }

        return null;
    }
}
