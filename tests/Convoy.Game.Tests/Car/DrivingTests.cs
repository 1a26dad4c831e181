using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;

namespace Convoy.Game.Tests.Car;

/// <summary>The run from the car's side: firing from the run start, driving, knock-back, the lean that follows the finger, and the end of the run.</summary>
public class DrivingTests
{
    /// <summary>
    /// One host frame at 60 frames a second, used as the allowance for an event that can only show
    /// on the next frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_gun_fires_half_a_second_into_the_run_then_every_fire_rate_with_the_grid_statistics()
    {
        using var run = new CarRun([(0, 1, 0), (1, 2, 2), (2, 3, 1)]).Go();
        var gun = run.PlayerGun;
        // With the first volley at 0.5 s and a gap of 0.4 s, the volleys fall at about 0.5, 0.9,
        // 1.3 and 1.7 s. The fifth would come at 2.1 s, so 1.8 s holds four even if each slips by
        // a frame.
        var volleys = run.Volleys(gun, 1.8f);

        Assert.InRange(volleys[0] - run.RunStart, 0.5f - 0.001f, 0.5f + Frame + 0.001f);
        Assert.Equal(4, volleys.Count);
        Assert.All(volleys.Zip(volleys.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.4f - 0.001f, 0.4f + Frame + 0.001f));
        var bullet = gun.LastBullet!.GetComponent<Bullet>()!;
        // The bullet carries the grid's statistics: power 2 from the level 2 damage cube, and the
        // range value 25 + 4 * 1 = 29 as its speed.
        Assert.Equal((2f, 29f, false), (bullet.power, bullet.speed, bullet.isBossBullet));
    }

    [Fact]
    public void The_car_drives_forward_and_a_knock_back_drives_it_backwards_for_0_7_s()
    {
        using var run = new CarRun().Go();
        var root = run.Car.Transform;
        var z0 = root.Position.Z;
        run.Seconds(0.5f);
        Assert.Equal(z0 + (8f * 0.5f), root.Position.Z, 0.2f);

        // What an obstacle does when the car runs into it.
        TrackLinks.KnockBack(direct: false);
        var hit = root.Position.Z;
        run.Seconds(0.6f);
        // 0.6 s after the hit the car still reverses and 0.8 s after it no longer does, which
        // brackets the 0.7 s.
        Assert.True(run.Level.carBackword);
        Assert.Equal(hit - (8f * 0.6f), root.Position.Z, 0.2f);
        run.Seconds(0.2f);
        Assert.False(run.Level.carBackword);
        // Read only after the knock-back has ended, so the next half second is purely forward: 4
        // units.
        var back = root.Position.Z;
        run.Seconds(0.5f);
        Assert.Equal(back + (8f * 0.5f), root.Position.Z, 0.2f);

        // A run that ends during a knock-back leaves the car where it is.
        TrackLinks.KnockBack(direct: false);
        // Five frames are about 0.08 s, well inside the 0.7 s knock-back. The one frame after the
        // flag lets the game react; from then on the position must not change at all, so there is
        // no tolerance.
        run.Frames(5);
        run.Level.isGameover = true;
        run.Frames(1);
        var stopped = root.Position.Z;
        run.Seconds(1f);
        Assert.Equal(stopped, root.Position.Z);
    }

    /// <summary>
    /// The cases fit a target of 15 degrees per unit of drag, held within 15, and a blend toward it
    /// of 5 * seconds, at most 1. A drag of 2 for 0.3 s reaches 15 and one of -0.5 reaches -7.5,
    /// while a single frame covers a twelfth of the way: 15 * 5 / 60 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2f, 15f)]
    [InlineData(0.3f, -0.5f, -7.5f)]
    [InlineData(Frame, 2f, 1.25f)]
    public void A_drag_leans_the_car_and_the_drone_toward_the_finger(float frameSeconds, float deltaX, float tilt)
    {
        using var run = new CarRun().Go();
        run.Car.DroneActive();
        var drone = run.Car.Drone!.Transform.GetChild(0);
        Assert.True(drone.GameObject.ActiveInHierarchy);
        var input = run.Game.World.Input;
        input.PressFinger(1, new Vector2(540f, 1300f));
        // The press gets a frame of its own, so that the move after it counts as a drag from a
        // known point.
        run.Frames(1);

        // Multiplying by the scale factor makes deltaX the drag in the units the game sees, not in
        // screen pixels.
        input.MoveFinger(1, new Vector2(540f + (deltaX * Touch.ScaleFactor), 1300f));
        StepOf(run, frameSeconds);

        Assert.Equal(tilt, run.Car.CurrentTilt, 3);
        AssertLean(run.Model.Transform, tilt, -0.25f * tilt);
        // While the finger moves, the drone rolls twice as far as the car: -7.5 against -3.75
        // degrees at a lean of 15.
        AssertLean(drone, tilt, -0.5f * tilt);
    }

