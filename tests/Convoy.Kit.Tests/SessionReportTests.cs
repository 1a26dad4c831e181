/*
 * Checks when the session report is posted, what it sums up and where it may be sent. A KitFixture
 * plays simulated frames, a pause or a quit closes the session and posts it to a LoopbackReceiver,
 * and the Session helper checks the request before handing back its session object. A resume opens
 * the next session, which takes over a game that is still open. The last tests cover addresses,
 * rounding and custom events, partly without a post.
 */
using System.Text.Json;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Kit.Sdk;
using Convoy.Kit.Tests.Support;
using Convoy.Testing;

namespace Convoy.Kit.Tests;

public sealed class SessionReportTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private static object To(LoopbackReceiver receiver, int activeLogs = 0) =>
        new { publisherApiBase = receiver.BaseAddress + "v", activeLogs, UseBanners = false };

    /// <summary>
    /// Each report read through here is also checked for its method, path and content type. A null
    /// post means that nothing arrived in time, and the test fails on that first.
    /// </summary>
    private static JsonElement Session(LoopbackReceiver.Received? post)
    {
        Assert.NotNull(post);
        Assert.Equal("POST", post.Method);
        Assert.Equal("/v6/analytics/session", post.Path);
        Assert.StartsWith("application/json", post.ContentType, StringComparison.Ordinal);
        return JsonDocument.Parse(post.Body).RootElement.GetProperty("session");
    }

    [Fact]
    public void TwoWonGamesThenAPausePostTheSessionWithBothGames()
    {
        using var receiver = new LoopbackReceiver();
        var folder = KitFixture.NewFolder();
        using (var kit = new KitFixture(folder).Start(To(receiver)))
        {
            // Thirty frames go well past the ten that count as loading, so the frame rate below
            // has frames to work with.
            kit.Frames(30);
            for (var level = 1; level <= 2; level++)
            {
                LevelEvents.Of(kit.World).RaiseRunStarted(level);
                kit.Seconds(1f);
                LevelEvents.Of(kit.World).RaiseRunFinished(true, 0);
            }

            kit.Host.Pause(true);
            var session = Session(receiver.Next(Wait));
            // nb_start counts games still open, not games begun: both were won, so it is 0 while
            // nb_win is 2.
            Assert.Equal(0, session.GetProperty("nb_start").GetInt32());
            Assert.Equal(2, session.GetProperty("nb_win").GetInt32());
            Assert.Equal(0, session.GetProperty("nb_lose").GetInt32());
            Assert.True(session.GetProperty("is_first").GetBoolean());
            var games = session.GetProperty("games").EnumerateArray().ToList();
            Assert.Equal([1, 2], games.Select(g => g.GetProperty("level").GetInt32()));
            Assert.All(games, g => Assert.Equal("WIN", g.GetProperty("status").GetString()));
            Assert.All(games, g => Assert.InRange(g.GetProperty("playtime").GetInt32(), 990, 1010));
            Assert.Equal("SIMADS", session.GetProperty("mediation").GetString());
            Assert.Equal("LEDGER", session.GetProperty("mmp").GetString());
            Assert.Equal("Google", session.GetProperty("subplatform").GetString());
            // The field must be present with a null value; if it were left out, GetProperty would
            // throw.
            Assert.Equal(JsonValueKind.Null, session.GetProperty("push_notif_status").ValueKind);
            Assert.Equal(60, session.GetProperty("fps").GetInt32());

            // The next session starts empty at the resume.
            kit.Host.Pause(false);
            kit.Frames(5);
            kit.Host.Quit();
            var next = Session(receiver.Next(Wait));
            Assert.Empty(next.GetProperty("games").EnumerateArray());
            // Each session has a key of its own, even within one run of the program.
            Assert.NotEqual(session.GetProperty("key").GetString(), next.GetProperty("key").GetString());
        }

        // The second start on the same folder finds earlier data, so is_first is now false.
        using (var again = new KitFixture(folder).Start(To(receiver)))
        {
            again.Host.Quit();
            Assert.False(Session(receiver.Next(Wait)).GetProperty("is_first").GetBoolean());
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AGameStillRunningAtAPauseIsPostedAsStarted()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        // The game is never finished, so the report must show it as it stands at the pause: one
        // open game with about 2000 milliseconds of play.
        kit.Kit.OnGameStarted(7);
        kit.Seconds(2f);
        kit.Host.Pause(true);

        var session = Session(receiver.Next(Wait));
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        var game = Assert.Single(session.GetProperty("games").EnumerateArray().ToList());
        Assert.Equal("START", game.GetProperty("status").GetString());
        Assert.Equal(7, game.GetProperty("level").GetInt32());
        Assert.InRange(game.GetProperty("playtime").GetInt32(), 1990, 2010);
    }

    [Fact]
    public void AGameOpenAtAPauseIsReportedWithItsResultAfterTheResume()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        kit.Kit.OnGameStarted(4);
        kit.Seconds(2f);
        kit.Host.Pause(true);
        // The first post is taken out of the queue here; otherwise the later call to Next would
        // return it instead of the one made at quit.
        Assert.NotNull(receiver.Next(Wait));
        kit.Host.Pause(false);
        kit.Seconds(1f);
        kit.Kit.OnGameFinished(true, 0);
        kit.Host.Quit();

        // The game was carried into the new session and is now a win. Its playtime is the sum from
        // both sides of the pause, 2 s + 1 s = 3 s, or about 3000 milliseconds.
        var session = Session(receiver.Next(Wait));
        Assert.Equal(0, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        var game = Assert.Single(session.GetProperty("games").EnumerateArray().ToList());
        Assert.Equal(4, game.GetProperty("level").GetInt32());
        Assert.Equal("WIN", game.GetProperty("status").GetString());
        Assert.InRange(game.GetProperty("playtime").GetInt32(), 2990, 3010);
    }

    [Fact]
    public void FramesWhilePausedCountInNoSumAndThePauseTakesNothingOut()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        kit.Seconds(3f);
        kit.Host.Pause(true);
        Assert.NotNull(receiver.Next(Wait));

        // The window keeps stepping while it has no focus.
        kit.Seconds(10f);
        kit.Host.Pause(false);
        kit.Seconds(2f);
        kit.Host.Quit();

        var session = Session(receiver.Next(Wait));
        // The sum without ads runs on across sessions: 3 s before the pause and 2 s after it give
        // 5, and the 10 s stepped while paused add nothing.
        Assert.Equal(5, session.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(60, session.GetProperty("fps_no_ads").GetInt32());
        // The playtime, by contrast, belongs to the new session alone, so only the 2 s after the
        // resume count.
        Assert.InRange(session.GetProperty("playtime").GetInt32(), 1990, 2020);
    }

    [Fact]
    public void TheFirstTenFramesAreTheLoadAndCountInNoFrameRate()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        for (var i = 0; i < 29; i++)
        {
            // Long steps of 0.1 s make the share of the load visible: ten such frames come to
            // about 1 s, and the remaining twenty or so to about 2 s, which gives 10 frames per
            // second.
            kit.Host.Step(0.1f);
        }

        kit.Host.Quit();

        var session = Session(receiver.Next(Wait));
        Assert.Equal(1, session.GetProperty("time_load").GetInt32());
        Assert.Equal(2, session.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(10, session.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(10, session.GetProperty("fps").GetInt32());
    }

    [Fact]
    public void ASessionWithNoFramesPastTheLoadHasNoFrameRates()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        // Five frames more do not reach the end of the load, so no frame is counted for a rate.
        // The rates must then be 0, without a division by zero, and the load time of about a tenth
        // of a second rounds to 0.
        kit.Frames(5);
        kit.Host.Quit();

        var session = Session(receiver.Next(Wait));
        Assert.Equal(0, session.GetProperty("fps").GetInt32());
        Assert.Equal(0, session.GetProperty("fps_ads").GetInt32());
        Assert.Equal(0, session.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(0, session.GetProperty("time_load").GetInt32());
    }

    [Fact]
    public void AdvertisementsShowInTheCountersImpressionsAndFrameSums()
    {
        using var receiver = new LoopbackReceiver();
        // Banners stay on in this configuration, unlike in To, because the report must show banner
        // impressions as well.
        using var kit = new KitFixture().Start(new { publisherApiBase = receiver.BaseAddress + "v", InterstitialInterval = 0f });
        kit.UntilReady();
        // This first request shows nothing and only arms the next, which is why interstitial_show
        // is 1 at the end and not 2.
        kit.Ads.ShowInterstitial(null);
        for (var i = 0; i < 3; i++)
        {
            // The next rewarded ad has to load after the last one was closed, so the loop waits
            // before it asks.
            kit.Until(() => kit.Ads.IsRewardedAdReady());
            kit.Ads.ShowRewarded(_ => { });
            kit.Seconds(1f);
            kit.Tap(SimulatedMediation.CloseName);
        }

        kit.Until(() => kit.Sdk.IsInterstitialReady(kit.Ads.GetInterstitialKey()));
        kit.Ads.ShowInterstitial(null);
        kit.Seconds(1.1f);
        kit.Tap(SimulatedMediation.CloseName);
        kit.Host.Quit();

        var session = Session(receiver.Next(Wait));
        var events = session.GetProperty("events");
        Assert.Equal(3, events.GetProperty("rewarded_show").GetInt32());
        Assert.Equal(1, events.GetProperty("interstitial_show").GetInt32());
        Assert.Equal(3, session.GetProperty("ads_rewarded").GetArrayLength());
        var impression = session.GetProperty("ads_interstitial").EnumerateArray().Single();
        Assert.Equal("US", impression.GetProperty("country_code").GetString());
        Assert.Equal("convoy-android-interstitial", impression.GetProperty("ad_unit_id").GetString());
        Assert.Equal(JsonValueKind.Null, impression.GetProperty("currency").ValueKind);
        Assert.True(impression.GetProperty("revenue").GetSingle() > 0f);
        // Three rewarded ads of 1 s and an interstitial of 1.1 s make 4.1 s; the upper bound of 5
        // leaves room for the frames around opening and closing.
        Assert.InRange(session.GetProperty("time_ads").GetInt32(), 4, 5);
        Assert.Equal(60, session.GetProperty("fps_ads").GetInt32());
        Assert.Equal(60, session.GetProperty("fps").GetInt32());
        Assert.True(session.GetProperty("ads_banner").GetArrayLength() > 0);
    }

    /// <summary>The report is written by code made at build time; its text must stay what the records' reflection-based serialization writes.</summary>
    [Fact]
    public void TheReportTextIsWhatTheRecordsSerializeTo()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(new { publisherApiBase = receiver.BaseAddress + "v", InterstitialInterval = 0f });
        kit.UntilReady();
        // A game and a rewarded ad are put into the session so that the comparison also covers the
        // nested records; the checks before it make sure they are really there.
        LevelEvents.Of(kit.World).RaiseRunStarted(1);
        kit.Until(() => kit.Ads.IsRewardedAdReady());
        kit.Ads.ShowRewarded(_ => { });
        kit.Seconds(1f);
        kit.Tap(SimulatedMediation.CloseName);
        LevelEvents.Of(kit.World).RaiseRunFinished(true, 0);
        kit.Host.Quit();

        var body = receiver.Next(Wait)?.Body;
        Assert.NotNull(body);
        var session = JsonDocument.Parse(body).RootElement.GetProperty("session");
        Assert.Equal(JsonValueKind.Object, session.GetProperty("ledger").ValueKind);
        Assert.Single(session.GetProperty("ads_rewarded").EnumerateArray());
        Assert.Single(session.GetProperty("games").EnumerateArray());
        // The posted text is read into the records and written again by reflection. Plain string
        // equality means that the order of fields, the treatment of nulls and the format of
        // numbers must all agree.
        var records = JsonSerializer.Deserialize<Analytics.AppData>(body);
        Assert.Equal(JsonSerializer.Serialize(records), body);
    }

    [Fact]
    public void WithRequestLoggingOnEveryPostIsLogged()
    {
        using var receiver = new LoopbackReceiver();
        // The value 2 switches on the request log alone.
        using var kit = new KitFixture().Start(To(receiver, activeLogs: 2));
        kit.Host.Quit();
        var post = receiver.Next(Wait);

        Assert.NotNull(post);
        // The logged address shows how the path is made: the configured base ends in "v" and the
        // kit adds "6/analytics/session". The full body follows, exactly as it was received.
        Assert.Contains($"[PublisherKit - Request][POST] {receiver.BaseAddress}v6/analytics/session = {post.Body}", kit.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void AtQuitTheProgramCanWaitForTheLastPost()
    {
        using var receiver = new LoopbackReceiver();
        using var kit = new KitFixture().Start(To(receiver));
        kit.Host.Quit();

        // The post runs beside the program, so the wait must come first; only after it returns
        // true is the number in flight certain to be 0.
        Assert.True(kit.Platform.WaitForPosts());
        Assert.Equal(0, kit.Platform.PostsInFlight);
        Assert.Equal(1, receiver.Count);
    }

    /// <summary>
    /// The rows are plain HTTP to a public name, another scheme on the loopback address, and plain
    /// HTTP to a private network address. Neither a loopback host with the wrong scheme nor a
    /// nearby machine is enough.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/v")]
    [InlineData("ftp://127.0.0.1/v")]
    [InlineData("http://10.0.0.1/v")]
    public void AnAddressOtherThanHttpsOrLoopbackIsRefusedWithOneWarningNamingIt(string address)
    {
        using var kit = new KitFixture().Start(new { publisherApiBase = address });
        // Three pauses and the quit make four attempts to post, yet the warning may appear only
        // once.
        for (var i = 0; i < 3; i++)
        {
            kit.Host.Pause(true);
            kit.Host.Pause(false);
        }

        kit.Host.Quit();

        var warning = Assert.Single(kit.Log.Warnings, w => w.StartsWith(QVConfig.ConfigPrefix + "refused", StringComparison.Ordinal));
        Assert.Contains(address, warning, StringComparison.Ordinal);
        Assert.Empty(kit.Platform.Posts);
        // Refusing the address stops the post but not the report, which is still built and kept.
        Assert.NotNull(kit.Analytics.LastReport);
    }

    [Fact]
    public void WithoutAnAddressTheReportIsBuiltButNotPosted()
    {
        using var kit = new KitFixture().Start();
        kit.Host.Pause(true);
        kit.Host.Pause(false);
        kit.Host.Quit();

        Assert.Empty(kit.Platform.Posts);
        // The pause and the quit each build a report, but the log says only once that it was not
        // posted.
        Assert.Single(kit.Log.Entries, e => e.Message.Contains("not posted", StringComparison.Ordinal));
        Assert.Contains("\"nb_start\":0", kit.Analytics.LastReport, StringComparison.Ordinal);
    }

    [Fact]
    public void HttpsIsAllowedAndPlainHttpOnlyToThisMachine()
    {
        Assert.True(RequestManager.IsAllowed("https://api.example.com/v", out _));
        Assert.True(RequestManager.IsAllowed("http://127.0.0.1:8080/v", out _));
        Assert.True(RequestManager.IsAllowed("http://localhost:8080/v", out _));
        // The IPv6 loopback address has to be written in brackets in a URL and counts as this
        // machine too.
        Assert.True(RequestManager.IsAllowed("http://[::1]:8080/v", out _));
        Assert.False(RequestManager.IsAllowed("http://192.168.1.2/v", out _));
        Assert.False(RequestManager.IsAllowed("file:///etc/passwd", out _));
        Assert.False(RequestManager.IsAllowed("", out _));
    }

    /// <summary>
    /// Both 10 / 4 and 5 / 2 give 2.5, which rounds down to the even 2, while 7 / 2 gives 3.5,
    /// which rounds up to the even 4. No frames in no time gives 0, not an invalid number.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 2, 2)]
    [InlineData(7, 2, 4)]
    public void FrameRatesRoundHalvesToEven(int frames, double seconds, int fps)
    {
        Assert.Equal(fps, Convoy.Kit.Analytics.AnalyticsManager.Fps(frames, seconds));
    }

    /// <summary>
    /// The accepted ids run from 0 to 63, and the rows take both ends and their outer neighbours.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(63, true)]
    [InlineData(64, false)]
    [InlineData(-1, false)]
    public void CustomEventsOutsideTheirRangeAreRefused(int id, bool counted)
    {
        using var kit = new KitFixture().Start();
        kit.Analytics.AddCustomEvent(id, 2);
        // The second call adds to the first, so an accepted id ends at 2 + 1 = 3 under a single
        // name. A refused id leaves no entry at all, not even one with 0, and logs the error.
        kit.Analytics.AddCustomEvent(id, 1);

        Assert.Equal(counted ? 3 : 0, kit.Analytics.GetSession().events.GetValueOrDefault("custom_event_" + id));
        Assert.Equal(counted ? 1 : 0, kit.Analytics.GetSession().events.Count);
        Assert.Equal(!counted, kit.Log.Errors.Contains(Convoy.Kit.Analytics.AnalyticsManager.CustomEventError));
    }
}
