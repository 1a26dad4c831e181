/*
 * Tests pieces that act on the car or its guns in ways other than a statistic: gates that set a
 * multiple-fire mode, a gate shut inside a brick wall, and lanes that set the car's speed and
 * scroll their texture. Each test places pieces on its own track and lets a frame run before it
 * drives or shoots. It then reads the guns, colliders, speed or materials.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Track;

public class MultiplierGateAndLaneTests
{
    /// <summary>
    /// Only the PentaFire gate disables its pair's collider; the other two leave it enabled.
    /// </summary>
    [Theory]
    [InlineData(DoubleTrippleGAte.Gatetype.DoubleFire, false)]
    [InlineData(DoubleTrippleGAte.Gatetype.TrippleFire, false)]
    [InlineData(DoubleTrippleGAte.Gatetype.PentaFire, true)]
    public void A_multiplier_gate_sets_one_mode_on_every_active_gun(DoubleTrippleGAte.Gatetype type, bool pairSwitchedOff)
    {
        using var track = new TrackFixture();
        var gate = track.Spawn<DoubleTrippleGAte>(Vector3.Zero, g => g._gateType = type);
        // At x 4.4 the pair is out of reach of a car driving along x 0, so a change to its
        // collider comes from the link and not from contact.
        var pair = track.Spawn<DoubleTrippleGAte>(new Vector3(4.4f, 0f, 0f));
        gate.OtherGate = pair.GetComponent<BoxCollider>();

        // The car's gun in another mode, an extra car's gun, and a gun model put away.
        track.Gun.isDouble = type != DoubleTrippleGAte.Gatetype.DoubleFire;
        // The DoubleFire row starts in triple mode and the other two in double, so each row has an
        // old flag that must be cleared as well as a new one to set.
        track.Gun.isTripple = type == DoubleTrippleGAte.Gatetype.DoubleFire;
        var extra = new GameObject("ExtraGun").AddComponent<Gun>();
        var stored = new GameObject("StoredGun").AddComponent<Gun>();
        // Put away before the drive, so this gun must keep all three flags false while the active
        // extra gun changes.
        stored.GameObject.SetActive(false);
        track.Host.Step();
        Assert.Equal("x" + DoubleTrippleGAte.BulletsOf(type), gate.label!.Text);

        track.Drive(0f, -5f, 5f);

        foreach (var gun in new[] { track.Gun, extra })
        {
            Assert.Equal(
                (type == DoubleTrippleGAte.Gatetype.DoubleFire, type == DoubleTrippleGAte.Gatetype.TrippleFire, type == DoubleTrippleGAte.Gatetype.PentaFire),
                (gun.isDouble, gun.isTripple, gun.isPenta));
        }

        Assert.Equal((false, false, false), (stored.isDouble, stored.isTripple, stored.isPenta));
        Assert.False(gate.GameObject.ActiveSelf);
        Assert.Equal(!pairSwitchedOff, pair.GetComponent<BoxCollider>()!.Enabled);
        Assert.Single(track.Played, SoundNames.GreenGate);
    }

    [Fact]
    public void Shooting_a_multiplier_gate_stops_the_bullet_and_only_makes_a_sound()
    {
        using var track = new TrackFixture();
        var gate = track.Spawn<DoubleTrippleGAte>(new Vector3(0f, 0f, 5f), g => g._gateType = DoubleTrippleGAte.Gatetype.PentaFire);
        track.Host.Step();

        var bullet = track.Shoot(new Vector3(0f, 1.4f, 5f), 3f);

        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.True(bullet.lifeDuration > 0.8f);
        // Comparing the whole list also rules out the green gate sound, which belongs to driving
        // through.
        Assert.Equal([SoundNames.GateHit], track.Played);
        Assert.True(gate.GameObject.ActiveSelf);
        Assert.False(track.Gun.isPenta);
    }

    [Fact]
    public void A_gate_inside_a_wall_is_out_of_reach_until_the_wall_breaks()
    {
        using var track = new TrackFixture();
        var wall = track.Spawn<BrickWall>(new Vector3(0f, 0f, 10f));
        // Spawned at zero because parenting with worldPositionStays false keeps the local
        // position, which puts the gate at the wall's own spot, z 10.
        var gate = track.Spawn<FireDamageUpDown>(Vector3.Zero, g => g.GatePower = 101f);

        // As a layout puts it: the gate is the wall's first child, standing where the wall stands.
        gate.Transform.SetParent(wall.Transform, worldPositionStays: false);
        gate.Transform.SetAsFirstSibling();
        track.Host.Step();
        // Sets the wall's health from the gun's basic statistics before anything hits it; the shot
        // of 100 further down is enough to break it.
        wall.CalculateBlockHealth(0.4f, 1f, 25f);
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        Assert.False(gateCollider.Enabled);

        // The car reaches the wall while the gate's collider is disabled, so damage stays 1 and
        // the gate is not used up.
        track.RamInto(0f, 10f);
        track.Park();
        Assert.Equal(1f, track.Gun.Damage);
        Assert.True(gate.GameObject.ActiveSelf);

        track.Seconds(0.8f);
        track.Shoot(new Vector3(0f, 1f, 10f), 100f);
        Assert.True(wall.isWallFractured);
        Assert.True(gateCollider.Enabled);

        // With the wall broken the collider is enabled, and the same gate now counts: power 101
        // raises damage from 1 to 2.
        track.Drive(0f, 4f, 14f);
        Assert.Equal(2f, track.Gun.Damage, 4);
        Assert.False(gate.GameObject.ActiveSelf);
    }

    [Fact]
    public void Lanes_set_the_speed_while_the_car_is_on_them_and_10_after()
    {
        using var track = new TrackFixture();
        track.Spawn<FastOrSlowlane>(new Vector3(0f, 0f, 10f), l => l.IsFastLane = true);
        track.Spawn<FastOrSlowlane>(new Vector3(0f, 0f, 25f), l => l.IsFastLane = false);
        track.Host.Step();
        var seen = new List<(float Z, float Speed)>();

        // Records position and speed during the drive, so each stretch of road can be checked
        // afterwards.
        track.Drive(0f, -5f, 40f, () => seen.Add((track.CarManager.Transform.Position.Z, track.CarManager.forwardSpeed)));

        // Fast lane z 2.5..17.5, slow lane 17.5..32.5; the car's body reaches 1.5 to either side of its rig.
        Assert.Equal(8f, seen.First(s => s.Z < 0f).Speed);
        // With a reach of 1.5 the car touches the fast lane from z 1 to 19 and the slow one from
        // 16 to 34. The sampled ranges stay clear of the overlap and of the edges, where the speed
        // is changing.
        Assert.All(seen.Where(s => s.Z is > 6f and < 15f), s => Assert.Equal(16f, s.Speed));
        Assert.All(seen.Where(s => s.Z is > 21f and < 30f), s => Assert.Equal(6f, s.Speed));
        // Leaving the last lane gives 10, not the 8 the car had before the first one.
        Assert.All(seen.Where(s => s.Z > 35f), s => Assert.Equal(10f, s.Speed));
    }

    [Fact]
    public void Each_lane_scrolls_its_own_texture_at_its_own_speed()
    {
        using var track = new TrackFixture();
        var slow = track.Spawn<FastOrSlowlane>(new Vector3(-3f, 0f, 10f), l => l.textureSpeed = 1f);
        // The tuple assignment sets both fields in one expression. The twin below gets the same
        // values, to compare two lanes of equal speed.
        var fast = track.Spawn<FastOrSlowlane>(new Vector3(3f, 0f, 10f), l => (l.IsFastLane, l.textureSpeed) = (true, 2f));
        var twin = track.Spawn<FastOrSlowlane>(new Vector3(3f, 0f, 40f), l => (l.IsFastLane, l.textureSpeed) = (true, 2f));
        track.Host.Step();
        // Taken after the first step, so only the scrolling of the next 60 frames is measured: the
        // offset falls by 1 at speed 1 and by 2 at speed 2.
        var start = (slow.tempMat!.MainTextureOffset.Y, fast.tempMat!.MainTextureOffset.Y);

        track.Host.RunFrames(60);

        Assert.Equal(-1f, slow.tempMat.MainTextureOffset.Y - start.Item1, 3);
        Assert.Equal(-2f, fast.tempMat.MainTextureOffset.Y - start.Item2, 3);
        Assert.Equal(fast.tempMat.MainTextureOffset, twin.tempMat!.MainTextureOffset);
        // Equal offsets must come from equal speed and not from a shared material, which would be
        // scrolled once by each lane using it.
        Assert.NotSame(fast.tempMat, twin.tempMat);
        Assert.Same(fast.tempMat, fast.Transform.GetChild(0).GetComponent<Convoy.Engine.Rendering.MeshRenderer>()!.Material);
        // The fast lane's texture is mirrored along its length by a negative scale; the slow
        // lane's is not.
        Assert.True(fast.tempMat.MainTextureScale.Y < 0f && slow.tempMat.MainTextureScale.Y > 0f);
    }
}
