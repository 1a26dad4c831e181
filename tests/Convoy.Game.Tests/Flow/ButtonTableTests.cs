/*
 * Keeps the README's button table and the running game in step, in both directions. ReadmeButtons
 * reads the names from the table, Reach holds what to seed before the game starts and what to play
 * afterwards for a name, and Reached turns such a pair into a running game. One test compares the
 * sets of names, the other finds and taps the listed buttons one by one. A button added to the
 * game therefore needs a table row and a Reach entry, or a reason in NotPressable.
 */
using System.Text.RegularExpressions;
using Convoy.Engine.Content;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Support;
using Convoy.LevelGen;

namespace Convoy.Game.Tests.Flow;

/// <summary>The README's table of buttons a script can tap, held against the game itself.</summary>
public partial class ButtonTableTests
{
    /// <summary>Buttons the game holds that a player cannot press, with why; the test sees that none of them can be.</summary>
    private static readonly Dictionary<string, string> NotPressable = new()
    {
        ["NewCarUnlockClose"] = "the new-car pop-up is built, but a new car comes with the level-clear screen instead",
        ["Boost2X"] = "the boosts are inert until rewarded advertisements are in",
        ["Boost3X"] = "the boosts are inert until rewarded advertisements are in",
        ["Boost5X"] = "the boosts are inert until rewarded advertisements are in",
        ["Boost2Cars"] = "the boosts are inert until rewarded advertisements are in",
    };

    /// <summary>How play brings each button on screen: the folder the game starts from, then what is played.</summary>
    private static readonly Dictionary<string, (Action<GameFixture> Seed, Action<GameFixture> Play)> Reach = new()
    {
        ["Add"] = (Fresh, Nothing),
        ["GO"] = (SlotFilled, Nothing),
        ["Rainbow"] = (g => Seeded(g, ("Stage", 2), ("RainBowCube", 1)), Nothing),
        ["RainbowAd"] = (g => Seeded(g, ("Stage", 3), ("RainBowCube", 0)), Nothing),
        ["RainbowInfoOk"] = (SlotFilled, g =>
        {
            // The preference is set while the run is on, because the hint comes with the home
            // screen, and GiveUp is the way back there.
            g.Play("tap GO", "wait 1");
            g.World.Prefs.SetInt(PrefKeys.RainCollectedFistTime, 1); // as a rainbow picked up on the track does
            g.Play("tap GiveUp", "until RainbowInfoOk 3");
        }),
        ["Sound"] = (Fresh, Nothing),
        ["Vibrate"] = (Fresh, Nothing),
        ["RateUs"] = (Fresh, Nothing),
        ["CloseOffer"] = (FourthLevel, g => g.Play("tap GO", "until CloseOffer 3")),
        ["GiveUp"] = (SlotFilled, g => g.Play("tap GO", "wait 1")),
        ["Continue"] = (SlotFilled, g => g.Play("tap GO", "until Continue 120")),
    };

    /// <summary>
    /// Gives one test case per table row, so a new row is tapped as soon as Reach has an entry for
    /// it.
    /// </summary>
    public static TheoryData<string> Listed => [.. ReadmeButtons()];

    [Fact]
    public void Every_button_in_the_game_is_in_the_README_table_and_every_listed_one_says_how_play_reaches_it()
    {
        var listed = ReadmeButtons();
        Assert.Equal(listed.Count, listed.Distinct().Count());

        // Every button the game builds, shown or not, in every state the table's buttons are reached in
        // (some screens build their buttons when they open).
        var inGame = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (seed, play) in Reach.Values.Append((FourthLevel, g => g.Play("tap GO", "until CloseOffer 3"))))
        {
            // Each state gets a game of its own, so no screen left open by one can hide or show
            // buttons in the next.
            using var game = Reached(seed, play);
            foreach (var button in game.World.AllOfType<Button>())
            {
                var name = button.GameObject.Name;
                inGame.Add(name);
                // An excused button counts as pressable only if the search by name returns this
                // very button, not a namesake, and it has a point that a finger can reach.
                Assert.False(
                    NotPressable.ContainsKey(name) && FingerGestures.FindButton(game.World, name, out _) == button && FingerGestures.PressPoint(game.World, button, out _) is not null,
                    $"{name} can be pressed now: list it in the README's table and say here how play reaches it");
            }
        }

