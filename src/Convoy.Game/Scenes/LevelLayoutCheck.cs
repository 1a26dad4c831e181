using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Convoy.Engine;
using Convoy.Engine.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// Checks a layout against the piece templates before anything is built: every kind has a template,
/// every field exists on the piece's behaviour and takes the value given, values stay in their ranges,
/// every id that is referred to exists (with what the field needs), and there is one finish area, the
/// furthest piece of the track. Each problem is a message naming the file and the entry.
/// </summary>
public static class LevelLayoutCheck
{
    public const string FinishKind = "FinishArea";

    /// <summary>Pieces stand on the road (x from −4.5 to 4.5) or just beside it.</summary>
    public const float MaxSide = 8f;

    public const float MaxLength = 1000f;

    /// <summary>
    /// The most pieces a layout may hold: a long level has about fifty, and every piece is built, copied
    /// at each level load and simulated, so a layout of thousands would stall the game.
    /// </summary>
    public const int MaxPieces = 400;

    /// <summary>The longest layout text read at all, comments included.</summary>
    public const int MaxTextLength = 256 * 1024;

    /// <summary>How far a piece standing inside another may sit from that piece's origin.</summary>
    public const float MaxInsideOffset = 10f;

    /// <summary>The tags the game's pieces test; any other tag would be a typing mistake.</summary>
    public static readonly IReadOnlyList<string> KnownTags =
        ["Untagged", "Box", "EndBox", "FinalBox", "Man", "Gate", "Double", "Cube", "BulletShooter", "HighScore"];

    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>All problems of <paramref name="layout"/>; empty when it can be built.</summary>
    public static List<string> Check(LevelLayout layout, ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(resources);
        var problems = new List<string>();
        if (layout.Pieces.Count > MaxPieces)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{layout.File}: {layout.Pieces.Count} pieces, more than the {MaxPieces} a layout may hold"));
            return problems;
        }

        var byId = new Dictionary<string, LayoutPiece>(StringComparer.Ordinal);
        var roots = new Dictionary<LayoutPiece, GameObject>();
        foreach (var piece in layout.Pieces)
        {
            if (piece.Id is { } id && !byId.TryAdd(id, piece))
            {
                problems.Add($"{layout.File}, {piece.Describe()}: the id \"{id}\" is already used by {byId[id].Describe()}");
            }

            if (TemplateOf(resources, piece.Kind) is { } template)
            {
                roots[piece] = template;
            }
            else
            {
                problems.Add($"{layout.File}, {piece.Describe()}: unknown kind \"{piece.Kind}\" (no template \"{PathOf(piece.Kind)}\")");
            }
        }

        var finishes = layout.Pieces.Where(p => p.Kind == FinishKind).ToList();
        if (finishes.Count == 0)
        {
            problems.Add($"{layout.File}: no finish area (an entry of kind \"{FinishKind}\")");
        }
        else if (finishes.Count > 1)
        {
            problems.Add($"{layout.File}, {finishes[1].Describe()}: a second finish area");
        }

        var holders = new Dictionary<string, LayoutPiece>(StringComparer.Ordinal);
        foreach (var piece in layout.Pieces)
        {
            var where = $"{layout.File}, {piece.Describe()}";
            CheckPlace(where, piece, finishes.Count == 1 && piece != finishes[0] ? finishes[0] : null, problems);
            CheckInside(where, piece, byId, holders, problems);
            if (piece.Tag is { } tag && !KnownTags.Contains(tag, StringComparer.Ordinal))
            {
                problems.Add($"{where}: unknown tag \"{tag}\" (known: {string.Join(", ", KnownTags)})");
            }

            if (!roots.TryGetValue(piece, out var template))
            {
                continue;
            }

            var behaviour = RootBehaviour(template, piece.Kind);
            foreach (var field in piece.Fields)
            {
                CheckField(where, piece, behaviour, field, byId, roots, problems);
            }
        }

