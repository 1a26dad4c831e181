/*
 * Checks the core of the kit: its single start, versioned preferences, game counting, milestones,
 * A/B samples and the start of the optional SDKs. Each test drives a KitFixture, where stored
 * values must be seeded before Start and hooks passed as beforeFirstFrame are set before the kit's
 * first frame. UntilReady then runs the world on until the providers have started. Results are
 * read from the kit's managers, the stored preferences, the log and the events recorded by the
 * simulated SDKs.
 */
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Kit.Tests.Support;

namespace Convoy.Kit.Tests;

public sealed class KitCoreTests
{
    [Fact]
    public void TheKitStartsOnceLivesAcrossScenesAndRegistersItsServices()
    {
        using var kit = new KitFixture().Start();

        Assert.Contains(QVManager.InitializeLine, kit.Log.Entries.Select(e => e.Message));
        // A second call to the bootstrap hands back the running kit and does not build another.
        Assert.Same(kit.Kit, KitBootstrap.Start(kit.World));
        Assert.Same(kit.World.KeepAliveScene, kit.Kit.GameObject.Scene);
        Assert.Same(kit.Ads, kit.World.Services.Get<Contracts.IAdsService>());
        Assert.Same(kit.Ads, kit.World.Services.Get<Contracts.IBannerArea>());
        Assert.Same(kit.Kit.settingManager, kit.World.Services.Get<Contracts.ISettingsPanel>());
        Assert.Same(kit.Kit.abTestingManager, kit.World.Services.Get<Contracts.IAbSamples>());
        Assert.Same(kit.Analytics, kit.World.Services.Get<Contracts.ISessionReport>());
        Assert.NotNull(kit.Kit.dataManager);
        Assert.NotNull(kit.Kit.mmpManager);
        Assert.NotNull(kit.Kit.requestManager);
        Assert.NotNull(kit.Kit.socialManager);
        Assert.NotNull(kit.Kit.canvas);

        // A copy made straight from the template goes round the bootstrap, so the kit has to
        // notice it by itself. The copy is destroyed at once, while the instance, the registered
        // services and the launch count of 1 stay as they were.
        var copy = GameObject.Instantiate(kit.World.Resources.Load<GameObject>(QVManager.TemplateName)!);
        Assert.True(copy.IsDestroyed);
        Assert.Same(kit.Kit, QVManager.instance);
        Assert.Same(kit.Ads, kit.World.Services.Get<Contracts.IAdsService>());
        Assert.False(kit.Ads.IsDestroyed);
        Assert.Equal(1, kit.StoredInt(QVDataManager.LaunchCountKey));
    }

    [Fact]
    public void KitKeysGetTheDataVersionBooleansAreOnesAndTheFirstStartIsStampedOnce()
    {
        // The test makes its own folder so that two fixtures can run on it one after the other; it
        // must therefore delete the folder itself at the end.
        var folder = KitFixture.NewFolder();
        int stamp;
        using (var first = new KitFixture(folder).Start())
        {
            first.Data.SetBool("FLAG", true);
            first.Data.SetObject("OBJ", new Dictionary<string, double> { ["a"] = 1.5 }, KitJson.Default.DictionaryStringDouble);
            // The kit adds the data version to the name: what the test stores as "FLAG" is found
            // in the raw preferences as "FLAG1".
            Assert.Equal(1, first.World.Prefs.GetInt("FLAG1"));
            Assert.Equal("{\"a\":1.5}", first.World.Prefs.GetString("OBJ1"));
            first.Data.SetBool("OFF", false);
            // With -1 as the default, a result of 0 shows that false was really written and the
            // key is not just absent.
            Assert.Equal(0, first.World.Prefs.GetInt("OFF1", -1));
            // Only 1 reads as true: a raw 2 gives false, although it is not zero.
            first.World.Prefs.SetInt("FLAG1", 2);
            Assert.False(first.Data.GetBool("FLAG"));
            stamp = first.World.Prefs.GetInt("TIMESTAMP1");
            Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - stamp, 0, 60);
            Assert.Equal(1, first.World.Prefs.GetInt("QV_PLAYER_LAUNCH_COUNT1"));
            // The stamp is moved back by 1000 seconds because two quick starts could fall in the
            // same second. If the second start stamped again, the changed value would be lost and
            // the check would show it.
            first.World.Prefs.SetInt("TIMESTAMP1", stamp - 1000);
            first.Host.Quit();
        }

