using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A man on the track: flinches when hit, falls over dead when his hit points run out, and drops the
/// cube he may be carrying. Running into him slows the gun and knocks the car back once.
/// </summary>
public sealed class Man : Behaviour
{
    public bool isManWithCube;
    public Rigidbody? ChildCubeRigidbody;
    public WorldLabel? hpText;
    public float hp;
    public float BaseHealth;
    public GameObject? particlesBox;
    public GameObject? RedCollectGateParticle;
    public Animator? ani;
    public Animator? ani2;
    public Material? DeathMat;
    public AudioSource? audioSource1;
    public bool isCollideWithCar;

    /// <summary>The renderers that take <see cref="DeathMat"/> when he dies.</summary>
    public List<MeshRenderer> body = [];

    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";
    private Gun? gun;
    private GameObject? par;
    private bool dead;

    /// <summary>Hit points from the car's statistics at run start (rule A).</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleA(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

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
        soundManager = SoundManager.instance;
        audioSource1 ??= GetComponent<AudioSource>();
        ChildCubeRigidbody?.GameObject.SetActive(isManWithCube);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);
        if (Bullet.From(other) is not { } bullet || ObstacleRules.CarKnockedBack || dead)
        {
            return;
        }

        hp -= bullet.power;
        if (ObstacleRules.IsBroken(hp))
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
        else
        {
            ani2?.SetTrigger("Hit");
            ObstacleRules.ShowHp(hpText, hp);
            soundManager?.ManHitFx(audioSource1);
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
            if (CompareTag("Box") || CompareTag("Man"))
            {
                par = ObstacleRules.KnockBackCar(RedCollectGateParticle, other.Transform, direct: true);
                isCollideWithCar = true;
            }
        }

        if (CompareTag("EndBox"))
        {
            LevelManager.instance?.isGameover = true;
            ObstacleRules.SaveQueue();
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
