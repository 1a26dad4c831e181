/*
 * Opens a screen once at 540 × 960 and takes that same running game through five window shapes,
 * the last being the first again, gathering what the probe finds at each.
 */
namespace Convoy.Desktop.Tests.Layout;

/// <summary>A window resized while a screen is up: the screen lays itself out again at once.</summary>
public sealed class ResizeLayoutTests
{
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
            // A single frame is the whole allowance: a layout that settles later is reported.
            probe.Host.RunFrames(1);
            problems.AddRange(probe.Problems().Select(p => $"{width} × {height}: {p}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
