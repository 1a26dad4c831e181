/*
 * Reads the posted session report field by field and checks its names, its values and the install
 * key. The kit is pointed at a LoopbackReceiver on this machine, play is simulated, and a pause or
 * a quit makes the kit post; App then takes the next post and returns its JSON root. ReportOf
 * wraps a whole run on a given folder, so that keys from several starts and seeds can be compared.
 */
using System.Text.Json;
using Convoy.Contracts;
using Convoy.Kit.Sdk;
using Convoy.Kit.Tests.Support;
using Convoy.Testing;

namespace Convoy.Kit.Tests;

/// <summary>The session report as the publisher's server reads it: the names of its fields and where their values come from.</summary>
public sealed class ReportFieldsTests
{
    /// <summary>
    /// The limit for one post to arrive, in real time and not in simulated frames.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The base ends in a bare "v" because the kit appends the version number and the rest of the
    /// path to it. Banners are switched off.
    /// </summary>
    private static object To(LoopbackReceiver receiver) => new { publisherApiBase = receiver.BaseAddress + "v", UseBanners = false };

    /// <summary>The app record of the next post.</summary>
    private static JsonElement App(LoopbackReceiver receiver)
    {
        var post = receiver.Next(Wait);
        Assert.NotNull(post);
        return JsonDocument.Parse(post.Body).RootElement;
    }

    /// <summary>Starts a kit on <paramref name="folder"/>, lets the SDK and the attribution provider start, and returns the report posted at quit.</summary>
    private static JsonElement ReportOf(string folder, int seed = 1, bool unseeded = false)
    {
        // The receiver is declared before the kit, and using variables are disposed in reverse
        // order, so it still listens while the kit shuts down.
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture(folder).Start(To(receiver), seed: seed, unseededInstallId: unseeded);
        kit.UntilReady();
        Assert.True(kit.Kit.mmpManager!.IsInit);
        kit.Host.Quit();
        var app = App(receiver);
        // The same key must be in the report, in the SDK as its user id and in the stored
        // preferences; a difference would split one installation in two.
        Assert.Equal(app.GetProperty("device_key").GetString(), kit.Sdk.UserId);
        Assert.Equal(app.GetProperty("device_key").GetString(), kit.World.Prefs.GetString("INSTALL_ID1"));
        // The caller starts again on this folder or deletes it, so pending writes must be on disk
        // before the method returns.
        kit.World.FlushWrites();
        return app;
    }

    private static string KeyOf(JsonElement app) => app.GetProperty("device_key").GetString()!;

    [Fact]
    public void Each_installation_reports_a_key_of_its_own_kept_across_starts_and_carried_by_the_attribution_record()
    {
        var folders = new[] { KitFixture.NewFolder(), KitFixture.NewFolder(), KitFixture.NewFolder(), KitFixture.NewFolder() };
        try
        {
            var first = ReportOf(folders[0]);
            var key = KeyOf(first);
            Assert.True(Guid.TryParse(key, out _), key);
            // In the usual text form of a Guid, index 14 is the version digit and index 19 holds
            // the variant, which is 8, 9, a or b for random identifiers.
            Assert.True(key[14] == '4' && "89ab".Contains(key[19], StringComparison.Ordinal), $"{key} is not a random (version 4) identifier");
            Assert.Equal("Desktop", first.GetProperty("device_model").GetString());
            var ledger = first.GetProperty("session").GetProperty("ledger");
            // The attribution record must name the same installation as the report around it.
            Assert.Equal(key, ledger.GetProperty("install_id").GetString());
            Assert.True(ledger.GetProperty("started").GetBoolean());

            // A second start on the first folder must report the stored key again.
            Assert.Equal(key, KeyOf(ReportOf(folders[0])));

            // Another seed is another installation; the same seed on a fresh folder repeats the run exactly.
            Assert.NotEqual(key, KeyOf(ReportOf(folders[1], seed: 2)));
            Assert.Equal(key, KeyOf(ReportOf(folders[2])));
            // Without a seeded install id the key is not tied to the seed, so it differs although
            // this run uses the same default seed as the first.
            Assert.NotEqual(key, KeyOf(ReportOf(folders[3], unseeded: true)));
        }
        finally
        {
            foreach (var folder in folders)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_attribution_record_is_taken_at_each_post_not_when_the_session_opened()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));

        // The session opens at the first frame, before the ad SDK starts the provider.
        Assert.False(kit.Kit.Sdks.Attribution.Started);
        kit.UntilReady();
        // Consent is withdrawn after the provider has started. A record kept from the opening of
        // the session would still say not started, so the posted pair of started and no consent
        // can only come from a reading made at the pause.
        kit.Kit.Sdks.Attribution.Consent = false;
        kit.Host.Pause(true);

