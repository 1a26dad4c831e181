/*
 * Covers level layouts from their JSON text to the level in the scene. TryLoad returns null and a
 * list of problems for a layout it refuses, whereas Load logs the problems and gives layout 1
 * instead, and GenerateLevel puts a copy of the resulting template into the scene. The first tests
 * use a bare GameHost, which needs RegisterAll before any layout can be built; the later ones
 * start a whole GameFixture. Invented layouts are registered under the path of a real level to
 * take its place. The preference Level counts from 0, so the value 1 asks for "Level 2".
 */
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Storage;
using Convoy.Game.Content;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Levels;

public class LayoutTests
{
    /// <summary>The kinds the shipped layouts must use between them.</summary>
    public static readonly string[] EveryKind =
    [
        "Box", "Barrel", "BrickWall", "BoxFractured", "Man", "FireDamageUpDown", "FireRangeUpDown", "FireRateUpDown",
        "DoubleTrippleGAte", "DoubleTrippleCar", "FastOrSlowlane", "BulletShooter", "CollectableBlock", "Money", "RainBowCube", "FinishArea",
    ];

    public const int LayoutCount = GameManager.LayoutCount;

    /// <summary>The first levels, each of which brings one kind of piece the ones before did not use.</summary>
    public const int TeachingLevels = 10;

    /// <summary>
    /// Numbers start at 1, as in the file names, unlike the stored Level index.
    /// </summary>
    public static TheoryData<int> Shipped => [.. Enumerable.Range(1, LayoutCount)];

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_layout_passes_the_check_and_builds_a_Level_with_one_finish_area(int number)
    {
        var world = new GameHost().World;
        RegisterAll(world.Resources);

        var template = LevelLayoutLoader.TryLoad(world.Resources, LevelLayoutLoader.PathOf(number), out var problems);

        // The problems are checked first, so that a failing layout is reported with its reasons
        // and not merely as a null template.
        Assert.Empty(problems);
        Assert.NotNull(template);
        Assert.Equal("Level", template.Tag);
        Assert.NotNull(template.GetComponent<AudioSource>());
        // Inactive parts are searched too, since a finish area that starts hidden would otherwise
        // be missed.
        Assert.Single(template.GetComponentsInChildren<Ending>(includeInactive: true));
        Assert.True(template.Transform.ChildCount > 5);
    }

    [Fact]
    public void The_teaching_levels_use_every_kind_of_the_run_between_them_each_bringing_one_the_ones_before_did_not()
    {
        var kinds = new List<HashSet<string>>();
        foreach (var number in Enumerable.Range(1, TeachingLevels))
        {
            kinds.Add([.. Read(number).Pieces.Select(p => p.Kind)]);
        }

        // Set difference: a kind left over here is one that none of the teaching levels uses.
        Assert.Empty(EveryKind.Except(kinds.SelectMany(k => k)));
        for (var i = 1; i < kinds.Count; i++)
        {
            // Level i must hold at least one kind that is absent from all the levels before it.
            // The loop starts at 1 because the first level has nothing to be compared with.
            Assert.NotEmpty(kinds[i].Except(kinds.Take(i).SelectMany(k => k)));
        }
    }

