using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Routines;

namespace Convoy.Game;

/// <summary>
/// A wall of kinematic bricks with a health bar. Hits knock single bricks loose as the wall wears down;
/// broken, it blows its bricks out and opens the way to what stands inside it (its first child).
/// </summary>
public sealed class BrickWall : Behaviour
{
    /// <summary>Bricks are hidden this long after the wall breaks.</summary>
    public const float HideDelay = 0.75f;

    public WorldFillBar? Bar;
    public List<Rigidbody> rb = [];
    public float BaseHealth;
    public float hp;
    public float hpTemp;
    public bool isWallFractured;
    public float fireRate;
    public float Damage;
    public float firerange;
    public bool IsMoving;
    public float moveSpeed = 3f;
    public bool moveRight = true;
    public GameObject? RedCollectGateParticle;
    public bool isCollideWithCar;

    private AudioSource? audioSource;
    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";
    private Gun? gun;
    private GameObject? par;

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

    /// <summary>Waits, then hides every brick.</summary>
    public IEnumerator hideGateObject(List<Rigidbody> boxObj)
    {
        yield return new WaitForSeconds(HideDelay);
        foreach (var brick in boxObj)
        {
            if (brick is { IsDestroyed: false })
            {
                brick.GameObject.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        soundManager = SoundManager.instance;
    }

    protected override void Update()
    {
        if (IsMoving)
        {
            SideSlide.Step(Transform, ref moveRight, moveSpeed, Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);
        if (Bullet.From(other) is not { } bullet || ObstacleRules.CarKnockedBack || isWallFractured)
        {
            return;
        }

        soundManager?.FracturedBoxFx(audioSource);
        hp -= bullet.power;
        if (Bar is not null)
        {
            Bar.FillAmount = hp / hpTemp;
        }

        var lost = (hpTemp - hp) / hpTemp * 100f;
        var brick = BrickForLoss(lost);
        if (brick >= 0 && brick < rb.Count)
        {
            ObstacleRules.Loosen(rb[brick], Transform.Position, 5f, 10f);
        }

        if (ObstacleRules.IsBroken(hp))
        {
            Fracture();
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
        par = ObstacleRules.KnockBackCar(RedCollectGateParticle, other.Transform, direct: false);
        isCollideWithCar = true;
    }

    private void Fracture()
    {
        isWallFractured = true;
        foreach (var brick in rb)
        {
            ObstacleRules.Loosen(brick, Transform.Position, 1f, 0.5f);
        }

        Bar?.Transform.Parent?.GameObject.SetActive(false);
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        // A gate standing in the wall is its first child; now it can be shot and taken.
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<BoxCollider>() is { } inside)
        {
            inside.Enabled = true;
        }

        StartRoutine(hideGateObject(rb));
    }
}
