/*
 * Checks translated texts in two ways. The theory opens each screen in a given language and asks
 * the probe for problems. The fact opens no screen: it collects the translated world labels and
 * works out from the font's widths how far each translation would have to shrink.
 */
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;
using Convoy.Game;
using Convoy.Kit.I18n;

namespace Convoy.Desktop.Tests.Layout;

/// <summary>Every label in every shipped language, at the smallest and the largest window the game supports.</summary>
public sealed class TextFitLayoutTests
{
    public static TheoryData<string, int, int> LanguagesAtTheExtremes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var code in (string[])["EN", "FR", "DE", "ES", "PT"])
        {
            data.Add(code, 360, 640);
            data.Add(code, 3840, 2160);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAtTheExtremes))]
    public void Every_label_of_every_screen_fits_its_box_in_every_shipped_language(string code, int width, int height)
    {
        using var log = new LogBuffer();
        var problems = new List<string>();
        foreach (var screen in LayoutProbe.Screens)
        {
            using var probe = new LayoutProbe(width, height);
            // Set before Open, so the screen is opened in the language under test.
            probe.SetLanguage(code);
            probe.Open(screen);
            problems.AddRange(probe.Problems().Select(p => $"{code} {screen}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_translated_world_label_has_a_width_and_keeps_at_least_half_its_size_in_every_language()
    {
        using var log = new LogBuffer();
        using var probe = new LayoutProbe(540, 960);
        var translations = new I18nResourcesManager(new ResourceRegistry());
        // Takes labels from the loadable prefabs, inactive ones included, as well as those live in
        // the world, so a label not yet spawned is measured too.
        var labels = probe.World.Resources.LoadAll<GameObject>("")
            .SelectMany(t => t.GetComponentsInChildren<WorldLabel>(includeInactive: true))
            .Concat(probe.World.Renderers.Labels.Items.ToArray())
            .Where(l => l.GetComponent<TranslatedText>() is not null)
            .ToList();
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(labels);

        var problems = new List<string>();
        foreach (var label in labels)
        {
            // A label without a key is looked up by its own text, and a key without a translation
            // is measured as it stands.
            var key = label.GetComponent<TranslatedText>()!.Key is { Length: > 0 } k ? k : label.Text;
            if (label.MaxWidth <= 0f)
            {
                problems.Add($"\"{key}\" ({label.GameObject.Name}) has no width to keep within");
                continue;
            }

            foreach (var code in translations.Languages)
            {
                var text = translations.GetStrings(code)!.GetValueOrDefault(key, key);

                // In world units: the font size is the capital height over the cap ratio.
                var width = LayoutProbe.Metrics.Width(text, 100f) / 100f * label.FontSize / LabelPlan.CapRatio;
                // Shrinking to fit draws the text at MaxWidth / width of its size. For a MaxWidth
                // of 2, a text 4 wide is at half and passes; one 4.2 wide would be at 48 % and is
                // reported.
                if (width > label.MaxWidth / 0.5f)
                {
                    problems.Add($"{code} \"{text}\" ({label.GameObject.Name}) is {width:0.00} wide for {label.MaxWidth:0.00}: drawn at {label.MaxWidth / width:P0} of its size");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
