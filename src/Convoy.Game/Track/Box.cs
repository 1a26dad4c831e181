using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A crate on the track, or an indestructible cone or bar: bullets wear a crate down until it breaks;
/// running into any of them slows the gun and (tagged "Box") knocks the car back once. Tagged "EndBox"
/// it ends the run when the car touches it.
/// </summary>
public sealed class Box : Behaviour
{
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
    public GameObject? particlesBox;
    public GameObject? RedCollectGateParticle;
    public Animator? ani;
    public bool isCollideWithCar;
    public AudioSource? AudioSource;

    /// <summary>The model of each hurdle type, by its number; only the one of <see cref="hurdleType"/> shows.</summary>
    public List<GameObject> hurdleModels = [];

    /// <summary>Centre and size of the collider for each hurdle type, by its number.</summary>
    public List<Vector3> hurdleCenters = [];

    public List<Vector3> hurdleSizes = [];

    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";
    private Gun? gun;
    private GameObject? par;

    /// <summary>Hit points from the car's statistics at run start (rule A); only a destructible crate has any.</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        ani ??= GetComponent<Animator>();
        if (hurdleType != HurdleType.Box)
        {
            return;
        }

        hp = ObstacleRules.RuleA(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

    /// <summary>A barrel nearby blew up: the crate breaks as if shot.</summary>
    public void Explosion()
    {
        // Already broken (shot or blown up before): nothing is left to break again.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        Break();
    }

    protected override void Start()
    {
        AudioSource = GetComponent<AudioSource>();
        soundManager = SoundManager.instance;
        ani ??= GetComponent<Animator>();
        if (hpText is null && Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
        {
            hpText = Transform.GetChild(0).GetChild(0).GetComponent<WorldLabel>();
        }

        ShowHurdle();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);
        if (Bullet.From(other) is not { } bullet || ObstacleRules.CarKnockedBack)
        {
            return;
        }

        if (hurdleType == HurdleType.Box)
        {
            hp -= bullet.power;
            if (ObstacleRules.IsBroken(hp))
            {
                Break();
            }
            else
            {
                ObstacleRules.ShowHp(hpText, hp);
                ani?.SetTrigger("Hit");
            }
        }
        else if (hurdleType is HurdleType.Cone or HurdleType.Bar)
        {
            soundManager?.BoxDestroyFx(AudioSource);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Player"))
        {
            return;
        }

        if (!isCollideWithCar)
        {
            gun = ObstacleRules.SlowGun(other);

            // Only a plain obstacle knocks the car back, and only the first time.
            if (CompareTag("Box"))
            {
                par = ObstacleRules.KnockBackCar(RedCollectGateParticle, other.Transform, direct: false);
                isCollideWithCar = true;
            }
        }

        if (CompareTag("EndBox"))
        {
            LevelManager.instance?.isGameover = true;
            TrackLinks.SetNewHighScore();
            ObstacleRules.SaveQueue();
        }
    }

    private void Break()
    {
        if (CompareTag("Box"))
        {
            soundManager?.BoxDestroyFx(ObstacleRules.LevelSource());
        }

        GameObject.SetActive(false);
        ObstacleRules.Burst(particlesBox, Transform.Position, 3f);
        soundManager?.DoVibrate();
    }

    private void ShowHurdle()
    {
        var type = (int)hurdleType;
        for (var i = 0; i < hurdleModels.Count; i++)
        {
            hurdleModels[i].SetActive(i == type);
        }

        if (GetComponent<BoxCollider>() is { } collider && type < hurdleSizes.Count && type < hurdleCenters.Count)
        {
            collider.Center = hurdleCenters[type];
            collider.Size = hurdleSizes[type];
        }

        if (hpText is not null && hurdleType != HurdleType.Box)
        {
            hpText.Enabled = false;
        }
    }
}
