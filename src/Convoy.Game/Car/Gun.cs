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
    internal MuzzleFlare? bulletFlare;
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

    // The wait of a mode change: none, so the volley of the new mode comes in the next frame.
    private static readonly WaitForSeconds NoWait = new(0f);

    /// <summary>The firing routine kept for this gun's next start, and the life it last ran in.</summary>
    private Firing? kept;
    private RoutineHandle keptLife;

    /// <summary>
    /// The firing routine: after <paramref name="time"/> seconds, one volley of the current mode every
    /// <see cref="FireRate"/> seconds while <see cref="isShooting"/> holds. A change to another mode starts
    /// over as a fresh routine would, in the same routine: the statistics as they stood at the change, a
    /// frame's wait, then the new mode's first volley.
    /// </summary>
    public IEnumerator Shoot(float time, float fireRate, float damage, float fireRange, bool isBossCar) =>
        new Firing(this).Begin(time, fireRate, damage, fireRange, isBossCar);

    /// <summary>
    /// <see cref="Shoot"/> as a routine of <paramref name="owner"/>, in the gun's kept routine when its last
    /// run is over (a start in play makes nothing), else in a new one beside it.
    /// </summary>
    public RoutineHandle StartShooting(Behaviour owner, float time, float fireRate, float damage, float fireRange, bool isBossCar)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (kept is null || !keptLife.IsDone)
        {
            return owner.PlayRoutine(Shoot(time, fireRate, damage, fireRange, isBossCar));
        }

        keptLife = owner.PlayRoutine(kept.Begin(time, fireRate, damage, fireRange, isBossCar));
        return keptLife;
    }

    protected override void Awake() => kept ??= new Firing(this);

    /// <summary>A copy of a live gun gets a routine of its own: the source's belongs to the source.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        kept = null;
        keptLife = default;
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
        bulletFlare?.Flash();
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

    /// <summary>
    /// <see cref="Shoot"/>'s steps written out, so one object serves start after start. Each step runs
    /// what the routine runs up to its next wait; the wait objects are its own, as each is read when yielded.
    /// </summary>
    private sealed class Firing(Gun gun) : IEnumerator
    {
        private const int Over = -1;
        private const int Starting = 0;
        private const int AfterStart = 1;
        private const int AfterVolley = 2;
        private const int AfterModeChange = 3;

        private readonly WaitForSeconds startWait = new(0f);
        private readonly WaitForSeconds volleyWait = new(0f);
        private int step = Over;
        private float time;
        private float fireRate;
        private float damage;
        private float fireRange;
        private bool isBossCar;
        private Mode mode;

        public object? Current { get; private set; }

        public Firing Begin(float time, float fireRate, float damage, float fireRange, bool isBossCar)
        {
            this.time = time;
            this.fireRate = fireRate;
            this.damage = damage;
            this.fireRange = fireRange;
            this.isBossCar = isBossCar;
            step = Starting;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            // A step that throws leaves the routine over, as a generated one would.
            var at = step;
            step = Over;
            switch (at)
            {
                case Starting:
                    startWait.Seconds = time;
                    return Yield(startWait, AfterStart);
                case AfterStart:
                    gun.FireRate = fireRate;
                    gun.Damage = damage;
                    gun.FireRange = fireRange;
                    return gun.MoreThanOneMode() || !gun.isShooting ? false : FirstVolley();
                case AfterVolley:
                    if (!gun.isShooting)
                    {
                        return false;
                    }

                    if (gun.OtherModeSet(mode))
                    {
                        fireRate = gun.FireRate;
                        damage = gun.Damage;
                        fireRange = gun.FireRange;
                        return Yield(NoWait, AfterModeChange);
                    }

                    return Volley();
                case AfterModeChange:
                    gun.FireRate = fireRate;
                    gun.Damage = damage;
                    gun.FireRange = fireRange;
                    return gun.MoreThanOneMode() || !gun.isShooting ? false : FirstVolley();
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private bool FirstVolley()
        {
            mode = gun.CurrentMode();
            return Volley();
        }

        private bool Volley()
        {
            gun.FireVolley(mode, isBossCar);
            // One wait object, set to the fire rate of each volley.
            volleyWait.Seconds = gun.FireRate;
            return Yield(volleyWait, AfterVolley);
        }

        private bool Yield(object wait, int next)
        {
            Current = wait;
            step = next;
            return true;
        }
    }
}
