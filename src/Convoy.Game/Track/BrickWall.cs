using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// A wall of kinematic bricks with a health bar. Hits knock single bricks loose as the wall wears down;
/// broken, it blows its bricks out and opens the way to what stands inside it (its first child).
/// </summary>
public sealed class BrickWall : TrackObstacle
{
    /// <summary>Bricks are hidden this long after the wall breaks.</summary>
    public const float HideDelay = LoosePanels.HideDelay;

    public WorldFillBar? Bar;
    public List<Rigidbody> rb = [];
    public float BaseHealth;
    public float hpTemp;
    public bool isWallFractured;
    public float fireRate;
    public float Damage;
    public float firerange;
    public bool IsMoving;
    public float moveSpeed = 3f;
    public bool moveRight = true;

    private AudioSource? audioSource;

    protected override bool TakesHits => !isWallFractured;

    protected override bool KnocksBack => true;

    /// <summary>
    /// The brick knocked loose when the wall has lost <paramref name="percentLost"/> % of its health, or -1
    /// between the bands (25.5 %, say) and beyond them.
    /// </summary>
    public static int BrickForLoss(float percentLost) => percentLost switch
    {
        >= 5f and <= 25f => 20,
        >= 26f and <= 40f => 9,
        >= 41f and <= 60f => 16,
        >= 61f and <= 80f => 3,
        _ => -1,
    };

    /// <summary>Hit points from the car's statistics at run start (rule B); the wall keeps them for its bar.</summary>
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

    /// <summary>Waits, then hides every brick.</summary>
    public IEnumerator hideGateObject(List<Rigidbody> boxObj) => LoosePanels.HideLater(boxObj);

    protected override void Start()
    {
        base.Start();
        audioSource = GetComponent<AudioSource>();
        PrepareInvoke(nameof(HideBricks));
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
        var lost = (hpTemp - hp) / hpTemp * 100f;
        var brick = BrickForLoss(lost);
        if (brick >= 0 && brick < rb.Count)
        {
            LoosePanels.Loosen(rb[brick], Transform.Position, 5f, 10f);
        }
    }

    protected override void Break()
    {
        isWallFractured = true;
        LoosePanels.BlowOut(this, rb, Bar);

        // A gate standing in the wall is its first child; now it can be shot and taken.
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<BoxCollider>() is { } inside)
        {
            inside.Enabled = true;
        }

        // A delayed call rather than a routine: the scheduler keeps it without garbage.
        Invoke(nameof(HideBricks), LoosePanels.HideDelay);
    }

    /// <summary>Hides every brick, <see cref="LoosePanels.HideDelay"/> after the wall broke.</summary>
    public void HideBricks() => LoosePanels.Hide(rb);
}
