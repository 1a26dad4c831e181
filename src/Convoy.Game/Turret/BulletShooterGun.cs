using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Routines;
using Projectile = Convoy.Game.Bullet;

namespace Convoy.Game;

/// <summary>One barrel of a turret: fires a single pooled bullet the way it points.</summary>
public sealed class BulletShooterGun : Behaviour
{
    public Transform? BulletPos;
    public GameObject? Bullet;
    public GameObject? b;
    public ObjectPooler? objectPooler;

    protected override void Start() => objectPooler = ObjectPooler.instance;

    /// <summary>After <paramref name="time"/> seconds, one bullet with the given damage and speed; <paramref name="fireRate"/> is not used.</summary>
    public IEnumerator Shoot(float time, float fireRate, float damage, float fireRange)
    {
        yield return new WaitForSeconds(time);
        FireOnce(damage, fireRange);
    }

    /// <summary>One bullet now, with the given damage and speed.</summary>
    public void FireOnce(float damage, float fireRange)
    {
        var pool = objectPooler ?? ObjectPooler.instance;
        if (pool is null || Bullet is null)
        {
            return;
        }

        var muzzle = BulletPos ?? Transform;
        b = pool.spawnFromPool(Bullet.Tag, null, muzzle.Position, Transform.Rotation);
        if (b?.GetComponent<Projectile>() is { } bullet)
        {
            bullet.power = damage;
            bullet.speed = fireRange;
        }
    }
}
