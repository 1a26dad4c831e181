using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// An explosive barrel: shot down like a crate, it blows up and 0.1 s later takes the crates,
/// fractured boxes and men listed in <see cref="objectsInSurrounding"/> with it.
/// </summary>
public sealed class Barrel : TrackObstacle
{
    public const float ClearDelay = 0.1f;

    public HurdleType hurdleType;
    public WorldLabel? hpText;
    public float BaseHealth;
    public GameObject? BarrelExplosion;
    public Animator? ani;
    public List<GameObject> objectsInSurrounding = [];
    public AudioSource? audioSource;

    private bool exploded;

    private bool Destructible => hurdleType is HurdleType.Box or HurdleType.Barrel;

    protected override bool TakesHits => Destructible && !exploded;

    protected override bool KnocksBack => CompareTag("Box");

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

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(car.FireRate, car.Damage, car.FireRange);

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
        base.Start();
        audioSource = GetComponent<AudioSource>();
        ani ??= GetComponent<Animator>();
        if (hpText is not null && !Destructible)
        {
            hpText.Enabled = false;
        }
    }

    protected override void Flinch()
    {
        ObstacleRules.ShowHp(hpText, hp);
        ani?.SetTrigger("Hit");
        soundManager?.FracturedBoxFx(audioSource);
    }

    protected override void Break()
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
