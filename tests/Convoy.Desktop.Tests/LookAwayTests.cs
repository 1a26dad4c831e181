/*
 * Checks that a pause freezes a run completely and that the window and a script can both ask for
 * one without disturbing each other. The first test plays a real run through scripts and compares
 * snapshots taken by Stand before, during and after the pause. The second calls LookAway.Follow
 * directly on a bare host.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Tests.Support;
using Convoy.Kit;

namespace Convoy.Desktop.Tests;

/// <summary>A pause (the window looking away, or a script's <c>pause</c>) in a run, with the kit started as the program starts it.</summary>
public sealed class LookAwayTests
{
    private static GameFixture InARun()
    {
        var game = new GameFixture { BeforeStart = world => KitBootstrap.Start(world, new KitOptions { Seed = 1 }) };
        game.Start();
        game.Play("until GO 30", "tap Add", "drag 11 0", "tap GO", "wait 3");
        Assert.True(LevelManager.instance!.isCarMoveing, "the run did not start");
        return game;
    }

    private static (Vector3 Car, double GameTime, double RealTime, int Frame, float AdDelay, DateTimeOffset Clock) Stand(GameFixture game)
    {
        game.World.MakeCurrent();
        // A tuple compares by value, so one Assert.Equal covers the car, the clocks, the frame
        // count and the ad cool-down together.
        return (game.Car.ActiveCar!.Transform.Position, game.World.Time.GameTimeExact, game.World.Time.RealTimeExact,
            game.World.Time.FrameCount, QVManager.instance!.adsManager!.delayInterstitial, game.World.UtcNow);
    }

    [Fact]
    public void Thirty_seconds_of_pause_in_a_run_leave_it_where_it_stood_and_its_result_still_reaches_the_session_report()
    {
        using var game = InARun();
        var before = Stand(game);
        // A cool-down already at zero could not show that the pause stops it.
        Assert.True(before.AdDelay > 0f, "the full-screen cool-down should be running");

        game.Play("pause", "wait 30");
        Assert.True(game.Host.IsPaused);
        // Exact equality, without tolerance: not one frame may have counted.
        Assert.Equal(before, Stand(game));
        var atPause = QVManager.instance!.analyticsManager!.LastReport;
        Assert.Contains("\"status\":\"START\"", atPause, StringComparison.Ordinal);

        game.Play("resume", "wait 1");
        var after = Stand(game);
        Assert.True(after.Car.Z > before.Car.Z, "the run goes on after the resume");
        // One second was played since the resume; had the pause leaked in, this would be about 31.
        Assert.InRange(after.GameTime - before.GameTime, 0.99, 1.01);
        Assert.InRange(after.Clock - before.Clock, TimeSpan.FromSeconds(0.99), TimeSpan.FromSeconds(1.01));

        game.Play("until Continue 150");
        game.Host.Quit();
        var report = QVManager.instance!.analyticsManager!.LastReport;
        Assert.Contains("\"nb_start\":0", report, StringComparison.Ordinal);
        // Winning or losing are both fine, as long as the run has a result.
        Assert.Matches("\"games\":\\[\\{\"level\":1,\"score\":[^,]+,\"status\":\"(WIN|LOSE)\"", report);
    }

    [Fact]
    public void The_window_pauses_and_resumes_but_neither_ends_nor_doubles_a_pause_a_script_asked_for()
    {
        using var host = new GameHost();
        var heard = new List<bool>();
        host.Pausing += heard.Add;
        var byWindow = false;

        LookAway.Follow(host, away: true, ref byWindow);
        LookAway.Follow(host, away: false, ref byWindow);
        host.Pause(true);
        LookAway.Follow(host, away: true, ref byWindow);
        LookAway.Follow(host, away: false, ref byWindow);

        // The first two calls pause and resume, and the script's pause is the third entry. The
        // last two calls add nothing: the host was already paused, so byWindow stays false and the
        // window's return does not resume it.
        Assert.Equal([true, false, true], heard);
        Assert.True(host.IsPaused);
        Assert.False(byWindow);
    }
}
