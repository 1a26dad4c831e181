/*
 * Checks what the obstacle kinds share by handling them through their common type TrackObstacle:
 * when a bullet counts, what an "EndBox" tag does to a crate or a man, and in which order the run
 * start scales them. The theories name a kind, Spawn turns the name into a piece at one fixed
 * spot, and ScaleWithCar gives it 10 hit points before anything touches it.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Track;

public class ObstacleShapeTests
{
    private static readonly Vector3 At = new(0f, 0f, 6f);
    /// <summary>
    /// Straight above At, at a height where a bullet meets all six kinds.
    /// </summary>
    private static readonly Vector3 Aim = new(0f, 0.8f, 6f);
    /// <summary>
    /// Baseline statistics: scaling with them leaves the base health as it is.
    /// </summary>
    private static readonly FireStatistics Plain = new(0.4f, 1f, 25f);

    /// <summary>
    /// An action on the base type also fits where one on a derived type is asked for, so a single
    /// configure callback serves all kinds. An unknown name throws.
    /// </summary>
    private static TrackObstacle Spawn(TrackFixture track, string kind, Action<TrackObstacle>? configure = null) => kind switch
    {
        nameof(Box) => track.Spawn<Box>(At, configure),
        nameof(Barrel) => track.Spawn<Barrel>(At, configure),
        nameof(Man) => track.Spawn<Man>(At, configure),
        nameof(BrickWall) => track.Spawn<BrickWall>(At, configure),
        nameof(BoxFractured) => track.Spawn<BoxFractured>(At, configure),
        nameof(EndBox) => track.Spawn<EndBox>(At, configure),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData(nameof(Box), true)]
    [InlineData(nameof(Barrel), true)]
    [InlineData(nameof(Man), true)]
    [InlineData(nameof(BrickWall), true)]
    [InlineData(nameof(BoxFractured), true)]
    [InlineData(nameof(EndBox), false)]
    public void A_contact_wears_an_obstacle_only_from_a_bullet_outside_a_knock_back_while_it_stands(string kind, bool heedsKnockBack)
    {
        using var track = new TrackFixture();
        var obstacle = Spawn(track, kind);
        track.Host.Step();
        // The same statistics go in twice, so hp is 10 whichever of the two a kind scales by.
        obstacle.ScaleWithCar(Plain, Plain);
        Assert.Equal(10f, obstacle.hp);

        // The same flight and power under another tag: the tag decides whether a contact wears the
        // obstacle.
        track.Shoot(Aim, 1f, tag: "Cube");
        Assert.Equal(10f, obstacle.hp);
        Assert.Empty(track.Played);

        track.Level.carBackword = true;
        track.Shoot(Aim, 1f);
        // An end box ignores the knock-back and drops to 9, which is why it stays one point behind
        // the others below.
        Assert.Equal(heedsKnockBack ? 10f : 9f, obstacle.hp);
        track.Level.carBackword = false;

        track.Shoot(Aim, 2f);
        Assert.Equal(heedsKnockBack ? 8f : 7f, obstacle.hp);

        track.Shoot(Aim, 20f);
        // Lets delayed effects of the break finish, such as a barrel's blast after 0.1 s, before
        // health and sounds are recorded for comparison.
        track.Seconds(0.2f);
        var broken = obstacle.hp;
        // A fractured box's prize, reachable now, answers bullets with a shot sound of its own.
        var heard = track.Played.Count(clip => clip != SoundNames.Shot);
        Assert.True(ObstacleRules.IsBroken(broken));

        track.Shoot(Aim, 1f);
        Assert.Equal(broken, obstacle.hp);
        Assert.Equal(heard, track.Played.Count(clip => clip != SoundNames.Shot));
    }

    [Theory]
    [InlineData(nameof(Box))]
    [InlineData(nameof(Man))]
    public void A_crate_or_a_man_tagged_as_an_end_box_slows_the_gun_then_ends_the_run_and_moves_the_high_score_marker(string kind)
    {
        using var track = new TrackFixture();
        var ending = new GameObject("Ending").AddComponent<Ending>();
        var marker = new GameObject("HighScore");
        // Hidden at first, so that finding it active later proves the end of the run showed it.
        marker.SetActive(false);
        var point = new GameObject("Point");
        point.Transform.Position = new Vector3(0f, 0f, 30f);
        (ending.HighScore, ending.HighScorePoints) = (marker, [point]);
        var obstacle = Spawn(track, kind, o => o.Tag = "EndBox");
        track.Host.Step();
        obstacle.ScaleWithCar(Plain, Plain);
        // One cube of type 2 and level 3, so that the queue saved at the end of the run has
        // something to show.
        track.Queue.AddCubeData(2, 3);
        track.Gun.FireRate = 0.2f;
        Prefs.SetInt(PrefKeys.HighScorePosIndex, 1);

        track.RamInto(0f, At.Z);
        track.Seconds(0.6f);

        // One contact lengthens the interval by 5 %: 0.2 becomes 0.21.
        Assert.Equal(0.21f, track.Gun.FireRate, 4);
        Assert.False(obstacle.isCollideWithCar);
        Assert.True(track.Level.isGameover);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(30f, marker.Transform.Position.Z, 3);
        Assert.Equal([2], World.Current.Saves.LoadIntArray(SaveIds.GenCubeType)!);
        Assert.Equal([3], World.Current.Saves.LoadIntArray(SaveIds.GenCubeLevel)!);
    }

    [Fact]
    public void The_run_start_hands_the_statistics_to_each_kind_in_its_fixed_order()
    {
        using var track = new TrackFixture();
        var wall = track.Spawn<BrickWall>(new Vector3(0f, 0f, 30f));
        var crate = track.Spawn<Box>(new Vector3(0f, 0f, 20f));
        var endBox = track.Spawn<EndBox>(new Vector3(0f, 0f, 40f));
        var man = track.Spawn<Man>(new Vector3(0f, 0f, 10f));
        track.Host.Step();

        var order = GameManager.ScalingTargets().ToList();

        // Neither the order of spawning (wall, crate, end box, man) nor that of distance (man,
        // crate, wall, end box) gives this result, so it must come from the kinds themselves.
        // OfType leaves out targets that are not obstacles.
        Assert.Equal([crate, man, endBox, wall], order.OfType<TrackObstacle>());
    }
}
