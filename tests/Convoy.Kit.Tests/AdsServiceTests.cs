/*
 * Runs the advertisement service against a simulated mediation SDK and checks which requests show
 * something, when their callbacks run, and what happens to the time scale, stored counters,
 * cool-down and small revenues. A test starts a KitFixture with configuration overrides and
 * sometimes an AdSimulation, usually waits in UntilReady, then makes requests and moves the world
 * on with Seconds, Frames, Until and Tap. The first plain interstitial request after a start shows
 * nothing and arms the service, so tests that need a visible interstitial spend one request
 * beforehand. Rewarded requests need no such arming. Each test disposes its own fixture, and the
 * two-run tests share state through a folder.
 */
using Convoy.Engine;
using Convoy.Kit.Sdk;
using Convoy.Kit.Tests.Support;

namespace Convoy.Kit.Tests;

public sealed class AdsServiceTests
{
    /// <summary>
    /// The property name has to match the configuration field. With an interval of zero, the
    /// request right after the arming one can show; without this override a cool-down of more than
    /// 15 seconds would refuse it.
    /// </summary>
    private static readonly object NoCoolDown = new { InterstitialInterval = 0f };

    /// <summary>
    /// A refused request still runs its callback, so a caller waiting on it can go on. The count
    /// traces this: 1 straight after the refusal, still 1 while the second request is on screen,
    /// and 2 once that one is closed.
    /// </summary>
    [Fact]
    public void TheFirstFullScreenRequestShowsNothingButArmsTheService()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        var runs = 0;

        Assert.False(kit.Ads.ShowInterstitial(() => runs++));
        Assert.Equal(1, runs);
        Assert.False(kit.IsActive(SimulatedMediation.InterstitialCardName));

