/*
 * Checks when a Gun fires, in which directions and with which statistics, and how a shot looks.
 * GunTests builds a Range, sets the gun's mode flags, starts its routine and runs the host's
 * clock; ShotLookTests watches the player's gun in a full run. Bullets on a Range outlive the
 * test, so a count is the total since the start and not what is in the air at that moment. The
 * looks are timed to fall between two expected volleys, so a frame more or less does not change
 * the result.
 */
using Convoy.Engine;
using Convoy.Engine.Hosting;

namespace Convoy.Game.Tests.Car;

/// <summary>The firing routine on a bare gun with a pool of long-lived bullets, so every bullet fired stays countable.</summary>
public class GunTests
{
    /// <summary>
    /// A small world with one gun, its muzzle and a bullet pool. A test that needs a count from
    /// zero makes a new one.
    /// </summary>
    private sealed class Range
    {
        public Range()
        {
            // Comes first because the objects made below, and the searches for them, belong to the
            // current world.
            Host = new GameHost();
            var template = GameObject.CreateTemplate("Bullet");
            template.Tag = "Bullet";
            // Far longer than any test here runs, so no bullet ends its life and drops out of a
            // count.
            template.AddComponent<Bullet>().lifeDuration = 100f;
            var pooler = new GameObject("Pool").AddComponent<ObjectPooler>();
            pooler.pools.Add(new Pool("Bullet", template, 60));
            var gunObject = new GameObject("Gun");
            Gun = gunObject.AddComponent<Gun>();
            Gun.Bullet = template;
            Gun.BulletPos = new GameObject("Muzzle", gunObject.Transform).Transform;
            // Has to be set before a routine starts, since a routine ends once it finds this flag
            // cleared.
            Gun.isShooting = true;
            Host.Step();
        }

        public GameHost Host { get; }

        public Gun Gun { get; }

        public List<Bullet> Flying => [.. GameObject.FindObjectsOfType<Bullet>().Where(b => b.Transform.Parent is null)];

        /// <summary>
        /// DeltaAngle brings the yaw into the range around zero, so 345 degrees reads as -15, and
        /// rounding to a tenth removes float noise. Skipping the bullets of earlier volleys leaves
        /// the latest one.
        /// </summary>
        public float[] Yaws(int skip = 0) => [.. Flying.Skip(skip).Select(b => MathF.Round(Mathx.DeltaAngle(0f, b.Transform.EulerAngles.Y), 1))];
    }

    [Fact]
    public void Single_mode_fires_after_the_first_wait_and_then_every_fire_rate_with_the_statistics()
    {
        var range = new Range();
        // The first wait is 0.5 s and the rate 0.4 s, so shots fall at 0.5, 0.9, 1.3 and 1.7 s.
        // The looks at 0.45, 0.55, 0.95 and 1.75 s must find 0, 1, 2 and 4 bullets.
        range.Gun.StartRoutine(range.Gun.Shoot(0.5f, 0.4f, 3f, 40f, false));

        range.Host.RunSeconds(0.45f);
        Assert.Empty(range.Flying);
        range.Host.RunSeconds(0.1f);
        Assert.Single(range.Flying);
        range.Host.RunSeconds(0.4f);
        Assert.Equal(2, range.Flying.Count);
        range.Host.RunSeconds(0.8f);
        Assert.Equal(4, range.Flying.Count);
        Assert.All(range.Flying, b => Assert.Equal((3f, 40f, false), (b.power, b.speed, b.isBossBullet)));
        Assert.Equal((0.4f, 3f, 40f), (range.Gun.FireRate, range.Gun.Damage, range.Gun.FireRange));
    }