    [Fact]
    public void A_finger_held_still_lets_the_lean_decay_and_lifting_it_shows_the_car_straight_at_once()
    {
        using var run = new CarRun().Go();
        run.Car.DroneActive();
        var drone = run.Car.Drone!.Transform.GetChild(0);
        var input = run.Game.World.Input;
        input.PressFinger(1, new Vector2(540f, 1300f));
        run.Frames(1);
        input.MoveFinger(1, new Vector2(540f + (2f * Touch.ScaleFactor), 1300f));
        StepOf(run, 0.3f);
        Assert.Equal(15f, run.Car.CurrentTilt, 3);

        // Held still for a frame: a twelfth of the way back, the drone's roll now a quarter of the lean.
        run.Frames(1);
        var held = 15f * (1f - (5f / 60f));
        Assert.Equal(held, run.Car.CurrentTilt, 3);
        AssertLean(run.Model.Transform, held, -0.25f * held);
        AssertLean(drone, held, -0.25f * held);

        input.ReleaseFinger(1);
        run.Frames(1);
        Assert.Equal(Quaternion.Identity, run.Model.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, drone.Rotation);
        // Two frames of decay leave about 12.6 of the 15 degrees, although the car is already
        // shown straight.
        Assert.True(run.Car.CurrentTilt > 10f, "the lean value only decays; the next drag blends on from it");
    }

    [Fact]
    public void A_parked_car_ignores_the_finger()
    {
        using var run = new CarRun();
        // The garage pose is not the identity rotation, so the test compares with the pose before
        // the touch.
        var before = run.Model.Transform.LocalRotation;
        var input = run.Game.World.Input;
        input.PressFinger(1, new Vector2(540f, 1500f));
        run.Frames(1);
        input.MoveFinger(1, new Vector2(560f, 1500f));
        run.Frames(1);
        input.ReleaseFinger(1);
        run.Frames(1);

        Assert.Equal(0f, run.Car.CurrentTilt);
        Assert.Equal(before, run.Model.Transform.LocalRotation);
    }

    [Fact]
    public void The_end_of_the_run_stops_every_gun_and_trail_and_fills_the_level_clear_counters_once()
    {
        // Two damage cubes queued before the run; the run queues five pickups (fire rate, fire rate,
        // damage, range, range) and collects two rainbow cubes, which count as pickups but queue nothing.
        using var run = new CarRun(queueTypes: [2, 2], queueLevels: [1, 1]).Go();
        run.Seconds(0.6f);
        foreach (var type in new[] { 1, 1, 2, 3, 3 })
        {
            CubeQueueManagerWithArrays.instance!.AddCubeData(type, 1);
        }

        run.Car.doubleCar();
        var extraGun = run.Car.Players[1]!.GetComponentInChildren<Gun>()!;
        run.Ui.collectedCubeCounter = 7;
        Convoy.Engine.Storage.Prefs.SetInt(PrefKeys.RainbowTemp, 2);
        Assert.All(run.Trails, t => Assert.True(t.Enabled));

        // What an end box does when the car runs into it.
        run.Level.isGameover = true;
        run.Frames(1);

        Assert.False(run.PlayerGun.isShooting);
        Assert.False(extraGun.isShooting);
        Assert.All(run.Trails, t => Assert.False(t.Enabled));
        Assert.False(run.Ui.inGame!.ActiveSelf);
        var ui = run.Ui;
        Assert.Equal(["2", "1", "2", "2", "1", "2", "2"], new[] { ui.GunCollected, ui.DamageCollected, ui.RangeCollected, ui.GunCollectedIWithCar, ui.DamageCollectedWithCar, ui.RangeCollectedWithCar, ui.RainbowCollectedWithCar }.Select(t => t!.Content));
        Assert.True(run.Car.gameOverOnce);

        // The level-clear screen 2 s later; the door closed again for the garage.
        run.Seconds(1.9f);
        Assert.False(ui.LevelClear!.ActiveSelf);
        run.Seconds(0.2f);
        Assert.True(ui.LevelClear.ActiveSelf);
        Assert.False(ui.LevelClearWithNewcar!.ActiveSelf);
        Assert.True(run.Level.GarageDoor!.GameObject.ActiveSelf);

        // Once per run: nothing of it runs again while the run stays over.
        ui.inGame.SetActive(true);
        run.PlayerGun.isShooting = true;
        run.Frames(3);
        Assert.True(ui.inGame.ActiveSelf);
        Assert.True(run.PlayerGun.isShooting);
    }

