/*
 * Checks the translations in three ways: each language has a text for every English key, the font
 * atlas has every character those texts use, and a language chosen in the settings reaches every
 * label. The last test starts the kit and the game in a headless host, shows all screens in
 * English, then changes the language by scripted taps. It then gathers the texts on screen and in
 * the world and lists those that are not in the chosen language's translations.
 */
using Convoy.Desktop.Ui;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Hosting;
using Convoy.Engine.Platform;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game;
using Convoy.Engine.Input;
using Convoy.Kit;
using Convoy.Kit.I18n;

namespace Convoy.Desktop.Tests;

/// <summary>The shipped translations against the game's own screens and the font atlas.</summary>
public sealed class LocalisationTests
{
    /// <summary>
    /// The least that must be there: the tests loop over the languages the manager reports, which
    /// may be more. LangSelectorName uses this list too.
    /// </summary>
    private static readonly string[] Shipped = ["EN", "FR", "DE", "ES", "PT"];

    /// <summary>
    /// Loads from a registry of its own, so the expected texts do not come from the running game's
    /// manager.
    /// </summary>
    private static I18nResourcesManager Translations() => new(new ResourceRegistry());

    [Fact]
    public void Every_shipped_language_has_every_english_key_with_a_text()
    {
        // Opened before the translations load, so that errors logged while loading are caught.
        using var log = new LogBuffer();
        var translations = Translations();
        Assert.Empty(log.Errors);
        Assert.Superset(Shipped.ToHashSet(), translations.Languages.ToHashSet());
        var english = translations.GetStrings("EN")!;
        foreach (var code in translations.Languages)
        {
            var texts = translations.GetStrings(code)!;
            // Each failure is turned into a message and the list must be empty, so one run names
            // every missing key. Keys that English lacks are not reported.
            Assert.Empty(english.Keys.Where(k => !texts.ContainsKey(k)).Select(k => $"{code} lacks \"{k}\""));
            Assert.Empty(texts.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => $"{code} has no text for \"{t.Key}\""));
        }
    }

    [Fact]
    public void The_font_atlas_holds_every_character_of_every_shipped_translation()
    {
        var atlas = FontBook.Codepoints(FontBook.ShippedTexts()).ToHashSet();
        var translations = Translations();
        var missing = new List<string>();
        foreach (var code in translations.Languages)
        {
            foreach (var text in translations.GetStrings(code)!.Values)
            {
                // Runes are whole code points, so a character outside the 16-bit range is looked
                // up once and not as two halves. Values below 32 are control characters such as
                // line breaks, which need no glyph.
                missing.AddRange(text.EnumerateRunes().Where(r => r.Value >= 32 && !atlas.Contains(r.Value)).Select(r => $"{code}: U+{r.Value:X4} in \"{text}\""));
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// Each row gives the language code, the name of its entry to tap, and the expected GO caption,
    /// level text and Continue caption.
    /// </summary>
    [Theory]
    [InlineData("FR", "Lang_FR", "PARTEZ", "Niv 1", "CONTINUER")]
    [InlineData("DE", "Lang_DE", "LOS", "Level 1", "WEITER")]
    [InlineData("PT", "Lang_PT", "VAI!", "Nív 1", "CONTINUAR")]
    public void Choosing_a_language_in_the_settings_panel_translates_every_label_of_the_game_and_the_kit(string code, string entry, string go, string level, string next)
    {
        using var log = new LogBuffer();
        // A fixed system language makes the game start in English whatever machine runs the test.
        using var platform = new HeadlessPlatform { SystemLanguage = "English" };
        using var host = new GameHost(new WorldOptions { Seed = 1, Platform = platform });
        // GameObject.Find and UIManager.instance take no world, so this one is made current before
        // anything is looked up.
        host.World.MakeCurrent();
        var kit = KitBootstrap.Start(host.World, new KitOptions());
        GameBootstrap.Start(host.World);
        host.RunFrames(3);
        var ui = UIManager.instance!;
        var screens = new[] { ui.inGame, ui.LevelClear, ui.LevelClearWithNewcar, ui.GridFull, ui.RainbowInfo, ui.newCarUnlock, ui.carMaxLevel }.Concat(ui.UpgradesPopUps).ToList();

        // Every screen shown once, so each of its labels has woken in English before the change.
        screens.ForEach(s => s!.SetActive(true));
        host.RunFrames(2);
        Assert.Equal("GO", Caption("GO"));
        screens.ForEach(s => s!.SetActive(false));
        host.RunFrames(1);

        // Goes the way a player would, through the Settings and Language buttons, so the panel's
        // own wiring is tested with the translation.
        var played = new ScriptDriver(host, InputScript.Parse($"tap Settings\ntap Language\ntap {entry}", "test")).Run();
        Assert.True(played.IsOk, played.Message);

        // The choice must also be in the preferences, not only on the screen.
        Assert.Equal(code, host.World.Prefs.GetString(I18nManager.StoredLanguageKey));
        Assert.Equal(go, Caption("GO"));
        Assert.Equal(level, ui.lvlText!.Content);
        Assert.True(kit.settingManager!.IsOpen);
        // These screens were hidden while the language changed, so showing them again proves that
        // labels which were inactive then have followed too.
        screens.ForEach(s => s!.SetActive(true));
        // Many buttons have a child called Caption; the parent's name picks the one that belongs
        // to Continue.
        Assert.Equal(next, ui.LevelClear!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Caption" && t.Transform.Parent!.Name == "Continue").Content);

        var translated = Translations().GetStrings(code)!;
        var shown = translated.Values.ToHashSet();

        // Counts read "x 3" and multiplier gates "x2": the times sign is not a word; nor are the close crosses and the version line.
        static bool Worded(string text) => text != "X" && !text.StartsWith("v1", StringComparison.Ordinal) && GameTexts.HasWords(text.StartsWith('x') ? text[1..] : text);
        var words = host.World.FindObjectsOfType<Text>().Select(t => t.Content)
            .Concat(host.World.FindObjectsOfType<WorldLabel>().Select(l => l.Text)).Where(Worded).ToList();
        // Makes sure the gathered list holds real labels; with an empty list the next check would
        // pass without testing anything.
        Assert.Contains(translated["Settings"], words);
        // A text passes if it equals any translation in this language, so one in the wrong place
        // is not noticed. Texts with a number, such as "Niv 1", are not translations as a whole
        // and pass by their translated first words and the space after them.
        var untranslated = words.Where(w => !shown.Contains(w) && !w.StartsWith(translated[GameTexts.LevelWord] + " ", StringComparison.Ordinal)
            && !w.StartsWith(translated[GameTexts.CarLevelWords] + " ", StringComparison.Ordinal) && !LangSelectorName(w)).ToList();
        Assert.True(untranslated.Count == 0, "still in English: " + string.Join(", ", untranslated));
        Assert.Empty(log.Errors);
    }

    // The language list shows each language in its own name.
    private static bool LangSelectorName(string text) => Shipped.Any(code => LangSelector.OwnName(code) == text);

    /// <summary>
    /// Throws if the button or its Caption child is missing, so a renamed object fails the test
    /// here and not as a wrong text.
    /// </summary>
    private static string Caption(string button) =>
        GameObject.Find(button)!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Caption").Content;
}