        var ledger = App(receiver).GetProperty("session").GetProperty("ledger");
        Assert.True(ledger.GetProperty("started").GetBoolean());
        Assert.False(ledger.GetProperty("consent").GetBoolean());
        Assert.Equal(kit.Kit.Sdks.Attribution.InstallId, ledger.GetProperty("install_id").GetString());
    }

    [Fact]
    public void The_report_carries_the_names_and_values_the_publisher_reads()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture();
        // The sample is seeded before the start so that the report has a known value and not a
        // drawn one.
        kit.SeedPrefs(("QV_PLAYER_SAMPLE1", "1-Lvl2After2"));
        kit.Start(new { publisherApiBase = receiver.BaseAddress + "v", UseBanners = false, InterstitialInterval = 0f });
        kit.UntilReady();

        // The first request only arms the next.
        kit.Ads.ShowInterstitial(null);
        kit.Ads.ShowInterstitial(null);
        // The ad is left open for a little over a second before its close button is tapped; only
        // then can the quit report a complete impression.
        kit.Seconds(1.1f);
        kit.Tap(SimulatedMediation.CloseName);
        kit.Host.Quit();

        var app = App(receiver);
        // The comparison covers the order of the fields as well as their names, so adding,
        // renaming or moving one fails here.
        Assert.Equal(
            ["device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version", "device_memory_size", "device_processor_count", "device_processor_frequency", "device_processor_type", "game_key", "game_version", "game_ab_testing", "sdk_version", "session"],
            app.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1-Lvl2After2", app.GetProperty("game_ab_testing").GetString());
        Assert.Equal("convoy-qv-7f3k2", app.GetProperty("game_key").GetString());
        var session = app.GetProperty("session");
        Assert.Equal("com.convoy.game", session.GetProperty("bundleID").GetString());
        Assert.Equal(("", "Google", ""), (session.GetProperty("installerName").GetString(), session.GetProperty("subplatform").GetString(), session.GetProperty("app_tracking_status").GetString()));
        // The report gives memory in whole megabytes: the bytes are divided by 1024 twice and the
        // fraction is cut off.
        Assert.Equal((int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)), app.GetProperty("device_memory_size").GetInt32());
        Assert.Equal(Environment.ProcessorCount, app.GetProperty("device_processor_count").GetInt32());
        Assert.Equal(JsonValueKind.Object, session.GetProperty("ledger").ValueKind);
        // Single also proves that the first request, which only armed the next, left no
        // impression.
        var impression = session.GetProperty("ads_interstitial").EnumerateArray().Single();
        Assert.Equal(SimulatedMediation.NetworkName, impression.GetProperty("network_name").GetString());
        Assert.Equal("sim-convoy-android-interstitial", impression.GetProperty("network_placement").GetString());
        Assert.StartsWith("creative-", impression.GetProperty("creative_id").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lost_run_then_a_won_one_are_two_games_and_a_game_opened_over_another_closes_its_playtime()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        var events = LevelEvents.Of(kit.World);

        // GO, give up, GO, finish.
        events.RaiseRunStarted(2);
        kit.Seconds(1f);
        events.RaiseRunFinished(false, 0);
        events.RaiseRunStarted(2);
        kit.Seconds(1f);
        events.RaiseRunFinished(true, 0);

        // Analytics alone is told of a new game while one is open: the open one ends at that moment.
        kit.Analytics.OnGameStarted(3);
        kit.Seconds(1f);
        kit.Analytics.OnGameStarted(4);
        kit.Seconds(2f);
        kit.Host.Pause(true);

        var session = App(receiver).GetProperty("session");
        var games = session.GetProperty("games").EnumerateArray().ToList();
        // The third game was closed by the fourth without a result, so its status stays START, but
        // its playtime stopped at one second.
        Assert.Equal(["LOSE", "WIN", "START", "START"], games.Select(g => g.GetProperty("status").GetString()));
        Assert.Equal([2, 2, 3, 4], games.Select(g => g.GetProperty("level").GetInt32()));
        // Playtime is in milliseconds: each of the first three games ran for one simulated second,
        // the last for two. The margin of 10 allows for the rounding of frame times.
        Assert.All(games.Take(3), g => Assert.InRange(g.GetProperty("playtime").GetInt32(), 990, 1010));
        Assert.InRange(games[3].GetProperty("playtime").GetInt32(), 1990, 2010);
        Assert.Equal(1, session.GetProperty("nb_lose").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        Assert.Equal(2, kit.StoredInt(QVDataManager.GameCountKey));
    }
}
