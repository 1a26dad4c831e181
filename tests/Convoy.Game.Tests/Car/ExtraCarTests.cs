/*
 * Adds cars beside the player's in a full run and checks where they stand, how they steer and
 * fire, and how they go again. A car is added by doubleCar, called directly or by driving through
 * a DoubleTrippleCar gate, and becomes a child of Players[1] on the right or Players[2] on the
 * left, so the child counts of those two slots tell which extra cars exist. Tests move the
 * simulated clock on with Seconds, Frames or RunUntil before they look at anything that takes
 * time, such as shots, the camera's slide or the trails.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Car;

/// <summary>Extra cars beside the player's: the slots and steering limits, their guns, the car gate, and their end in the garage.</summary>
public class ExtraCarTests
{
    [Fact]
    public void Extra_cars_come_right_then_left_narrowing_the_steering_and_a_third_is_refused()
    {
        using var run = new CarRun().Go();
        var car = run.Car;
        // Held across the calls below, so the limits have to change on this same object; a new
        // object put into SteeringConstraint would leave these reads at the old values.
        var limits = car.SteeringConstraint!;
        var model = run.Model.Transform;

        car.doubleCar();
        var right = car.Players[1]!.Transform;
        Assert.Equal(1, right.ChildCount);
        // A car on the right brings in only the maximum, from 4 to 2.8, because the row of cars
        // now reaches further to that side; the left car does the same to the minimum.
        Assert.Equal((-4f, 2.8f), (limits.Minimum, limits.Maximum));
        Assert.Equal(model.LocalPosition + new Vector3(1.9f, 0f, -2f), right.GetChild(0).LocalPosition);
        Assert.Equal("Child", right.GetChild(0).GameObject.Tag);

        car.doubleCar();
        var left = car.Players[2]!.Transform;
        Assert.Equal(1, left.ChildCount);
        Assert.Equal((-2.8f, 2.8f), (limits.Minimum, limits.Maximum));
        Assert.Equal(model.LocalPosition + new Vector3(-1.9f, 0f, -2f), left.GetChild(0).LocalPosition);

        // Both slots are taken, so this call must leave each with its one car.
        car.doubleCar();
        Assert.Equal((1, 1), (right.ChildCount, left.ChildCount));
        Assert.Equal("Player", run.Model.Tag);

        // They stand beside the player's car in the world and follow its steering.
        Assert.True(Vector3.Distance(new Vector3(1.9f, 0f, -2f), right.GetChild(0).Position - model.Position) < 1e-4f);
        var steering = car.steeringRig!;
        // Moving the rig 1.5 to the right must carry the slots along: the world offsets of 1.9 to
        // the side and 2 behind stay as they were.
        steering.LocalPosition += new Vector3(1.5f, 0f, 0f);
        Assert.True(Vector3.Distance(new Vector3(1.9f, 0f, -2f), right.GetChild(0).Position - model.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-1.9f, 0f, -2f), left.GetChild(0).Position - model.Position) < 1e-4f);

        // They lean with the player's car.
        car.TiltCarOnDrag(0.5f);
        // Compared without a tolerance, so the extra cars need the very rotation of the player's
        // car, not one that trails it.
        Assert.Equal(run.Model.Transform.Rotation, right.GetChild(0).Rotation);
        Assert.Equal(run.Model.Transform.Rotation, left.GetChild(0).Rotation);
    }

    [Fact]
    public void An_extra_car_fires_at_once_in_the_players_mode_with_the_grids_damage_not_the_gates()
    {
        using var run = new CarRun([(0, 1, 0), (1, 2, 2)]).Go();
        run.Seconds(0.6f);

        // A damage gate and a triple gate changed the player's gun only.
        run.PlayerGun.Damage = 9f;
        run.PlayerGun.isTripple = true;
        // Bullets already in the air are set aside here, so the Except below leaves only those
        // fired after the new car came.
        var earlier = Flying();
        run.Car.doubleCar();
        var gun = run.Car.Players[1]!.GetComponentInChildren<Gun>()!;
        Assert.NotSame(run.PlayerGun, gun);
        Assert.True(gun.isTripple);

        var volleys = run.Volleys(gun, 0.05f);
        Assert.Single(volleys);
        Assert.True(volleys[0] - Time.GameTime < 0.05f);
        // Three bullets show that the triple mode was taken over from the player's gun. Their
        // power of 2 shows that the damage was not, as a copied damage would read 9.
        Assert.Equal([2f, 2f, 2f], Flying().Except(earlier).Select(b => b.power));
    }

    [Fact]
    public void The_run_camera_slides_to_keep_an_extra_car_in_the_picture_without_turning()
    {
        using var run = new CarRun().Go();
        run.Seconds(0.6f);
        var camera = GameManager.instance!.CameraState2!.GetComponent<Convoy.Engine.Rendering.Camera>()!;
        run.Car.doubleCar();
        // Gives the camera time to finish its slide before the picture is measured.
        run.Seconds(1.5f);

        // Its four wheels, the outermost parts of a car, stand inside the picture with their tyres
        // (a twentieth of the picture's width beyond a wheel's middle).
        var extra = run.Car.Players[1]!.Transform.GetChild(0);
        var world = run.Game.World;
        var wheels = extra.GameObject.GetComponentsInChildren<Convoy.Engine.Transform>(includeInactive: true).Where(t => t.GameObject.Name is "FF" or "FB" or "BF" or "BB").ToList();
        // Guards the loop below, which would pass without checking anything if no wheel were found
        // by name.
        Assert.Equal(4, wheels.Count);
        foreach (var wheel in wheels)
        {
            var point = camera.WorldToScreenPoint(wheel.Position, world.ScreenWidth, world.ScreenHeight);
            // On a screen 1000 wide the margin is 50, so a wheel's middle has to lie between 50
            // and 950.
            var tyre = world.ScreenWidth / 20f;
            Assert.InRange(point.X, tyre, world.ScreenWidth - tyre);
        }

        // Only slid, never turned sideways: a turned camera would steer the car differently under the same drag.
        var now = camera.Transform.Rotation;
        // With Y and Z of the quaternion at zero only a rotation about the X axis is left, so the
        // camera may look down but not sideways.
        Assert.True(MathF.Abs(now.Y) < 1e-5f && MathF.Abs(now.Z) < 1e-5f, $"the camera turned to {now}");
    }

    [Fact]
    public void A_car_gate_driven_through_adds_an_extra_car_and_switches_its_pair_off()
    {
        using var run = new CarRun().Go();
        var gate = run.Place(nameof(DoubleTrippleCar), 5f, x: 0f);
        // Stands 4.4 to the side, out of the car's way, so whatever happens to it comes through
        // the OtherGate link and not from a touch.
        var pair = run.Place(nameof(DoubleTrippleCar), 5f, x: 4.4f);
        gate.GetComponent<DoubleTrippleCar>()!.OtherGate = pair.GetComponent<BoxCollider>();
        run.Frames(1);

        // A gate that has been taken switches itself off, which makes ActiveSelf the sign to wait
        // for; RunUntil gives false if 1.5 s pass first.
        Assert.True(run.Game.Host.RunUntil(() => !gate.ActiveSelf, 1.5f), "the car never took the gate");
        Assert.Equal(1, run.Car.Players[1]!.Transform.ChildCount);
        Assert.Equal(0, run.Car.Players[2]!.Transform.ChildCount);
        Assert.False(pair.GetComponent<BoxCollider>()!.Enabled);
        Assert.Contains(SoundNames.GreenGate, run.Game.Played);

        // The second gate brings the left car; a third is used up for nothing.
        var second = run.Place(nameof(DoubleTrippleCar), 5f);
        Assert.True(run.Game.Host.RunUntil(() => !second.ActiveSelf, 1.5f));
        Assert.Equal(1, run.Car.Players[2]!.Transform.ChildCount);
        var third = run.Place(nameof(DoubleTrippleCar), 5f);
        Assert.True(run.Game.Host.RunUntil(() => !third.ActiveSelf, 1.5f));
        Assert.Equal((1, 1), (run.Car.Players[1]!.Transform.ChildCount, run.Car.Players[2]!.Transform.ChildCount));
    }

    [Fact]
    public void A_shot_car_gate_only_sounds_and_one_inside_a_wall_waits_for_the_wall()
    {
        using var run = new CarRun().Go();
        var gate = run.Place(nameof(DoubleTrippleCar), 12f);
        var wall = run.Place(nameof(BrickWall), 30f);
        var walled = run.Place(nameof(DoubleTrippleCar), 30f);
        // Keeps its place in the world while it becomes part of the wall.
        walled.Transform.SetParent(wall.Transform, worldPositionStays: true);
        walled.Transform.SetAsFirstSibling();
        run.Seconds(0.9f);

        // After 0.9 s the bullets have reached the gate, as the sound shows, but it is still on
        // and no car has been added.
        Assert.True(gate.ActiveSelf);
        Assert.Contains(SoundNames.GateHit, run.Game.Played);
        Assert.Equal(0, run.Car.Players[1]!.Transform.ChildCount);
        // With its collider off the gate can be neither shot nor driven through while the wall
        // stands.
        Assert.False(walled.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Back_in_the_garage_the_gun_has_no_mode_the_extra_cars_are_gone_and_the_trails_return()
    {
        using var run = new CarRun().Go();
        run.Seconds(0.5f);
        run.PlayerGun.isTripple = true;
        var earlier = Flying();
        run.Car.doubleCar();
        run.Car.doubleCar();
        run.Level.isGameover = true;
        run.Seconds(2.2f);
        // Read before the load, so the check below asks for one step up from whatever stage was
        // stored.
        var stage = run.Game.StoredPrefs.GetInt(PrefKeys.Stage);

        run.Level.LoadNextLevel();
        Assert.False(run.PlayerGun.isDouble || run.PlayerGun.isTripple || run.PlayerGun.isPenta);
        Assert.Equal((-4f, 4f), (run.Car.SteeringConstraint!.Minimum, run.Car.SteeringConstraint.Maximum));
        // The slots must be empty as soon as the call returns; the search of the scene by tag is
        // made one frame later.
        Assert.Equal((0, 0), (run.Car.Players[1]!.Transform.ChildCount, run.Car.Players[2]!.Transform.ChildCount));
        run.Frames(1);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Child"));
        Assert.Equal(90f, run.Model.Transform.EulerAngles.Y, 2);
        Assert.Equal(stage + 1, run.Game.StoredPrefs.GetInt(PrefKeys.Stage));

        run.Seconds(0.4f);
        // The trails return between about 0.4 and 0.55 s after the load. Looking on both sides of
        // that moment catches a return that is too early as well as one that is too late.
        Assert.All(run.Trails, t => Assert.False(t.Enabled));
        run.Seconds(0.15f);
        Assert.All(run.Trails, t => Assert.True(t.Enabled));
    }

    /// <summary>
    /// A bullet without a parent counts as flying, which leaves out those kept under another
    /// object. The list is a snapshot, so a later one can be compared with it.
    /// </summary>
    private static List<Bullet> Flying() => [.. GameObject.FindObjectsOfType<Bullet>().Where(b => b.Transform.Parent is null)];
}
