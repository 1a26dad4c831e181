/*
 * Turns the JSON text of a level into a LevelLayout holding immutable LayoutPiece records. Parse
 * first refuses a text that is too long, unreadable or not an object, then reads the root keys and
 * passes each entry of the list to ReadPiece, which hands a "set" object on to ReadFields. They
 * all append to the one problem list the caller supplies, and growth of that list is how a failed
 * entry is recognised. A layout comes back even after problems, so the caller must look at the
 * list before using it; LevelLayoutLoader runs LevelLayoutCheck only when it is empty.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Convoy.Game.Scenes;

/// <summary>One value a layout gives a field of a piece's behaviour, as written in the file.</summary>
public sealed record LayoutField(string Name, JsonElement Value);

/// <summary>
/// One entry of a layout: a copy of the piece template "Pieces/" + <see cref="Kind"/>, placed at
/// <see cref="Position"/> (in the level's frame, or in the frame of the piece it stands
/// <see cref="Inside"/>), turned by <see cref="Turn"/> degrees about y.
/// </summary>
public sealed record LayoutPiece(
    int Number,
    string Kind,
    string? Id,
    Vector3 Position,
    float Turn,
    string? Tag,
    string? Inside,
    IReadOnlyList<LayoutField> Fields)
{
    /// <summary>How messages name the entry: its number in the file, its kind and its id.</summary>
    public string Describe() => Id is null
        ? string.Create(CultureInfo.InvariantCulture, $"piece {Number} ({Kind})")
        : string.Create(CultureInfo.InvariantCulture, $"piece {Number} ({Kind} \"{Id}\")");
}

/// <summary>
/// A level layout as read from its file (docs/levels.md has the format). Reading only checks the shape
/// of the file; <see cref="LevelLayoutCheck"/> checks the pieces against their templates.
/// </summary>
public sealed class LevelLayout
{
    public const string PiecesKey = "pieces";

    /// <summary>
    /// Layouts may carry comments and trailing commas; under the default options either would raise
    /// a JsonException and refuse the whole file.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private LevelLayout(string file, string? title, IReadOnlyList<LayoutPiece> pieces)
    {
        File = file;
        Title = title;
        Pieces = pieces;
    }

    /// <summary>The file the layout came from, as messages name it ("Levels/Level 3.json").</summary>
    public string File { get; }

    public string? Title { get; }

    /// <summary>
    /// In file order, without the refused entries, so an index can differ from Number - 1: if the
    /// second of three entries is bad, Pieces[1].Number is 3. Empty when the file as a whole is
    /// refused.
    /// </summary>
    public IReadOnlyList<LayoutPiece> Pieces { get; }

    /// <summary>
    /// Reads <paramref name="json"/>; every problem of shape goes to <paramref name="problems"/> as a
    /// message naming <paramref name="file"/> and the entry. Entries with problems are left out.
    /// </summary>
    public static LevelLayout Parse(string file, string json, List<string> problems)
    {
        // A null argument is a caller's mistake and throws; bad content in the text is reported as
        // a problem instead.
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(json);
        // Tested before parsing, so an oversized text costs no parse. The limit itself still
        // passes: 262144 characters are read, 262145 are refused.
        if (json.Length > LevelLayoutCheck.MaxTextLength)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: the layout is {json.Length} characters long, more than the {LevelLayoutCheck.MaxTextLength} a layout may take"));
            return new LevelLayout(file, null, []);
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: not a readable layout: {e.Message}");
            return new LevelLayout(file, null, []);
        }

        using (document)
        {
            var root = document.RootElement;
            // Comes before any key or text is taken out of the document; a non-null result refuses
            // the whole layout and becomes the reason in the message.
            if (Convoy.Engine.Storage.StoredText.EscapeProblem(root) is { } textProblem)
            {
                problems.Add($"{file}: not a readable layout: {textProblem}");
                return new LevelLayout(file, null, []);
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: a layout is an object with a \"{PiecesKey}\" list");
                return new LevelLayout(file, null, []);
            }

            string? title = null;
            JsonElement? list = null;
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    // The guarded cases must stand before the unguarded one below, which catches
                    // the same keys with a value of another type, a JSON null included.
                    case "title" when property.Value.ValueKind == JsonValueKind.String:
                        title = property.Value.GetString();
                        break;
                    case PiecesKey when property.Value.ValueKind == JsonValueKind.Array:
                        // The clone does not depend on the document, which is disposed when Parse
                        // returns, while values from the entries live on in the pieces.
                        list = property.Value.Clone();
                        break;
                    case "note":
                        break;
                    case "title" or PiecesKey:
                        problems.Add($"{file}: \"{property.Name}\" has the wrong type");
                        break;
                    default:
                        problems.Add($"{file}: unknown key \"{property.Name}\"");
                        break;
                }
            }

            // A "pieces" value of the wrong type also ends here, so it gives two messages. An
            // empty list passes and gives a layout without pieces.
            if (list is not { } entries)
            {
                problems.Add($"{file}: no \"{PiecesKey}\" list");
                return new LevelLayout(file, title, []);
            }

            // Counted before any entry is read, so an overlong list gives one message rather than
            // possibly one per entry.
            if (entries.GetArrayLength() > LevelLayoutCheck.MaxPieces)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: {entries.GetArrayLength()} pieces, more than the {LevelLayoutCheck.MaxPieces} a layout may hold"));
                return new LevelLayout(file, title, []);
            }

            var pieces = new List<LayoutPiece>();
            var number = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                // Raised before the entry is read, so numbers start at 1 and count refused entries
                // too.
                number++;
                if (ReadPiece(file, number, entry, problems) is { } piece)
                {
                    pieces.Add(piece);
                }
            }

            return new LevelLayout(file, title, pieces);
        }
    }

    /// <summary>
    /// Returns null exactly when it has added at least one problem. Keys left out keep their
    /// defaults: 0 for x, y, z and turn, null for the texts, no fields.
    /// </summary>
    private static LayoutPiece? ReadPiece(string file, int number, JsonElement entry, List<string> problems)
    {
        var where = string.Create(CultureInfo.InvariantCulture, $"{file}, piece {number}");
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: an entry is an object");
            return null;
        }

        string? kind = null;
        string? id = null;
        string? tag = null;
        string? inside = null;
        float x = 0f;
        float y = 0f;
        float z = 0f;
        float turn = 0f;
        var fields = new List<LayoutField>();
        // The list may already hold problems of earlier entries, so only growth counts: with 2
        // before and 2 after, this entry is good.
        var before = problems.Count;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in entry.EnumerateObject())
        {
            // Names compare by exact case, so "X" is no repeat of "x" but an unknown key.
            if (!seen.Add(property.Name))
            {
                problems.Add($"{where}: \"{property.Name}\" is given twice");
                continue;
            }

            var value = property.Value;
            switch (property.Name)
            {
                case "kind":
                    kind = Text(value);
                    break;
                case "id":
                    id = Text(value);
                    break;
                case "tag":
                    tag = Text(value);
                    break;
                case "inside":
                    inside = Text(value);
                    break;
                case "x":
                    x = Number(value);
                    break;
                case "y":
                    y = Number(value);
                    break;
                case "z":
                    z = Number(value);
                    break;
                case "turn":
                    turn = Number(value);
                    break;
                case "note":
                    break;
                case "set" when value.ValueKind == JsonValueKind.Object:
                    ReadFields(where, value, fields, problems);
                    break;
                case "set":
                    problems.Add($"{where}: \"set\" is an object of field values");
                    break;
                default:
                    problems.Add($"{where}: unknown key \"{property.Name}\"");
                    break;
            }

            string? Text(JsonElement v)
            {
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s)
                {
                    return s;
                }

                problems.Add($"{where}: \"{property.Name}\" is a text that is not empty");
                return null;
            }

            float Number(JsonElement v)
            {
                // TryGetSingle can succeed with infinity for a number too large for a float, such
                // as 1e39; IsFinite turns that into a problem.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    return f;
                }

                problems.Add($"{where}: \"{property.Name}\" is a number");
                // Only a filler: the problem just added makes ReadPiece drop the entry.
                return 0f;
            }
        }

        // Reported only when nothing else is wrong, so an empty "kind", already reported by Text,
        // does not get a second message.
        if (kind is null && problems.Count == before)
        {
            problems.Add($"{where}: no \"kind\"");
        }

        if (problems.Count != before || kind is null)
        {
            return null;
        }

        return new LayoutPiece(number, kind, id, new Vector3(x, y, z), turn, tag, inside, fields);
    }

    /// <summary>
    /// Only repeated names are refused here. Whether a field exists and takes its value depends on
    /// the piece's template, which LevelLayoutCheck looks at later.
    /// </summary>
    private static void ReadFields(string where, JsonElement set, List<LayoutField> fields, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in set.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                problems.Add($"{where}: field \"{property.Name}\" is given twice");
                continue;
            }

            // Cloned because the check and the loader read the value after Parse has disposed its
            // document.
            fields.Add(new LayoutField(property.Name, property.Value.Clone()));
        }
    }
}
