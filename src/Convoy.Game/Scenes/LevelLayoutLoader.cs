using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// Turns the layout text "Levels/Level N" into the level's template: an object tagged "Level" (with the
/// audio source the pieces play on) holding a copy of each piece's template, placed, with the layout's
/// field values, tag and references applied. A layout that is missing or fails its check is logged and
/// layout 1 is played in its place, so a bad file never stops the game.
/// </summary>
public static class LevelLayoutLoader
{
    public const string Folder = "Levels/";
    public const string LevelTag = "Level";
    public const string FirstLayout = Folder + "Level 1";

    /// <summary>Where a layout's z = 0 lies: the garage door, on the road surface.</summary>
    public static readonly Vector3 Origin = new(0f, Garage.FloorY, Garage.DoorZ);

    /// <summary>The finish area of the stand-in track, used only when layout 1 itself cannot be played.</summary>
    public const float StandInFinishZ = 40f;

    /// <summary>Built layouts kept per registry: a level is played, then the next; fifty kept templates would hold a level's worth of objects each.</summary>
    public const int KeptLayouts = 3;

    /// <summary>Pieces built per step of <see cref="Prepare"/>: a step stays a small part of a frame.</summary>
    public const int PiecesPerStep = 64;

    private static readonly ConditionalWeakTable<ResourceRegistry, Dictionary<string, GameObject>> Built = new();
    private static readonly ConditionalWeakTable<ResourceRegistry, List<string>> BuiltOrder = new();

    // Each layout text is parsed and checked once; a text registered anew under the same path is read again.
    private static readonly ConditionalWeakTable<ResourceRegistry, Dictionary<string, CheckedLayout>> Checked = new();
    private static readonly ConditionalWeakTable<ResourceRegistry, PreparedLayout> Prepared = new();
    private static readonly ConditionalWeakTable<ResourceRegistry, Dictionary<string, ParsedLayout>> ParsedAhead = new();

    public static string PathOf(int number) => Folder + "Level " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file a layout path reads, as messages name it.</summary>
    public static string FileOf(string path) => path + ".json";

    /// <summary>
    /// The template of layout <paramref name="path"/>, kept while it is one of the last layouts built. A missing or refused
    /// layout logs its problems and gives layout 1; should layout 1 fail too, a bare track with only the
    /// finish area keeps the game playable.
    /// </summary>
    public static Transform Load(ResourceRegistry resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (TryLoad(resources, path, out var problems) is { } template)
        {
            return template.Transform;
        }

        Log.Error($"layout \"{path}\" refused:\n  {string.Join("\n  ", problems)}");
        if (path != FirstLayout)
        {
            Log.Error($"playing \"{FirstLayout}\" in place of \"{path}\"");
            if (TryLoad(resources, FirstLayout, out var firstProblems) is { } first)
            {
                return first.Transform;
            }

            Log.Error($"layout \"{FirstLayout}\" refused too:\n  {string.Join("\n  ", firstProblems)}");
        }

        Log.Error("playing a bare track with only the finish area");
        return StandIn(resources).Transform;
    }

    /// <summary>The template of layout <paramref name="path"/>, or null with the reasons in <paramref name="problems"/>.</summary>
    public static GameObject? TryLoad(ResourceRegistry resources, string path, out List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(resources);
        problems = [];
        var cache = Built.GetOrCreateValue(resources);
        if (cache.TryGetValue(path, out var done))
        {
            return done;
        }

        if (CheckedOf(resources, path, problems) is not { } layout)
        {
            return null;
        }

        var template = Build(layout, resources, NameOf(path));
        var order = BuiltOrder.GetOrCreateValue(resources);
        if (order.Count >= KeptLayouts)
        {
            // The oldest is built again should it be played again.
            cache.Remove(order[0]);
            order.RemoveAt(0);
        }

        cache[path] = template;
        order.Add(path);
        return template;
    }

    /// <summary>
    /// A layout of <paramref name="path"/> built for the scene to take as it is (no copy), outside every
    /// scene until then: the one <see cref="Prepare"/> made ahead when it is of this path, else one built
    /// now. Null when the layout is refused; <see cref="Load"/> then tells why and what is played instead.
    /// </summary>
    public static GameObject? TakeFresh(ResourceRegistry resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var prepared = Prepared.GetOrCreateValue(resources);
        if (prepared.Path == path)
        {
            // What the steps had not done yet is done now.
            while (prepared.Steps is { } steps && steps.MoveNext())
            {
            }
        }

        var ahead = prepared.Path == path ? prepared.Root : null;
        var builtFrom = prepared.Layout;
        prepared.Clear();
        var layout = CheckedOf(resources, path, []);
        if (ahead is not null && layout is not null && ReferenceEquals(layout, builtFrom))
        {
            return ahead;
        }

        return layout is not null ? Build(layout, resources, NameOf(path)) : null;
    }