        using var second = new KitFixture(folder).Start();
        Assert.Equal(stamp - 1000, second.World.Prefs.GetInt("TIMESTAMP1"));
        Assert.Equal(2, second.Kit.GetPlayerLaunchCount());
        // Pending writes are finished first, so that none of them touches the folder while it is
        // being deleted.
        second.World.FlushWrites();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void GamesAreCountedOncePerRunStartedAndFinishedThroughTheLevelEvents()
    {
        using var kit = new KitFixture().Start();
        var events = LevelEvents.Of(kit.World);

        // A finish with no run open must add no game to the session.
        events.RaiseRunFinished(true, 0);
        Assert.Empty(kit.Analytics.GetSession().games);

        events.RaiseRunStarted(4);
        // The second start comes while the first run is open and is ignored: the level stays 4,
        // not 5, and both the stored count and the session show one game.
        events.RaiseRunStarted(5);
        Assert.True(kit.Kit.HasGameStarted);
        Assert.Equal(4, kit.Kit.currentLevel);
        Assert.Equal(1, kit.StoredInt(QVDataManager.GameCountKey));
        Assert.Single(kit.Analytics.GetSession().games);
        Assert.Equal(1, kit.Analytics.GetSession().nb_start);

        events.RaiseRunFinished(true, 0);
        // The repeated finish finds no open run, so there is still one win and one
        // "qv_level_finished" event.
        events.RaiseRunFinished(true, 0);
        Assert.False(kit.Kit.HasGameStarted);
        Assert.Equal(1, kit.Analytics.GetSession().nb_win);
        Assert.Single(kit.Kit.Sdks.Analytics.Events, e => e.Name == "qv_level_finished");
    }

    [Fact]
    public void EachMilestoneIsSentOnceToTheProvidersAndBehindQvToAnalytics()
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        // Level 3 is won twice, yet its milestone may go out only once.
        for (var run = 0; run < 2; run++)
        {
            kit.Kit.OnGameStarted(3);
            kit.Kit.OnGameFinished(true, 0);
        }

        kit.Kit.OnGameStarted(5);
        // Level 5 is a milestone too, but this run is lost, so "5_level_reached" must not appear
        // in the list below.
        kit.Kit.OnGameFinished(false, 0);
        // Eleven steps go one past the milestone at 10, which shows that it is not sent again at
        // the next count.
        for (var i = 0; i < 11; i++)
        {
            kit.Data.IncrementInterstitialsNb();
        }

        for (var i = 0; i < 2; i++)
        {
            kit.Data.IncrementRewardedsNb();
        }

