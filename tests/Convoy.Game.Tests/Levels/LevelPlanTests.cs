/*
 * Checks the level plan, the generator that turns plan lines into layout JSON, and the layouts
 * themselves. Tests on real data find the repository through the content root and parse its plan
 * file; the error tests pass short plan texts inline instead. The generator's file writing is
 * tried in a temporary root, while the comparison with the committed files generates in memory and
 * leaves the repository untouched. Hand-made levels are left out wherever a layout is generated
 * from its plan line.
 */
using System.Text.Json;
using Convoy.Engine.Content;
using Convoy.Game.Scenes;
using Convoy.LevelGen;

namespace Convoy.Game.Tests.Levels;

public class LevelPlanTests
{
    /// <summary>
    /// The finish piece's z plus this length must stay below RoadEnd. At the longest planned
    /// length, 220, the area ends at 292, which leaves 38 units of road.
    /// </summary>
    private const float FinishAreaLength = 72f;
    private const float RoadEnd = 330f;
    private const float RoadHalfWidth = 4.5f;
    /// <summary>
    /// Half the width of a piece whose kind is in WideKinds. Such a piece centred at x 2.3 reaches
    /// exactly 4.5, the road's edge.
    /// </summary>
    private const float GateHalfWidth = 2.2f;
    private const float LaneHalfWidth = 1.5f;

    private static readonly string[] StatGates = ["FireRateUpDown", "FireRangeUpDown", "FireDamageUpDown"];
    /// <summary>
    /// Static fields are initialised in the order they are written, so StatGates has to stay above
    /// this field; spreading it while still null would throw. BrickWall is in the list for its
    /// width only, and the gate count further down takes it out again.
    /// </summary>
    private static readonly string[] WideKinds = [.. StatGates, "DoubleTrippleGAte", "DoubleTrippleCar", "BrickWall"];

    private static string Root => LevelGenerator.FindRepoRoot(ResourceRegistry.FindContentRoot()!)!;

    /// <summary>
    /// Read and parsed again on each access, so a caller gets its own list. A plan the parser
    /// refuses also breaks the theory data built from it.
    /// </summary>
    private static List<LevelPlan> Plan => LevelPlan.Parse(File.ReadAllText(LevelGenerator.PlanPath(Root)));

    /// <summary>
    /// Hand-made levels are left out because the theory fed by this list generates each layout from
    /// its plan line.
    /// </summary>
    public static TheoryData<int> Planned => [.. Plan.Where(p => !p.HandMade).Select(p => p.Number)];

