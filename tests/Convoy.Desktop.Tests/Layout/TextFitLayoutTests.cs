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
            probe.SetLanguage(code);
            probe.Open(screen);
            problems.AddRange(probe.Problems().Select(p => $"{code} {screen}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