    /// <summary>
    /// Starts building layout <paramref name="path"/> for a later <see cref="TakeFresh"/> in small steps
    /// (a routine runs one a frame), so no frame carries a whole layout: the text is parsed on a pool
    /// thread, checked in a step of its own, then built a few pieces per step.
    /// </summary>
    public static IEnumerator<object?> Prepare(ResourceRegistry resources, string path)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var prepared = Prepared.GetOrCreateValue(resources);
        prepared.Clear();
        prepared.Path = path;
        var steps = PrepareSteps(resources, path, prepared).GetEnumerator();
        prepared.Steps = steps;
        return steps;
    }

    private static IEnumerable<object?> PrepareSteps(ResourceRegistry resources, string path, PreparedLayout prepared)
    {
        if (!IsChecked(resources, path) && resources.Contains(path) && resources.Load<TextAsset>(path) is { DecodeProblem: null } text)
        {
            var file = FileOf(path);
            var parsing = Task.Run(() =>
            {
                var found = new List<string>();
                return new ParsedLayout(text, LevelLayout.Parse(file, text.Text, found), found);
            });
            while (!parsing.IsCompleted)
            {
                yield return null;
            }

            if (parsing.IsCompletedSuccessfully)
            {
                ParsedAhead.GetOrCreateValue(resources)[path] = parsing.Result;
            }

            yield return null;
        }

        if (CheckedOf(resources, path, []) is not { } layout)
        {
            yield break;
        }

        yield return null;
        var build = BuildInSteps(layout, resources, NameOf(path), out var root);
        prepared.Layout = layout;
        prepared.Root = root;
        foreach (var step in build)
        {
            yield return step;
        }
    }

    private static bool IsChecked(ResourceRegistry resources, string path) =>
        Checked.GetOrCreateValue(resources).TryGetValue(path, out var known)
        && resources.Load<TextAsset>(path) is { } text && ReferenceEquals(known.Text, text);

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The parsed and checked layout of <paramref name="path"/>, or null with its problems added to <paramref name="problems"/>.</summary>
    private static LevelLayout? CheckedOf(ResourceRegistry resources, string path, List<string> problems)
    {
        var file = FileOf(path);
        if (!resources.Contains(path) || resources.Load<TextAsset>(path) is not { } text)
        {
            problems.Add($"{file}: no such layout");
            return null;
        }

        var table = Checked.GetOrCreateValue(resources);
        if (table.TryGetValue(path, out var known) && ReferenceEquals(known.Text, text))
        {
            problems.AddRange(known.Problems);
            return known.Layout;
        }

        var found = new List<string>();
        LevelLayout? layout = null;
        if (text.DecodeProblem is { } decodeProblem)
        {
            found.Add($"{file}: not a readable layout: {decodeProblem}");
        }
        else
        {
            var ahead = ParsedAhead.GetOrCreateValue(resources);
            LevelLayout parsed;
            if (ahead.Remove(path, out var early) && ReferenceEquals(early.Text, text))
            {
                parsed = early.Layout;
                found.AddRange(early.Problems);
            }
            else
            {
                parsed = LevelLayout.Parse(file, text.Text, found);
            }

            if (found.Count == 0)
            {
                found.AddRange(LevelLayoutCheck.Check(parsed, resources));
                layout = found.Count == 0 ? parsed : null;
            }
        }

        table[path] = new CheckedLayout(text, layout, found);
        problems.AddRange(found);
        return layout;
    }

    /// <summary>Builds a checked layout into a template named <paramref name="name"/>.</summary>
    public static GameObject Build(LevelLayout layout, ResourceRegistry resources, string name)
    {
        var steps = BuildInSteps(layout, resources, name, out var root);
        foreach (var _ in steps)
        {
        }

        return root;
    }

    private static IEnumerable<object?> BuildInSteps(LevelLayout layout, ResourceRegistry resources, string name, out GameObject root)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(resources);
        root = GameObject.CreateTemplate(name);
        return BuildSteps(layout, resources, root);
    }

    private static IEnumerable<object?> BuildSteps(LevelLayout layout, ResourceRegistry resources, GameObject root)
    {
        root.Tag = LevelTag;
        root.AddComponent<AudioSource>();
        root.Transform.LocalPosition = Origin;

        var copies = new Dictionary<LayoutPiece, GameObject>();
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var piece in layout.Pieces)
        {
            var template = LevelLayoutCheck.TemplateOf(resources, piece.Kind)
                ?? throw new InvalidOperationException($"{layout.File}: the layout was not checked ({piece.Describe()})");
            var copy = GameObject.Instantiate(template, root.Transform);
            copy.Name = piece.Id ?? piece.Kind;
            copy.Transform.LocalPosition = piece.Position;
            copy.Transform.LocalRotation = Quat.Euler(0f, piece.Turn, 0f);
            if (piece.Tag is { } tag)
            {
                copy.Tag = tag;
            }

            copies[piece] = copy;
            if (piece.Id is { } id)
            {
                byId[id] = copy;
            }

            if (copies.Count % PiecesPerStep == 0)
            {
                yield return null;
            }
        }

        foreach (var piece in layout.Pieces)
        {
            var copy = copies[piece];
            if (LevelLayoutCheck.RootBehaviour(copy, piece.Kind) is { } behaviour)
            {
                foreach (var field in piece.Fields)
                {
                    Apply(behaviour, field, byId);
                }
            }
        }

        // Last, so a holder's own place is final: the piece goes in as its holder's first child (a gate inside a wall).
        foreach (var piece in layout.Pieces)
        {
            if (piece.Inside is { } inside)
            {
                var t = copies[piece].Transform;
                t.SetParent(byId[inside].Transform, worldPositionStays: false);
                t.SetAsFirstSibling();
                t.LocalPosition = piece.Position;
                t.LocalRotation = Quat.Euler(0f, piece.Turn, 0f);
            }
        }
    }

    private static void Apply(Behaviour behaviour, LayoutField field, Dictionary<string, GameObject> byId)
    {
        var member = LevelLayoutCheck.Member(behaviour.GetType(), field.Name)!;
        var type = LevelLayoutCheck.TypeOf(member);
        object? value;
        if (LevelLayoutCheck.IsReference(type, out var target, out var isList))
        {
            LevelLayoutCheck.TryIds(field.Value, isList, out var ids);
            var items = ids.Select(id => Resolve(byId[id], target)).ToList();
            value = isList ? LevelLayoutCheck.MakeList(type, items) : items[0];
        }
        else
        {
            LevelLayoutCheck.TryValue(type, field.Value, out value, out _);
        }

        switch (member)
        {
            case FieldInfo f:
                f.SetValue(behaviour, value);
                break;
            case PropertyInfo p:
                p.SetValue(behaviour, value);
                break;
        }
    }

    private static object Resolve(GameObject piece, Type target)
    {
        if (target == typeof(GameObject))
        {
            return piece;
        }

        if (target == typeof(Transform))
        {
            return piece.Transform;
        }

        return piece.GetComponents<Component>().First(target.IsInstanceOfType);
    }

    /// <summary>The last resort: a road with the finish area at <see cref="StandInFinishZ"/>, or nothing at all without its template.</summary>
    private static GameObject StandIn(ResourceRegistry resources)
    {
        var cache = Built.GetOrCreateValue(resources);
        const string key = "(stand-in)";
        if (cache.TryGetValue(key, out var done))
        {
            return done;
        }

        var root = GameObject.CreateTemplate("StandInLevel");
        root.Tag = LevelTag;
        root.AddComponent<AudioSource>();
        root.Transform.LocalPosition = Origin;
        if (LevelLayoutCheck.TemplateOf(resources, LevelLayoutCheck.FinishKind) is { } finish)
        {
            GameObject.Instantiate(finish, root.Transform).Transform.LocalPosition = new Vector3(0f, 0f, StandInFinishZ);
        }

        cache[key] = root;
        return root;
    }

    private sealed record CheckedLayout(TextAsset Text, LevelLayout? Layout, List<string> Problems);

    private sealed record ParsedLayout(TextAsset Text, LevelLayout Layout, List<string> Problems);

    /// <summary>The layout being built ahead for the next level, with the steps still to run.</summary>
    private sealed class PreparedLayout
    {
        public string? Path { get; set; }

        public LevelLayout? Layout { get; set; }

        public GameObject? Root { get; set; }

        public IEnumerator<object?>? Steps { get; set; }

        public void Clear()
        {
            Path = null;
            Layout = null;
            Root = null;
            Steps = null;
        }
    }
}
