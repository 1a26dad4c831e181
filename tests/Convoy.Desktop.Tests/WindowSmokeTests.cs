using System.Numerics;
using Convoy.Engine;
using Convoy.Desktop.SmokeHost;
using Convoy.Engine.Hosting;

namespace Convoy.Desktop.Tests;

/// <summary>Opens the real window on the showcase and checks the screenshot it leaves.</summary>
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void ShowcaseScreenshotShowsTheSceneTheRightWayRound() => AssertShowcase(540, 960);

    /// <summary>
    /// Past the pixel budget the 3D view is drawn smaller and stretched, and the labels are drawn at the
    /// window's size against the smaller picture's depth: the same places must show the same things.
    /// </summary>
    [WindowFact]
    public void A_window_past_the_pixel_budget_shows_the_same_scene_and_hides_the_same_label()
    {
        Assert.Equal((540, 960), Rendering.SceneTarget.ViewSize(576, 1024));
        AssertShowcase(576, 1024);
    }

    private static void AssertShowcase(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("convoy-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (exitCode, output) = WindowHost.RunShowcase(frames: 60, shot, TimeSpan.FromSeconds(120), width, height);
            Assert.True(exitCode == 0, $"the smoke host exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

            var image = PngImage.Load(shot);
            Assert.Equal((width, height), (image.Width, image.Height));

            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 7)
            {
                for (var x = 0; x < image.Width; x += 7)
                {
                    var (r, g, b, _) = image[x, y];
                    colours.Add((r, g, b));
                }
            }

            Assert.True(colours.Count > 200, $"the screenshot is nearly one colour ({colours.Count} colours)");

            // Where the engine's own layout and camera put things (the same size, headless).
            var expected = ExpectedPlaces(width, height);
            AssertColorNear(image, expected.ButtonPoint, Showcase.ButtonColor, "the PLAY button");
            AssertColorNear(image, expected.MarkerPoint, Showcase.MarkerColor, "the red ball on the right", litOnly: true);
            Assert.True(expected.MarkerPoint.X > image.Width / 2f, "the marker stands at +x, which must be the right half");

            // The label in the open shows; the one behind the wall does not.
            Assert.True(TagPixels(image, expected.OpenTag) > 20, $"the label in the open was not drawn around {expected.OpenTag}");
            Assert.Equal(0, TagPixels(image, expected.HiddenTag));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_game_window_says_in_one_line_when_sound_is_off_and_nothing_from_ALSA_reaches_the_terminal()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-sound-");
        try
        {
            var (exitCode, output) = WindowHost.RunInWindow(ProgramProcess.ProgramPath, ["--frames", "30", "--data-dir", dir.FullName], TimeSpan.FromSeconds(120), audio: true);

            Assert.True(exitCode == 0, $"the program exited with {exitCode}:\n{output}");
            // Blank lines are dropped and line endings made alike, so that each entry is one real
            // line of output.
            var lines = output.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

            // Nothing from ALSA or raylib's audio; about sound, with a sound card nothing at all, without
            // one (CI, this kind of machine) exactly our line.
            Assert.DoesNotContain(lines, line => line.Contains("ALSA lib", StringComparison.Ordinal) || line.Contains("AUDIO:", StringComparison.Ordinal));
            var aboutSound = lines.Where(line => line.Contains("sound", StringComparison.OrdinalIgnoreCase) || line.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(aboutSound.Count <= 1, $"more than one line about sound:\n{output}");
            // Assert.All passes on an empty list, so a machine with a sound card, which prints no
            // such line, passes too.
            Assert.All(aboutSound, line => Assert.StartsWith("[info] sound is off: ", line));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Pixels of the test labels' colour within 40 pixels of <paramref name="centre"/>.</summary>
    private static int TagPixels(PngImage image, Vector2 centre)
    {
        var count = 0;
        // The area is a square of 81 by 81 pixels, corners included, so the distance of 40 counts
        // along each axis separately.
        for (var y = (int)centre.Y - 40; y <= (int)centre.Y + 40; y++)
        {
            for (var x = (int)centre.X - 40; x <= (int)centre.X + 40; x++)
            {
                // The bounds come first so that the indexer is not reached for a point outside the
                // image; a centre off the screen simply counts fewer pixels.
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && image[x, y] is { R: > 200, G: < 60, B: > 200 })
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static (Vector2 ButtonPoint, Vector2 MarkerPoint, Vector2 HiddenTag, Vector2 OpenTag) ExpectedPlaces(int width, int height)
    {
        var host = new GameHost();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        var scene = Showcase.Build(host.World);
        host.Step();
        var button = scene.PlayButton.RectTransform!.GetScreenRect();

        // Inside the button, clear of its label.
        var buttonPoint = new Vector2(button.X + (button.Width * 0.08f), button.Center.Y);
        var marker = GameObject.Find("Marker")!.Transform.Position;
        var onScreen = scene.Camera.WorldToScreenPoint(marker, width, height);
        var hidden = scene.Camera.WorldToScreenPoint(Showcase.HiddenLabelAt, width, height);
        var open = scene.Camera.WorldToScreenPoint(Showcase.OpenLabelAt, width, height);
        return (buttonPoint, new Vector2(onScreen.X, onScreen.Y), new Vector2(hidden.X, hidden.Y), new Vector2(open.X, open.Y));
    }

    /// <summary>
    /// Reads a patch of 7 by 7 pixels around the point and needs six tenths of them to match: of 49
    /// pixels 30 are enough (300 against 294), while 29 are not (290). With litOnly set, the
    /// expected colour serves only the failure message and the tolerance is not used.
    /// </summary>
    private static void AssertColorNear(PngImage image, Vector2 point, Engine.Rendering.Color expected, string what, int tolerance = 6, bool litOnly = false)
    {
        // Most of a small patch must match, so a passing particle cannot decide the outcome.
        var matching = 0;
        var total = 0;
        (byte R, byte G, byte B, byte A) seen = default;
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                // Clamping reads edge pixels again instead of leaving the image, so the total
                // stays 49 even for a point at the border.
                var x = Math.Clamp((int)point.X + dx, 0, image.Width - 1);
                var y = Math.Clamp((int)point.Y + dy, 0, image.Height - 1);
                var (r, g, b, a) = image[x, y];
                if (dx == 0 && dy == 0)
                {
                    seen = (r, g, b, a);
                }

                total++;
                if (litOnly)
                {
                    // Lighting scales the colour; compare the hue: red well above green and blue.
                    matching += r > 90 && r > g * 2 && r > b * 2 ? 1 : 0;
                }
                else
                {
                    // The channel that is furthest off decides. The expected channels are
                    // fractions scaled to 255, so 0.5 becomes 127.5 and with a tolerance of 6
                    // accepts 122 to 133.
                    var off = Math.Max(Math.Abs(r - (expected.R * 255f)), Math.Max(Math.Abs(g - (expected.G * 255f)), Math.Abs(b - (expected.B * 255f))));
                    matching += off <= tolerance ? 1 : 0;
                }
            }
        }

        Assert.True(
            matching * 10 >= total * 6,
            $"{what}: expected about ({expected.R * 255f:0}, {expected.G * 255f:0}, {expected.B * 255f:0}) around {point}, found ({seen.R}, {seen.G}, {seen.B}) there; {matching} of {total} pixels match");
    }
}
