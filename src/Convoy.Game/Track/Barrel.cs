using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// An explosive barrel: shot down like a crate, it blows up and 0.1 s later takes the crates,
/// fractured boxes and men listed in <see cref="objectsInSurrounding"/> with it.
/// </summary>
public sealed class Barrel : Behaviour
{
    public const float ClearDelay = 0.1f;

    public enum HurdleType
    {
        Box = 0,
        Cone = 1,
        Bar = 2,
        Barrel = 3,
    }

    public HurdleType hurdleType;
    public WorldLabel? hpText;
    public float hp;
    public float BaseHealth;
    public GameObject? BarrelExplosion;
    public GameObject? RedCollectGateParticle;
    public Animator? ani;
    public List<GameObject> objectsInSurrounding = [];
    public bool isCollideWithCar;
    public AudioSource? audioSource;

    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";
    private Gun? gun;
    private GameObject? par;
    private bool exploded;

    private bool Destructible => hurdleType is HurdleType.Box or HurdleType.Barrel;

    /// <summary>Hit points from the car's statistics at run start (rule A).</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        ani ??= GetComponent<Animator>();
        if (!Destructible)
        {
            return;
        }

        hp = ObstacleRules.RuleA(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

    /// <summary>Breaks every neighbour listed in <see cref="objectsInSurrounding"/>; then the barrel is gone.</summary>
    public void ClearSurrounding()
    {
        foreach (var neighbour in objectsInSurrounding)
        {
            if (neighbour is not { IsDestroyed: false })
            {
                continue;
            }

            // One object may carry several of these.
            neighbour.GetComponent<Box>()?.Explosion();
            neighbour.GetComponent<BoxFractured>()?.Explosion();
            neighbour.GetComponent<Man>()?.Explosion();
        }

        GameObject.SetActive(false);
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        soundManager = SoundManager.instance;
        ani ??= GetComponent<Animator>();
        if (hpText is not null && !Destructible)
        {
            hpText.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);
        if (Bullet.From(other) is not { } bullet || ObstacleRules.CarKnockedBack || !Destructible || exploded)
        {
            return;
        }

        hp -= bullet.power;
        if (ObstacleRules.IsBroken(hp))
        {
            Explode();
        }
        else
        {
            ObstacleRules.ShowHp(hpText, hp);
            ani?.SetTrigger("Hit");
            soundManager?.FracturedBoxFx(audioSource);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Player") || isCollideWithCar)
        {
            return;
        }

        gun = ObstacleRules.SlowGun(other);
        if (CompareTag("Box"))
        {
            par = ObstacleRules.KnockBackCar(RedCollectGateParticle, other.Transform, direct: false);
            isCollideWithCar = true;
        }
    }

    private void Explode()
    {
        exploded = true;
        if (CompareTag("Box"))
        {
            soundManager?.BoxDestroyFx(audioSource);
        }

        // Gone from sight and reach at once; the object itself stays on until the neighbours are taken,
        // because a delayed call stops with its object.
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(false);
        }

        ObstacleRules.Burst(BarrelExplosion, Transform.Position, 3f);
        soundManager?.DoVibrate();
        Invoke(nameof(ClearSurrounding), ClearDelay);
    }
}