    [Theory]
    [InlineData("double", new[] { -7.5f, 7.5f })]
    [InlineData("triple", new[] { -15f, 0f, 15f })]
    [InlineData("penta", new[] { -15f, -7.5f, 0f, 7.5f, 15f })]
    public void Every_volley_fans_out_the_same_way(string mode, float[] yaws)
    {
        var range = new Range();
        // The comparisons switch on exactly one flag, as a gun with two flags fires nothing.
        range.Gun.isDouble = mode == "double";
        range.Gun.isTripple = mode == "triple";
        range.Gun.isPenta = mode == "penta";
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.5f, 1f, 25f, false));

        range.Host.RunSeconds(0.1f);
        Assert.Equal(yaws, range.Yaws());
        range.Host.RunSeconds(0.5f);
        // The second volley comes at 0.5 s and the look at 0.6 s. It must repeat the first one's
        // yaws in the same order, so no turn may carry over from volley to volley.
        Assert.Equal(yaws, range.Yaws(yaws.Length));
    }

    [Fact]
    public void A_new_mode_takes_over_after_the_current_wait_without_a_first_wait()
    {
        var range = new Range();
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.5f, 1f, 25f, false));
        range.Host.RunSeconds(0.1f);
        Assert.Single(range.Flying);

        // Set at 0.1 s, in the middle of the wait that ends at 0.5 s. There is still one bullet at
        // 0.45 s, then 1 + 3 = 4 at 0.55 s and 7 at 1.05 s.
        range.Gun.isTripple = true;
        range.Host.RunSeconds(0.35f);
        Assert.Single(range.Flying);
        range.Host.RunSeconds(0.1f);
        Assert.Equal(4, range.Flying.Count);
        range.Host.RunSeconds(0.5f);
        Assert.Equal(7, range.Flying.Count);
    }

    [Fact]
    public void Clearing_isShooting_ends_the_routine_and_two_flags_fire_nothing()
    {
        var range = new Range();
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.3f, 1f, 25f, false));
        range.Host.RunSeconds(0.1f);
        // Cleared after the shot at 0 s and before the one due at 0.3 s, so the count stays at
        // one.
        range.Gun.isShooting = false;
        range.Host.RunSeconds(1f);
        Assert.Single(range.Flying);

        var second = new Range();
        second.Gun.isDouble = true;
        second.Gun.isPenta = true;
        second.Gun.StartRoutine(second.Gun.Shoot(0f, 0.3f, 1f, 25f, false));
        second.Host.RunSeconds(1f);
        Assert.Empty(second.Flying);
    }

    [Fact]
    public void The_recoil_of_fast_overlapping_volleys_leaves_the_gun_where_it_sits()
    {
        var range = new Range();
        range.Gun.isPenta = true;
        // Volleys follow each other faster than a recoil can settle. Each recoil has to return to
        // the gun's resting place and not to where the last one had pushed it, or the gun would
        // creep away.
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.023f, 1f, 25f, false));
        range.Host.RunSeconds(0.5f);
        // Proves that a recoil is under way, without which the zero at the end would say nothing.
        Assert.NotEqual(System.Numerics.Vector3.Zero, range.Gun.Transform.LocalPosition);

        range.Gun.isShooting = false;
        range.Host.RunSeconds(0.2f);
        Assert.Equal(System.Numerics.Vector3.Zero, range.Gun.Transform.LocalPosition);
    }

    [Fact]
    public void A_gun_started_again_after_its_run_reuses_its_kept_routine_and_one_started_while_firing_gets_its_own()
    {
        var range = new Range();
        var first = range.Gun.StartShooting(range.Gun, 0f, 0.2f, 1f, 25f, false);
        range.Host.RunSeconds(0.1f);
        range.Gun.isShooting = false;
        range.Host.RunSeconds(0.4f);
        Assert.True(first.IsDone);
        Assert.Single(range.Flying);

        range.Gun.isShooting = true;
        // The counter covers this thread only and is read right around the call, so zero means
        // that the finished routine was used again and nothing new was made.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = range.Gun.StartShooting(range.Gun, 0f, 0.2f, 2f, 30f, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Although the routine is reused, its new run has a new handle. The old handle must not
        // stop it, so Stop on it gives false.
        Assert.NotEqual(first, second);
        Assert.False(first.Stop());

        // Started again while the kept one fires: both fire, each with its own statistics as they came.
        var third = range.Gun.StartShooting(range.Gun, 0f, 0.2f, 2f, 30f, false);
        range.Host.RunSeconds(0.1f);
        Assert.False(second.IsDone);
        Assert.False(third.IsDone);
        // One bullet is left from the first run, and the two routines now running have fired one
        // each.
        Assert.Equal(3, range.Flying.Count);
        Assert.All(range.Flying.Skip(1), b => Assert.Equal((2f, 30f), (b.power, b.speed)));
    }

    [Fact]
    public void A_copy_of_a_live_gun_fires_from_its_own_routine_not_its_source_s()
    {
        var range = new Range();
        var copy = GameObject.Instantiate(range.Gun.GameObject).GetComponent<Gun>()!;
        // Moved 10 to the side so that a bullet's x tells which gun's muzzle it left.
        copy.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        range.Host.Step();

        copy.StartShooting(copy, 0f, 0.3f, 4f, 35f, false);
        range.Host.RunSeconds(0.1f);

        Assert.Equal((4f, 35f), (copy.Damage, copy.FireRange));
        // The source was never started, so its statistics stay at zero unless the copy's routine
        // writes to the wrong gun.
        Assert.Equal((0f, 0f), (range.Gun.Damage, range.Gun.FireRange));
        Assert.All(range.Flying, b => Assert.Equal(10f, b.Transform.Position.X, 1));
    }
}

public class ShotLookTests
{
    [Fact]
    public void A_volley_lights_a_flash_on_the_muzzle_and_sends_a_tracer_that_reads_at_a_glance()
    {
        using var run = new CarRun().Go();
        var gun = run.PlayerGun;
        var flare = gun.bulletFlare!;
        Assert.False(flare.Light!.ActiveInHierarchy);
        var last = gun.LastBullet;
        // A change of LastBullet marks the frame of a shot, whatever the gun's rate is.
        Assert.True(run.Game.Host.RunUntil(() => !ReferenceEquals(gun.LastBullet, last), 2f), "the gun never fired");

        // The flash: a light on the muzzle from the shot for a few frames, out well before the next volley.
        Assert.True(flare.Light.ActiveInHierarchy);
        Assert.Equal(gun.BulletPos, flare.Light.Transform.Parent);
        run.Frames(2);
        Assert.True(flare.Light.ActiveInHierarchy);
        run.Seconds(0.1f);
        Assert.False(flare.Light.ActiveInHierarchy);

        // The bullet: a streak over a unit long and a quarter wide, though it hits with its small ball.
        var bullet = gun.LastBullet!;
        var glow = bullet.Transform.Find("Glow")!;
        // The glow is long along Y and its length is taken as twice the scale, so a scale of 0.5
        // makes one unit.
        Assert.True(glow.LocalScale.Y * 2f >= 1f && glow.LocalScale.X >= 0.2f, $"a tracer of {glow.LocalScale}");
        Assert.True(bullet.GetComponent<Convoy.Engine.Physics.SphereCollider>()!.Radius < 0.2f);
    }
}
