using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A man on the track: flinches when hit, falls over dead when his hit points run out, and drops the
/// cube he may be carrying. Running into him slows the gun and knocks the car back once.
/// </summary>
public sealed class Man : TrackObstacle
{
    public bool isManWithCube;
    public Rigidbody? ChildCubeRigidbody;
    public WorldLabel? hpText;
    public float BaseHealth;
    public GameObject? particlesBox;
    public Animator? ani;
    public Animator? ani2;
    public Material? DeathMat;
    public AudioSource? audioSource1;

    /// <summary>The renderers that take <see cref="DeathMat"/> when he dies.</summary>
    public List<MeshRenderer> body = [];

    private bool dead;

    protected override bool TakesHits => !dead;

    protected override bool KnocksBack => CompareTag("Box") || CompareTag("Man");

    /// <summary>His knock-back is cleared by the level flow's routine, which outlives him.</summary>
    protected override bool KnockBackDirect => true;

    /// <summary>Hit points from the car's statistics at run start (rule A).</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleA(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(car.FireRate, car.Damage, car.FireRange);

    /// <summary>A barrel nearby blew up: he dies without the death cry (a man tagged "Box" breaks like a crate).</summary>
    public void Explosion()
    {
        if (dead)
        {
            return;
        }

        if (CompareTag("Box"))
        {
            soundManager?.BoxDestroyFx(ObstacleRules.LevelSource());
        }

        DropCube();
        Die();
    }

    protected override void Start()
    {
        base.Start();
        audioSource1 ??= GetComponent<AudioSource>();
        ChildCubeRigidbody?.GameObject.SetActive(isManWithCube);
    }

    protected override void Flinch()
    {
        ani2?.SetTrigger("Hit");
        ObstacleRules.ShowHp(hpText, hp);
        soundManager?.ManHitFx(audioSource1);
    }

    protected override void Break()
    {
        if (CompareTag("Man"))
        {
            soundManager?.ManDeathFx(audioSource1);
        }

        if (isManWithCube && ChildCubeRigidbody is not null)
        {
            DropCube();
            soundManager?.ManDeathFx(audioSource1);
        }

        Die();
    }

    protected override void OnCarContact(GameObject car)
    {
        if (CompareTag("EndBox"))
        {
            // Touched at the finish: the high-score marker moves up and the cube queue is stored.
            RunEnd.Now(LevelManager.instance, RunEndSteps.HighScore | RunEndSteps.SaveQueue);
        }
    }

    private void DropCube()
    {
        if (isManWithCube && ChildCubeRigidbody is not null)
        {
            ChildCubeRigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        }
    }

    private void Die()
    {
        dead = true;
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        if (DeathMat is not null)
        {
            foreach (var part in body)
            {
                part.SharedMaterial = DeathMat;
            }
        }

        if (hpText is not null)
        {
            hpText.Enabled = false;
        }

        ani?.SetTrigger("Death");
    }
}
