namespace Convoy.Desktop.Tests.Layout;

/// <summary>Every screen at every window shape the game supports, and through a resize.</summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 },
        { 360, 640 },
        { 480, 1120 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1440 },
        { 2520, 1080 },
        { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_keeps_its_controls_on_the_screen_apart_and_off_the_grid_with_every_text_in_its_box(int width, int height)
    {
        using var log = new LogBuffer();
        var problems = new List<string>();
        foreach (var screen in LayoutProbe.Screens)
        {
            using var probe = new LayoutProbe(width, height);
            probe.Open(screen);
            problems.AddRange(probe.Problems().Select(p => $"{screen}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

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

    public static TheoryData<string> Screens => new(LayoutProbe.Screens);

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_lays_itself_out_again_when_the_window_changes_shape(string screen)
    {
        using var log = new LogBuffer();
        using var probe = new LayoutProbe(540, 960);
        probe.Open(screen);
        var problems = new List<string>();
        foreach (var (width, height) in ((int, int)[])[(1920, 1080), (360, 640), (2520, 1080), (480, 1120), (540, 960)])
        {
            probe.Resize(width, height);
            probe.Host.RunFrames(1);
            problems.AddRange(probe.Problems().Select(p => $"{width} × {height}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
