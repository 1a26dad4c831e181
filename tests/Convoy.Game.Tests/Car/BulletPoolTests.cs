/*
 * Checks bullets, guns and the object pool on a small host without the full game. The nested Range
 * builds the pooler and a gun at the origin. Tests then either run the gun's Shoot routine or take
 * copies straight from the pool, and let the host step so that bullets move and hit things. A pool
 * is a ring: copies go out in order, and once all are out the oldest is taken again, even in
 * flight.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Car;

/// <summary>Bullets and their pool on a bare track: the game's bullet template and effects, a pool object, a gun at the origin facing +z.</summary>
public class BulletPoolTests
{
    [Theory]
    [InlineData(25f)]
    [InlineData(57f)]
    public void A_player_bullet_flies_its_speed_times_one_second_and_goes_back_to_its_pool(float speed)
    {
        using var range = new Range();
        // With 5 s between shots and a limit of 2 s below, only one bullet is fired.
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 5f, 1f, speed, false));
        range.Host.Step();
        var bullet = range.Gun.LastBullet!.GetComponent<Bullet>()!;
        var farthest = 0f;
        range.Host.RunUntil(
            () =>
            {
                // The position is read only while the bullet is active, because going back to the
                // pool sets its local position to zero.
                if (bullet.GameObject.ActiveSelf)
                {
                    farthest = bullet.Transform.Position.Z;
                }

                return !bullet.GameObject.ActiveSelf;
            },
            2f);

        // Within one frame's flight of its reach.
        Assert.InRange(farthest, speed - (speed / 60f), speed + (speed / 60f));
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Same(range.Pooler.Transform, bullet.Transform.Parent);
        Assert.Equal(Vector3.Zero, bullet.Transform.LocalPosition);
        // Flight counts lifeDuration down, so the return to the pool has to restore the full
        // second for the next shot.
        Assert.Equal(1f, bullet.lifeDuration);
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void A_boss_bullet_flies_down_the_road_whatever_way_it_points(bool isBoss, float direction)
    {
        using var range = new Range();

        // The boss gun faces back down the road; the player's faces up it.
        range.Gun.Transform.LocalEulerAngles = new Vector3(0f, isBoss ? 180f : 0f, 0f);
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.2f, 1f, 25f, isBoss));
        range.Host.Step();
        var bullet = range.Gun.LastBullet!.GetComponent<Bullet>()!;
        // The boss gun is turned by 180 degrees but its bullet is not: the direction comes from
        // isBossBullet, not from the rotation.
        Assert.Equal(Quaternion.Identity, bullet.Transform.Rotation);
        Assert.Equal(isBoss, bullet.isBossBullet);

        range.Host.RunSeconds(0.4f);
        // 25 a second for 0.4 s is 10 units. The 0.5 allowed covers one frame's flight, about
        // 0.42.
        Assert.Equal(direction * 25f * 0.4f, bullet.Transform.Position.Z, 0.5f);
        Assert.Equal(0f, bullet.Transform.Position.X, 3);
    }

    [Fact]
    public void An_exhausted_ring_hands_out_its_oldest_flying_bullet_with_the_lifetime_it_has_left()
    {
        var template = GameObject.CreateTemplate("LongBullet");
        template.Tag = "Bullet";
        // A lifetime of 100 s keeps the bullets from expiring, so the ring of three really does
        // run out.
        template.AddComponent<Bullet>().lifeDuration = 100f;
        using var range = new Range(_ => [new Pool("Bullet", template, 3)]);
        var first = range.Pooler.spawnFromPool("Bullet", null, Vector3.Zero, Quaternion.Identity)!;
        first.GetComponent<Bullet>()!.speed = 10f;
        range.Host.RunSeconds(0.5f);
        var second = range.Pooler.spawnFromPool("Bullet", null, Vector3.Zero, Quaternion.Identity)!;
        var third = range.Pooler.spawnFromPool("Bullet", null, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());

        var fourth = range.Pooler.spawnFromPool("Bullet", null, new Vector3(1f, 2f, 3f), Quat.Euler(0f, 15f, 0f));
        // The fourth request comes round to the first copy, which is still flying, and moves it to
        // the new place.
        Assert.Same(first, fourth);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(15f, first.Transform.EulerAngles.Y, 3);
        // 100 less the half second flown: taking a bullet in flight does not renew its lifetime.
        Assert.Equal(99.5f, first.GetComponent<Bullet>()!.lifeDuration, 2);
        Assert.Same(second, range.Pooler.spawnFromPool("Bullet", null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_copy_lent_to_an_object_that_went_away_is_replaced_so_the_ring_keeps_its_size()
    {
        using var range = new Range(resources => [new Pool(BulletTemplates.PlayerTag, resources.Load<GameObject>(BulletTemplates.PlayerBulletPath)!, 2)]);
        var holder = new GameObject("Holder");
        var lent = range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, holder.Transform, Vector3.Zero, Quaternion.Identity)!;
        // The lent copy is a child of the holder and is destroyed with it, which leaves a dead
        // entry in the ring.
        GameObject.DestroyImmediate(holder);
        Assert.True(lent.IsDestroyed);

        var other = range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, null, Vector3.Zero, Quaternion.Identity)!;
        // In a ring of two, this third request comes to the dead entry, so a new copy has to be
        // made for it.
        var fresh = range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, null, Vector3.UnitZ, Quaternion.Identity)!;
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(other, fresh);
        Assert.True(fresh.ActiveSelf);
        Assert.Equal(Vector3.UnitZ, fresh.Transform.Position);
        // The new copy takes the dead one's place, so the count stays 2 and the next request gives
        // the other bullet again.
        Assert.Equal(2, range.Pooler.poolDictionary[BulletTemplates.PlayerTag].Count);
        Assert.Same(other, range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_tag_without_a_pool_is_logged_and_gives_nothing()
    {
        using var range = new Range();
        Assert.Null(range.Pooler.spawnFromPool("Rocket", null, Vector3.Zero, Quaternion.Identity));
        Assert.Contains(range.Log.Entries, e => e.Message == "Rocket Object is Not Existed");

        // A gun whose bullet has no pool fires nothing and keeps going.
        var stray = GameObject.CreateTemplate("Stray");
        stray.Tag = "Rocket";
        range.Gun.Bullet = stray;
        range.Gun.StartRoutine(range.Gun.Shoot(0f, 0.1f, 1f, 25f, false));
        range.Host.RunSeconds(0.35f);
        Assert.Empty(range.Flying);
        Assert.Null(range.Gun.LastBullet);
        // Shots 0.1 s apart within 0.35 s make at least three attempts, which shows that the
        // routine outlives a failed one.
        Assert.True(range.Log.Entries.Count(e => e.Message == "Rocket Object is Not Existed") >= 3);
    }

    [Fact]
    public void A_flying_bullet_taken_again_is_placed_at_the_muzzle_not_swept_back_through_the_track()
    {
        // With a single copy in the pool, the next request must return the bullet in flight.
        using var range = new Range(resources => [new Pool(BulletTemplates.PlayerTag, resources.Load<GameObject>(BulletTemplates.PlayerBulletPath)!, 1)]);
        var bullet = range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, null, Vector3.Zero, Quaternion.Identity)!.GetComponent<Bullet>()!;
        bullet.speed = 25f;
        range.Host.RunSeconds(0.4f);
        Assert.True(bullet.Transform.Position.Z > 9f);

        // A crate slid in behind the bullet, between it and where the muzzle is now.
        var crate = new GameObject("Crate") { Tag = "Box" };
        // The bullet is near z 10 and the new muzzle is at x 4, z 0. A straight line between them
        // passes x 2 at z 5, the middle of this crate, so a swept move would hit it.
        crate.Transform.Position = new Vector3(2f, 0f, 5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
        range.Host.Step();

        var reused = range.Pooler.spawnFromPool(BulletTemplates.PlayerTag, null, new Vector3(4f, 0f, 0f), Quaternion.Identity)!;
        Assert.Same(bullet.GameObject, reused);
        range.Host.Step();
        Assert.True(reused.ActiveSelf);
        // No effect means that the jump to the muzzle did not count as a hit.
        Assert.Null(bullet.LastEffect);
        Assert.Equal(4f, reused.Transform.Position.X, 3);
    }

    /// <summary>
    /// Each row gives the target's tag, the bullet's tag and the expected effect; null means that
    /// the bullet flies on. A BulletShooter stops a Bullet but lets a Sphere through.
    /// </summary>
    [Theory]
    [InlineData("Box", "Bullet", EffectTemplates.Impact)]
    [InlineData("EndBox", "Bullet", EffectTemplates.Impact)]
    [InlineData("Cube", "Bullet", EffectTemplates.Impact)]
    [InlineData("Man", "Bullet", EffectTemplates.Impact)]
    [InlineData("Gate", "Bullet", EffectTemplates.Gate)]
    [InlineData("Double", "Bullet", EffectTemplates.Gate)]
    [InlineData("BulletShooter", "Bullet", EffectTemplates.Gate)]
    [InlineData("BulletShooter", "Sphere", null)]
    [InlineData("Gate", "Sphere", EffectTemplates.Gate)]
    [InlineData("Player", "Bullet", null)]
    public void A_bullet_stops_at_what_it_hits_with_the_effect_of_that_kind(string targetTag, string bulletTag, string? effect)
    {
        using var range = new Range();
        var resources = range.Host.World.Resources;
        var target = new GameObject("Target") { Tag = targetTag };
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);

        // Made directly from the template and not taken from a pool, so the tag can be changed on
        // this copy alone.
        var shot = GameObject.Instantiate(resources.Load<GameObject>(BulletTemplates.PlayerBulletPath)!, Vector3.Zero, Quaternion.Identity);
        shot.Tag = bulletTag;
        var bullet = shot.GetComponent<Bullet>()!;
        bullet.speed = 25f;
        // In 0.4 s the bullet covers 10 units, enough to pass the target at 5, and is still well
        // inside its one second lifetime.
        range.Host.RunSeconds(0.4f);

        Assert.Equal(effect is null, shot.ActiveSelf);
        Assert.Equal(effect is null ? null : resources.Load<GameObject>(effect)!.Name, bullet.LastEffect?.Name);
        var bloodName = resources.Load<GameObject>(EffectTemplates.Blood)!.Name;
        // Blood is searched for by name, because LastEffect holds the impact burst even when a Man
        // is hit.
        var blood = GameObject.FindObjectsOfType<ParticleEffect>().FirstOrDefault(fx => fx.GameObject.Name == bloodName)?.GameObject;
        Assert.Equal(targetTag == "Man", blood is not null);
        if (bullet.LastEffect is { } copy)
        {
            // Every burst a bullet leaves goes within a little over a second of the hit; the pool keeps the copy.
            range.Host.RunSeconds(0.5f);
            // The hit comes about 0.2 s into the flight, so this looks roughly 0.7 s after it and
            // the next check roughly 1.5 s after.
            Assert.True(copy.ActiveInHierarchy);
            range.Host.RunSeconds(0.8f);
            Assert.False(copy.ActiveInHierarchy);
            Assert.False(blood?.ActiveInHierarchy ?? false);
        }
    }

    /// <summary>
    /// The shared setup: a host, a log, a pooler and a gun that is ready to shoot. A test may pass
    /// its own pools; otherwise there is one of 20 player bullets.
    /// </summary>
    private sealed class Range : IDisposable
    {
        public Range(Func<ResourceRegistry, Pool[]>? pools = null)
        {
            Host = new GameHost();
            Log = new LogBuffer();
            var resources = Host.World.Resources;
            // Templates must be registered before the pool and the gun load them by path.
            BulletTemplates.RegisterAll(resources);
            Pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            Pooler.pools = pools is null ? [new Pool(BulletTemplates.PlayerTag, resources.Load<GameObject>(BulletTemplates.PlayerBulletPath)!, 20)] : [.. pools(resources)];
            var gunObject = new GameObject("Gun");
            Gun = gunObject.AddComponent<Gun>();
            Gun.Bullet = resources.Load<GameObject>(BulletTemplates.PlayerBulletPath);
            Gun.BulletPos = new GameObject("Muzzle", gunObject.Transform).Transform;
            Gun.isShooting = true;
            // The pools are assigned only after AddComponent has returned; this step lets the new
            // components start before a test uses them.
            Host.Step();
        }

        public GameHost Host { get; }

        public LogBuffer Log { get; }

        public ObjectPooler Pooler { get; }

        public Gun Gun { get; }

        /// <summary>
        /// A bullet in flight has no parent, while a returned one hangs under the pooler, so the
        /// parent tells them apart.
        /// </summary>
        public List<Bullet> Flying => [.. GameObject.FindObjectsOfType<Bullet>().Where(b => b.Transform.Parent is null)];

        public void Dispose() => Log.Dispose();
    }
}
