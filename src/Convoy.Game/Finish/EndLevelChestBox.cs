using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// The treasure chest of the finish area. The gun must break it open to win one more cube, of a kind
/// whose slot is still behind the car's level; driving into it closed ends the run.
/// </summary>
public sealed class EndLevelChestBox : Behaviour, IScalesWithCar
{
    /// <summary>How high the prize rises out of the opened chest (world y).</summary>
    public const float PrizeHeight = 5f;

    public WorldFillBar? Bar;
    public float BaseHealth;
    public float hp;
    public float hpTemp;
    public Animator? ani;
    public List<Rigidbody> rb = [];
    public int temp;
    public AudioSource? audioSource;
    public bool isboxOpen;
    public GridManager? gridManager;
    public float fireRate;
    public float Damage;
    public float firerange;

    // The opening, made with the chest so that breaking it open makes nothing; its waits are read when yielded.
    private IEnumerator? opening;
    private readonly WaitForSeconds openWait = new(0.01f);
    private readonly WaitForSeconds riseWait = new(0.15f);
    private readonly WaitForSeconds goneWait = new(0.6f);

    protected override void Start()
    {
        opening ??= ChestOpen();
        gridManager = GridManager.instance;
        var levels = gridManager?.cubeLvl;
        int Slot(int cell) => levels is not null && cell < levels.Length ? levels[cell] : 0;
        temp = GetRandomTile(Prefs.GetInt(PrefKeys.CarIndex), Slot(0), Slot(1), Slot(2));
        ani = GetComponent<Animator>() ?? ani;
        for (var i = 0; i < rb.Count; i++)
        {
            rb[i].GameObject.SetActive(i == temp);
        }

        audioSource = GetComponent<AudioSource>() ?? audioSource;
    }

    /// <summary>
    /// The prize kind: one of the slots whose level is below 5 × car level + 4, drawn uniformly when
    /// several are; with none, any of the three.
    /// </summary>
    public int GetRandomTile(int carLevel, int fireRateLevel, int fireDamageLevel, int fireRangeLevel)
    {
        var limit = (5 * carLevel) + 4;
        Span<int> candidates = stackalloc int[3];
        var count = 0;
        foreach (var (index, level) in new[] { (0, fireRateLevel), (1, fireDamageLevel), (2, fireRangeLevel) })
        {
            if (level < limit)
            {
                candidates[count++] = index;
            }
        }

        return count switch
        {
            0 => Rng.Range(0, 3),
            1 => candidates[0],
            _ => candidates[Rng.Range(0, count)],
        };
    }

    /// <summary>Run start: the chest keeps the car's statistics and takes its health from them.</summary>
    public void ScaleWithCar(FireStatistics car, FireStatistics standardCar)
    {
        fireRate = car.FireRate;
        Damage = car.Damage;
        firerange = car.FireRange;
        CalculateChestBoxHealth(car.FireRate, car.Damage, car.FireRange);
    }

    /// <summary>Whole hit points: they grow with range and damage and shrink with a faster fire rate.</summary>
    /// <remarks>
    /// Multiplied in this order, left to right, as the chest has always been measured: a product that
    /// should be whole can land a hair either side of it, so another order changes a point here and there.
    /// </remarks>
    public void CalculateChestBoxHealth(float firerate, float damage, float fireRange)
    {
        hp = MathF.Truncate(firerate / 0.4f * BaseHealth * damage * fireRange / 25f);
        hpTemp = hp;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Bullet.From(other) is not { } bullet || LevelManager.instance is { carBackword: true })
        {
            return;
        }

        hp -= bullet.power;
        if (Bar is not null)
        {
            Bar.FillAmount = 1f - ((hpTemp - hp) / hpTemp);
        }

        if (isboxOpen)
        {
            return;
        }

        if (ObstacleRules.IsBroken(hp))
        {
            Bar?.Transform.Parent?.GameObject.SetActive(false);
            SoundManager.instance?.ChestOpenFx(audioSource);
            ani?.SetBool("Open", true);
            isboxOpen = true;
            var body = opening ?? ChestOpen();
            opening = null;
            PlayRoutine(body);
        }
        else
        {
            SoundManager.instance?.FracturedBoxFx(audioSource);
            ani?.SetTrigger("Shake");
        }
    }

    /// <summary>A copy's opening is its own: the source's runs on the source.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        opening = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Player" || isboxOpen)
        {
            return;
        }

        RunEnd.Now(LevelManager.instance, RunEndSteps.HighScore | RunEndSteps.StopSteering);
    }

    /// <summary>The prize rises out of the chest and is queued; then the chest goes.</summary>
    public IEnumerator ChestOpen()
    {
        if (Prefs.GetInt(PrefKeys.Is1ChestOpen) == 0)
        {
            Prefs.SetInt(PrefKeys.Is1ChestOpen, 1);
        }
        else if (Prefs.GetInt(PrefKeys.Is2ChestOpen) == 0)
        {
            Prefs.SetInt(PrefKeys.Is2ChestOpen, 1);
        }

        yield return openWait;
        var prize = temp >= 0 && temp < rb.Count ? rb[temp] : null;
        prize?.Transform.PlayMoveY(PrizeHeight, 0.5f);
        yield return riseWait;
        if (prize?.GetComponent<ChestBoxCube>() is { } cube && cube.GameObject.ActiveInHierarchy)
        {
            cube.PlayRoutine(cube.TakeParticles());
        }

        yield return goneWait;
        GameObject.SetActive(false);
    }
}