        var missing = inGame.Where(n => !listed.Contains(n) && !NotPressable.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "buttons of the game missing from the README's table: " + string.Join(", ", missing));
        // A name is either tapped or excused, so it may not stand in both places.
        Assert.Empty(listed.Intersect(NotPressable.Keys));
        var unknown = listed.Where(n => !inGame.Contains(n)).ToList();
        Assert.True(unknown.Count == 0, "the README lists buttons the game does not have: " + string.Join(", ", unknown));
        var unreached = listed.Where(n => !Reach.ContainsKey(n)).ToList();
        Assert.True(unreached.Count == 0, "listed buttons this test has no way to reach yet: " + string.Join(", ", unreached));
    }

    [Theory]
    [MemberData(nameof(Listed))]
    public void A_listed_button_can_be_tapped_in_play(string name)
    {
        Assert.True(Reach.TryGetValue(name, out var reach), $"no way to reach {name}");
        using var game = Reached(reach.Seed, reach.Play);

        // The out values serve the failure messages: inert tells a button that is there but cannot
        // be pressed from one that is off screen, and cover names what lies on top.
        var button = FingerGestures.FindButton(game.World, name, out var inert);
        Assert.True(button is not null, inert is null ? $"{name} is not on screen" : $"{name} is on screen but inert");
        Assert.True(FingerGestures.PressPoint(game.World, button!, out var cover) is not null, $"{name} is covered by {cover}");
        game.Play($"tap {name}");
    }

    private static GameFixture Reached(Action<GameFixture> seed, Action<GameFixture> play)
    {
        // Seeding comes before Start, because the game starts from the seeded folder, and the play
        // needs the running game. The caller disposes the game.
        var game = new GameFixture();
        seed(game);
        game.Start();
        play(game);
        return game;
    }

    private static void Nothing(GameFixture game)
    {
    }

    private static void Fresh(GameFixture game)
    {
    }

    /// <summary>
    /// Puts kinds 1, 2 and 3 at level 0 into cells 0 to 2, the slot cells. GO stays inert while
    /// they are all empty.
    /// </summary>
    private static void SlotFilled(GameFixture game) => game.SeedGrid([(0, 1, 0), (1, 2, 0), (2, 3, 0)]);

    private static void FourthLevel(GameFixture game)
    {
        SlotFilled(game);
        game.SeedPrefs(("Stage", 4), ("Level", 3));
    }

    private static void Seeded(GameFixture game, params (string Key, int Value)[] prefs)
    {
        SlotFilled(game);
        game.SeedPrefs(prefs);
    }

    private static List<string> ReadmeButtons()
    {
        var root = LevelGenerator.FindRepoRoot(ResourceRegistry.FindContentRoot()!)!;
        // Line endings are made alike first, so that a checkout with Windows endings splits into
        // the same rows.
        var text = File.ReadAllText(Path.Combine(root, "README.md")).ReplaceLineEndings("\n");
        var start = text.IndexOf("<!-- buttons -->", StringComparison.Ordinal);
        var end = text.IndexOf("<!-- /buttons -->", StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "README.md has no <!-- buttons --> … <!-- /buttons --> table");
        // Lines that do not open with a name in backticks, such as the markers, drop out here.
        return [.. text[start..end].Split('\n').Select(l => Row().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value)];
    }

    /// <summary>
    /// A row whose first cell is GO in backticks gives GO. The pattern matches only at the start of
    /// its input, which is why the table is split into lines first.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+)` \|")]
    private static partial Regex Row();
}
