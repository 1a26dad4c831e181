using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// A block on the track that becomes a cube for the grid. Shooting it fills up to three stars, each full
/// star raising the cube it gives by one level; the car collects it by driving into it, or it collects
/// itself when the third star fills.
/// </summary>
public sealed class CollectableBlock : Behaviour, IScalesWithCar
{
    /// <summary>The highest 1-based level a block starts at.</summary>
    public const int MaxStartLevel = 29;

    public List<StarFill> Stars = [];
    public GameObject? particlesBox;
    public int BaseLevel;
    public int returnCubeLevel;
    public int CubeType = 1;
    public GameObject? StarCanvas;
    public Material? cubeMaterial;
    public GameObject? CollectedParticle;
    public float BaseHealth;
    public float hp;
    public float fireRate;
    public float Damage;
    public float firerange;
    public Animator? ani;
    public bool IsMoving;
    public bool CalculateStar = true;
    public float moveSpeed = 3f;
    public bool moveRight = true;
    public bool isBoxCollected;
    public AudioSource? audioSource1;
    public AudioSource? audioSource2;
    public int cubeLevel;
    public GameObject? tempCollected;

    private SoundManager? soundManager;

    protected override void Start()
    {
        TakeMaterial();
        ani = GetComponent<Animator>() ?? ani;
        soundManager = SoundManager.instance;

        // Until the run sets its level, the block already shows its own kind.
        if (BaseLevel == 0)
        {
            loadSprite(CubeType, CalculateBaseLevel(CubeType, 0f));
        }
    }

    protected override void Update()
    {
        if (IsMoving)
        {
            SideSlide.Step(Transform, ref moveRight, moveSpeed, Time.DeltaTime);
        }
    }

    /// <summary>Run start: the car's statistics for the star health, and the starting level from the car index.</summary>
    public void collectBlockVeriables(float firerate, float damage, float fireRange)
    {
        fireRate = firerate;
        Damage = damage;
        firerange = fireRange;
        var matching = CubeType switch
        {
            1 => firerate,
            2 => damage,
            _ => fireRange,
        };
        BaseLevel = CalculateBaseLevel(CubeType, matching);
        returnCubeLevel = BaseLevel;
        loadSprite(CubeType, BaseLevel);
    }

    public void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        collectBlockVeriables(car.FireRate, car.Damage, car.FireRange);

    /// <summary>"CarIndex" + 1 within [1, 29] for the three statistic kinds, 1 for any other type.</summary>
    public int CalculateBaseLevel(int cubeType, float cubeValue)
    {
        if (cubeType is < 1 or > 3)
        {
            return 1;
        }

        return Math.Clamp(Prefs.GetInt(PrefKeys.CarIndex) + 1, 1, MaxStartLevel);
    }

    /// <summary>Shows the grid's face of <paramref name="CubeType"/> at <paramref name="level"/>; other types keep their face.</summary>
    public void loadSprite(int CubeType, int level)
    {
        if (CollectBurst.Face(CubeType, level) is { } face && TakeMaterial() is { } material)
        {
            material.MainTexture = face;
        }
    }

    /// <summary>Health of one star: it grows with range, damage and a slower fire rate.</summary>
    public float CalculateBlockHealth(float fireRate, float damage, float fireRange) =>
        fireRange / 25f * (fireRate / 0.4f * BaseHealth * damage);

    /// <summary>Fills the first star that is not full from the damage taken so far, raising the level when it fills.</summary>
    public void ManageCubeHealthLevels(float fireRate, float damage, float fireRange, int baseLevel, float currentDamage)
    {
        if (!CalculateStar)
        {
            return;
        }

        StarCanvas?.SetActive(true);
        cubeLevel = baseLevel;
        var h = CalculateBlockHealth(fireRate, damage, fireRange);
        for (var k = 0; k < Stars.Count && k < 3; k++)
        {
            var star = Stars[k];
            if (star.FillAmount > StarFill.FullAt)
            {
                continue;
            }

            star.FillAmount = (currentDamage - (k * h)) / h;

            // A star fills when it passes the mark; one left exactly on it fills with the next hit, not twice.
            if (star.FillAmount > StarFill.FullAt)
            {
                cubeLevel = baseLevel + 1;
                Transform.LocalRotation = Quaternion.Identity;
                if (k < 2)
                {
                    Transform.PlayLocalRotate(new Vector3(0f, 180f, 0f), 0.15f, loops: 2, LoopType.Incremental, Ease.Linear);
                }

                loadSprite(CubeType, cubeLevel);
                if (k == 2)
                {
                    Invoke(nameof(BoxCOllected), 0.3f);
                    Invoke(nameof(BoxCollectedPar), 0.31f);
                }
            }

            break;
        }

        BaseLevel = cubeLevel;
        returnCubeLevel = cubeLevel;
    }

    /// <summary>Queues the block's cube and hides it; later calls do nothing.</summary>
    public void BoxCOllected()
    {
        if (isBoxCollected)
        {
            return;
        }

        isBoxCollected = true;

        // A block the run never set up has no level yet; it takes the one the run start would have given.
        if (returnCubeLevel < CubeQueueManagerWithArrays.MinLevel)
        {
            returnCubeLevel = CalculateBaseLevel(CubeType, 0f);
        }

        CubeQueueManagerWithArrays.instance?.AddCubeData(CubeType, returnCubeLevel);
        var ui = UIManager.instance;
        ui?.collectedCubeCounterftn();
        Saves.Save(SaveIds.CubeAvailable, ui?.CubeAvailable ?? 0);
        (soundManager ?? SoundManager.instance)?.CollectableFx(audioSource2);

        // Hiding the block cancels its delayed calls, so a pending "collected" sprite is shown now.
        if (IsInvoking(nameof(BoxCollectedPar)))
        {
            CancelInvoke(nameof(BoxCollectedPar));
            BoxCollectedPar();
        }

        StarCanvas?.SetActive(false);
        GameObject.SetActive(false);
        CollectBurst.Play(particlesBox, Transform.Position, TakeMaterial()?.MainTexture);
    }

    /// <summary>The floating "collected" sprite, one unit above the block.</summary>
    public void BoxCollectedPar()
    {
        if (CollectedParticle is not null)
        {
            // A parked copy when the layout's effects hold one: a pickup in the run makes no new object.
            tempCollected = World.Current.Effects.Spawn(CollectedParticle, Transform.Position + Vector3.UnitY, Quaternion.Identity, CollectedBoxParticle.ShowSeconds);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Bullet.From(other) is not { } bullet)
        {
            return;
        }

        hp += bullet.power;
        ManageCubeHealthLevels(fireRate, Damage, firerange, BaseLevel, hp);
        ani?.SetTrigger("Hit");
        if (Stars.Count < 3 || Stars[2].FillAmount <= StarFill.FullAt)
        {
            (soundManager ?? SoundManager.instance)?.ShootSoundFx(audioSource1);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag is "Player" or "Child")
        {
            BoxCOllected();
        }
    }

    /// <summary>The block's own copy of its renderer's material, taken once (the run may start before the first frame).</summary>
    private Material? TakeMaterial()
    {
        if (cubeMaterial is null && GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
        {
            cubeMaterial = renderer.Material;
        }

        return cubeMaterial;
    }
}