    /// <summary>
    /// Each row is one JSON entry, the way the message must name it and the problem it must state.
    /// An entry is named by position and kind, with its id added when it has one, as in piece 1
    /// (Box "c1"); the row with an unknown key is named by position alone.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "kind": "Crate", "z": 10 }""", "piece 1 (Crate)", "unknown kind \"Crate\"" },
        { """{ "kind": "Box", "id": "c1", "z": 10, "set": { "BaseHelth": 4 } }""", "piece 1 (Box \"c1\")", "unknown field \"BaseHelth\"" },
        { """{ "kind": "Box", "z": 10, "set": { "BaseHealth": "four" } }""", "piece 1 (Box)", "bad value for field \"BaseHealth\"" },
        { """{ "kind": "Box", "z": 10, "set": { "hurdleType": "Pylon" } }""", "piece 1 (Box)", "bad value for field \"hurdleType\"" },
        { """{ "kind": "Box", "z": 10, "set": { "BaseHealth": -5 } }""", "piece 1 (Box)", "value out of range" },
        { """{ "kind": "CollectableBlock", "z": 10, "set": { "CubeType": 7 } }""", "piece 1 (CollectableBlock)", "value out of range" },
        { """{ "kind": "Box", "x": 12, "z": 10 }""", "piece 1 (Box)", "off the road" },
        { """{ "kind": "FireRateUpDown", "z": 10, "set": { "OtherGate": "nobody" } }""", "piece 1 (FireRateUpDown)", "missing reference" },
        { """{ "kind": "Barrel", "z": 10, "set": { "objectsInSurrounding": ["c9"] } }""", "piece 1 (Barrel)", "missing reference" },
        { """{ "kind": "FireRateUpDown", "z": 10, "inside": "w1" }""", "piece 1 (FireRateUpDown)", "missing reference" },
        { """{ "kind": "Box", "z": 10, "tag": "EndBx" }""", "piece 1 (Box)", "unknown tag \"EndBx\"" },
        { """{ "kind": "Box", "z": 10, "colour": "red" }""", "piece 1", "unknown key \"colour\"" },
        { """{ "kind": "Box", "z": 150 }""", "piece 1 (Box)", "beyond the finish area" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_entry_is_refused_with_the_file_and_the_entry_named(string entry, string named, string problem)
    {
        var world = new GameHost().World;
        RegisterAll(world.Resources);
        // The entry is followed by a valid finish area at z 100, so the entry's own mistake is the
        // only one. That distance also makes the Box at z 150 lie beyond the finish.
        world.Resources.Register("Levels/Level 7", new TextAsset("Level 7", $$"""{ "pieces": [ {{entry}}, { "kind": "FinishArea", "z": 100 } ] }"""));

        var template = LevelLayoutLoader.TryLoad(world.Resources, "Levels/Level 7", out var problems);

        Assert.Null(template);
        // One mistake must give one message, without follow-up problems from the same entry.
        var message = Assert.Single(problems);
        Assert.StartsWith("Levels/Level 7.json, " + named + ":", message, StringComparison.Ordinal);
        Assert.Contains(problem, message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These mistakes belong to the file and not to a piece, so the message names just the file,
    /// except for the second finish area, which can be pinned to piece 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "pieces": [ { "kind": "Box", "z": 10 } ] }""", "Levels/Level 7.json: no finish area")]
    [InlineData("""{ "pieces": [ { "kind": "Box", "z": 10 }, """, "Levels/Level 7.json: not a readable layout")]
    [InlineData("""{ "tracks": [] }""", "Levels/Level 7.json: unknown key \"tracks\"")]
    [InlineData("""{ "pieces": [ { "kind": "FinishArea", "z": 50 }, { "kind": "FinishArea", "z": 90 } ] }""", "Levels/Level 7.json, piece 2 (FinishArea): a second finish area")]
    public void A_broken_layout_as_a_whole_is_refused_with_the_file_named(string json, string expected)
    {
        var world = new GameHost().World;
        RegisterAll(world.Resources);
        world.Resources.Register("Levels/Level 7", new TextAsset("Level 7", json));

        Assert.Null(LevelLayoutLoader.TryLoad(world.Resources, "Levels/Level 7", out var problems));
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void References_by_id_point_into_the_copy_the_game_makes_and_a_gate_inside_a_wall_is_its_first_child()
    {
        var world = new GameHost().World;
        RegisterAll(world.Resources);
        // Gate "a" refers to "b", and the barrel to "c" and "m", before those pieces are listed,
        // so references can be resolved only after all the pieces are known. The gate inside the
        // wall gives no position of its own.
        world.Resources.Register("Levels/Level 7", new TextAsset("Level 7", """
            {
              "pieces": [
                { "kind": "FireRateUpDown", "id": "a", "x": -2.2, "z": 10, "set": { "BaseHealth": -1, "OtherGate": "b", "IsMoving": true } },
                { "kind": "FireRangeUpDown", "id": "b", "x": 2.2, "z": 10, "set": { "OtherGate": "a" } },
                { "kind": "Barrel", "z": 20, "set": { "objectsInSurrounding": ["c", "m"] } },
                { "kind": "Box", "id": "c", "x": 2, "z": 21, "turn": 90, "tag": "EndBox", "set": { "hurdleType": 1 } },
                { "kind": "Man", "id": "m", "x": -2, "z": 21, "set": { "isManWithCube": true, "BaseHealth": 7.5 } },
                { "kind": "BrickWall", "id": "w", "z": 30 },
                { "kind": "DoubleTrippleGAte", "inside": "w", "set": { "_gateType": "PentaFire" } },
                { "kind": "FinishArea", "z": 50 }
              ]
            }
            """));

        // The template is copied the way the game does it. If the references still pointed into
        // the template, the Same checks below would fail.
        var level = GameObject.Instantiate(LevelLayoutLoader.Load(world.Resources, "Levels/Level 7").GameObject);

        var rate = level.GetComponentInChildren<FireRateUpDown>()!;
        var range = level.GetComponentInChildren<FireRangeUpDown>()!;
        Assert.Same(range.GetComponent<BoxCollider>(), rate.OtherGate);
        Assert.Same(rate.GetComponent<BoxCollider>(), range.OtherGate);
        Assert.Equal(-1f, rate.BaseHealth);
        Assert.True(rate.IsMoving);
        // A piece's z is measured from the garage door and its height is the floor's, so z 10
        // lands at DoorZ + 10.
        Assert.Equal(new System.Numerics.Vector3(-2.2f, Garage.FloorY, Garage.DoorZ + 10f), rate.Transform.Position);

        var barrel = level.GetComponentInChildren<Barrel>()!;
        var box = level.GetComponentInChildren<Box>()!;
        var man = level.GetComponentInChildren<Man>()!;
        // The list keeps the order in which the ids were written.
        Assert.Equal([box.GameObject, man.GameObject], barrel.objectsInSurrounding);
        // An enumeration may be given by number, here 1 for Cone, or by name, as with PentaFire
        // below.
        Assert.Equal(HurdleType.Cone, box.hurdleType);
        Assert.Equal("EndBox", box.Tag);
        Assert.Equal(90f, box.Transform.LocalEulerAngles.Y, 3);
        Assert.True(man.isManWithCube);
        Assert.Equal(7.5f, man.BaseHealth);

        var wall = level.GetComponentInChildren<BrickWall>()!;
        var gate = wall.Transform.GetChild(0).GetComponent<DoubleTrippleGAte>();
        Assert.NotNull(gate);
        Assert.Equal(DoubleTrippleGAte.Gatetype.PentaFire, gate._gateType);
        // Without x and z the gate stands exactly where its wall does.
        Assert.Equal(wall.Transform.Position, gate.Transform.Position);
    }

    [Fact]
    public void Only_the_last_built_layouts_are_kept_and_an_older_one_is_built_again_the_same()
    {
        using var game = new GameFixture();
        game.Start();
        var resources = game.World.Resources;
        var first = LevelLayoutLoader.Load(resources, LevelLayoutLoader.PathOf(4)).GameObject;
        var firstPieces = Names(first);
        // Loads as many further layouts as are kept, numbers 5 up to 4 + KeptLayouts, which is
        // just enough to push layout 4 out.
        for (var number = 5; number < 5 + LevelLayoutLoader.KeptLayouts; number++)
        {
            var kept = LevelLayoutLoader.Load(resources, LevelLayoutLoader.PathOf(number));
            // While a layout is kept, a second load returns the very same object instead of
            // building it again.
            Assert.Same(kept, LevelLayoutLoader.Load(resources, LevelLayoutLoader.PathOf(number)));
        }

        var again = LevelLayoutLoader.Load(resources, LevelLayoutLoader.PathOf(4)).GameObject;
        // A new object with the same pieces: layout 4 was dropped and then rebuilt from its text.
        Assert.NotSame(first, again);
        Assert.Equal(firstPieces, Names(again));
    }

    [Fact]
    public void The_next_layout_built_ahead_over_the_garage_frames_joins_the_scene_whole_and_as_it_is()
    {
        using var game = new GameFixture();
        game.Start();
        // Leaves the game standing in the garage long enough for the next layout to be built
        // ahead, a part in each frame.
        game.Frames(60);
        var kept = LevelLayoutLoader.Load(game.World.Resources, LevelLayoutLoader.PathOf(2)).GameObject;
        // Describes a node by name, position, child count and tag, because template and copy are
        // different objects and can only be compared by what they hold.
        static string Placed(Transform t) => $"{t.GameObject.Name} {t.Position} {t.ChildCount} {t.GameObject.Tag}";
        var expected = kept.GetComponentsInChildren<Transform>(includeInactive: true).Select(Placed).ToList();

        // Compared as it joins the scene, before the pieces' own motion moves them.
        Prefs.SetInt(PrefKeys.Level, 1);
        GameManager.instance!.GenerateLevel();

        var level = GameManager.instance.level!.GameObject;
        Assert.Equal("Level 2", level.Name);
        Assert.NotSame(kept, level);
        // Generating the level must leave the kept template a template, so that it can be copied
        // again.
        Assert.True(kept.IsTemplate);
        Assert.Equal(expected, level.GetComponentsInChildren<Transform>(includeInactive: true).Select(Placed).ToList());
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_layout_registered_anew_after_it_was_built_ahead_is_read_again_for_its_level()
    {
        using var game = new GameFixture();
        game.Start();
        game.Frames(60);
        // Registered after the frames in which "Level 2" was built ahead. The two pieces found
        // below prove that the earlier result was not used.
        game.World.Resources.Register("Levels/Level 2", new TextAsset("Level 2", """{ "pieces": [ { "kind": "Box", "z": 10 }, { "kind": "FinishArea", "z": 60 } ] }"""));

        Prefs.SetInt(PrefKeys.Level, 1);
        GameManager.instance!.GenerateLevel();
        game.Frames(2);

        Assert.Equal(["Box", "FinishArea"], Names(GameManager.instance.level!.GameObject));
    }

    [Fact]
    public void A_refused_layout_is_logged_and_layout_1_is_played_in_its_place()
    {
        using var game = new GameFixture();
        game.Start();
        game.World.Resources.Register("Levels/Level 3", new TextAsset("Level 3", """{ "pieces": [ { "kind": "Box", "z": 10, "set": { "BaseHelth": 4 } }, { "kind": "FinishArea", "z": 60 } ] }"""));
        // The level in play is already layout 1, so the fallback has to replace it with a fresh
        // one: the old object is destroyed and the new one holds the same pieces.
        var layoutOne = GameManager.instance!.level!.GameObject;
        var firstPieces = Names(layoutOne);

        Prefs.SetInt(PrefKeys.Level, 2);
        GameManager.instance.GenerateLevel();
        game.Frames(2);

        Assert.True(layoutOne.IsDestroyed);
        Assert.Equal(firstPieces, Names(GameManager.instance.level!.GameObject));
        // Two errors are expected, one with the reason for the refusal and one saying what is
        // played instead.
        Assert.Contains(game.Log.Errors, e => e.Contains("Levels/Level 3.json, piece 1 (Box): unknown field \"BaseHelth\"", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Contains("playing \"Levels/Level 1\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_layout_is_logged_and_layout_1_is_played_in_its_place()
    {
        using var game = new GameFixture();
        game.Start();

        // Number 61 has no layout file; Load still returns a usable layout instead of null.
        var played = LevelLayoutLoader.Load(game.World.Resources, LevelLayoutLoader.PathOf(61));

        Assert.Equal("Level 1", played.Name);
        Assert.Contains(game.Log.Errors, e => e.Contains("Levels/Level 61.json: no such layout", StringComparison.Ordinal));
    }

    public static TheoryData<string, byte[]> UnreadableLayouts => new()
    {
        { "a byte that is not UTF-8", "{ \"title\": \"Cr"u8.ToArray().Concat(new byte[] { 0xFF, 0xFE }).Concat("ates\", \"pieces\": [ { \"kind\": \"FinishArea\", \"z\": 60 } ] }"u8.ToArray()).ToArray() },
        { "a lone surrogate in a kind", "{ \"pieces\": [ { \"kind\": \"Box\\ud800\", \"z\": 10 }, { \"kind\": \"FinishArea\", \"z\": 60 } ] }"u8.ToArray() },
        { "a lone surrogate in a key", "{ \"pieces\": [ { \"kind\": \"Box\", \"\\udc00\": 1, \"z\": 10 }, { \"kind\": \"FinishArea\", \"z\": 60 } ] }"u8.ToArray() },
        { "a lone surrogate in an enumeration", "{ \"pieces\": [ { \"kind\": \"Box\", \"z\": 10, \"set\": { \"hurdleType\": \"\\ud800\" } }, { \"kind\": \"FinishArea\", \"z\": 60 } ] }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableLayouts))]
    public void A_layout_of_text_that_cannot_be_decoded_is_refused_and_layout_1_is_played(string what, byte[] content)
    {
        using var content1 = new ContentCopy();
        // Written into a private copy of the content before Start, so the shipped files stay as
        // they are and the game meets the damage as it loads.
        File.WriteAllBytes(content1.LayoutFile(2), content);
        using var game = new GameFixture();
        game.SeedPrefs(("Level", 1));

        game.Start(contentRoot: content1.Root);

        Assert.True(GameManager.instance!.level!.Name == "Level 1", $"a layout with {what} was played");
        Assert.Contains(game.Log.Errors, e => e.Contains("Levels/Level 2.json: not a readable layout", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Contains("playing \"Levels/Level 1\"", StringComparison.Ordinal));
        // Unlike a damaged save, a refused layout is neither moved nor rewritten.
        Assert.Equal(content, File.ReadAllBytes(content1.LayoutFile(2)));
    }

    [Theory]
    [InlineData(LevelLayoutCheck.MaxPieces + 1)]
    [InlineData(30000)]
    public void A_layout_with_more_pieces_than_the_limit_is_refused_by_name_and_layout_1_is_played(int pieces)
    {
        var text = new System.Text.StringBuilder("{ \"pieces\": [");
        // One piece fewer than asked for, because the finish area appended below counts as well.
        for (var i = 0; i < pieces - 1; i++)
        {
            // Keeps the pieces on the road and in front of the finish: x runs from 0 to 7 and z
            // from 10 to 59, so i = 57 gives x 1 and z 17. Only their number is left to be
            // refused.
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{ \"kind\": \"Money\", \"x\": {i % 8}, \"z\": {10 + (i % 50)} }},");
        }

        text.Append("{ \"kind\": \"FinishArea\", \"z\": 100 } ] }");
        using var game = new GameFixture();
        game.Start();
        game.World.Resources.Register("Levels/Level 3", new TextAsset("Level 3", text.ToString()));

        Prefs.SetInt(PrefKeys.Level, 2);
        GameManager.instance!.GenerateLevel();

        Assert.Equal("Level 1", GameManager.instance.level!.Name);
        // Either of two messages is accepted, so the test holds whichever limit the layout meets
        // first.
        Assert.Contains(game.Log.Errors, e => e.Contains("Levels/Level 3.json", StringComparison.Ordinal)
            && (e.Contains($"more than the {LevelLayoutCheck.MaxPieces} a layout may hold", StringComparison.Ordinal)
                || e.Contains("a layout may take", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_layout_within_the_limits_is_built_whole()
    {
        var text = new System.Text.StringBuilder("{ \"pieces\": [");
        // MaxPieces - 1 pieces and the finish area make exactly MaxPieces, the largest number
        // allowed.
        for (var i = 0; i < LevelLayoutCheck.MaxPieces - 1; i++)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{ \"kind\": \"Money\", \"x\": {i % 8}, \"z\": {10 + (i % 50)} }},");
        }

        text.Append("{ \"kind\": \"FinishArea\", \"z\": 100 } ] }");
        using var game = new GameFixture();
        game.Start();
        game.World.Resources.Register("Levels/Level 3", new TextAsset("Level 3", text.ToString()));

        Prefs.SetInt(PrefKeys.Level, 2);
        GameManager.instance!.GenerateLevel();

        Assert.Equal("Level 3", GameManager.instance.level!.Name);
        // Each piece is a direct child of the level, so the count shows that none was dropped.
        Assert.Equal(LevelLayoutCheck.MaxPieces, GameManager.instance.level.ChildCount);
    }

    /// <summary>Layout <paramref name="number"/> as shipped, read without the template check.</summary>
    public static LevelLayout Read(int number)
    {
        // Reads the file straight from the content folder, without a registry or a host. Problems
        // found while parsing fail the calling test here.
        var path = Path.Combine(ResourceRegistry.FindContentRoot()!, "Levels", $"Level {number}.json");
        var problems = new List<string>();
        var layout = LevelLayout.Parse(path, File.ReadAllText(path), problems);
        Assert.Empty(problems);
        return layout;
    }

    /// <summary>
    /// Takes only the direct children, in order, so two levels compare as equal when they list the
    /// same pieces in the same sequence.
    /// </summary>
    private static List<string> Names(GameObject level) => [.. level.Transform.Children.Select(c => c.GameObject.Name)];

    /// <summary>
    /// A bare host has no content of its own: the loader needs the generated content and the piece
    /// templates registered before it can build anything.
    /// </summary>
    private static void RegisterAll(ResourceRegistry resources)
    {
        GeneratedContent.RegisterAll(resources);
        GameBootstrap.RegisterPieces(resources);
    }
}
