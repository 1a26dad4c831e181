/*
 * Each case seeds a sample name into a fresh data folder, runs the program headless with the bot
 * for a number of levels, and reads the stored preferences back to see whether a full-screen
 * advertisement came and was shown.
 */
using Convoy.Engine.Storage;

namespace Convoy.Desktop.Tests;

/// <summary>The bot through the whole program with the kit's simulated advertisements: when the first full-screen one comes.</summary>
public sealed class AdPacingRunTests
{
    [Theory]
    [InlineData("1-control", "fill=1", 3, 1, 1)]
    [InlineData("1-control", "fill=1", 2, 0, 0)]
    [InlineData("1-Lvl2After2", "fill=1", 2, 1, 1)]
    [InlineData("1-control", "fill=1,display-fail=1", 6, 1, 0)]
    public void The_first_full_screen_advertisement_comes_after_the_stage_the_sample_says(string sample, string ads, int levels, int firstInterstitial, int shown)
    {
        var dir = Directory.CreateTempSubdirectory("convoy-pacing-");
        try
        {
            // Written before the run, so the program finds this sample already stored in its data
            // folder.
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), "{\"string\":{\"QV_PLAYER_SAMPLE1\":\"" + sample + "\"}}");

            var code = ConvoyProgram.Run(["--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--ads", ads, "--data-dir", dir.FullName]);

            Assert.Equal(0, code);
            var prefs = new PreferenceStore(dir.FullName);
            Assert.Equal(levels + 1, prefs.GetInt("Stage"));
            Assert.Equal(firstInterstitial, prefs.GetInt("FirstInterstial"));
            // Kept apart from the check above: in the display-fail case the first advertisement is
            // recorded, yet none counts as shown.
            Assert.Equal(shown, prefs.GetInt("INTERSTITIALS_NB1"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
