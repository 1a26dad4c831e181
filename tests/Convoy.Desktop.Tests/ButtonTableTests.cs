/*
 * Holds three sets of button names against each other: the README's marked table, the Reach
 * dictionary and the buttons found in running games. One test compares the sets in both
 * directions; the other starts a game for each listed name and taps that button. Both get their
 * game from Reached, which seeds it, starts it and then plays a short script. A new button
 * therefore needs a README row and a Reach entry, or an entry in NotPressable if no player can
 * press it.
 */
using System.Text.RegularExpressions;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game;
using Convoy.Game.Tests.Support;
using Convoy.Kit;
using Convoy.Kit.Sdk;

namespace Convoy.Desktop.Tests;

/// <summary>The README's table of buttons a script can tap, held against the program: the kit and the game, as it starts them.</summary>
public partial class ButtonTableTests
{
    /// <summary>Buttons the program holds that a player cannot press, with why; the test sees that none of them can be.</summary>
    private static readonly Dictionary<string, string> NotPressable = new()
    {
        ["NewCarUnlockClose"] = "the new-car pop-up is built, but a new car comes with the level-clear screen instead",
        ["SettingsBackdrop"] = "the dim cover around the settings card: a tap beside the card closes the panel, but its centre lies under the card",
        ["DebugButtonTemplate"] = "the debug window's template for its buttons, copied for each one and never shown itself",
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this and the other shared
    /// ways must stay above Reach, which would otherwise store null for them.
    /// </summary>
    private static readonly Way Settings = new(Fresh, g => g.Play("wait 1", "tap Settings"));

    private static readonly Way Languages = new(Fresh, g => g.Play("wait 1", "tap Settings", "tap Language"));

    /// <summary>
    /// Two taps on Version, five frames apart, bring up the password step.
    /// </summary>
    private static readonly Way DebugLocked = new(Fresh, g => g.Play("wait 1", "tap Settings", "tap Version", "frames 5", "tap Version"));

    private static readonly Way Debug = new(Fresh, Unlock);

    /// <summary>
    /// Depends on the configuration holding at least one A/B sample: with none, InitSamples makes
    /// ChooseAB not interactable and attaches no listener.
    /// </summary>
    private static readonly Way SampleChooser = new(Fresh, g =>
    {
        Unlock(g);
        g.Play("tap ChooseAB");
    });

    /// <summary>
    /// Custom debug buttons are named after their titles, so this text must match
    /// SettingsDebugWindow.TimescaleTitle.
    /// </summary>
    private static readonly Way DebugInput = new(Fresh, g =>
    {
        Unlock(g);
        g.Play("tap Change Timescale");
    });

    /// <summary>
    /// The one way that brings its own ad simulation, with France as the country; for the others
    /// Reached supplies a default one.
    /// </summary>
    private static readonly Way Consent = new(Fresh, g => g.Play("wait 2", "tap Settings", "tap DisplayGDPR"), new AdSimulation { Country = "FR" });

    private static readonly Way Offer = new(FourthLevel, g => g.Play("wait 1", "tap GO", "until CloseOffer 3"));

    /// <summary>How play brings each button on screen: the folder the game starts from, what is played, the simulated ad SDK.</summary>
    private static readonly Dictionary<string, Way> Reach = new()
    {
        ["Add"] = new(Fresh, Nothing),
        ["GO"] = new(SlotFilled, Nothing),
        ["Rainbow"] = new(g => Seeded(g, ("Stage", 2), ("RainBowCube", 1)), Nothing),
        ["RainbowAd"] = new(g => Seeded(g, ("Stage", 3), ("RainBowCube", 0)), g => g.Play("wait 1")),
        ["RainbowInfoOk"] = new(SlotFilled, g =>
        {
            g.Play("tap GO", "wait 1");
            g.World.Prefs.SetInt(PrefKeys.RainCollectedFistTime, 1); // as a rainbow picked up on the track does
            g.Play("tap GiveUp", "until RainbowInfoOk 3");
        }),
        ["Sound"] = new(Fresh, Nothing),
        ["Vibrate"] = new(Fresh, Nothing),
        ["RateUs"] = new(Fresh, Nothing),
        ["CloseOffer"] = Offer,
        ["Boost2X"] = Offer,
        ["Boost3X"] = Offer,
        ["Boost5X"] = Offer,
        ["Boost2Cars"] = Offer,
        ["GiveUp"] = new(SlotFilled, g => g.Play("tap GO", "wait 1")),
        ["Resume"] = new(SlotFilled, g => g.Play("tap GO", "wait 1", "key Escape", "frames 2")),
        ["PauseGiveUp"] = new(SlotFilled, g => g.Play("tap GO", "wait 1", "key P", "frames 2")),
        ["Continue"] = new(SlotFilled, g => g.Play("tap GO", "until Continue 120")),
        ["DoubleReward"] = new(SlotFilled, g => g.Play("tap GO", "until Continue 120")),
        ["AdClose"] = new(g => Seeded(g, ("Stage", 3), ("RainBowCube", 0)), g => g.Play("wait 3", "tap RainbowAd", "until AdClose 3")),
        ["BannerAd"] = new(Fresh, g => g.Play("wait 2")),
        ["Settings"] = new(Fresh, Nothing),
        ["SettingsClose"] = Settings,
        ["Language"] = Settings,
        ["DisplayGDPR"] = Settings,
        ["ReportProblem"] = Settings,
        ["Version"] = Settings,
        ["Lang_EN"] = Languages,
        ["Lang_DE"] = Languages,
        ["Lang_ES"] = Languages,
        ["Lang_FR"] = Languages,
        ["Lang_PT"] = Languages,
        ["ConsentAccept"] = Consent,
        ["ConsentClose"] = Consent,
        ["PwdOk"] = DebugLocked,
        ["PwdCancel"] = DebugLocked,
        ["DebugClose"] = Debug,
        ["MediationDebugger"] = Debug,
        ["ChooseAB"] = Debug,
        ["Change Interstitial Delay"] = Debug,
        ["Change Timescale"] = Debug,
        ["DebuggerClose"] = new(Fresh, g =>
        {
            Unlock(g);
            g.Play("tap MediationDebugger");
        }),
        ["AbOk"] = SampleChooser,
        ["AbCancel"] = SampleChooser,
        ["InputOk"] = DebugInput,
        ["InputCancel"] = DebugInput,
    };

    /// <summary>Opens the debug window and types the configuration's game key, as a tester does.</summary>
    private static void Unlock(GameFixture game)
    {
        // Takes only the Play half of the way, because the game is already seeded and started. The
        // key is read from the running kit, so the test follows the configuration; the password
        // check compares it exactly, case included.
        DebugLocked.Play(game);
        game.Play("tap DebugPassword", "type " + QVManager.instance!.qvConfig.gameQvId, "tap PwdOk");
    }

    /// <summary>
    /// Read from the README when the tests are listed, so each table row becomes a test case of its
    /// own.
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
        // Way is a record, so equal ways are played once. The entries made of Fresh and Nothing
        // fold into one, as do those sharing a field such as Settings, which saves starting a game
        // for each name.
        foreach (var way in Reach.Values.Distinct())
        {
            using var game = Reached(way);
            foreach (var button in game.World.AllOfType<Button>())
            {
                var name = button.GameObject.Name;
                inGame.Add(name);
                // Fails only if the lookup by name gives this very button and it also has a free
                // press point. SettingsBackdrop passes because the card covers its centre.
                Assert.False(
                    NotPressable.ContainsKey(name) && FingerGestures.FindButton(game.World, name, out _) == button && FingerGestures.PressPoint(game.World, button, out _) is not null,
                    $"{name} can be pressed now: list it in the README's table and say here how play reaches it");
            }
        }

        var missing = inGame.Where(n => !listed.Contains(n) && !NotPressable.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "buttons of the game missing from the README's table: " + string.Join(", ", missing));
        // A name may be declared unpressable or listed for players, not both.
        Assert.Empty(listed.Intersect(NotPressable.Keys));
        // The opposite direction: a row left behind after its button was renamed or removed shows
        // up here.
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
        using var game = Reached(reach);

        // When no usable button is found, inert tells a button that is on screen but does not
        // respond from one that is absent, so the failure message names the right cause.
        var button = FingerGestures.FindButton(game.World, name, out var inert);
        Assert.True(button is not null, inert is null ? $"{name} is not on screen" : $"{name} is on screen but inert");
        Assert.True(FingerGestures.PressPoint(game.World, button!, out var cover) is not null, $"{name} is covered by {cover}");
        game.Play($"tap {name}");
    }

