/*
 * Checks that buttons leading to a rewarded advertisement carry a translated badge, and that the
 * language files supply the word for it. The first test searches the started game's objects,
 * hidden ones included; the second reads the JSON files straight from the content folder without
 * starting a game.
 */
using System.Text.Json;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.UI;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Ads;

public class AdBadgeTests
{
    /// <summary>Every button that plays a rewarded advertisement.</summary>
    private static readonly string[] Rewarded =
        [HomeScreen.RainbowAdName, RunScreens.DoubleRewardName, RunScreens.Boost2XName, RunScreens.Boost3XName, RunScreens.Boost5XName, RunScreens.Boost2CarsName];

    [Fact]
    public void Every_button_that_plays_a_rewarded_advertisement_wears_the_AD_badge_in_the_players_language()
    {
        using var game = new GameFixture();
        game.Start();
        var buttons = GameObject.FindObjectsOfType<Button>(includeInactive: true);
        // Without this check a renamed or missing button would simply drop out of the loop below,
        // and the test would pass without looking at it.
        Assert.All(Rewarded, name => Assert.Contains(buttons, b => b.GameObject.Name == name));

        foreach (var button in buttons.Where(b => Rewarded.Contains(b.GameObject.Name)))
        {
            var name = button.GameObject.Name;
            var texts = button.GameObject.GetComponentsInChildren<TranslatedText>(includeInactive: true);
            // A label not woken yet takes its text as its key when it wakes.
            Assert.True(texts.Exists(t => (t.Key.Length > 0 ? t.Key : t.GetComponent<Text>()!.Content) == AdBadges.Word), $"{name} has no translated AD badge");

            // "FREE" on a button that plays an advertisement misleads.
            Assert.DoesNotContain(button.GameObject.GetComponentsInChildren<Text>(includeInactive: true), t => t.Content == "FREE");
        }
    }

    [Fact]
    public void Each_shipped_language_translates_the_badge()
    {
        var folder = Path.Combine(ResourceRegistry.FindContentRoot()!, "I18n");
        // GetProperty throws when a file lacks the word, so a missing translation fails here,
        // before the assertions.
        var words = Directory.GetFiles(folder, "*.json").ToDictionary(
            file => Path.GetFileNameWithoutExtension(file),
            file => JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty(AdBadges.Word).GetString());

        // The exact count must change together with the set of language files.
        Assert.Equal(5, words.Count);
        Assert.Equal(AdBadges.Word, words["EN"]);
        // The English word doubles as the lookup key, so only EN may map it to itself.
        Assert.All(words.Where(w => w.Key != "EN"), w => Assert.NotEqual(AdBadges.Word, w.Value));
    }
}
