using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;

namespace Convoy.Game;

/// <summary>
/// A crate of loose panels around a prize cube (<see cref="BoxFracturedChild"/>, the first child of its
/// first child). Shot down, the panels fly off and the prize waits for the car to pick it up.
/// </summary>
public sealed class BoxFractured : Behaviour
{
    /// <summary>Panels are hidden this long after the box breaks.</summary>
    public const float HideDelay = 0.75f;

    public WorldFillBar? Bar;
    public int CubeType = 1;
    public List<Rigidbody> rb = [];
    public GameObject? innerChild;
    public float BaseHealth;
    public float hp;
    public float hpTemp;
    public bool isBoxFractured;
    public float fireRate;
    public float Damage;
    public float firerange;
    public Material? cubeMaterial;
    public GameObject? RedCollectGateParticle;
    public bool isCollideWithCar;
    public bool IsMoving;
    public float moveSpeed = 3f;
    public bool moveRight = true;

    /// <summary>The prize is a rainbow cube (give <see cref="CubeType"/> 4 with it); its prize reads this at start.</summary>
    public bool isRainbow;

    private AudioSource? audioSource;
    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";
    private Gun? gun;
    private GameObject? par;

    /// <summary>The prize cube inside.</summary>
    public BoxFracturedChild? Prize => InnerChild is { ChildCount: > 0 } inner ? inner.GetChild(0).GetComponent<BoxFracturedChild>() : null;

    private Transform? InnerChild => innerChild?.Transform ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    /// <summary>Hit points from the car's statistics at run start (rule B); the box keeps them for its bar and its prize.</summary>
    public void CalculateBlockHealth(float firerate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleB(firerate, damage, fireRange, BaseHealth);
        hpTemp = hp;
        fireRate = firerate;
        Damage = damage;
        firerange = fireRange;
    }

    /// <summary>A barrel nearby blew up: the box breaks open as if shot.</summary>
    public void Explosion()
    {
        if (!isBoxFractured)
        {
            Fracture();
        }
    }

    /// <summary>Waits, then hides every panel.</summary>
    public IEnumerator hideBoxObject(List<Rigidbody> boxObj)
    {
        yield return new WaitForSeconds(HideDelay);
        foreach (var panel in boxObj)
        {
            if (panel is { IsDestroyed: false })
            {
                panel.GameObject.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        soundManager = SoundManager.instance;
        innerChild ??= InnerChild?.GameObject;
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
        if (Bullet.From(other) is not { } bullet || ObstacleRules.CarKnockedBack || isBoxFractured)
        {
            return;
        }

        soundManager?.FracturedBoxFx(audioSource);
        hp -= bullet.power;
        if (Bar is not null)
        {
            Bar.FillAmount = hp / hpTemp;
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
        isBoxFractured = true;
        foreach (var panel in rb)
        {
            ObstacleRules.Loosen(panel, Transform.Position, 1f, 0.5f);
        }

        Bar?.Transform.Parent?.GameObject.SetActive(false);
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        var prize = Prize;
        prize?.collectBlockVeriables(fireRate, Damage, firerange);
        if (prize?.GetComponent<BoxCollider>() is { } reachable)
        {
            reachable.Enabled = true;
        }

        StartRoutine(hideBoxObject(rb));
    }
}