        var attribution = kit.Kit.Sdks.Attribution.Events;
        var analytics = kit.Kit.Sdks.Analytics.Events.Select(e => e.Name).ToList();
        Assert.Equal(["3_level_reached", "10_interstitials_watched", "2_rewardeds_watched"], attribution);
        Assert.Single(analytics, n => n == "qv_3_level_reached");
        Assert.Single(analytics, n => n == "qv_10_interstitials_watched");
        Assert.Single(analytics, n => n == "qv_2_rewardeds_watched");
        // Unlike the milestones, this event goes out for each finished run: two wins and one loss
        // make 3.
        Assert.Equal(3, analytics.Count(n => n == "qv_level_finished"));
        // The record that a milestone was sent is itself a stored flag, named by "MMP_EVENT_" and
        // the event, with the data version added to the raw key.
        Assert.True(kit.Data.GetBool("MMP_EVENT_3_level_reached"));
        Assert.Equal(1, kit.World.Prefs.GetInt("MMP_EVENT_3_level_reached1"));
    }

    /// <summary>
    /// The expected values come as object because the rows mix string and int arrays. Each count
    /// runs one past the last listed milestone, such as 8 for 7, so an extra event directly after
    /// it would be caught.
    /// </summary>
    [Theory]
    [InlineData("rewarded", 8, new[] { "2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched" })]
    [InlineData("interstitial", 21, new[] { "10_interstitials_watched", "15_interstitials_watched", "20_interstitials_watched" })]
    [InlineData("won", 501, new[] { 3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500 })]
    [InlineData("lost", 501, new int[0])]
    public void EveryMilestoneOfEachCounterIsSentAtItsCountAndNoneBetween(string counter, int count, object milestones)
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        for (var n = 1; n <= count; n++)
        {
            switch (counter)
            {
                case "rewarded":
                    kit.Data.IncrementRewardedsNb();
                    break;
                case "interstitial":
                    kit.Data.IncrementInterstitialsNb();
                    break;
                default:
                    // Both "won" and "lost" come here with n as the level; only a won level
                    // reaches a milestone, so the lost row expects no events at all.
                    kit.Data.IncrementLevelPlayed(n, counter == "won");
                    break;
            }
        }

        // Level rows list bare numbers, so 3 becomes "3_level_reached"; the other rows already
        // hold full event names. The comparison that follows also fixes the order.
        var expected = milestones is int[] levels ? levels.Select(l => l + "_level_reached").ToArray() : (string[])milestones;
        Assert.Equal(expected, kit.Kit.Sdks.Attribution.Events);
    }

    [Fact]
    public void TheProvidersAreStartedWhenTheyTellTheyAreReady()
    {
        // The value stays null if the event never comes, and Assert.True fails on null, so a
        // missing event is not taken for success.
        bool? startedAtReady = null;
        using var kit = new KitFixture().Start(beforeFirstFrame: k => k.mmpManager!.OnMmpsInit += () => startedAtReady = k.Sdks.Attribution.Started);
        kit.UntilReady();

        Assert.True(startedAtReady);
        Assert.True(kit.Kit.mmpManager!.IsInit);
    }

    /// <summary>
    /// The start adds one launch to the stored number: 19 becomes 20 and sends the milestone, 20
    /// becomes 21 and does not. The count must equal 20, not merely have reached it.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void TheTwentiethLaunchIsSentOnceTheProvidersStart(int storedLaunches, bool sent)
    {
        using var kit = new KitFixture();
        kit.SeedPrefs(("QV_PLAYER_LAUNCH_COUNT1", storedLaunches));
        kit.Start();
        // The launch is counted at the start, but the event has to wait until the providers run.
        Assert.DoesNotContain(QVManager.LaunchMilestone, kit.Kit.Sdks.Attribution.Events);
        kit.UntilReady();

        Assert.True(kit.Kit.mmpManager!.IsInit);
        Assert.Equal(sent, kit.Kit.Sdks.Attribution.Events.Contains(QVManager.LaunchMilestone));
    }

    /// <summary>
    /// Control is put before the two configured samples, so each of the three takes a third of the
    /// range: 0.3 falls in the first, 0.5 in the second and 0.7 in the third. A draw of exactly 1
    /// still gives the last sample and does not run past the list.
    /// </summary>
    [Theory]
    [InlineData(0f, "1-control")]
    [InlineData(0.3f, "1-control")]
    [InlineData(0.5f, "1-A")]
    [InlineData(0.7f, "1-B")]
    [InlineData(1f, "1-B")]
    public void TheSampleIsDrawnOnceWithEveryOneEquallyLikely(float r, string expected)
    {
        // The draw is replaced before the first frame because the sample is chosen during the
        // start.
        using var kit = new KitFixture().Start(new { ABSamples = new[] { "A", "B" } }, beforeFirstFrame: k => k.abTestingManager!.Draw = () => r);

        Assert.Equal(expected, kit.Kit.abTestingManager!.GetPlayerSample());
        Assert.Equal(expected, kit.World.Prefs.GetString("QV_PLAYER_SAMPLE1"));
        Assert.Contains(ABTestingManager.LogPrefix + expected, kit.Log.Entries.Select(e => e.Message));
        Assert.Equal(["1-control", "1-A", "1-B"], kit.Kit.abTestingManager.GetABSamples());
    }

    [Fact]
    public void AStoredSampleIsKeptAndAnswersAreCachedPerName()
    {
        using var kit = new KitFixture();
        kit.SeedPrefs(("QV_PLAYER_SAMPLE1", "1-Lvl2After2"));
        kit.Start();
        var ab = kit.Kit.abTestingManager!;

        Assert.True(ab.IsPlayerSample("Lvl2After2"));
        Assert.False(ab.IsPlayerSample("Lvl3After1ResetStartAfter2"));
        Assert.True(ab.IsPlayerSampleContains("After2"));
        ab.SetSample("1-control");
        // The earlier answer for this name was cached, so it stays true although the stored sample
        // is now control. A change of sample does not alter what the running game has already been
        // told.
        Assert.True(ab.IsPlayerSample("Lvl2After2"));
        Assert.Equal("1-control", kit.World.Prefs.GetString("QV_PLAYER_SAMPLE1"));
        // Null removes the key instead of storing an empty text.
        ab.SetSample(null);
        Assert.False(kit.World.Prefs.HasKey("QV_PLAYER_SAMPLE1"));
    }

    [Fact]
    public void WithoutSamplesThePlayerIsInNone()
    {
        // With an empty list there is no control group either: the sample is empty and asking for
        // "control" gives false.
        using var kit = new KitFixture().Start(new { ABSamples = Array.Empty<string>() });

        Assert.Equal("", kit.Kit.abTestingManager!.GetPlayerSample());
        Assert.False(kit.Kit.abTestingManager.IsPlayerSample("control"));
        Assert.Empty(kit.Kit.abTestingManager.GetABSamples());
    }

    /// <summary>
    /// The stored sample is control and the configuration forces B. A test build plays B but leaves
    /// the stored value alone; any other build ignores the forced sample and clears the log
    /// settings.
    /// </summary>
    [Theory]
    [InlineData(true, "1-B")]
    [InlineData(false, "1-control")]
    public void OnlyATestBuildForcesASampleAndKeepsTheKitsLogs(bool testBuild, string sample)
    {
        using var kit = new KitFixture();
        kit.SeedPrefs(("QV_PLAYER_SAMPLE1", "1-control"));
        // The blanks around B show that the forced name is trimmed, and activeLogs 7 sets the
        // three flags that are expected below.
        kit.Start(new { ABSamples = new[] { "A", "B" }, ABForcedSample = " B ", activeLogs = 7 }, testBuild: testBuild);

        Assert.Equal(sample, kit.Kit.abTestingManager!.GetPlayerSample());
        Assert.Equal("1-control", kit.World.Prefs.GetString("QV_PLAYER_SAMPLE1"));
        Assert.Equal(testBuild ? KitLogs.ResourceLoader | KitLogs.Requests | KitLogs.AdsVerbose : KitLogs.None, kit.Kit.qvConfig.activeLogs);
        Assert.Equal(testBuild, kit.Kit.qvConfig.ABDebugLog);
        Assert.Equal(testBuild, kit.Log.Entries.Any(e => e.Message.StartsWith(ABTestingManager.LogPrefix, StringComparison.Ordinal)));
        Assert.Equal(testBuild, QVManager.IsTestBuild);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("1234", true)]
    public void TheSocialSdkStartsOnlyWithAnAppId(string socialAppId, bool enabled)
    {
        using var kit = new KitFixture().Start(new { socialAppId });

        Assert.Equal(enabled, kit.Kit.socialManager!.IsEnabled);
        Assert.Equal(enabled ? 1 : 0, kit.Kit.Sdks.Social.Activations);
        // The warning appears exactly when the SDK was left off, so both rows test it.
        Assert.Equal(!enabled, kit.Log.Warnings.Contains("[PublisherKit][CONFIG]SocialSdk not init"));
    }

    [Fact]
    public void TheAttributionProviderCanBeSwitchedOff()
    {
        using var kit = new KitFixture().Start(new { useLedger = false });
        kit.UntilReady();
        // Winning level 3 would normally send a milestone; with the provider switched off there is
        // nobody to receive it and the report names no provider.
        kit.Kit.OnGameStarted(3);
        kit.Kit.OnGameFinished(true, 0);

        Assert.Empty(kit.Kit.mmpManager!._mmps);
        Assert.Empty(kit.Kit.Sdks.Attribution.Events);
        Assert.Equal("", kit.Analytics.GetSession().mmp);
    }
}