        Assert.True(kit.Ads.ShowInterstitial(() => runs++));
        Assert.Equal(1, runs);
        Assert.True(kit.IsActive(SimulatedMediation.InterstitialCardName));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, kit.StoredInt(QVDataManager.InterstitialsKey));

        // The close button appears after a countdown of about a second, so 1.1 seconds must pass
        // before the tap has something to hit.
        kit.Seconds(1.1f);
        kit.Tap(SimulatedMediation.CloseName);
        Assert.Equal(2, runs);
        Assert.False(kit.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EscapeClosesAnAdvertisementOnlyOnceItsCloseButtonShowsWhichHasTheFocus()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        kit.Until(() => kit.IsActive("BannerAd"));

        // The banner is never focused: a key press is not an advertisement click.
        Assert.Null(kit.World.Input.Focus.Refresh());
        // This request is spent on arming the service; without it the next one would be refused
        // and there would be nothing to close.
        kit.Ads.ShowInterstitial(null);
        var runs = 0;
        Assert.True(kit.Ads.ShowInterstitial(() => runs++));

        // During the countdown there is nothing to close.
        kit.World.Input.PressKey(Engine.Input.Key.Escape);
        // A key press takes effect as frames run, so a few frames pass before the check. Without
        // them the advertisement would still be visible whether or not Escape was ignored.
        kit.Frames(3);
        Assert.True(kit.Ads.IsInterstitialOrRewardedVisible());

        kit.Seconds(1.1f);
        // Focus.Refresh gives the name of the focused control. It was null with just the banner
        // up, and now it must be the close button, which is what Escape acts on.
        Assert.Equal(SimulatedMediation.CloseName, kit.World.Input.Focus.Refresh());
        kit.World.Input.PressKey(Engine.Input.Key.Escape);
        kit.Frames(3);
        Assert.Equal(1, runs);
        Assert.False(kit.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The shipped interval applies here, so the arming request leaves more than 15 seconds of
    /// cool-down. A plain request is then refused and its callback runs at once, while a forced one
    /// shows and holds its callback until the close. That is why ran is expected to be the opposite
    /// of shown.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DuringTheCoolDownOnlyAForcedRequestShows(bool force, bool shown)
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        Assert.True(kit.Ads.delayInterstitial > 15f);

        var ran = false;
        // The delay of -1 means no wait and no cover, so the result depends on force alone.
        Assert.Equal(shown, kit.Ads.ShowInterstitial(() => ran = true, -1f, force));
        Assert.Equal(!shown, ran);
    }

    [Fact]
    public void TheCoolDownRunsOnRealTimeWhileGameTimeStandsStillAndRestartsAfterAClose()
    {
        using var kit = new KitFixture().Start(new { InterstitialInterval = 2f });
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        // With game time stopped, 2.1 seconds must still use up the 2 second cool-down. A
        // countdown on game time would stay near 2 and fail the next check.
        kit.World.TimeScale.Set(0f);
        kit.Seconds(2.1f);
        Assert.True(kit.Ads.delayInterstitial <= 0f);
        kit.World.TimeScale.Set(1f);

        Assert.True(kit.Ads.ShowInterstitial(null));
        kit.Seconds(1.1f);
        kit.Tap(SimulatedMediation.CloseName);
        // The cool-down is counted from the close. Counted from the moment of display, 1.1 seconds
        // ago, it would stand near 0.9 and fall outside the range.
        Assert.InRange(kit.Ads.delayInterstitial, 1.9f, 2f);
        // Waiting for the next load makes sure the refusal below comes from the running cool-down
        // and not from a missing advertisement.
        kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
        Assert.False(kit.Ads.ShowInterstitial(null));
    }

    /// <summary>
    /// NoOverride follows the configured rewardedResetDelay, while True and False win over it in
    /// both directions.
    /// </summary>
    [Theory]
    [InlineData(true, BooleanOverride.NoOverride, true)]
    [InlineData(true, BooleanOverride.True, true)]
    [InlineData(true, BooleanOverride.False, false)]
    [InlineData(false, BooleanOverride.NoOverride, false)]
    [InlineData(false, BooleanOverride.True, true)]
    [InlineData(false, BooleanOverride.False, false)]
    public void ARewardedAdvertisementRestartsTheCoolDownAsTheRuleSays(bool rewardedResetDelay, BooleanOverride overrideValue, bool restarts)
    {
        using var kit = new KitFixture().Start(new { InterstitialInterval = 0f, rewardedResetDelay });
        kit.UntilReady();
        kit.Ads.rewardedResetDelayOverride = overrideValue;
        // The configured interval is zero, so a restarted cool-down would look the same as one
        // left alone. An override of 20 makes the two cases differ: above 19 after a restart,
        // otherwise not.
        kit.Ads.delayInterstitialOverride = 20f;

        Assert.True(kit.Ads.ShowRewarded(_ => { }));
        kit.Tap(SimulatedMediation.CloseName);

        Assert.Equal(restarts, kit.Ads.delayInterstitial > 19f);
    }

    /// <summary>
    /// The scale is set to 0.5 first because a service that simply put back 1 would pass if the
    /// game ran at normal speed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAdvertisementGivesBackTheTimeScaleItFound(bool rewarded)
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        kit.World.TimeScale.Set(0.5f);

        Assert.True(rewarded ? kit.Ads.ShowRewarded(_ => { }) : kit.Ads.ShowInterstitial(null));
        Assert.Equal(0f, Time.TimeScale);
        // The 1.5 seconds are past the interstitial's countdown but short of the rewarded one's,
        // so the rewarded row also covers an early close. Both must keep time stopped until the
        // tap.
        kit.Seconds(1.5f);
        Assert.Equal(0f, Time.TimeScale);
        kit.Tap(SimulatedMediation.CloseName);

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.5f, kit.Ads.OnDisplayTimeScale);
    }

    /// <summary>
    /// A rewarded advertisement can be closed from the start, but the reward needs a countdown of
    /// about five seconds: closed at 2 seconds it gives false, closed after 5.1 seconds it gives
    /// true.
    /// </summary>
    [Fact]
    public void ARewardedAdvertisementClosedBeforeItsCountdownGrantsNothing()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        var results = new List<bool>();

        Assert.True(kit.Ads.ShowRewarded(results.Add));
        Assert.True(kit.IsActive(SimulatedMediation.CloseName));
        kit.Seconds(2f);
        kit.Tap(SimulatedMediation.CloseName);
        Assert.Equal([false], results);

        kit.Until(() => kit.Ads.IsRewardedAdReady());
        Assert.True(kit.Ads.ShowRewarded(results.Add));
        kit.Seconds(5.1f);
        // The countdown is over, yet the list has not grown: the result is delivered on the close,
        // not at the moment the reward is earned.
        Assert.Equal([false], results);
        Assert.True(kit.IsActive(SimulatedMediation.RewardedCardName));
        kit.Tap(SimulatedMediation.CloseName);
        Assert.Equal([false, true], results);
        // The counter holds displays, not rewards, so the first one counts although it granted
        // nothing.
        Assert.Equal(2, kit.StoredInt(QVDataManager.RewardedsKey));
    }

    /// <summary>
    /// The order is what matters here: an earned reward comes first, then a close after 1 second.
    /// If the earned state were kept between displays, the second result would wrongly be true.
    /// </summary>
    [Fact]
    public void AnEarnedRewardDoesNotCarryOverToTheNextAdvertisementClosedEarly()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        var results = new List<bool>();

        kit.Ads.ShowRewarded(results.Add);
        kit.Seconds(5.1f);
        kit.Tap(SimulatedMediation.CloseName);
        kit.Until(() => kit.Ads.IsRewardedAdReady());
        kit.Ads.ShowRewarded(results.Add);
        kit.Seconds(1f);
        kit.Tap(SimulatedMediation.CloseName);

        Assert.Equal([true, false], results);
    }

    [Fact]
    public void ARequestWhileAnotherIsOnScreenIsRefusedAndTheFirstStillEnds()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        // Arming first means the refusal of the interstitial below can be put down to the rewarded
        // advertisement on screen and not to its being the first request.
        kit.Ads.ShowInterstitial(null);
        var first = new List<bool>();
        var second = new List<bool>();
        var runs = new List<string>();

        Assert.True(kit.Ads.ShowRewarded(first.Add));
        Assert.False(kit.Ads.ShowRewarded(second.Add));
        // Force gets past the cool-down but not past an advertisement already showing. The refused
        // callback runs at once, which is why "during rewarded" leads the final list.
        Assert.False(kit.Ads.ShowInterstitial(() => runs.Add("during rewarded"), -1f, force: true));
        kit.Seconds(5.1f);
        kit.Tap(SimulatedMediation.CloseName);
        Assert.Equal([true], first);
        Assert.Equal([false], second);

        kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
        Assert.True(kit.Ads.ShowInterstitial(() => runs.Add("delayed"), 1f, force: true));
        // A request still waiting out its delay blocks others as well, before anything is on
        // screen. Its own callback stays in place, so "while pending" is recorded ahead of
        // "delayed".
        Assert.False(kit.Ads.ShowInterstitial(() => runs.Add("while pending"), -1f, force: true));
        // One second of delay plus 1.1 seconds for the countdown brings the close button up.
        kit.Seconds(2.1f);
        kit.Tap(SimulatedMediation.CloseName);
        Assert.Equal(["during rewarded", "while pending", "delayed"], runs);
    }

    /// <summary>
    /// Nothing is tapped here: with EarlyClose at 1 the SDK ends the display by itself. The request
    /// must still get its one result, false, and the time scale must return to 1, or the game would
    /// stay frozen.
    /// </summary>
    [Fact]
    public void AnEarlyCloseFromTheSdkEndsTheRequestWithoutTheReward()
    {
        using var kit = new KitFixture().Start(NoCoolDown, KitFixture.Fast with { EarlyClose = 1f });
        kit.UntilReady();
        var results = new List<bool>();
        kit.Ads.ShowRewarded(results.Add);

        Assert.True(kit.Until(() => results.Count > 0, 6f));
        Assert.Equal([false], results);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A failed display must look like a refusal to the caller: false is returned, the callback
    /// runs once, and game time goes on. Counters stay at zero because nothing was displayed.
    /// </summary>
    [Fact]
    public void ADisplayFailureStillEndsEveryRequestAndCountsNothing()
    {
        using var kit = new KitFixture().Start(NoCoolDown, KitFixture.Fast with { DisplayFail = 1f });
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        var ran = 0;
        var rewards = new List<bool>();

        Assert.False(kit.Ads.ShowInterstitial(() => ran++));
        Assert.False(kit.Ads.ShowRewarded(rewards.Add));

        Assert.Equal(1, ran);
        Assert.Equal([false], rewards);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(kit.Ads.aInterstitial);
        Assert.Equal(0, kit.StoredInt(QVDataManager.InterstitialsKey));
        Assert.Equal(0, kit.StoredInt(QVDataManager.RewardedsKey));

        // A failure after a delay also ends the request, and the cover goes.
        Assert.True(kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey())));
        // True here means that the delayed request was accepted. The display fails later, once the
        // 0.5 seconds are over, so the caller learns the end through the callback alone.
        Assert.True(kit.Ads.ShowInterstitial(() => ran++, 0.5f));
        kit.Seconds(0.6f);
        Assert.Equal(2, ran);
        Assert.False(kit.IsActive("InterstitialCover"));
    }

    [Fact]
    public void ADelayedRequestShowsTheCoverThenTheAdvertisementAfterTheDelayOfGameTime()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);

        Assert.True(kit.Ads.ShowInterstitial(null, 1.5f));
        Assert.True(kit.IsActive("InterstitialCover"));
        // At 1.4 seconds the 1.5 second delay is still running; the further 0.15 brings the total
        // to 1.55, just past it. The two checks pin the moment of display between those times.
        kit.Seconds(1.4f);
        Assert.False(kit.Ads.interstitialVisible);
        kit.Seconds(0.15f);
        Assert.True(kit.Ads.interstitialVisible);
        kit.Seconds(1f);
        kit.Tap(SimulatedMediation.CloseName);
        Assert.False(kit.IsActive("InterstitialCover"));

        kit.Ads.delayInterstitialOverride = 0f;
        kit.Ads.ResetInterstitialDelay();
        kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
        // A negative delay skips the cover, so the advertisement is visible as soon as the call
        // returns. The cover from the earlier delayed request must not come back.
        Assert.True(kit.Ads.ShowInterstitial(null, -1f));
        Assert.True(kit.Ads.interstitialVisible);
        Assert.False(kit.IsActive("InterstitialCover"));
    }

    /// <summary>
    /// Zero is the boundary case: the cover shows and the advertisement is visible at once. Below
    /// zero there is no cover, and above zero the cover stands alone until the delay has passed.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(-2f, false)]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    public void TheCoverShowsForEveryDelayFromZeroAndTheAdvertisementComesAfterIt(float delay, bool cover)
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);

        Assert.True(kit.Ads.ShowInterstitial(null, delay));

        Assert.Equal(cover, kit.IsActive("InterstitialCover"));
        Assert.Equal(delay <= 0f, kit.Ads.interstitialVisible);
        // The clamp keeps a negative delay from giving a negative wait: -2 waits 0.05 seconds,
        // while 1.5 waits 1.55.
        kit.Seconds(Math.Max(delay, 0f) + 0.05f);
        Assert.True(kit.Ads.interstitialVisible);
    }

    /// <summary>
    /// Zero is a real override meaning no cool-down, so the test for "none" has to be below zero
    /// and not zero or less. The value can be read straight after Start, without waiting for the
    /// SDK.
    /// </summary>
    [Theory]
    [InlineData(-1f, 20f)] // no override: the configured interval
    [InlineData(-5f, 20f)] // any negative override is none
    [InlineData(0f, 0f)]
    [InlineData(7f, 7f)]
    public void TheCoolDownIsTheOverrideFromZeroUpElseTheConfiguredInterval(float overrideDelay, float delay)
    {
        using var kit = new KitFixture().Start(new { InterstitialInterval = 20f });
        kit.Ads.delayInterstitialOverride = overrideDelay;

        Assert.Equal(delay, kit.Ads.GetInterstitialDelay());
    }

    /// <summary>
    /// The override of 0 has to win over the configured 20 seconds, or the second round would be
    /// refused. The arming request shows nothing and is not counted, so three rounds leave exactly
    /// 3 in the store.
    /// </summary>
    [Fact]
    public void WithACoolDownOfZeroEveryRequestShowsOne()
    {
        using var kit = new KitFixture().Start(new { InterstitialInterval = 20f });
        kit.Ads.delayInterstitialOverride = 0f;
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        for (var i = 0; i < 3; i++)
        {
            // Each round needs a newly loaded advertisement; asking before the load is done could
            // fail for a reason other than the cool-down.
            kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
            Assert.True(kit.Ads.ShowInterstitial(null), $"request {i + 1}");
            kit.Seconds(1.1f);
            kit.Tap(SimulatedMediation.CloseName);
        }

        Assert.Equal(3, kit.StoredInt(QVDataManager.InterstitialsKey));
    }

    /// <summary>
    /// Every load fails, so the times of the failures show the retry rhythm. They are taken in game
    /// time, which must give the same gaps at both speeds.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void AFailedLoadIsTriedAgainAfterTwoSecondsOfGameTime(float scale)
    {
        using var kit = new KitFixture().Start(new { UseBanners = false }, KitFixture.Fast with { LoadFail = 1f });
        kit.World.TimeScale.Set(scale);
        var interstitials = new List<float>();
        var rewardeds = new List<float>();
        kit.Sdk.Interstitial.LoadFailed += (_, _) => interstitials.Add(Time.GameTime);
        kit.Sdk.Rewarded.LoadFailed += (_, _) => rewardeds.Add(Time.GameTime);

        // Dividing by the scale gives both rows 7 seconds of game time: at 0.5 the world runs for
        // 14 seconds. With a retry every two seconds or slightly more, that leaves room for three
        // or four failures.
        kit.Seconds(7f / scale);

        foreach (var failures in new[] { interstitials, rewardeds })
        {
            Assert.InRange(failures.Count, 3, 4);
            // Zipping the list with itself shifted by one pairs each failure with the next, so
            // four failures give three gaps. The 0.2 seconds on top allow for the load itself and
            // for frame steps.
            Assert.All(failures.Zip(failures.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, AdsManager.RetrySeconds, AdsManager.RetrySeconds + 0.2f));
        }
    }

    /// <summary>
    /// The setting is a set of flags: 4 is the verbose category alone and 7 includes it together
    /// with 1 and 2. The extra parameter is phrased the other way round, so it is "false" when
    /// logging is on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)] // the SDK's verbose category
    [InlineData(7, true)]
    public void TheSdkStartsWithTheInstallAsUserAndItsLogsAsTheVerboseCategorySays(int activeLogs, bool verbose)
    {
        using var kit = new KitFixture().Start(new { activeLogs });

        Assert.Equal(verbose, kit.Sdk.VerboseLogging);
        Assert.Equal(verbose ? "false" : "true", kit.Sdk.ExtraParameters["disable_all_logs"]);
        Assert.Equal(kit.Data.GetInstallId(), kit.Sdk.UserId);
        Assert.True(Guid.TryParse(kit.Sdk.UserId, out _));
    }

    /// <summary>
    /// The value 7 turns verbose logging on in a test build, so the silence here comes from
    /// testBuild being false.
    /// </summary>
    [Fact]
    public void OutsideATestBuildTheSdkIsQuietWhateverTheConfigurationSays()
    {
        using var kit = new KitFixture().Start(new { activeLogs = 7 }, testBuild: false);

        Assert.False(kit.Sdk.VerboseLogging);
        Assert.Equal("true", kit.Sdk.ExtraParameters["disable_all_logs"]);
    }

    [Theory]
    [InlineData(false, BooleanOverride.NoOverride, false)]
    [InlineData(true, BooleanOverride.NoOverride, true)]
    [InlineData(false, BooleanOverride.True, true)]
    [InlineData(true, BooleanOverride.True, true)]
    [InlineData(true, BooleanOverride.False, false)]
    [InlineData(false, BooleanOverride.False, false)]
    public void TheBannerBackingIsClearAsTheConfigurationOrItsOverrideSays(bool configured, BooleanOverride overrideValue, bool clear)
    {
        // The override is set before the first frame so that it is already in place when the
        // banner first shows. Setting it later would test the live change, which the end of this
        // test covers.
        using var kit = new KitFixture().Start(new { TransparentBannerBackground = configured }, beforeFirstFrame: k => k.adsManager!.bannerTransparencyOverride = overrideValue);
        kit.UntilReady();
        kit.Until(() => kit.Sdk.IsBannerVisible);

        Assert.Equal(clear ? Convoy.Engine.Rendering.Color.Clear : Convoy.Engine.Rendering.Color.White, kit.Ads.iBanner!.Color);

        // Set while the banner shows, the override applies at once.
        kit.Ads.bannerTransparencyOverride = clear ? BooleanOverride.False : BooleanOverride.True;
        Assert.Equal(clear ? Convoy.Engine.Rendering.Color.White : Convoy.Engine.Rendering.Color.Clear, kit.Ads.iBanner.Color);
    }

    [Fact]
    public void SmallRevenuesWaitInTheAccumulatorUntilTheyAddUp()
    {
        using var kit = new KitFixture().Start(new { UseBanners = false });
        kit.UntilReady();
        var events = kit.Kit.Sdks.Analytics.Events;
        // One report is worth 0.00004. Two make 0.00008, stored as 8, so the store counts in units
        // of 0.00001 under a key joining format, network and country. The third brings 0.00012,
        // which is sent as one event.
        var info = new AdInfo("unit", "INTER", "Net", "np", "", "c", 0.00004);

        kit.Ads.ReportRevenue(info);
        kit.Ads.ReportRevenue(info);
        Assert.DoesNotContain(events, e => e.Name == "ad_impression");
        Assert.Contains("\"INTERNetUS\":8", kit.World.Prefs.GetString(ADataManager.StoredKey(QVDataManager.RevenueKey)), StringComparison.Ordinal);

        kit.Ads.ReportRevenue(info);
        var sent = Assert.Single(events, e => e.Name == "ad_impression");
        // The sum is compared to ten decimals because adding small fractions need not give exactly
        // 0.00012.
        Assert.Equal(0.00012, (double)sent["value"]!, 10);
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], sent.Parameters.Select(p => p.Name));
        Assert.Equal("SimAds", sent["ad_platform"]);
        Assert.Equal("USD", sent["currency"]);
        Assert.Empty(kit.Ads.SmallRevenues);

        // A revenue of 0.0001 is sent by itself, without waiting for others. Together with the
        // 0.00008 that was held back, this places the sending limit above 0.00008 and no higher
        // than 0.0001.
        kit.Ads.ReportRevenue(info with { AdFormat = "REWARDED", Revenue = 0.0001 });
        Assert.Equal(2, events.Count(e => e.Name == "ad_impression"));
    }

    /// <summary>
    /// Two reports of 0.00006 pass the limit and are sent in the first run. In the second run a
    /// single 0.00006 is too small by itself, so an event there would mean that the sent amount had
    /// been restored.
    /// </summary>
    [Fact]
    public void ARevenueSentFromTheAccumulatorIsNotSentAgainAfterARestart()
    {
        var folder = KitFixture.NewFolder();
        var info = new AdInfo("unit", "BANNER", "Net", "np", "", "c", 0.00006);
        // The block disposes the first fixture before the second opens the same folder, so the
        // second run reads what the first one left behind.
        using (var first = new KitFixture(folder).Start(new { UseBanners = false }))
        {
            first.UntilReady();
            first.Ads.ReportRevenue(info);
            first.Ads.ReportRevenue(info);
            Assert.Single(first.Kit.Sdks.Analytics.Events, e => e.Name == "ad_impression");
            first.Host.Quit();
        }

        using var second = new KitFixture(folder).Start(new { UseBanners = false });
        second.UntilReady();
        Assert.Empty(second.Ads.SmallRevenues);
        second.Ads.ReportRevenue(info);
        Assert.DoesNotContain(second.Kit.Sdks.Analytics.Events, e => e.Name == "ad_impression");
        // Pending writes are finished before the folder goes, since a late write could make the
        // delete fail or bring files back.
        second.World.FlushWrites();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Neither run reaches the limit alone: 0.00006 from the first has to be restored and added to
    /// 0.00006 from the second to give 0.00012 and the single event.
    /// </summary>
    [Fact]
    public void TheAccumulatorSurvivesARestart()
    {
        var folder = KitFixture.NewFolder();
        var info = new AdInfo("unit", "BANNER", "Net", "np", "", "c", 0.00006);
        using (var first = new KitFixture(folder).Start(new { UseBanners = false }))
        {
            first.UntilReady();
            first.Ads.ReportRevenue(info);
            first.Host.Quit();
        }

        using var second = new KitFixture(folder).Start(new { UseBanners = false });
        second.UntilReady();
        second.Ads.ReportRevenue(info);
        Assert.Single(second.Kit.Sdks.Analytics.Events, e => e.Name == "ad_impression");
        second.World.FlushWrites();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// An empty key switches off the banner while the other units still let the service become
    /// ready. Passing false to HideBanner asks for the banner to show, so this checks that such a
    /// request leaves a warning and no backing.
    /// </summary>
    [Fact]
    public void WithAnEmptyBannerKeyNoBannerIsMadeAndHidingItOnlyWarns()
    {
        using var kit = new KitFixture().Start(new { AndroidBanner = "" });
        kit.UntilReady();
        kit.Seconds(1f);

        Assert.False(kit.Ads.IsBannerEnabled);
        Assert.False(kit.Sdk.IsBannerVisible);
        kit.Ads.HideBanner(false);
        Assert.Contains("[PublisherKit][CONFIG][Ads] not init", kit.Log.Warnings);
        Assert.False(kit.IsActive("BannerBacking"));
        Assert.Equal(0f, kit.Ads.HeightPixels);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomAndTellsItsHeight()
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        kit.Until(() => kit.Sdk.IsBannerVisible);

        // The banner height is given for a screen 1920 units high and scales with the real one: at
        // a screen height of 960 it would be half of BannerHeight. One pixel of tolerance covers
        // rounding.
        Assert.Equal(kit.World.ScreenHeight * (SimulatedMediation.BannerHeight / 1920f), kit.Ads.HeightPixels, 1f);
        Assert.Equal(1, kit.Analytics.GetSession().events["banner_show"]);
        Assert.NotEmpty(kit.Analytics.GetSession().ads_banner);
        kit.Ads.HideBanner(true);
        Assert.False(kit.Sdk.IsBannerVisible);
        Assert.Equal(0f, kit.Ads.HeightPixels);
    }

    [Fact]
    public void TheBannerBackingWaitsForTheBannerSoNoBlankStripShowsWhileItLoads()
    {
        // The load takes far longer than the start, which opens a window where the banner has been
        // requested but is not there yet.
        using var kit = new KitFixture().Start(ads: new AdSimulation { StartDelay = 0.05f, LoadDelay = 0.6f });
        Assert.True(kit.Until(() => kit.Ads.IsStarted));

        // Asked for, not loaded yet: nothing at the bottom, and no room kept for it.
        Assert.False(kit.Sdk.IsBannerVisible);
        Assert.False(kit.IsActive("BannerBacking"));
        Assert.Equal(0f, kit.Ads.HeightPixels);

        // Every frame from then on shows the backing only with the banner on it.
        for (var frame = 0; frame < 120; frame++)
        {
            kit.Host.Step();
            Assert.Equal(kit.Sdk.IsBannerVisible, kit.IsActive("BannerBacking"));
        }

        // Without this check the loop could pass with both sides false throughout; it proves that
        // the frames reached past the load.
        Assert.True(kit.Sdk.IsBannerVisible);
        kit.Ads.HideBanner(true);
        Assert.False(kit.IsActive("BannerBacking"));
        kit.Ads.HideBanner(false);
        Assert.True(kit.IsActive("BannerBacking"));
    }

    [Fact]
    public void WithEveryKeyEmptyTheServiceStaysOffAndEveryRequestEndsAtOnce()
    {
        using var kit = new KitFixture().Start(new { AndroidBanner = "", AndroidInterstitial = "", AndroidRewarded = "" });
        // The service does not start without keys, so the test lets a second pass instead of
        // waiting for readiness.
        kit.Seconds(1f);
        var ran = false;
        // The nullable value tells "not called" from "called with false": Assert.False rejects
        // null, so a lost callback fails the test.
        bool? reward = null;

        Assert.Contains("[PublisherKit][CONFIG][Ads] not init", kit.Log.Warnings);
        Assert.False(kit.Ads.IsStarted);
        Assert.False(kit.Ads.ShowInterstitial(() => ran = true));
        Assert.False(kit.Ads.ShowRewarded(ok => reward = ok));
        Assert.True(ran);
        Assert.False(reward);
    }

    /// <summary>
    /// Fill at 0.3 lets some loads come back empty. With tries a little over two seconds apart, the
    /// 60 second limit leaves room for well over twenty of them.
    /// </summary>
    [Fact]
    public void FailedLoadsAreRetriedUntilOneFills()
    {
        using var kit = new KitFixture().Start(NoCoolDown, KitFixture.Fast with { Fill = 0.3f });
        Assert.True(kit.Until(() => kit.Ads.IsRewardedAdReady(), 60f));
    }

    /// <summary>
    /// The simulated country decides the route: the default one opens the privacy page and no
    /// dialog, while "FR" opens the dialog and no page.
    /// </summary>
    [Fact]
    public void ConsentOpensTheDialogInTheConsentRegionAndThePrivacyPageElsewhere()
    {
        using (var outside = new KitFixture().Start())
        {
            outside.UntilReady();
            outside.Ads.DisplayGDPR();
            Assert.Equal(["https://example.com/convoy/privacy"], outside.Platform.OpenedUrls);
        }

        using var inside = new KitFixture().Start(null, KitFixture.Fast with { Country = "FR" });
        inside.UntilReady();
        inside.Ads.DisplayGDPR();
        Assert.True(inside.IsActive("ConsentDialog"));
        Assert.Empty(inside.Platform.OpenedUrls);
        inside.Tap("ConsentClose");
        Assert.False(inside.IsActive("ConsentDialog"));

        // By keys: it opens on accepting, and the back key closes it.
        inside.Ads.DisplayGDPR();
        // The dialog gets one frame before its focus is read.
        inside.Frames(1);
        Assert.Equal("ConsentAccept", inside.World.Input.Focus.Refresh());
        inside.World.Input.PressKey(Engine.Input.Key.Escape);
        inside.Frames(3);
        Assert.False(inside.IsActive("ConsentDialog"));
    }

    [Fact]
    public void TheSimulatedSdkRepeatsWithTheSeedAndLeavesTheGameDrawsAlone()
    {
        // Plays 20 seconds with a fixed seed and returns the order of load results plus the next
        // draw from the game's own random source. Different Fill values then show whether the
        // SDK's draws disturb the game's.
        static (string Trace, float GameDraw) Play(float fill)
        {
            using var kit = new KitFixture().Start(NoCoolDown, KitFixture.Fast with { Fill = fill, LoadFail = 0.2f }, seed: 7);
            var trace = new List<string>();
            kit.Sdk.Interstitial.Loaded += (_, _) => trace.Add("loaded");
            kit.Sdk.Interstitial.LoadFailed += (_, e) => trace.Add(e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
            kit.Seconds(20f);
            return (string.Join(",", trace), kit.World.Random.Value);
        }

        var a = Play(0.5f);
        var b = Play(0.5f);
        var other = Play(1f);

        Assert.Equal(a, b);
        // The trace must contain a failure as well; two runs in which everything loaded would
        // match without proving that the random outcomes repeat.
        Assert.Contains("204", a.Trace, StringComparison.Ordinal);
        // A different Fill changes how the loads turn out, yet the game's draw stays the same, so
        // the SDK has to draw from a random source separate from the game's.
        Assert.Equal(a.GameDraw, other.GameDraw);
    }

    [Fact]
    public void TheMediationDebuggerListsTheAdUnits()
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        // The rewarded unit is listed as ready because UntilReady came first; the text is read
        // once the debugger has been opened.
        kit.Ads.ShowMediationDebugger();

        Assert.True(kit.IsActive("MediationDebugger"));
        Assert.Contains("convoy-android-rewarded: ready", kit.Sdk.debuggerText!.Content, StringComparison.Ordinal);
        kit.Tap("DebuggerClose");
        Assert.False(kit.IsActive("MediationDebugger"));
    }
}