    [Fact]
    public void Giving_up_stops_the_run_and_brings_back_the_garage_a_second_later_without_a_level_clear()
    {
        using var run = new CarRun().Go();
        run.Seconds(1f);
        run.Car.doubleCar();
        var stage = run.Game.StoredPrefs.GetInt(PrefKeys.Stage);

        run.Game.Play("tap GiveUp");
        var z = run.Car.Transform.Position.Z;
        Assert.False(run.Level.isCarMoveing);
        Assert.False(run.PlayerGun.isShooting);
        Assert.False(run.Ui.inGame!.ActiveSelf);
        Assert.False(run.Car.Steering!.Enabled);

        run.Seconds(0.8f);
        Assert.False(run.Ui.Home!.ActiveSelf);
        run.Seconds(0.3f);
        Assert.True(run.Ui.Home.ActiveSelf);

        // The garage as at a level load, on the same level: its camera, the car in its place, one car.
        Assert.True(GameManager.instance!.GridCamera!.Enabled);
        Assert.True(GameManager.instance.CameraState1!.ActiveSelf);
        Assert.Equal(Scenes.GameScene.CarRigPosition, run.Car.Transform.LocalPosition);
        // A second of driving takes the car about 8 units down the road, which shows that its
        // return to the garage position was a real move.
        Assert.True(z > Scenes.GameScene.CarRigPosition.Z + 5f);
        run.Frames(1);
        Assert.Equal(0, run.Car.Players[1]!.Transform.ChildCount);
        Assert.Equal(stage, run.Game.StoredPrefs.GetInt(PrefKeys.Stage));

        // Three more seconds go well past the 2 s after which a finished run shows its level-clear
        // screen.
        run.Seconds(3f);
        Assert.False(run.Ui.LevelClear!.ActiveSelf);
        Assert.False(run.Ui.LevelClearWithNewcar!.ActiveSelf);
    }

    [Fact]
    public void Giving_up_during_the_turn_to_the_track_never_starts_the_run()
    {
        using var run = new CarRun();
        // Go is not used here because it waits until the car drives, and the give-up has to come
        // before that.
        run.Game.Play("tap GO");
        run.Game.Play("tap GiveUp");
        run.Seconds(2f);

        Assert.False(run.Level.isCarMoveing);
        Assert.False(run.PlayerGun.isShooting);
        Assert.Null(run.PlayerGun.LastBullet);
        Assert.True(run.Ui.Home!.ActiveSelf);
        Assert.True(GameManager.instance!.CameraState1!.ActiveSelf);
        Assert.Equal(90f, run.Model.Transform.EulerAngles.Y, 2);
    }

    private static void StepOf(CarRun run, float seconds)
    {
        // A long frame comes from the time scale: the host never steps more than a tenth of a second.
        var world = run.Game.World;
        // For 0.3 s the scale becomes 3 and the host steps 0.1 s, which is 0.3 s of game time. Up
        // to six frames the scale stays 1. It is set back afterwards so that later steps run at
        // normal speed.
        world.TimeScale.Set(seconds / Frame > 6f ? seconds / 0.1f : 1f);
        run.Game.Host.Step(seconds / world.Time.TimeScale);
        world.TimeScale.Set(1f);
    }

    private static void AssertLean(Transform t, float yaw, float roll)
    {
        var e = t.EulerAngles;
        // DeltaAngle turns the angle into a signed one, so a roll reported as 356.25 compares as
        // -3.75.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, e.X), 0.01f);
        Assert.Equal(yaw, Mathx.DeltaAngle(0f, e.Y), 0.01f);
        Assert.Equal(roll, Mathx.DeltaAngle(0f, e.Z), 0.01f);
    }
}
