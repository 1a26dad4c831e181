/*
 * Checks the settings panel from its version line to its language list, then the texts of the
 * simulated advertisement and the start of analytics collection. In the panel tests Started leaves
 * the panel closed, so a test calls Show and runs a frame before it taps or measures anything, and
 * Play runs the scripted input. The language list tests use Shipped, which builds a host on a
 * temporary content folder so that the set of translations can vary. The last two classes work on
 * a KitFixture directly and advance it frame by frame.
 */
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;
using Convoy.Kit.I18n;
using Convoy.Kit.Tests.Support;

namespace Convoy.Kit.Tests.Settings;

public sealed class SettingsPanelTests
{
    private const string Key = "qv-test-key";

    /// <summary>
    /// Without a configuration the kit gets two samples, so by default a player sample is assigned
    /// and shown on the version line. The caller disposes the kit.
    /// </summary>
    private static KitFixture Started(object? config = null)
    {
        var kit = new KitFixture();
        kit.Start(config ?? new { gameQvId = Key, ABSamples = new[] { "fast", "slow" } });
        return kit;
    }

    private static void Play(KitFixture kit, params string[] lines)
    {
        kit.World.MakeCurrent();
        var result = new ScriptDriver(kit.Host, InputScript.Parse(string.Join('\n', lines), "test")).Run();
        Assert.True(result.IsOk, result.Message);
    }

    private static SettingManager Panel(KitFixture kit) => kit.Kit.settingManager!;

    [Fact]
    public void The_version_line_shows_app_and_kit_versions_and_the_sample_in_parentheses_only_when_there_is_one()
    {
        using var sampled = Started();
        var sample = sampled.Kit.abTestingManager!.GetPlayerSample();
        Assert.StartsWith("1-", sample, StringComparison.Ordinal);
        Assert.Equal("v" + sampled.Platform.Device.AppVersion + "  sdk" + QVConfig.VERSION + " (" + sample + ")", Panel(sampled).tVersion!.Content);

        // With no samples the parentheses and the space before them must go too, hence the
        // comparison of the whole line.
        using var plain = Started(new { gameQvId = Key, ABSamples = Array.Empty<string>() });
        Assert.Equal("v" + plain.Platform.Device.AppVersion + "  sdk" + QVConfig.VERSION, Panel(plain).tVersion!.Content);
    }

    /// <summary>
    /// The cases bracket the limit, one 0.05 s below it and the other 0.05 s above.
    /// </summary>
    [Theory]
    [InlineData(13, true)] // clicks 15 frames (0.25 s) apart
    [InlineData(19, false)] // 21 frames (0.35 s)
    public void Two_taps_on_the_version_line_open_the_debug_window_only_within_three_tenths_of_a_second(int framesBetween, bool opens)
    {
        using var kit = Started();
        Panel(kit).Show();
        kit.Frames(1);

        Play(kit, "tap Version", $"frames {framesBetween}", "tap Version");

        Assert.Equal(opens, kit.IsActive(SettingsPanel.DebugWindowName));
    }

    /// <summary>
    /// The last two cases tell the clocks apart. At scale 0.25, one real second is 0.25 s of game
    /// time and would wrongly open the window; at scale 4, about 0.23 s of real time is over 0.9 s
    /// of game time and would wrongly keep it shut.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 13, true)] // 14 frames of real time apart: 0.23 s
    [InlineData(0.25f, 60, false)] // 1 s of real time, a quarter of it game time
    [InlineData(4f, 13, true)]
    public void The_double_tap_is_timed_on_real_time_whatever_the_time_scale(float scale, int framesBetween, bool opens)
    {
        using var kit = Started();
        kit.World.TimeScale.Set(scale);
        Panel(kit).Show();
        kit.Frames(1);

        Play(kit, "tap Version", $"frames {framesBetween}", "tap Version");

        Assert.Equal(opens, kit.IsActive(SettingsPanel.DebugWindowName));
    }

    [Fact]
    public void A_language_entry_sets_only_its_own_language_once_per_tap()
    {
        using var kit = Started();
        var i18n = kit.Kit.i18nManager!;
        var changes = new List<string>();
        // The language is recorded at the moment of the event, so the exact list below exposes a
        // second event for one tap as well as an entry that sets another entry's language.
        i18n.onChange += () => changes.Add(i18n.StoredLanguage);
        Panel(kit).Show();
        kit.Frames(1);

        Play(kit, "tap Language", "tap Lang_FR");
        Play(kit, "tap Language", "tap Lang_EN");

        Assert.Equal(["FR", "EN"], changes);
    }

    [Fact]
    public void At_start_neither_the_panel_nor_its_list_nor_the_debug_window_shows()
    {
        using var kit = Started();
        // Several frames are run so that anything opening itself shortly after the start would be
        // caught.
        kit.Frames(5);

        Assert.False(kit.IsActive(SettingsPanel.ContentName));
        Assert.False(kit.IsActive(SettingsPanel.LanguageListName));
        Assert.False(kit.IsActive(SettingsPanel.DebugWindowName));
    }