    /// <summary>
    /// The runs of the generator depend on one another: the first fills the empty folder, the
    /// second finds nothing to change, then one spoiled file is reported, rewritten and found to
    /// match again.
    /// </summary>
    [Fact]
    public void The_generator_says_which_files_it_wrote_or_that_all_match()
    {
        var root = Directory.CreateTempSubdirectory("convoy-levelgen-").FullName;
        try
        {
            // The generator works on whatever root it is given, so the temporary one needs the
            // same folders and a copy of the real plan before the first run.
            Directory.CreateDirectory(Path.GetDirectoryName(LevelGenerator.PlanPath(root))!);
            Directory.CreateDirectory(LevelGenerator.LevelsFolder(root));
            File.Copy(LevelGenerator.PlanPath(Root), LevelGenerator.PlanPath(root));
            var generated = Plan.Count(p => !p.HandMade);
            var levels = LevelGenerator.LevelsFolder(root);

            // Checks the exit code before handing back the text, and trims the final line break so
            // that EndsWith can compare with the last file name.
            string Say(bool check, int expectedCode)
            {
                var output = new StringWriter();
                Assert.Equal(expectedCode, LevelGenerator.Run(root, check, output));
                return output.ToString().TrimEnd();
            }

            Assert.StartsWith($"wrote {generated} of {generated} layouts to {levels}", Say(check: false, 0));
            Assert.StartsWith($"all {generated} generated layouts in {levels} match the plan", Say(check: false, 0));

            // Valid JSON with the wrong content, so the file counts as differing although it
            // exists. Level 7 must be a generated level for the count of 1 to hold.
            File.WriteAllText(Path.Combine(levels, "Level 7.json"), "{}");
            Assert.StartsWith($"1 of {generated} layouts in {levels} differ from the plan", Say(check: true, 1));
            // Still finding the file to rewrite shows that the check before it only reported the
            // difference and did not repair it.
            Assert.EndsWith(": Level 7.json", Say(check: false, 0));
            Assert.Contains("nothing written", Say(check: true, 0));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_plan_has_a_line_for_every_layout_and_the_generator_gives_the_committed_files_byte_for_byte()
    {
        // Numbers must run from 1 to LayoutCount in order without a gap or a repeat, because the
        // sequences are compared element by element.
        var plan = Plan;
        Assert.Equal(Enumerable.Range(1, LayoutTests.LayoutCount), plan.Select(p => p.Number));

        var generated = LevelGenerator.GenerateAll(plan);
        // Whole texts are compared, so a change in spacing or line endings counts as a difference
        // too. Names are gathered first so that one failure lists them all.
        var differing = generated
            .Where(g => File.ReadAllText(Path.Combine(LevelGenerator.LevelsFolder(Root), LevelGenerator.FileName(g.Key))) != g.Value)
            .Select(g => LevelGenerator.FileName(g.Key))
            .ToList();

        Assert.True(differing.Count == 0, "differ from the plan (run tools/Convoy.LevelGen, or mark them hand-made): " + string.Join(", ", differing));
        // Generating twice from the same plan must give equal text; a result that hung on the
        // clock or an unseeded random source would fail here.
        Assert.Equal(generated, LevelGenerator.GenerateAll(plan));
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Shipped), MemberType = typeof(LayoutTests))]
    public void Every_layout_keeps_its_pieces_on_the_road_and_its_finish_area_on_the_road_too(int number)
    {
        var layout = LayoutTests.Read(number);
        var finish = Assert.Single(layout.Pieces, p => p.Kind == LevelLayoutCheck.FinishKind).Position.Z;

        Assert.InRange(finish, LevelPlan.MinLength, LevelPlan.MaxLength);
        Assert.True(finish + FinishAreaLength < RoadEnd, $"the finish area at {finish} runs off the road");
        // Pieces inside another one are skipped, as the piece that holds them is checked in their
        // place.
        foreach (var piece in layout.Pieces.Where(p => p.Inside is null && p.Kind != LevelLayoutCheck.FinishKind))
        {
            // A kind in neither group gets half-width 0, so only its centre has to be on the road.
            // A lane may be centred as far out as x 3, since 3 + 1.5 = 4.5.
            var halfWidth = WideKinds.Contains(piece.Kind) ? GateHalfWidth : piece.Kind == "FastOrSlowlane" ? LaneHalfWidth : 0f;
            Assert.True(MathF.Abs(piece.Position.X) + halfWidth <= RoadHalfWidth + 0.01f, $"{piece.Describe()} reaches beyond the road's edge");
            // Keeps the last 4 units before the finish free: with the finish at 90, a piece must
            // stand before z 86.
            Assert.True(piece.Position.Z < finish - 4f, $"{piece.Describe()} stands in the run-up to the finish area");
        }
    }

    [Theory]
    [MemberData(nameof(Planned))]
    public void Every_kind_a_plan_line_names_has_its_section_in_the_layout(int number)
    {
        var line = Plan.Single(p => p.Number == number);
        var pieces = Parse(LevelGenerator.Generate(line)).Pieces;
        bool Has(string kind) => pieces.Any(p => p.Kind == kind);
        // The value is read only after the name has matched, so GetString or GetBoolean is not
        // called on some other field of a different JSON type.
        bool HasField(string field, Func<JsonElement, bool> value) => pieces.Any(p => p.Fields.Any(f => f.Name == field && value(f.Value)));

        // These two words have no case in the switch below and would reach its throwing default. A
        // kind newly added to the plan needs a case there, or an entry here.
        foreach (var kind in line.Kinds.Except(["slide", "show"]))
        {
            // Several words share a piece kind and are told apart by fields: a crate is a Box
            // without hurdleType, and red needs a stat gate whose own BaseHealth is negative. A
            // wall counts only through a piece placed inside something, so an empty wall does not
            // satisfy it.
            var present = kind switch
            {
                "crate" => pieces.Any(p => p.Kind == "Box" && p.Fields.All(f => f.Name != "hurdleType")),
                "cone" => HasField("hurdleType", v => v.GetString() is "Cone" or "Bar"),
                "block" => Has("CollectableBlock"),
                "money" => Has("Money"),
                "rate" or "range" or "damage" => pieces.Any(p => StatGates.Contains(p.Kind)),
                "red" => pieces.Any(p => StatGates.Contains(p.Kind) && p.Fields.Any(f => f.Name == "BaseHealth" && f.Value.GetSingle() < 0f)),
                "mult" => Has("DoubleTrippleGAte"),
                "lane" => Has("FastOrSlowlane"),
                "barrel" => Has("Barrel"),
                "man" => Has("Man"),
                "wall" => pieces.Any(p => p.Kind != "BrickWall" && p.Inside is not null),
                "fractured" => Has("BoxFractured"),
                "rainbow" => Has("RainBowCube") || HasField("isRainbow", v => v.GetBoolean()),
                "turret" => Has("BulletShooter"),
                "car" => Has("DoubleTrippleCar"),
                _ => throw new InvalidOperationException(kind),
            };
            Assert.True(present, $"level {number} lists \"{kind}\" but its layout has no such section");
        }

        Assert.Single(pieces, p => p.Kind == LevelLayoutCheck.FinishKind && p.Position.Z == line.Length);
        Assert.DoesNotContain(pieces, p => p.Tag is "EndBox" or "FinalBox");
    }

