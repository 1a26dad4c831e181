/*
 * Runs the kit in a headless world and checks its simulated advertisements from both ends: the
 * cards, countdowns and buttons on screen, and the revenue that analytics records. The tests that
 * show advertisements each start their own KitFixture, wait for the loads, then alternate
 * requests, simulated seconds and taps, so the waits are tied to the countdowns passed to Start.
 * The last three tests need no world: they check the consent countries and the option parser on
 * AdSimulation directly.
 */
using Convoy.Engine.UI;
using Convoy.Kit.Sdk;
using Convoy.Kit.Tests.Support;

namespace Convoy.Kit.Tests;

/// <summary>What the player sees of the simulated advertisements and what the publisher is paid for them.</summary>
public sealed class SimulatedAdsTests
{
    /// <summary>
    /// Start serializes this object to JSON over the shipped configuration, so the property names
    /// must match the configuration's field names exactly.
    /// </summary>
    private static readonly object NoCoolDown = new { InterstitialInterval = 0f, UseBanners = false };

    private static string Countdown(KitFixture kit, bool rewarded) => (rewarded ? kit.Sdk.rewardedCountdown : kit.Sdk.interstitialCountdown)!.Content;

    [Fact]
    public void A_full_screen_one_can_be_closed_only_once_its_countdown_is_over_and_then_leaves_the_screen()
    {
        using var kit = new KitFixture().Start(NoCoolDown, KitFixture.Fast with { InterstitialCountdown = 2f });
        kit.UntilReady();
        // The first request only arms the interstitials and shows nothing; the second one puts the
        // card up.
        kit.Ads.ShowInterstitial(null);
        kit.Ads.ShowInterstitial(null);

        Assert.True(kit.IsActive(SimulatedMediation.InterstitialCardName));
        Assert.False(kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
        Assert.False(kit.Sdk.interstitialClose!.ActiveSelf);
        Assert.Equal("You can close it in 2", Countdown(kit, rewarded: false));
        // Of the 2 seconds 0.5 are left, and the label rounds up to 1, so it never promises an
        // earlier close than the button allows.
        kit.Seconds(1.5f);
        Assert.Equal("You can close it in 1", Countdown(kit, rewarded: false));
        // Calls the close directly, since the button is still hidden: the countdown itself must
        // refuse it, not just the missing button.
        kit.Sdk.CloseAd();
        Assert.True(kit.Ads.interstitialVisible);

        // 1.5 + 0.6 = 2.1 seconds, just past the countdown of 2.
        kit.Seconds(0.6f);
        Assert.True(kit.Sdk.interstitialClose.ActiveSelf);
        Assert.Equal("You can close it now", Countdown(kit, rewarded: false));
        kit.Tap(SimulatedMediation.CloseName);
        Assert.False(kit.IsActive(SimulatedMediation.InterstitialCardName));
        Assert.False(kit.Sdk.IsShowing);
    }

    [Fact]
    public void A_rewarded_one_can_be_closed_at_once_tells_the_seconds_to_the_reward_then_that_it_is_granted()
    {
        using var kit = new KitFixture().Start(NoCoolDown);
        kit.UntilReady();
        var rewards = 0;
        kit.Sdk.Rewarded.ReceivedReward += (_, _) => rewards++;
        kit.Ads.ShowRewarded(_ => { });

        Assert.True(kit.IsActive(SimulatedMediation.RewardedCardName));
        Assert.True(kit.Sdk.rewardedClose!.ActiveSelf);
        Assert.Equal("Reward in 5 s (closing now gives nothing)", Countdown(kit, rewarded: true));
        // The default countdown is 5 seconds, so 1.5 remain and are shown rounded up as 2.
        kit.Seconds(3.5f);
        Assert.Equal("Reward in 2 s (closing now gives nothing)", Countdown(kit, rewarded: true));
        kit.Seconds(2f);
        Assert.Equal("Reward granted: close to go on", Countdown(kit, rewarded: true));
        // Keeps the card up well past the grant, to prove that the reward is raised once and not
        // again on later frames.
        kit.Seconds(1f);
        Assert.Equal(1, rewards);

        kit.Tap(SimulatedMediation.CloseName);
        Assert.False(kit.IsActive(SimulatedMediation.RewardedCardName));
    }

    [Fact]
    public void Each_format_pays_within_its_own_range_and_every_payment_reaches_analytics_with_its_format()
    {
        // UseBanners is left as shipped here, because the last assertion needs a banner payment.
        using var kit = new KitFixture().Start(new { InterstitialInterval = 0f });
        kit.UntilReady();
        kit.Ads.ShowInterstitial(null);
        for (var i = 0; i < 4; i++)
        {
            // A shown advertisement uses up its load, so each round waits for both formats to be
            // loaded again.
            kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()) && kit.Ads.IsRewardedAdReady());
            kit.Ads.ShowInterstitial(null);
            // Must outlast the 1 second countdown of KitFixture.Fast: before that the close button
            // is inactive and Tap throws.
            kit.Seconds(1.1f);
            kit.Tap(SimulatedMediation.CloseName);
            kit.Ads.ShowRewarded(_ => { });
            kit.Seconds(5.1f);
            kit.Tap(SimulatedMediation.CloseName);
        }