    [Fact]
    public void Choosing_a_language_stores_it_retranslates_shows_its_flag_and_closes_the_list()
    {
        using var kit = Started();
        var flags = new Dictionary<string, Texture2D>();
        // Each code gets its own one-pixel texture, so comparing references tells which flag is
        // shown. They are registered after the kit has started, so the entries must pick up their
        // flags later than that.
        foreach (var code in new[] { "EN", "FR", "DE", "ES", "PT" })
        {
            flags[code] = new Texture2D(code, 1, 1, new byte[4]);
            kit.World.Resources.Register(I18nManager.FlagFolder + code, flags[code]);
        }

        Panel(kit).Show();
        kit.Frames(1);
        Assert.False(kit.IsActive(SettingsPanel.LanguageListName));
        // The title is held from before the switch, so the later check proves that this same text
        // object was retranslated.
        var title = Panel(kit).content!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Title");

        Play(kit, "tap Language");
        Assert.True(kit.IsActive(SettingsPanel.LanguageListName));
        var entries = Panel(kit).langSelectors;
        // English leads and the others follow by code. The names are each in their own language,
        // so they do not depend on the one in use.
        Assert.Equal(["Lang_EN", "Lang_DE", "Lang_ES", "Lang_FR", "Lang_PT"], entries.Select(s => s.GameObject.Name));
        Assert.Equal(["English", "Deutsch", "Español", "Français", "Português"], entries.Select(s => s.title!.Content));
        Assert.All(entries, e => Assert.True(e.icon!.Enabled && ReferenceEquals(flags[e._lang], e.icon.Sprite), e._lang));
        // Down the list in the order the languages load, one row each.
        var downward = entries.OrderBy(e => e.GetComponent<RectTransform>()!.GetScreenRect().Top).ToList();
        Assert.Equal(kit.Kit.i18nManager!.i18NResourcesManager.Languages, downward.Select(e => e._lang));
        var rows = downward.Select(e => e.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        // Screen coordinates grow downward, so a row's top must be at or below the bottom of the
        // row before it. Touching edges are allowed.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.Second.Top >= pair.First.Bottom, $"{pair.First} overlaps {pair.Second}"));

        Play(kit, "tap Lang_DE");

        Assert.Equal("DE", kit.World.Prefs.GetString(I18nManager.StoredLanguageKey));
        Assert.Equal("Einstellungen", title.Content);
        Assert.Equal("Sprache", Panel(kit).bLang!.GetComponentsInChildren<Text>()[0].Content);
        Assert.Equal("Datenschutz", Panel(kit).bDataPrivacy!.GetComponentsInChildren<Text>()[0].Content);
        Assert.False(kit.IsActive(SettingsPanel.LanguageListName));
        Assert.True(kit.IsActive(SettingsPanel.ContentName));
        // The button holds other images besides the flag, so the flag is picked by object name.
        Assert.Same(flags["DE"], Panel(kit).bLang!.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Flag").Sprite);

        // Left open, the list is closed when the panel opens again.
        Play(kit, "tap Language");
        Panel(kit).Close();
        Panel(kit).Show();
        kit.Frames(1);
        Assert.False(kit.IsActive(SettingsPanel.LanguageListName));

        // Opened again, the list marks the language in use, and only it.
        Play(kit, "tap Language");
        // The whole list of marked entries is compared, so a mark left on the previously chosen
        // language would fail. The row's face is a separate sign of the choice and is checked on
        // its own below.
        Assert.Equal(["Lang_DE"], Panel(kit).langSelectors.Where(s => s.mark!.GameObject.ActiveSelf).Select(s => s.GameObject.Name));
        var de = Panel(kit).langSelectors.First(s => s._lang == "DE");
        Assert.Same(de.chosenFace, de.face!.Sprite);
        Assert.All(Panel(kit).langSelectors.Where(s => s != de), s => Assert.Same(s.plainFace, s.face!.Sprite));
    }

    [Fact]
    public void Every_row_of_the_card_wears_a_glossy_face_and_bright_outlined_words()
    {
        using var kit = Started();
        Panel(kit).Show();
        kit.Frames(1);
        var rows = new[] { SettingsPanel.LanguageName, SettingsPanel.PrivacyName, SettingsPanel.ReportProblemName }
            .Select(name => kit.World.Find(name)!.GetComponent<Button>()!)
            .ToList();

        Assert.All(rows, row =>
        {
            var name = row.GameObject.Name;
            var face = row.GetComponent<Image>()!;
            // A sprite has to be present and tinted white, which leaves its own colours unchanged;
            // a tinted sprite fails just as a bare coloured rectangle does.
            Assert.True(face.Sprite is not null && face.Color == Color.White, $"{name} is a flat fill");
            var words = row.GetComponentsInChildren<Text>()[0];
            Assert.True(words.Bold && words.Color == Color.White && words.OutlineWidth > 0f, $"{name}'s words are plain");
        });
    }

    [Fact]
    public void The_language_button_s_caption_is_laid_out_beside_its_flag_not_under_it()
    {
        using var kit = Started();
        Panel(kit).Show();
        kit.Frames(1);

        var language = Panel(kit).bLang!.GameObject;
        // Rects are read only after Show and a frame, once the layout has placed the button's
        // children.
        var flag = language.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Flag").GetComponent<RectTransform>()!.GetScreenRect();
        var caption = language.GetComponentsInChildren<Text>()[0].GetComponent<RectTransform>()!.GetScreenRect();

        // The caption's text is fitted to its rect, so a rect clear of the flag keeps every language's word clear of it.
        Assert.True(caption.Left >= flag.Right, $"caption {caption} starts under the flag {flag}");
        Assert.True(caption.Right <= language.GetComponent<RectTransform>()!.GetScreenRect().Right);
    }

    [Fact]
    public void Close_backdrop_and_escape_close_the_panel_and_escape_closes_what_is_on_top_first()
    {
        using var kit = Started();
        // Each way of closing starts from a freshly opened panel, because the one before it has
        // just closed it.
        foreach (var closer in new[] { "tap " + SettingsPanel.CloseName, "key Escape" })
        {
            Panel(kit).Show();
            kit.Frames(1);
            Play(kit, closer);
            Assert.False(Panel(kit).IsOpen, closer);
        }

        // The backdrop shows around the card: a finger near the screen's corner lands on it.
        Panel(kit).Show();
        kit.Frames(1);
        // The gesture is a sequence of touch states, and the host must step once for each or the
        // press and release would never be seen by the interface. It aims at a screen point near
        // the corner, not at a named object.
        foreach (var _ in FingerGestures.Tap(kit.World, 0, new System.Numerics.Vector2(8f, 8f)))
        {
            kit.Host.Step();
        }

        Assert.False(Panel(kit).IsOpen);

        Panel(kit).Show();
        kit.Frames(1);
        // The first Escape takes the list away and leaves the panel open; a second one is needed
        // for the panel.
        Play(kit, "tap Language", "key Escape");
        Assert.True(Panel(kit).IsOpen);
        Assert.False(kit.IsActive(SettingsPanel.LanguageListName));
        Play(kit, "key Escape");
        Assert.False(Panel(kit).IsOpen);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page_outside_the_consent_region()
    {
        using var kit = Started();
        kit.UntilReady();
        Panel(kit).Show();
        kit.Frames(1);

        Play(kit, "tap " + SettingsPanel.PrivacyName);

        // Comparing the whole list also proves that one tap opens one page and nothing else.
        Assert.Equal([kit.Kit.qvConfig.privacyUrl], kit.Platform.OpenedUrls);
    }

    [Fact]
    public void The_panel_matches_by_height_in_landscape_and_by_width_in_portrait_again_at_every_resize()
    {
        using var kit = Started();
        Panel(kit).Show();
        // Sizes alternate between portrait and landscape, so a value kept from the previous size
        // would fail. 1280x720 and the wider 2520x1080 both expect 0.69: the orientation decides,
        // not how wide the screen is. The frame after each change lets the panel react.
        foreach (var (width, height, match) in ((int, int, float)[])[(540, 960, 0f), (1280, 720, 0.69f), (360, 640, 0f), (2520, 1080, 0.69f)])
        {
            kit.World.ScreenWidth = width;
            kit.World.ScreenHeight = height;
            kit.Frames(1);

            Assert.Equal(match, Panel(kit).canvasScaler!.MatchWidthOrHeight);
        }
    }
}

/// <summary>
/// Covers how the list is built from the translations present. The first entry doubles as the
/// template the others are copied from, and whether English ships decides if it is also a real
/// language entry.
/// </summary>
public sealed class LanguageListTests
{
    /// <summary>
    /// The translations share the same content, since the list depends on the file names and not on
    /// the words inside.
    /// </summary>
    private const string Texts = """{"Settings": "Settings"}""";

    private static Shipped Start(params string[] codes) => new(codes);

    [Fact]
    public void With_only_english_shipped_there_is_no_language_button_and_no_row()
    {
        using var shipped = Start("EN");
        var panel = shipped.Panel;
        panel.Show();

        Assert.False(panel.bLang!.GameObject.ActiveSelf);
        Assert.False(panel.panelBts!.ActiveSelf);
        // The list still holds its one English entry; the button and its row are hidden because
        // there is nothing to choose between.
        Assert.Single(panel.langSelectors);
    }

    [Fact]
    public void Without_english_every_entry_is_a_copy_of_the_template_which_stays_as_built()
    {
        // The codes are passed as FR, DE but the copies come out as DE, FR, so the order does not
        // follow the arguments. Two languages give three entries here, as the template stays
        // first, inactive and without a language.
        using var shipped = Start("FR", "DE");
        var panel = shipped.Panel;

        var template = panel.langSelectors[0];
        Assert.Equal(["LangTemplate", "Lang_DE", "Lang_FR"], panel.langSelectors.Select(s => s.GameObject.Name));
        Assert.Equal("", template._lang);
        Assert.False(template.GameObject.ActiveSelf);
        Assert.True(panel.panelBts!.ActiveSelf);
        Assert.All(panel.langSelectors.Skip(1), s => Assert.NotSame(template.GameObject, s.GameObject));
    }

    [Fact]
    public void With_english_and_french_the_template_is_the_english_entry_and_french_a_copy()
    {
        using var shipped = Start("EN", "FR");
        var panel = shipped.Panel;

        // Two languages give exactly two entries: English takes over the template itself, so no
        // hidden extra remains.
        Assert.Equal(["Lang_EN", "Lang_FR"], panel.langSelectors.Select(s => s.GameObject.Name));
        Assert.Equal(["EN", "FR"], panel.langSelectors.Select(s => s._lang));
    }

    /// <summary>A kit started on a content folder that ships only the translations named; the folder goes with it.</summary>
    private sealed class Shipped : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("convoy-langs-").FullName;
        private readonly Convoy.Engine.Hosting.GameHost host;

        public Shipped(string[] codes)
        {
            // The translations must be on disk before the host and kit start, because the language
            // list is built from what the content folder holds.
            Directory.CreateDirectory(Path.Combine(root, "I18n"));
            foreach (var code in codes)
            {
                File.WriteAllText(Path.Combine(root, "I18n", code + ".json"), Texts);
            }

            // The data folder lies inside the temporary root, so stored preferences stay apart
            // from other tests and vanish with the same delete.
            host = new Convoy.Engine.Hosting.GameHost(new WorldOptions { ContentRoot = root, DataFolder = Path.Combine(root, "data") });
            Panel = KitBootstrap.Start(host.World, new KitOptions()).settingManager!;
            // One step completes the first frame before a test looks at the panel.
            host.Step();
        }

        public SettingManager Panel { get; }

        public void Dispose()
        {
            // The host goes first because it works in folders under the root; deleting them
            // beneath a running host could fail or leave files behind.
            host.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }
}

public sealed class KitTextsTests
{
    [Fact]
    public void The_simulated_advertisement_speaks_the_stored_language_labels_and_countdown_alike()
    {
        using var kit = new KitFixture();
        // The language is stored before the kit starts, so it comes up in French with no switch at
        // run time.
        kit.SeedPrefs((I18nManager.StoredLanguageKey, "FR"));
        kit.Start(new { InterstitialInterval = 0 });
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);

        // It is this call that must report an advertisement shown; the result of the one before it
        // is not checked.
        Assert.True(kit.Ads.ShowInterstitial(null));
        kit.Frames(2);

        var card = kit.Sdk.interstitialCard!;
        var texts = card.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("PUBLICITÉ DE TEST", texts);
        Assert.Contains("Publicité plein écran", texts);
        // Only the beginning is compared, because the remaining time after it changes as frames
        // pass.
        Assert.StartsWith("Fermeture possible dans ", kit.Sdk.interstitialCountdown!.Content, StringComparison.Ordinal);
        Assert.Empty(kit.Log.Errors);
    }
}

public sealed class AnalyticsBootstrapTests
{
    [Fact]
    public void Collection_is_switched_on_once_the_dependency_check_is_over_whatever_it_says()
    {
        using var kit = new KitFixture();
        // The test holds the dependency check open through this source and so decides when it ends
        // and with what result.
        var check = new TaskCompletionSource<bool>();
        // The check is replaced before the first frame, ahead of the bootstrap's use of it.
        // Collection is switched off here so that its being switched on later can be seen.
        kit.Start(beforeFirstFrame: qv =>
        {
            qv.Sdks.Analytics.CollectionEnabled = false;
            qv.GetComponentInChildren<AnalyticsBootstrap>()!.CheckAndFixDependencies = () => check.Task;
        });

        // With the check still pending, running frames must not switch collection on.
        kit.Frames(3);
        Assert.False(kit.Kit.Sdks.Analytics.CollectionEnabled);

        // A result of false is the telling case: collection starts because the check has finished,
        // not because it succeeded. The frames that follow give the waiting code time to resume.
        check.SetResult(false);
        kit.Frames(2);
        Assert.True(kit.Kit.Sdks.Analytics.CollectionEnabled);
    }
}