        return problems;
    }

    /// <summary>The template registered for <paramref name="kind"/>, or null.</summary>
    public static GameObject? TemplateOf(ResourceRegistry resources, string kind)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var path = PathOf(kind);
        return resources.Contains(path) ? resources.Load<GameObject>(path) : null;
    }

    public static string PathOf(string kind) => "Pieces/" + kind;

    /// <summary>The behaviour a layout sets fields on: the root's component named like the kind, else the root's first behaviour (the finish area's <c>Ending</c>).</summary>
    public static Behaviour? RootBehaviour(GameObject template, string kind)
    {
        ArgumentNullException.ThrowIfNull(template);
        var behaviours = template.GetComponents<Behaviour>();
        return behaviours.FirstOrDefault(b => b.GetType().Name == kind) ?? behaviours.FirstOrDefault();
    }

    /// <summary>The public field or settable property <paramref name="name"/> declared by the game (not the engine's base classes).</summary>
    public static MemberInfo? Member([DynamicallyAccessedMembers(Behaviour.LayoutMembers)] Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        var engine = typeof(Behaviour).Assembly;
        if (type.GetField(name, Public) is { IsInitOnly: false, IsLiteral: false } field && field.DeclaringType?.Assembly != engine)
        {
            return field;
        }

        if (type.GetProperty(name, Public) is { CanWrite: true, SetMethod.IsPublic: true } property && property.DeclaringType?.Assembly != engine
            && property.GetIndexParameters().Length == 0)
        {
            return property;
        }

        return null;
    }

    public static Type TypeOf(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("a field or a property", nameof(member)),
    };

    /// <summary>Whether <paramref name="type"/> is filled from ids: an object, a transform or a component, or a list or array of them.</summary>
    public static bool IsReference(Type type, out Type target, out bool isList)
    {
        ArgumentNullException.ThrowIfNull(type);
        isList = false;
        target = type;
        if (type.IsArray)
        {
            isList = true;
            target = type.GetElementType()!;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            isList = true;
            target = type.GetGenericArguments()[0];
        }

        return target == typeof(GameObject) || typeof(Component).IsAssignableFrom(target);
    }

    /// <summary>Turns a written value into one of the plain field types: float, int, bool, text or an enumeration (by name or number).</summary>
    public static bool TryValue(Type type, JsonElement value, out object? result, out string error)
    {
        ArgumentNullException.ThrowIfNull(type);
        result = null;
        error = "";
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(float) || plain == typeof(double))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            {
                result = plain == typeof(float) ? (object)(float)d : d;
                return true;
            }

            error = "is a number";
            return false;
        }

        if (plain == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
            {
                result = i;
                return true;
            }

            error = "is a whole number";
            return false;
        }

        if (plain == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }

            error = "is true or false";
            return false;
        }

        if (plain == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                result = value.GetString();
                return true;
            }

            error = "is a text";
            return false;
        }

        if (plain.IsEnum)
        {
            var names = string.Join(", ", Enum.GetNames(plain));
            if (value.ValueKind == JsonValueKind.String && Enum.GetNames(plain).Contains(value.GetString(), StringComparer.Ordinal))
            {
                result = Enum.Parse(plain, value.GetString()!);
                return true;
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && Enum.IsDefined(plain, Enum.ToObject(plain, n)))
            {
                result = Enum.ToObject(plain, n);
                return true;
            }

            error = $"is one of {names} (or its number)";
            return false;
        }

        error = $"cannot be set by a layout (a {type.Name})";
        return false;
    }

    /// <summary>The ids a reference field names: one text, or a list of texts for a list field.</summary>
    public static bool TryIds(JsonElement value, bool isList, out List<string> ids)
    {
        ids = [];
        if (!isList)
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } one)
            {
                ids.Add(one);
                return true;
            }

            return false;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } id)
            {
                return false;
            }

            ids.Add(id);
        }

        return true;
    }

    /// <summary>The range a number field keeps, by kind and field; null where any finite value goes.</summary>
    public static (float Min, float Max)? RangeOf(string kind, string field) => (kind, field) switch
    {
        // A gate's base value is signed: below zero it is a red gate.
        ("FireRateUpDown" or "FireRangeUpDown" or "FireDamageUpDown", "BaseHealth") => (-100f, 100f),
        (_, "BaseHealth") => (0f, 1000f),
        ("CollectableBlock", "CubeType") => (1f, 3f),
        (_, "CubeType") => (1f, 4f),
        (_, "moveSpeed") => (0f, 20f),
        (_, "textureSpeed") => (-10f, 10f),
        _ => null,
    };

    private static void CheckPlace(string where, LayoutPiece piece, LayoutPiece? finish, List<string> problems)
    {
        var p = piece.Position;
        if (MathF.Abs(p.X) > MaxSide)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: x = {p.X} is off the road (at most {MaxSide} either side)"));
        }

        if (p.Y is < -1f or > 10f)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: y = {p.Y} is out of range (-1 to 10)"));
        }

        if (piece.Inside is null ? p.Z is < 0f or > MaxLength : MathF.Abs(p.Z) > MaxInsideOffset)
        {
            problems.Add(piece.Inside is null
                ? string.Create(CultureInfo.InvariantCulture, $"{where}: z = {p.Z} is out of range (0 to {MaxLength})")
                : string.Create(CultureInfo.InvariantCulture, $"{where}: z = {p.Z} is too far from the piece it stands inside (at most {MaxInsideOffset})"));
        }

        if (MathF.Abs(piece.Turn) > 360f)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: turn = {piece.Turn} is out of range (-360 to 360)"));
        }

        if (finish is not null && piece.Inside is null && p.Z >= finish.Position.Z)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: z = {p.Z} lies beyond the finish area (z = {finish.Position.Z}), where the car never comes"));
        }
    }

    private static void CheckInside(string where, LayoutPiece piece, Dictionary<string, LayoutPiece> byId, Dictionary<string, LayoutPiece> holders, List<string> problems)
    {
        if (piece.Inside is not { } inside)
        {
            return;
        }

        if (!byId.TryGetValue(inside, out var holder))
        {
            problems.Add($"{where}: missing reference: \"inside\" names \"{inside}\", which no piece has as id");
            return;
        }

        if (holder == piece)
        {
            problems.Add($"{where}: a piece cannot stand inside itself");
            return;
        }

        if (!holders.TryAdd(inside, piece))
        {
            problems.Add($"{where}: {holder.Describe()} already holds {holders[inside].Describe()}; a piece holds one other");
        }

        // A chain of holders that comes back to this piece would hang the pieces nowhere.
        var seen = new HashSet<LayoutPiece> { piece };
        for (var at = holder; at.Inside is { } next && byId.TryGetValue(next, out var up); at = up)
        {
            if (!seen.Add(up))
            {
                problems.Add($"{where}: \"inside\" goes round in a circle");
                return;
            }
        }
    }

    private static void CheckField(
        string where,
        LayoutPiece piece,
        Behaviour? behaviour,
        LayoutField field,
        Dictionary<string, LayoutPiece> byId,
        Dictionary<LayoutPiece, GameObject> roots,
        List<string> problems)
    {
        if (behaviour is null || Member(behaviour.GetType(), field.Name) is not { } member)
        {
            problems.Add($"{where}: unknown field \"{field.Name}\" (not a public field of {behaviour?.GetType().Name ?? piece.Kind})");
            return;
        }

        var type = TypeOf(member);
        if (IsReference(type, out var target, out var isList))
        {
            if (!TryIds(field.Value, isList, out var ids))
            {
                problems.Add($"{where}: field \"{field.Name}\" is {(isList ? "a list of ids" : "the id of a piece")}");
                return;
            }

            foreach (var id in ids)
            {
                if (!byId.TryGetValue(id, out var other))
                {
                    problems.Add($"{where}: missing reference: field \"{field.Name}\" names \"{id}\", which no piece has as id");
                }
                else if (roots.TryGetValue(other, out var otherRoot) && target != typeof(GameObject) && target != typeof(Transform)
                    && otherRoot.GetComponents<Component>().All(c => !target.IsInstanceOfType(c)))
                {
                    problems.Add($"{where}: missing reference: field \"{field.Name}\" needs a {target.Name} on {other.Describe()}, which has none");
                }
            }

            return;
        }

        if (!TryValue(type, field.Value, out var value, out var error))
        {
            problems.Add($"{where}: bad value for field \"{field.Name}\": it {error}");
            return;
        }

        if (RangeOf(piece.Kind, field.Name) is { } range && value is IConvertible number and not string and not bool && !type.IsEnum)
        {
            var f = Convert.ToSingle(number, CultureInfo.InvariantCulture);
            if (f < range.Min || f > range.Max)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: value out of range: {field.Name} = {f} (from {range.Min} to {range.Max})"));
            }
        }
    }

    /// <summary>For the loader: the list or array of <paramref name="type"/> holding <paramref name="items"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A list field's type is a List, whose parameterless constructor the field's own initialiser keeps.")]
    internal static object MakeList(Type type, List<object> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }
}