        var session = kit.Analytics.GetSession();
        // Assert.All passes on an empty list, so the interstitial and rewarded ranges only mean
        // something together with the counts of 4 below.
        Assert.All(session.ads_interstitial, a => Assert.InRange(a.revenue, 0.002f, 0.02f));
        Assert.All(session.ads_rewarded, a => Assert.InRange(a.revenue, 0.004f, 0.03f));
        Assert.All(session.ads_banner, a => Assert.InRange(a.revenue, 0.00002f, 0.00008f));
        Assert.All(session.ads_banner, a => Assert.Equal(AdsManager.BannerPlacement, a.placement));
        Assert.Equal(4, session.ads_interstitial.Count);
        Assert.Equal(4, session.ads_rewarded.Count);
        Assert.True(session.ads_interstitial.Select(a => a.revenue).Distinct().Count() > 1);

        var formats = kit.Kit.Sdks.Analytics.Events.Where(e => e.Name == "ad_impression").Select(e => (string)e["ad_format"]!).ToList();
        Assert.Equal(4, formats.Count(f => f == "INTER"));
        Assert.Equal(4, formats.Count(f => f == "REWARDED"));

        // Banner payments are below the threshold: they wait in the accumulator under their format.
        Assert.Contains(kit.Ads.SmallRevenues.Keys, k => k.StartsWith("BANNER", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_pays_again_every_thirty_seconds_while_it_shows_and_counts_its_clicks()
    {
        using var kit = new KitFixture().Start();
        kit.UntilReady();
        kit.Until(() => kit.Sdk.IsBannerVisible);
        Assert.Single(kit.Analytics.GetSession().ads_banner);

        // One payment came with the showing, and 61 seconds add those at 30 and 60, which makes 3.
        kit.Seconds(61f);
        Assert.Equal(3, kit.Analytics.GetSession().ads_banner.Count);

        kit.Tap(SimulatedMediation.BannerName);
        Assert.Equal(1, kit.Analytics.GetSession().events["banner_click"]);

        kit.Ads.HideBanner(true);
        // Longer than one payment interval, so a hidden banner that still earned would show up as
        // a fourth payment.
        kit.Seconds(31f);
        Assert.Equal(3, kit.Analytics.GetSession().ads_banner.Count);

        // Showing the banner again pays at once, without waiting for a new interval.
        kit.Ads.HideBanner(false);
        Assert.True(kit.Sdk.IsBannerVisible);
        Assert.Equal(4, kit.Analytics.GetSession().ads_banner.Count);
    }

    [Theory]
    [InlineData("US", "no")]
    [InlineData("FR", "yes")]
    public void The_debugger_counts_each_unit_s_failed_loads_and_tells_the_consent_region(string country, string region)
    {
        // With every load failing, UntilReady could not succeed, so the test runs a fixed time
        // that must cover the third failure but not a fourth.
        using var kit = new KitFixture().Start(new { UseBanners = false }, KitFixture.Fast with { LoadFail = 1f, Country = country });
        kit.Seconds(4.5f);
        kit.Ads.ShowMediationDebugger();
        kit.Frames(1);

        Assert.Contains("REWARDED convoy-android-rewarded: load failed, 3 failed loads", kit.Sdk.debuggerText!.Content, StringComparison.Ordinal);
        Assert.Contains($"Started, country {country}, consent region: {region}", kit.Sdk.debuggerText.Content, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("AT BE BG CY CZ DE DK EE ES FI FR GR HR HU IE IT LT LU LV MT NL PL PT RO SE SI SK", true)] // the Union
    [InlineData("IS LI NO GB CH", true)]
    [InlineData("US BR IN JP TR UA", false)]
    public void Consent_is_asked_for_in_the_european_economic_area_the_uk_and_switzerland(string countries, bool asked)
    {
        foreach (var country in countries.Split(' '))
        {
            Assert.True(AdSimulation.ConsentRegion.Contains(country) == asked, country);
        }

        // 27 Union members and 5 others make 32, so the set holds no country beyond those listed
        // above.
        Assert.Equal(32, AdSimulation.ConsentRegion.Count);
    }

    [Theory]
    [InlineData("fill=0.8,load-fail=0.1,display-fail=0.05,early-close=0.25,country=FR", 0.8f, 0.1f, 0.05f, 0.25f, "FR")]
    [InlineData(" fill = 1 ", 1f, 0f, 0f, 0f, "US")]
    public void The_ads_option_sets_each_rate_and_the_country(string spec, float fill, float loadFail, float displayFail, float earlyClose, string country)
    {
        // Spaces around keys and values are ignored, and what the text leaves out keeps its
        // default: rates of 0 and country US.
        var sim = AdSimulation.Parse(spec);

        Assert.Equal((fill, loadFail, displayFail, earlyClose, country), (sim.Fill, sim.LoadFail, sim.DisplayFail, sim.EarlyClose, sim.Country));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fill")]
    [InlineData("=0.5")]
    [InlineData("fill=1.5")]
    [InlineData("fill=-0.1")]
    [InlineData("fill=NaN")]
    [InlineData("fill=half")]
    [InlineData("country=fr")]
    [InlineData("country=FRA")]
    [InlineData("speed=1")]
    public void A_bad_ads_option_is_refused(string spec)
    {
        // Rates must lie from 0 to 1. NaN needs its own case because it compares false with both
        // bounds, so a plain "below 0 or above 1" check would let it through.
        Assert.Throws<FormatException>(() => AdSimulation.Parse(spec));
    }
}
