/*
 * Checks how the localisation manager picks, stores and changes the language, and how it finds
 * texts, reports missing keys and updates labels. Each test writes small JSON files through
 * I18nFixture, starts the manager with a system language and reads the outcome from the manager,
 * the stored preferences or the captured log. Texts must be written before the start that is to
 * read them. The language table itself is checked directly on SystemLanguages, without a world.
 */
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;
using Convoy.Kit.I18n;

namespace Convoy.Kit.Tests.I18n;

public sealed class I18nManagerTests
{
    private const string En = """{"HELLO": "Hello", "BYE": "Bye"}""";
    private const string Fr = """{"HELLO": "Bonjour", "BYE": "Au revoir"}""";
    private const string Es = """{"HELLO": "Hola", "BYE": "Adiós"}""";

    /// <summary>
    /// Only EN and ES have files here, yet FR, RU and ZH are expected as well: the stored code
    /// follows the system language and does not depend on which translations exist. A language
    /// outside the table, such as Hindi, gives EN.
    /// </summary>
    [Theory]
    [InlineData("Catalan", "ES")]
    [InlineData("Basque", "ES")]
    [InlineData("Hindi", "EN")]
    [InlineData("Unknown", "EN")]
    [InlineData("French", "FR")]
    [InlineData("Ukrainian", "RU")]
    [InlineData("ChineseTraditional", "ZH")]
    public void The_first_start_stores_the_code_of_the_system_language(string system, string code)
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("ES", Es);
        kit.Start(system);
        kit.Host.Quit();

