using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// An obstacle made of loose parts (a fractured box's panels, a wall's bricks) with a health bar, which may
/// slide from side to side. Worn, it sounds and its bar drops; broken, its parts blow out, what it holds
/// can be reached, and the parts are hidden <see cref="LoosePanels.HideDelay"/> later. Kept apart from
/// <see cref="TrackObstacle"/> so crates, barrels and men stay out of the per-frame walk.
/// </summary>
public abstract class LoosePartsObstacle : TrackObstacle
{
    public WorldFillBar? Bar;
    public List<Rigidbody> rb = [];
    public float BaseHealth;
    public float hpTemp;
    public float fireRate;
    public float Damage;
    public float firerange;
    public bool IsMoving;
    public float moveSpeed = 3f;
    public bool moveRight = true;

    private AudioSource? audioSource;

    /// <summary>Hit points from the car's statistics at run start (rule B); the piece keeps them for its bar and what it holds.</summary>
    public void CalculateBlockHealth(float firerate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleB(firerate, damage, fireRange, BaseHealth);
        hpTemp = hp;
        fireRate = firerate;
        Damage = damage;
        firerange = fireRange;
    }

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(car.FireRate, car.Damage, car.FireRange);

    /// <summary>Hides every part, <see cref="LoosePanels.HideDelay"/> after the piece broke.</summary>
    public void HideParts() => LoosePanels.Hide(rb);

    /// <summary>Marks the piece broken, before its parts fly.</summary>
    protected abstract void MarkBroken();

    /// <summary>Makes what the piece held reachable, once its parts have flown.</summary>
    protected abstract void OpenInside();

    protected override void Start()
    {
        base.Start();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (IsMoving)
        {
            SideSlide.Step(Transform, ref moveRight, moveSpeed, Time.DeltaTime);
        }
    }

    protected override void Worn()
    {
        soundManager?.FracturedBoxFx(audioSource);
        LoosePanels.ShowHealth(Bar, hp, hpTemp);
    }

    protected sealed override void Break()
    {
        MarkBroken();
        LoosePanels.BlowOut(this, rb, Bar);
        OpenInside();

        // A delayed call rather than a routine: the scheduler keeps it without garbage.
        Invoke(nameof(HideParts), LoosePanels.HideDelay);
    }
}
