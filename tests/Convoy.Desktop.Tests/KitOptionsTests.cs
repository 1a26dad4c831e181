/*
 * These tests follow options from the command line and a JSON config file into the kit. Some stop
 * at the parser and check the values or the CommandLineException. Others run the whole program
 * headless and look at its exit code, the report it posts or the preferences it leaves behind.
 * Every run that writes files gets a temporary folder, deleted in a finally block even when an
 * assertion fails.
 */
using System.Text.Json;
using Convoy.Kit.Sdk;
using Convoy.Testing;

namespace Convoy.Desktop.Tests;

public sealed class KitOptionsTests
{
    [Fact]
    public void AdsReadsFillAndFaultRatesWithFillOneAndNoFaultsByDefault()
    {
        // With no --ads option the settings must equal a newly made AdSimulation, so the defaults
        // live in that type.
        Assert.Equal(new AdSimulation(), CommandLine.Parse([]).Ads);
        var ads = CommandLine.Parse(["--ads", "fill=0.8,load-fail=0.1,display-fail=0.05,early-close=0.1"]).Ads;
        Assert.Equal((0.8f, 0.1f, 0.05f, 0.1f), (ads.Fill, ads.LoadFail, ads.DisplayFail, ads.EarlyClose));
    }

    [Theory]
    [InlineData("fill=1.5", "fill")]
    [InlineData("fill=much", "fill")]
    [InlineData("load-fail=-0.1", "load-fail")]
    [InlineData("fil=1", "fil")]
    [InlineData("fill", "fill")]
    [InlineData("country=fr", "country")]
    public void ABadAdsKeyOrValueIsABadOption(string spec, string named)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--ads", spec]));
        // The message must name the key as it was typed, so the misspelt "fil" is reported as
        // such, and it must name the option too.
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("--ads", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"UseBanners":1}""", "UseBanners")]
    [InlineData("""{"nope":true}""", "nope")]
    [InlineData("not json", "not JSON")]
    public void ABadConfigFileExitsWithTwoNamingTheFileAndTheField(string content, string named)
    {
        var dir = Directory.CreateTempSubdirectory("convoy-config-");
        try
        {
            var file = Path.Combine(dir.FullName, "kit.json");
            File.WriteAllText(file, content);
            var e = Assert.Throws<CommandLineException>(() => CommandLine.KitOptions(CommandLine.Parse(["--config", file])));
            Assert.Contains(file, e.Message, StringComparison.Ordinal);
            Assert.Contains(named, e.Message, StringComparison.Ordinal);
            // The data folder here is the one that holds kit.json, so it is never empty. The next
            // check therefore looks for prefs.json alone.
            Assert.Equal(ConvoyProgram.BadUsage, ConvoyProgram.Run(["--headless", "--frames", "1", "--config", file, "--data-dir", dir.FullName]));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "prefs.json")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRunPostsItsLastSessionToTheConfiguredReceiverBeforeItEnds()
    {
        // The receiver must be listening before the config is written, because its address goes
        // into that file.
        using var receiver = new LoopbackReceiver();
        var dir = Directory.CreateTempSubdirectory("convoy-report-");
        try
        {
            var config = Path.Combine(dir.FullName, "kit.json");
            // A time-out far above a loopback post's, so a machine busy with the other tests still sees it land.
            File.WriteAllText(config, JsonSerializer.Serialize(new { publisherApiBase = receiver.BaseAddress + "v", requestTimeout = 60 }));

            Assert.Equal(0, ConvoyProgram.Run(["--headless", "--frames", "90", "--seed", "1", "--config", config, "--data-dir", Path.Combine(dir.FullName, "data")]));

            // The count is read as soon as Run returns, with no waiting, so a post still under way
            // at exit would fail the test. For the same reason Next is given a zero time-out.
            Assert.Equal(1, receiver.Count);
            var post = receiver.Next(TimeSpan.Zero)!;
            var app = JsonDocument.Parse(post.Body).RootElement;
            Assert.Equal("convoy-qv-7f3k2", app.GetProperty("game_key").GetString());
            // Ninety frames of a sixtieth are 1.5 s, or 1500 ms. The range allows a session up to
            // 100 ms shorter, which is six frames.
            Assert.InRange(app.GetProperty("session").GetProperty("playtime").GetInt32(), 1400, 1500);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(false, false)] // two players: two installations
    [InlineData(true, true)] // a seeded run repeats, its identifier too
    public void Each_fresh_installation_draws_its_own_identifier_unless_the_run_is_seeded(bool seeded, bool same)
    {
        // Two separate folders stand for two installations, so neither run can pick up an
        // identifier stored by the other.
        var dirs = new[] { Directory.CreateTempSubdirectory("convoy-install-"), Directory.CreateTempSubdirectory("convoy-install-") };
        try
        {
            var ids = dirs.Select(dir =>
            {
                string[] seed = seeded ? ["--seed", "1"] : [];
                Assert.Equal(0, ConvoyProgram.Run(["--headless", "--frames", "30", .. seed, "--data-dir", dir.FullName]));
                // The identifier is read back from the stored preferences after the run has ended,
                // so this also shows that it was saved.
                return new Convoy.Engine.Storage.PreferenceStore(dir.FullName).GetString("INSTALL_ID1");
            }).ToList();

            Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
            // Seeded runs must agree and unseeded ones must differ; equality is compared with the
            // expected flag to cover both.
            Assert.Equal(same, ids[0] == ids[1]);
        }
        finally
        {
            foreach (var dir in dirs)
            {
                dir.Delete(recursive: true);
            }
        }
    }

    [Fact]
    public void The_desktop_names_its_operating_system_as_the_device_model()
    {
        using var desktop = new DesktopPlatform();
        using var headless = new Convoy.Engine.Platform.HeadlessPlatform();

        // The desktop reports the real system description, which varies by machine, while the
        // headless platform keeps a fixed name.
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, desktop.Device.Model);
        Assert.Equal("Desktop", headless.Device.Model);
    }
}