        // A new store opened on the data folder after the quit proves that the code reached the
        // disk, not just the running world's preferences.
        Assert.Equal(code, new PreferenceStore(kit.DataFolder).GetString(I18nManager.StoredLanguageKey));
    }

    /// <summary>
    /// Each string packs many cases as "name code" pairs. The last group shows that case is ignored
    /// and that names with a space or hyphen are known, while "Chinese_Simplified" with an
    /// underscore falls to EN.
    /// </summary>
    [Theory]
    [InlineData("Afrikaans AF, Arabic AR, Basque ES, Belarusian RU, Bulgarian BG, Catalan ES, Chinese ZH, ChineseSimplified ZH, ChineseTraditional ZH, Czech CS, Danish DA")]
    [InlineData("Dutch NL, English EN, Estonian ET, Faroese FO, Finnish FI, French FR, German DE, Greek EL, Hebrew IW, Hungarian HU, Icelandic IS, Indonesian IN")]
    [InlineData("Italian IT, Japanese JA, Korean KO, Latvian LV, Lithuanian LT, Norwegian NO, Polish PL, Portuguese PT, Romanian RO, Russian RU, SerboCroatian SH")]
    [InlineData("Slovak SK, Slovenian SL, Spanish ES, Swedish SV, Thai TH, Turkish TR, Ukrainian RU, Vietnamese VI, Hindi EN, Unknown EN, Chinese_Simplified EN")]
    [InlineData("Chinese Simplified ZH, serbo-croatian SH, HEBREW IW")]
    public void Every_system_language_has_its_code_the_old_ones_for_hebrew_and_indonesian(string table)
    {
        foreach (var row in table.Split(", "))
        {
            // The split is at the last space because a name may hold spaces itself: "Chinese
            // Simplified ZH" gives the name "Chinese Simplified" and the code "ZH". The whole row
            // is the failure message, so a failing pair can be found.
            var name = row[..row.LastIndexOf(' ')];
            Assert.True(SystemLanguages.CodeOf(name) == row[(row.LastIndexOf(' ') + 1)..], row);
        }
    }

    [Fact]
    public void A_stored_language_is_kept_whatever_the_system_language_says()
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", Fr);
        // The explicit choice of EN has to win over French at the second start, which runs with
        // the same system language on the same data folder.
        kit.Start("French").SetLanguage("EN");
        kit.Host.Quit();

        var again = kit.Start("French");

        Assert.Equal("EN", again.GetLanguage());
        Assert.Equal("Hello", again.GetString("HELLO", null));
    }

    [Fact]
    public void A_stored_code_without_texts_reports_english_yet_shows_keys_silently()
    {
        // Three answers differ on purpose: the stored code stays JA, GetLanguage falls back to EN,
        // and GetString still looks under JA and so returns the key. The missing file costs a
        // warning, not an error per lookup.
        using var kit = new I18nFixture().Texts("EN", En);
        var i18n = kit.Start("Japanese");

        Assert.Equal("JA", i18n.StoredLanguage);
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("HELLO", i18n.GetString("HELLO", null));
        Assert.Empty(kit.Log.Errors);
        Assert.Contains(kit.Log.Warnings, w => w.Contains("'I18n/JA'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_file_may_hold_comments_and_trailing_commas()
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", "{\n  // greetings\n  \"HELLO\": \"Bonjour\", /* farewell */ \"BYE\": \"Au revoir\",\n}");
        var i18n = kit.Start("French");

        Assert.Equal("Bonjour", ((ILocaliser)i18n).GetString("HELLO"));
        Assert.Empty(kit.Log.Errors);
    }

    [Fact]
    public void A_key_only_in_the_base_file_is_found_and_the_translation_wins_over_the_base()
    {
        // HELLO stands in both files with different texts to show which one wins; BYE stands only
        // in the base file to show that the base is still searched.
        using var kit = new I18nFixture()
            .Texts("FR", """{"HELLO": "Bonjour"}""")
            .BaseTexts("FR", """{"HELLO": "Salut", "BYE": "Au revoir"}""");
        var i18n = kit.Start("French");

        Assert.Equal("Bonjour", i18n.GetString("HELLO", null));
        Assert.Equal("Au revoir", i18n.GetString("BYE", null));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_logs_the_error_each_time_it_is_asked_for()
    {
        // An empty translation also shows its key, but the expected log holds just the two NOPE
        // lines, so EMPTY counts as present and raises no error.
        using var kit = new I18nFixture().Texts("FR", """{"HELLO": "Bonjour", "EMPTY": ""}""");
        var i18n = kit.Start("French");

        Assert.Equal("NOPE", i18n.GetString("NOPE", null));
        Assert.Equal("NOPE", i18n.GetString("NOPE", null));
        Assert.Equal("EMPTY", i18n.GetString("EMPTY", null));

        var expected = "[QVManager.i18nManager] Couldn't find the FR translation for \"NOPE\"";
        Assert.Equal([expected, expected], kit.Log.Errors);
    }

    /// <summary>
    /// The cases are an object left open, an array where an object is needed, an empty file, and a
    /// lone surrogate escape first in a text and then in a key. The last two look like well-formed
    /// JSON but cannot become valid strings, so the file must be rejected as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"HELLO\": \"Bonjour\"")]
    [InlineData("[\"HELLO\"]")]
    [InlineData("")]
    [InlineData("{\"HELLO\": \"Bon\\ud800jour\"}")]
    [InlineData("{\"HE\\udc00LLO\": \"Bonjour\"}")]
    public void A_broken_translation_file_is_named_in_an_error_and_the_game_goes_on_in_english(string broken)
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", broken);
        var i18n = kit.Start("French");

        Assert.Contains(kit.Log.Errors, e => e.Contains("'I18n/FR'", StringComparison.Ordinal));
        Assert.Equal(["EN"], i18n.i18NResourcesManager.Languages);
        Assert.Equal("EN", i18n.GetLanguage());

        // The stored code has no texts, so labels show their keys: the game's keys are its English texts.
        Assert.Equal("HELLO", ((ILocaliser)i18n).GetString("HELLO"));
    }

    [Fact]
    public void The_kit_reads_a_broken_translation_file_once_and_names_it_once()
    {
        // The whole kit is started here because several of its parts could ask for the texts; a
        // second read of the file would log a second error and break the Single check.
        using var fixture = new I18nFixture().Texts("EN", En).Texts("FR", "{\"HELLO\": ");
        var kit = fixture.StartKit("French");

        Assert.Single(fixture.Log.Errors, e => e.Contains("'I18n/FR'", StringComparison.Ordinal));
        Assert.Equal(["EN"], kit.i18nManager!.i18NResourcesManager.Languages);
    }

    [Fact]
    public void A_change_retranslates_every_registered_label_in_order_then_raises_the_event()
    {
        // The DE file holds neither label key, so the change to German must fail for each label
        // and leave a log whose order can be read.
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", Fr).Texts("DE", """{"OTHER": "x"}""");
        var i18n = kit.Start("English");
        var scene = kit.World.ActiveScene;
        var labels = new List<Text>();
        foreach (var (name, key) in new[] { ("First", "BYE"), ("Second", "HELLO"), ("Third", "BYE") })
        {
            var go = GameObject.CreateTemplate(name);
            var text = go.AddComponent<Text>();
            // The text must hold its key before Adopt brings the object into the scene, since the
            // element takes the key from there. The later changes of language show that the key is
            // remembered after the translation has replaced it on the label.
            text.Content = key;
            go.AddComponent<I18nElement>();
            scene.Adopt(go);
            labels.Add(text);
        }

        Assert.Equal(["Bye", "Hello", "Bye"], labels.Select(l => l.Content));
        string[]? seenAtEvent = null;
        // The handler copies the label contents at the moment of the event, so the test fails if
        // the event comes before any label has been updated.
        i18n.onChange += () => seenAtEvent = [.. labels.Select(l => l.Content)];

        i18n.SetLanguage("FR");
        Assert.Equal(["Au revoir", "Bonjour", "Au revoir"], seenAtEvent!);
        Assert.Equal("FR", kit.World.Prefs.GetString(I18nManager.StoredLanguageKey));

        // German lacks both keys: the errors name the labels in the order they were updated.
        i18n.SetLanguage("DE");
        Assert.Equal(["BYE", "HELLO", "BYE"], labels.Select(l => l.Content));
        // Each message ends in "(on NAME)". The range starts four characters after the opening
        // bracket, past "(on ", and drops the closing bracket, so "(on First)" gives "First".
        Assert.Equal(["First", "Second", "Third"], kit.Log.Errors.Select(e => e[(e.LastIndexOf("(on ", StringComparison.Ordinal) + 4)..^1]));
    }

    [Fact]
    public void A_label_in_the_world_is_translated_and_an_element_without_a_label_never_registers()
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", Fr);
        var i18n = kit.Start("French");
        var world = GameObject.CreateTemplate("Sign");
        var label = world.AddComponent<WorldLabel>();
        label.Text = "HELLO";
        var element = world.AddComponent<I18nElement>();
        // This object has an element but nothing that shows text; it should cause the one logged
        // error and stay out of Elements.
        var bare = GameObject.CreateTemplate("Bare");
        bare.AddComponent<I18nElement>();
        kit.World.ActiveScene.Adopt(world);
        kit.World.ActiveScene.Adopt(bare);

        Assert.Equal("Bonjour", label.Text);
        Assert.True(element.usingTMPro);
        Assert.Equal([element], i18n.Elements);
        Assert.Equal(["Text component not found for translation"], kit.Log.Errors);

        // DestroyImmediate is used so that the element has already left the list when the next
        // line looks.
        GameObject.DestroyImmediate(world);
        Assert.Empty(i18n.Elements);
    }

    [Fact]
    public void The_localiser_is_what_the_game_finds_in_the_services()
    {
        using var kit = new I18nFixture().Texts("EN", En).Texts("FR", Fr);
        var i18n = kit.Start("French");
        var localiser = kit.World.Services.Get<ILocaliser>()!;
        var raised = 0;
        localiser.Changed += () => raised++;

        // The service must be the manager itself, so a change made through the manager is seen by
        // code that knows only ILocaliser, and Changed is raised once for it.
        Assert.Same(i18n, localiser);
        Assert.Equal("FR", localiser.Language);
        Assert.Equal("Bonjour", localiser.GetString("HELLO"));
        i18n.SetLanguage("EN");
        Assert.Equal(1, raised);
        Assert.Equal("Hello", localiser.GetString("HELLO"));
    }
}
