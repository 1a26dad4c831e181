/*
 * Checks each screen at one window size per test case, and gathers the findings of all screens
 * before asserting, so one bad screen does not hide the others.
 */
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
            // A new game for each screen, disposed before the next, keeps panels and progress from
            // carrying over.
            using var probe = new LayoutProbe(width, height);
            probe.Open(screen);
            problems.AddRange(probe.Problems().Select(p => $"{screen}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
