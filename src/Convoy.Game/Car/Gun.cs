using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// On every gun model: the gun's own copies of the fire statistics, its multi-shot flags, the firing
/// routine that sends volleys of pooled bullets, and the pop it makes when the damage slot is upgraded.
/// </summary>
public sealed class Gun : Behaviour
{
    public float FireRate;
    public float Damage;
    public float FireRange;
    public bool isShooting;

    /// <summary>The muzzle: bullets start at its world position.</summary>
    internal Transform? BulletPos;

    /// <summary>The bullet template; its tag names the pool the bullets come from.</summary>
    internal GameObject? Bullet;

    internal ParticleEffect? bulletIgnition;
    internal ParticleEffect? bulletShell;

    public bool isDouble;
    public bool isTripple;
    public bool isPenta;

    private float doubleAngle = -7.5f;
    private float tripleAngle = -15f;
    private GameObject? b;
    private ObjectPooler? objectPooler;

    /// <summary>The upgrade pop last started.</summary>
    internal Sequence? Sequence;

    internal Vector3 initialScale;

    private enum Mode
    {
        Single,
        Double,
        Triple,
        Penta,
    }

    /// <summary>The bullet spawned last.</summary>
    public GameObject? LastBullet => b;

    protected override void Start()
    {
        objectPooler = ObjectPooler.instance;

        // Flashes every shot: their buffers are made now, not by the first volley.
        bulletIgnition?.PrepareBuffer();
        bulletShell?.PrepareBuffer();
    }

    protected override void OnEnable() => objectPooler = ObjectPooler.instance ?? objectPooler;

    private WaitForSeconds? volleyWait;
    private WaitForSeconds? startWait;

    // The wait of a mode change: none, so the volley of the new mode comes in the next frame.
    private static readonly WaitForSeconds NoWait = new(0f);

    /// <summary>
    /// The firing routine: after <paramref name="time"/> seconds, one volley of the current mode every
    /// <see cref="FireRate"/> seconds while <see cref="isShooting"/> holds. A change to another mode starts
    /// over as a fresh routine would, in the same routine: the statistics as they stood at the change, a
    /// frame's wait, then the new mode's first volley.
    /// </summary>
    public IEnumerator Shoot(float time, float fireRate, float damage, float fireRange, bool isBossCar)
    {
        startWait ??= new WaitForSeconds(0f);
        startWait.Seconds = time;
        yield return startWait;
        FireRate = fireRate;
        Damage = damage;
        FireRange = fireRange;
        if (MoreThanOneMode() || !isShooting)
        {
            yield break;
        }

        var mode = CurrentMode();
        while (true)
        {
            FireVolley(mode, isBossCar);
            // One wait object, set to the fire rate of each volley (a wait is read when yielded).
            volleyWait ??= new WaitForSeconds(0f);
            volleyWait.Seconds = FireRate;
            yield return volleyWait;
            if (!isShooting)
            {
                yield break;
            }

            if (OtherModeSet(mode))
            {
                // A mode change does not allocate a routine: this one starts over.
                fireRate = FireRate;
                damage = Damage;
                fireRange = FireRange;
                yield return NoWait;
                FireRate = fireRate;
                Damage = damage;
                FireRange = fireRange;
                if (MoreThanOneMode() || !isShooting)
                {
                    yield break;
                }

                mode = CurrentMode();
            }
        }
    }

    private bool MoreThanOneMode() => (isDouble ? 1 : 0) + (isTripple ? 1 : 0) + (isPenta ? 1 : 0) > 1;

    private Mode CurrentMode() => isDouble ? Mode.Double : isTripple ? Mode.Triple : isPenta ? Mode.Penta : Mode.Single;

    /// <summary>The upgrade pop: 1.5 times as big over 0.15 s, then back.</summary>
    public void GunAnimationForUpgration()
    {
        // A pop still running would hand its swollen scale on as the one to return to.
        if (Sequence is { IsActive: true } running)
        {
            running.Complete();
        }

        initialScale = Transform.LocalScale;
        Sequence = Tween.Sequence()
            .Append(Transform.DoScale(1.5f, 0.15f))
            .Append(Transform.DoScale(initialScale, 0.15f));
    }

    private bool OtherModeSet(Mode mode) => mode switch
    {
        Mode.Single => isDouble || isTripple || isPenta,
        Mode.Double => isTripple || isPenta,
        Mode.Triple => isDouble || isPenta,
        _ => isDouble || isTripple,
    };

    private void FireVolley(Mode mode, bool isBossCar)
    {
        switch (mode)
        {
            case Mode.Single:
                FireBullet(0f, isBossCar);
                break;
            case Mode.Double:
                for (var i = 0; i < 2; i++)
                {
                    FireBullet(doubleAngle, isBossCar);
                    doubleAngle = doubleAngle == -7.5f ? 7.5f : -7.5f;
                }

                break;
            default:
                var count = mode == Mode.Triple ? 3 : 5;
                var step = mode == Mode.Triple ? 15f : 7.5f;
                for (var i = 0; i < count; i++)
                {
                    FireBullet(tripleAngle, isBossCar);
                    tripleAngle = tripleAngle == 15f ? -15f : tripleAngle + step;
                }

                break;
        }
    }

    private void FireBullet(float yaw, bool isBossCar)
    {
        bulletIgnition?.Play();
        // A recoil every shot: pooled tweens, so firing makes no garbage.
        Transform.PlayLocalMove(Vector3.Zero, 0f);
        Transform.PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f, fadeOut: true);
        bulletShell?.Play();
        var pool = objectPooler ?? ObjectPooler.instance;
        if (Bullet is null || BulletPos is null || pool is null)
        {
            return;
        }

        b = pool.spawnFromPool(Bullet.Tag, null, BulletPos.Position, Quat.Euler(0f, yaw, 0f));
        if (b?.GetComponent<global::Convoy.Game.Bullet>() is { } bullet)
        {
            bullet.power = Damage;
            bullet.speed = FireRange;
            bullet.isBossBullet = isBossCar;
        }
    }
}