    [Fact]
    public void Level_1_teaches_with_crates_and_blocks_only_and_every_fifth_level_is_longer_and_has_more_gates_than_its_neighbours()
    {
        Assert.Equal(["Box", "CollectableBlock", "FinishArea"], LayoutTests.Read(1).Pieces.Select(p => p.Kind).Distinct().Order());

        // A DoubleTrippleCar counts as a gate here; only BrickWall is taken out of the wide kinds.
        int Gates(int number) => LayoutTests.Read(number).Pieces.Count(p => WideKinds.Contains(p.Kind) && p.Kind != "BrickWall");
        float Length(int number) => LayoutTests.Read(number).Pieces.Single(p => p.Kind == LevelLayoutCheck.FinishKind).Position.Z;
        // Level 10, for example, must be longer than level 9 and hold more gates than level 9 and
        // level 8 each. The levels after a showpiece are not compared.
        for (var show = 5; show <= LayoutTests.LayoutCount; show += 5)
        {
            Assert.True(Length(show) > Length(show - 1), $"showpiece {show} is no longer than level {show - 1}");
            Assert.True(Gates(show) > Math.Max(Gates(show - 1), Gates(show - 2)), $"showpiece {show} has no more gates than levels {show - 2} and {show - 1}");
        }
    }

    [Theory]
    [InlineData("1 11 90 1 crate,pylon First", "plan line 1: unknown kind \"pylon\"")]
    [InlineData("1 11 400 1 crate First", "plan line 1: length 400 is outside 80 … 220")]
    [InlineData("1 11 90 12 crate First", "plan line 1: difficulty 12 is outside 1 … 10")]
    [InlineData("1 eleven 90 1 crate First", "plan line 1: the seed is not a whole number")]
    [InlineData("1 11 90 1 crate First\n3 12 90 1 crate Third", "plan line 2: level 3 follows level 1")]
    [InlineData("# comment\n2 11 90 1 crate Second", "plan line 2: the plan starts at level 1")]
    public void A_bad_plan_line_is_refused_with_its_line_named(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => LevelPlan.Parse(text));
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hand_made_line_is_left_out_of_the_generated_files_and_a_track_too_short_for_its_kinds_is_refused()
    {
        // Level 2 has the word hand in place of seed, length, difficulty and kinds. Level 3 uses
        // length 80, the shortest the parser accepts, so it is refused only when its sections are
        // laid out.
        var plan = LevelPlan.Parse("1 7 90 1 crate,block  First  # a comment\n2 hand  Drawn by hand\n3 9 80 9 crate,block,barrel,man,wall,fractured,turret,lane,mult,red,car Crowded");

        Assert.True(plan[1].HandMade);
        Assert.Equal("Drawn by hand", plan[1].Title);
        var error = Assert.Throws<InvalidOperationException>(() => LevelGenerator.GenerateAll(plan));
        Assert.StartsWith("level 3: 80 units of track end before every kind of the plan has had its section", error.Message, StringComparison.Ordinal);
        // Leaving out level 3 lets generation succeed, and level 2 then yields no entry because it
        // is hand-made.
        Assert.Equal([1], LevelGenerator.GenerateAll(plan.Take(2)).Keys);
        Assert.Equal("First", Parse(LevelGenerator.GenerateAll(plan.Take(2))[1]).Title);
    }

    /// <summary>
    /// The layout parser collects problems in a list, so the list is asserted empty before a test
    /// relies on the pieces.
    /// </summary>
    private static LevelLayout Parse(string json)
    {
        var problems = new List<string>();
        var layout = LevelLayout.Parse("generated.json", json, problems);
        Assert.Empty(problems);
        return layout;
    }
}
