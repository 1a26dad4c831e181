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
public sealed class Box : TrackObstacle
{
    public HurdleType hurdleType;
    public WorldLabel? hpText;
    public float BaseHealth;
    public GameObject? particlesBox;
    public Animator? ani;
    public AudioSource? AudioSource;

    /// <summary>The model of each hurdle type, by its number; only the one of <see cref="hurdleType"/> shows.</summary>
    public List<GameObject> hurdleModels = [];

    /// <summary>Centre and size of the collider for each hurdle type, by its number.</summary>
    public List<Vector3> hurdleCenters = [];

    public List<Vector3> hurdleSizes = [];

    /// <summary>A crate, cone or bar hears bullets; an inert barrel does not.</summary>
    protected override bool TakesHits => hurdleType is HurdleType.Box or HurdleType.Cone or HurdleType.Bar;

    /// <summary>Only a plain obstacle knocks the car back, and only the first time.</summary>
    protected override bool KnocksBack => CompareTag("Box");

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

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(car.FireRate, car.Damage, car.FireRange);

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
        base.Start();
        AudioSource = GetComponent<AudioSource>();
        ani ??= GetComponent<Animator>();
        ShowHurdle();
    }

    protected override void OnBulletHit(Bullet bullet)
    {
        if (hurdleType == HurdleType.Box)
        {
            base.OnBulletHit(bullet);
        }
        else
        {
            soundManager?.BoxDestroyFx(AudioSource);
        }
    }

    protected override void Flinch()
    {
        ObstacleRules.ShowHp(hpText, hp);
        ani?.SetTrigger("Hit");
    }

    protected override void Break()
    {
        if (CompareTag("Box"))
        {
            soundManager?.BoxDestroyFx(ObstacleRules.LevelSource());
        }

        GameObject.SetActive(false);
        ObstacleRules.Burst(particlesBox, Transform.Position, 3f);
        soundManager?.DoVibrate();
    }

    protected override void OnCarContact(GameObject car)
    {
        if (CompareTag("EndBox"))
        {
            // Touched at the finish: the high-score marker moves up and the cube queue is stored.
            RunEnd.Now(LevelManager.instance, RunEndSteps.HighScore | RunEndSteps.SaveQueue);
        }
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
