namespace Convoy.Engine.Content;

/// <summary>
/// Assets by name from two sources: objects registered in code (templates, generated pictures and
/// sounds) and text files under the content folder ("Maps/Map 1" is content/Maps/Map 1.json).
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".xml"];
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    /// <summary>
    /// A null entry records a file that was missing or unreadable; it is not looked for again, even
    /// if it appears later.
    /// </summary>
    private readonly Dictionary<string, TextAsset?> textCache = new(StringComparer.Ordinal);

    public ResourceRegistry(string? contentRoot = null)
    {
        ContentRoot = contentRoot ?? FindContentRoot();
    }

    /// <summary>The content folder, or null where none was found.</summary>
    public string? ContentRoot { get; }

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // Registering a name again replaces the earlier asset.
        registered[Normalize(path)] = asset;
    }

    /// <summary>
    /// Says only that something has the name; Load can still return null if its type differs.
    /// </summary>
    public bool Contains(string path) => registered.ContainsKey(Normalize(path)) || FindFile(Normalize(path)) is not null;

    /// <summary>The asset under <paramref name="path"/>, or null with a warning.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        if (registered.TryGetValue(key, out var asset))
        {
            if (asset is T typed)
            {
                return typed;
            }

            // A registered asset of the wrong type ends the search; a file of the same name is not
            // tried.
            Log.Warning($"resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }

        // True for TextAsset and the types it derives from, such as object; other types never
        // cause a disk lookup.
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)) && LoadText(key) is T text)
        {
            return text;
        }

        Log.Warning($"resource '{path}' not found");
        return null;
    }

    /// <summary>Every asset of type T directly or deeper under <paramref name="folder"/>, ordered by path.</summary>
    public List<T> LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0)
        {
            // The slash keeps "Levels" from matching "LevelsOld/1". An empty folder stays empty
            // and matches every key.
            prefix += "/";
        }

        // Ordinal order compares characters, not numbers: "Level 10" comes before "Level 2".
        var found = new SortedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var (key, asset) in registered)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && asset is T typed)
            {
                found[key] = typed;
            }
        }

        if (typeof(T).IsAssignableFrom(typeof(TextAsset)) && ContentRoot is not null)
        {
            var dir = Path.Combine(ContentRoot, prefix);
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    if (!TextExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                    {
                        continue;
                    }

                    var rel = Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
                    // Cuts the extension to get the key Load uses: "Levels/Level 1.json" becomes
                    // "Levels/Level 1".
                    var key = rel[..^Path.GetExtension(rel).Length];
                    // A registered asset keeps its key. Files differing only in extension share
                    // one key, and LoadText picks among them by the order of TextExtensions, not
                    // by the order listed here.
                    if (!found.ContainsKey(key) && LoadText(key) is T text)
                    {
                        found[key] = text;
                    }
                }
            }
        }

        return [.. found.Values];
    }

    private TextAsset? LoadText(string key)
    {
        if (textCache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        TextAsset? asset = null;
        var file = FindFile(key);
        if (file is not null)
        {
            try
            {
                // The raw bytes are kept because the reader silently replaces invalid sequences;
                // DecodeProblemOf needs the originals to report them.
                var bytes = File.ReadAllBytes(file);
                using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                asset = new TextAsset(Path.GetFileName(key), reader.ReadToEnd(), DecodeProblemOf(bytes));
            }
            catch (IOException e)
            {
                Log.Error($"resource '{key}' could not be read: {e.Message}");
            }
        }

        textCache[key] = asset;
        return asset;
    }

    private static string? DecodeProblemOf(byte[] bytes)
    {
        ReadOnlySpan<byte> content = bytes;
        if (content.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || content.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            // A UTF-16 or UTF-32 file says so by its byte-order mark and is decoded as such.
            return null;
        }

        if (content.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // Drops the UTF-8 mark, so only the text itself is checked.
            content = content[3..];
        }

        return Convoy.Engine.Storage.StoredText.Utf8Problem(content);
    }

    private string? FindFile(string key)
    {
        // Any name with two dots in a row counts as not found: "../x", but also "a..b".
        if (ContentRoot is null || key.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        // The first match wins, so a .json file hides a .txt or .xml one of the same name.
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(ContentRoot, key + ext);
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives one spelling per asset: "\Levels\Level 1/" becomes "Levels/Level 1". Case is kept.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The variable that names another content folder than the program's own.</summary>
    public const string ContentVariable = "CONVOY_CONTENT";

    /// <summary>
    /// Where the content folder should be: where CONVOY_CONTENT points, else content/ beside the program.
    /// Never a folder above: an unrelated content/ there is not the game's.
    /// </summary>
    public static string ExpectedContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        return string.IsNullOrEmpty(env) ? Path.Combine(AppContext.BaseDirectory, "content") : Path.GetFullPath(env);
    }

    /// <summary>The content folder of <see cref="ExpectedContentRoot"/>, or null where there is none.</summary>
    public static string? FindContentRoot()
    {
        var root = ExpectedContentRoot();
        return Directory.Exists(root) ? root : null;
    }
}
