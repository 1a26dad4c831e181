/*
 * Runs track obstacles through contact with the car, bullets and each other, using the real
 * physics of a headless TrackFixture. A test spawns pieces from their templates, steps the host
 * once so that they start, and in most cases calls CalculateBlockHealth with 0.4, 1 and 25, which
 * leaves hp equal to BaseHealth. It then shoots, rams or drives, lets game time pass for the
 * delayed effects, and reads the outcome from the pieces, the level flags, the gun, the sound list
 * and the saved values. The order matters: BaseHealth, tags and cube settings go in through the
 * Spawn callback, before the first frame, and hp has to be set before a shot can be judged.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Storage;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Track;

public class ObstacleContactTests
{
    /// <summary>
    /// The expected rates fit a fire interval that grows by 5 % per counted contact and stops at
    /// 0.4: 0.39 would become 0.4095 and is held at 0.4, while 0.2 becomes 0.21. A crate tagged
    /// "Box" counts once, so its second run leaves 0.21 alone. One tagged "Obstacle" counts again,
    /// giving 0.21 * 1.05 = 0.2205, and does not knock the car back.
    /// </summary>
    [Theory]
    [InlineData("Box", 0.39f, new[] { 0.4f, 0.4f }, true)]
    [InlineData("Box", 0.2f, new[] { 0.21f, 0.21f }, true)]
    [InlineData("Obstacle", 0.2f, new[] { 0.21f, 0.2205f }, false)]
    public void Running_into_a_crate_slows_the_gun_and_a_plain_crate_knocks_the_car_back_once(string tag, float fireRate, float[] afterEachRun, bool knocksBack)
    {
        using var track = new TrackFixture();
        var crate = track.Spawn<Box>(new Vector3(0f, 0f, 5f), b => b.Tag = tag);
        track.Host.Step();
        track.Gun.FireRate = fireRate;

        var rates = new List<float>();
        for (var run = 0; run < afterEachRun.Length; run++)
        {
            track.RamInto(0f, 5f);
            // Read straight after the ram, because the flag drops again once the knock-back has
            // run its time.
            Assert.Equal(knocksBack && run == 0, track.Level.carBackword);
            rates.Add(track.Gun.FireRate);
            // Parking breaks the overlap, so the next ram is a new contact; the 0.8 s then outlast
            // the knock-back.
            track.Park();
            track.Seconds(0.8f);
            Assert.False(track.Level.carBackword);
        }

        // Rounding to four places removes float noise, since the arrays are compared by exact
        // value.
        Assert.Equal(afterEachRun, rates.Select(r => MathF.Round(r, 4)));
        Assert.Equal(knocksBack, crate.isCollideWithCar);
        Assert.True(crate.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_red_glow_rides_on_the_car_for_1_5_s_after_a_knock_back()
    {
        using var track = new TrackFixture();
        track.Spawn<Barrel>(new Vector3(0f, 0f, 5f));
        track.Host.Step();

        track.RamInto(0f, 5f);
        // Matched by the start of its name, so a suffix on the copy's name does not matter.
        var glow = Assert.Single(track.Car.Transform.Children, c => c.Name.StartsWith("RedCollect", StringComparison.Ordinal));
        Assert.Equal(new Vector3(0.95f, 1.85f, 2.5f), glow.LocalPosition);

        // 1.6 s is just past the 1.5 s of the glow, which must by then be both inactive and
        // detached from the car.
        track.Seconds(1.6f);
        Assert.False(glow.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(glow, track.Car.Transform.Children);
    }

    [Fact]
    public void A_barrel_takes_its_neighbours_0_1_s_after_it_blows_up()
    {
        using var track = new TrackFixture();
        var barrel = track.Spawn<Barrel>(new Vector3(0f, 0f, 5f), b => b.BaseHealth = 2f);
        var crate = track.Spawn<Box>(new Vector3(-2f, 0f, 6f));
        var broken = track.Spawn<Box>(new Vector3(3f, 0f, 6f));
        var man = track.Spawn<Man>(new Vector3(2f, 0f, 7f));
        var fractured = track.Spawn<BoxFractured>(new Vector3(-2f, 0f, 9f));
        // The barrel's neighbours are listed by hand, so the blast in this test reaches these four
        // whatever their distance. One of them is already broken when it goes off.
        barrel.objectsInSurrounding = [crate.GameObject, broken.GameObject, man.GameObject, fractured.GameObject];
        track.Host.Step();
        barrel.CalculateBlockHealth(0.4f, 1f, 25f);
        broken.CalculateBlockHealth(0.4f, 1f, 25f);
        track.Shoot(new Vector3(3f, 0.8f, 6f), 20f);
        Assert.False(broken.GameObject.ActiveSelf);

        // The barrel has 2 hit points. This shot leaves 1, just above the 0.99 at which pieces
        // break, so it answers with the hit sound and stands; the next shot leaves 0.
        track.Shoot(new Vector3(0f, 0.8f, 5f), 1f);
        Assert.Equal([SoundNames.BoxBreak, SoundNames.FracturedBox], track.Played);
        track.Shoot(new Vector3(0f, 0.8f, 5f), 1f);
        // Shoot returns as soon as the bullet goes inactive, which is before the 0.1 s delay is
        // over: the barrel has already lost its collider, but its neighbours are still whole.
        Assert.False(barrel.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(crate.GameObject.ActiveSelf && fractured.GetComponent<BoxCollider>()!.Enabled && man.GetComponent<BoxCollider>()!.Enabled);

        track.Seconds(0.1f);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.True(fractured.isBoxFractured);
        Assert.False(man.GetComponent<BoxCollider>()!.Enabled);
        Assert.Contains("Death", man.ani!.FiredTriggers);

        // The barrel and the crate break with a sound each; the crate shot down before does not break again.
        Assert.Equal(3, track.Count(SoundNames.BoxBreak));
        // A man felled by a barrel dies without the cry that a man shot down gives.
        Assert.Equal(0, track.Count(SoundNames.ManDeath));
        Assert.Equal(3, track.Vibrations);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_man_falls_over_dead_and_lets_his_cube_drop(bool withCube)
    {
        using var track = new TrackFixture();
        var man = track.Spawn<Man>(new Vector3(0f, 0f, 5f), m => (m.isManWithCube, m.BaseHealth) = (withCube, 5f));
        track.Host.Step();
        man.CalculateBlockHealth(0.4f, 1f, 25f);
        // The cube's body exists with or without a carried cube; whether its object is active
        // tells the two cases apart.
        var cube = man.ChildCubeRigidbody!;
        Assert.Equal(withCube, cube.GameObject.ActiveSelf);

        track.Shoot(new Vector3(0f, 1f, 5f), 2f);
        Assert.Equal("3", man.hpText!.Text);
        Assert.Contains("Hit", man.ani2!.FiredTriggers);
        Assert.Equal([SoundNames.ManHit], track.Played);
        // Half a second without a change in height shows that gravity does not act on the cube
        // while the man lives.
        track.Seconds(0.5f);
        var held = cube.Transform.Position.Y;
        Assert.Equal(1f, held, 3);

        // Takes the remaining 3 of 5 hit points; the second that follows gives him time to fall
        // and the cube time to land.
        track.Shoot(new Vector3(0f, 1f, 5f), 3f);
        track.Seconds(1f);

        Assert.False(man.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(man.hpText.Enabled);
        Assert.All(man.body, part => Assert.Same(man.DeathMat, part.SharedMaterial));
        Assert.Contains("Death", man.ani!.FiredTriggers);
        Assert.True(man.Transform.Find("Figure")!.LocalRotation != Quaternion.Identity);

        // The death cry, and once more when a cube goes down with him.
        Assert.Equal(withCube ? 2 : 1, track.Count(SoundNames.ManDeath));
        if (withCube)
        {
            Assert.Equal(0.275f, cube.Transform.Position.Y, 2);
            // The cube drops straight down: x and z must match exactly, 0.66 units nearer the car
            // than the man at z = 5.
            Assert.Equal(new Vector2(0f, 4.34f), new Vector2(cube.Transform.Position.X, cube.Transform.Position.Z));
        }
    }

    [Fact]
    public void Driving_into_an_end_box_ends_the_run_and_stops_the_steering()
    {
        using var track = new TrackFixture();
        var box = track.Spawn<EndBox>(new Vector3(0f, 0f, 5f));
        track.Host.Step();
        box.CalculateBlockHealth(0.4f, 1f, 25f);

        track.RamInto(0f, 5f);

        Assert.True(track.Level.isGameover);
        // An end box without the "FinalBox" tag ends the run but does not count as the final one.
        Assert.False(track.Level.FinalBoxCollected);
        Assert.False(track.Steering.Enabled);
        Assert.Equal(0.4f, track.Gun.FireRate);
        Assert.False(track.Level.carBackword);
    }

    [Fact]
    public void The_final_box_ignores_bullets_and_its_touch_marks_the_car_upgrade()
    {
        using var track = new TrackFixture();
        // Starts from a value other than 0, so that the reset caused by the touch can be seen.
        Prefs.SetInt(PrefKeys.HighScorePosIndex, 3);
        var box = track.Spawn<EndBox>(new Vector3(0f, 0f, 5f), b => b.Tag = "FinalBox");
        track.Host.Step();
        box.CalculateBlockHealth(0.4f, 1f, 25f);
        Assert.False(box.hpText!.Enabled);

        // Five times the box's 10 hit points, so a bullet that counted at all would break it.
        track.Shoot(new Vector3(0f, 0.7f, 5f), 50f);
        Assert.Equal(10f, box.hp);
        track.RamInto(0f, 5f);

        Assert.True(track.Level.isGameover);
        Assert.True(track.Level.FinalBoxCollected);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.HighScorePosIndex));
        Assert.False(track.Steering.Enabled);
        // One sound in the whole test, which also proves that the bullet before the touch was
        // silent.
        Assert.Equal([SoundNames.FinalBox], track.Played);
    }

    [Fact]
    public void An_end_box_shot_down_is_hidden_in_place_with_what_it_holds()
    {
        using var track = new TrackFixture();
        var box = track.Spawn<EndBox>(new Vector3(0f, 0f, 5f), b => b.BaseHealth = 2);
        var pickup = new GameObject("Pickup", box.Transform);
        track.Host.Step();
        box.CalculateBlockHealth(0.4f, 1f, 25f);

        // 2 - 0.9 leaves 1.1, shown as "1". The next shot leaves 0.6, which is under the breaking
        // point although it is not zero.
        track.Shoot(new Vector3(0f, 0.7f, 5f), 0.9f);
        Assert.Equal("1", box.hpText!.Text);
        Assert.Contains("Hit", box.ani!.FiredTriggers);
        track.Shoot(new Vector3(0f, 0.7f, 5f), 0.5f);

        // The box object has to stay active, because deactivating it would take the pickup
        // parented to it out of the scene as well. Renderer, collider and label are switched off
        // one by one instead.
        Assert.True(box.GameObject.ActiveSelf && pickup.ActiveInHierarchy);
        Assert.False(box.boxRenderer!.Enabled);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(box.hpText.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal([SoundNames.BoxBreak], track.Played);
    }

    /// <summary>
    /// The queued level is the car index plus 2, and the face texture carries a number one lower:
    /// car index 3 queues level 5 and shows "Lvl_4". A rainbow prize has neither; it queues nothing
    /// and sets a preference instead.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, 5, "Damage/Lvl_4")]
    [InlineData(0, 1, false, 2, "Gun/Lvl_1")]
    [InlineData(3, 4, true, 0, null)]
    public void A_fractured_box_gives_its_prize_two_levels_above_the_car(int carIndex, int cubeType, bool rainbow, int queuedLevel, string? face)
    {
        using var track = new TrackFixture(carIndex);
        var box = track.Spawn<BoxFractured>(new Vector3(0f, 0f, 8f), b => (b.CubeType, b.isRainbow) = (cubeType, rainbow));
        track.Host.Step();
        box.CalculateBlockHealth(0.4f, 1f, 25f);
        var prize = box.Prize!;
        var prizeCollider = prize.GetComponent<BoxCollider>()!;
        // The prize cannot be touched until the box around it is broken.
        Assert.False(prizeCollider.Enabled);

        track.Shoot(new Vector3(0f, 0.8f, 8f), 6f);
        // 6 of 10 hit points are gone, so the bar stands at 0.4; the next shot takes the last 4.
        Assert.Equal(0.4f, box.Bar!.FillAmount, 4);
        track.Shoot(new Vector3(0f, 0.8f, 8f), 4f);

        Assert.True(box.isBoxFractured);
        // Panels that are no longer kinematic are moved by the physics, so they fly apart until
        // they are hidden.
        Assert.All(box.rb, panel => Assert.False(panel.IsKinematic));
        Assert.True(prizeCollider.Enabled);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        if (face is not null)
        {
            Assert.Equal(queuedLevel, prize.returnCubeLevel);
            Assert.Equal(face, prize.cubeMaterial!.MainTexture!.Name);
        }

        track.Seconds(0.8f);
        Assert.All(box.rb, panel => Assert.False(panel.GameObject.ActiveSelf));

        // Moves the car forward a quarter unit per frame, so that it meets the prize through the
        // physics instead of jumping onto it.
        track.Drive(0f, 0f, 8f);
        Assert.False(prize.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(1, track.Ui.collectedCubeCounter);
        Assert.Equal(rainbow ? [] : [cubeType], track.Queue.GetCubeTypeArray());
        Assert.Equal(rainbow ? [] : [queuedLevel], track.Queue.GetCubeLevelArray());
        Assert.Equal(rainbow ? 1 : 0, Prefs.GetInt(PrefKeys.RainbowTemp));
        // Null means that nothing was saved under this id: a rainbow prize does not announce an
        // available cube.
        Assert.Equal(rainbow ? null : 1, World.Current.Saves.LoadInt(SaveIds.CubeAvailable));
    }
}