    /// <summary>The game started as the program starts it, kit first, then brought where <paramref name="way"/> leads.</summary>
    private static GameFixture Reached(Way way)
    {
        // The order matters: BeforeStart is set with the fixture, the seed is written before Start
        // so the game finds it when it loads, and the script needs a running game. The caller owns
        // the fixture and disposes it.
        var game = new GameFixture { BeforeStart = world => KitBootstrap.Start(world, new KitOptions { Seed = 1, Ads = way.Ads ?? new AdSimulation() }) };
        way.Seed(game);
        game.Start();
        way.Play(game);
        return game;
    }

    /// <summary>
    /// A named method rather than a lambda: delegates to it compare equal, which lets Distinct fold
    /// ways built from it.
    /// </summary>
    private static void Nothing(GameFixture game)
    {
    }

    /// <summary>
    /// Seeds nothing, so the game starts as for a new player.
    /// </summary>
    private static void Fresh(GameFixture game)
    {
    }

    private static void SlotFilled(GameFixture game) => game.SeedGrid([(0, 1, 0), (1, 2, 0), (2, 3, 0)]);

    private static void FourthLevel(GameFixture game)
    {
        SlotFilled(game);
        game.SeedPrefs(("Stage", 4), ("Level", 3));
    }

    /// <summary>
    /// Adds the given preferences to the filled grid of SlotFilled, for buttons that depend on the
    /// stage or the rainbow count.
    /// </summary>
    private static void Seeded(GameFixture game, params (string Key, int Value)[] prefs)
    {
        SlotFilled(game);
        game.SeedPrefs(prefs);
    }

    private static List<string> ReadmeButtons()
    {
        var text = File.ReadAllText(Path.Combine(PackagingTests.Root, "README.md")).ReplaceLineEndings("\n");
        var start = text.IndexOf("<!-- buttons -->", StringComparison.Ordinal);
        var end = text.IndexOf("<!-- /buttons -->", StringComparison.Ordinal);
        // Also catches a missing end marker, where end is -1, and markers in the wrong order.
        Assert.True(start >= 0 && end > start, "README.md has no <!-- buttons --> … <!-- /buttons --> table");
        return [.. text[start..end].Split('\n').Select(l => Row().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value)];
    }

    /// <summary>
    /// Matches a line whose first cell starts with a name in backticks: "| `GO` | starts a run |"
    /// gives GO. Heading and separator rows have no backtick there and are skipped, and names in
    /// later cells are not read.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+)` \|")]
    private static partial Regex Row();

    /// <summary>
    /// Seed runs before the game starts and Play after it; a null Ads means the default simulation.
    /// </summary>
    private sealed record Way(Action<GameFixture> Seed, Action<GameFixture> Play, AdSimulation? Ads = null);
}
