using System.Collections;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;
using Convoy.Game.Scenes;

namespace Convoy.Game;

/// <summary>
/// Starts the game scene: the frame rate, the run's rainbow counter and the current level's layout,
/// under a holder object that the next layout load replaces. At run start it hands the car's fire
/// statistics to every track object that scales with them. It owns the garage and run cameras, the
/// stored level counters and the rate-us link.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Layout "Level" + 1 is played; after the last one the counter starts again.</summary>
    public const int LayoutCount = 50;

    /// <summary>The first levels start firing with the run; later ones wait for the pre-run offer to close.</summary>
    public const int LastLevelWithoutOffer = 3;

    /// <summary>The first volley comes this long after the run starts.</summary>
    public const float FirstShotDelay = 0.5f;

    public GameObject? CameraState1;
    public GameObject? CameraState2;
    public GameObject? CameraState3;
    public Camera? GridCamera;
    public Transform? StageHolder;
    public string HolderName = "GenerateLevels";
    public Transform? level;
    public LevelManager? levelManager;
    public CarManager? carManager;
    public UIManager? uiManager;
    public GridManager? gridManager;

    /// <summary>The addresses the game opens.</summary>
    public GameSettings settings = new();

    private Routine? preparing;
    private Routine? reservingEffects;

    /// <summary>The garage frames after a level load build the next layout ahead and reserve this one's effect copies.</summary>
    public bool BuildingAhead => preparing is { IsDone: false } || reservingEffects is { IsDone: false };

    public static GameManager? instance
    {
        get => WorldSlot<GameManager>.Get();
        set => WorldSlot<GameManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<GameManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        levelManager = LevelManager.instance ?? levelManager;
        carManager = CarManager.instance ?? carManager;
        uiManager = UIManager.instance ?? uiManager;
        gridManager = GridManager.instance ?? gridManager;

        // A run cut short by closing the game loses its rainbow pickups.
        Prefs.SetInt(PrefKeys.RainbowTemp, 0);
        GenerateLevel();
    }

    /// <summary>Layouts loaded since start: a count that grows at every level load, as the stored counters need not.</summary>
    public int LevelLoads { get; private set; }

    /// <summary>Replaces the level layout with the one of the stored "Level".</summary>
    public void GenerateLevel()
    {
        LevelLoads++;
        var stored = Prefs.GetInt(PrefKeys.Level);
        if (stored == LayoutCount)
        {
            Prefs.SetInt(PrefKeys.Level, 0);
        }
        else if (stored is < 0 or > LayoutCount)
        {
            // Set while the game runs (the debug window); at start the range check has done this already.
            Log.Warning($"stored \"{PrefKeys.Level}\" = {stored} names no layout; it is now 0");
            Prefs.SetInt(PrefKeys.Level, 0);
        }

        // At once, not at the end of the frame: the new layout's finish area claims its singleton as it wakes.
        // The holder made last time, without searching the scene by name for it.
        var current = StageHolder is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } kept ? kept.GameObject : GameObject.Find(HolderName);
        if (current is { } old)
        {
            GameObject.DestroyImmediate(old);
        }

        var holder = new GameObject(HolderName);
        StageHolder = holder.Transform;
        StageHolder.SetParent(Transform, worldPositionStays: true);

        var number = Prefs.GetInt(PrefKeys.Level) + 1;
        var path = LevelLayoutLoader.PathOf(number);
        var resources = World.Current.Resources;

        // The layout built ahead joins the scene as it is; a refused one is logged and replaced by Load.
        level = LevelLayoutLoader.TakeFresh(resources, path) is { } fresh
            ? World.Current.ActiveScene.Adopt(fresh).Transform
            : GameObject.Instantiate(LevelLayoutLoader.Load(resources, path).GameObject).Transform;

        if ((uiManager ?? UIManager.instance)?.lvlText is { } label)
        {
            label.Content = GameTexts.Level((uiManager ?? UIManager.instance)!.levelDoneCOunt);
        }

        level.SetParent(StageHolder, worldPositionStays: true);
        CubeQueueManagerWithArrays.instance?.MakeRoom(GameCapacity.QueueRoomPerRun);

        // The garage frames ahead build the next layout a few pieces at a time, so its swap copies nothing.
        StopRoutine(reservingEffects);
        reservingEffects = StartRoutine(LayoutEffects.Reserve(level.GameObject));
        StopRoutine(preparing);
        preparing = StartRoutine(PrepareLayout(LevelLayoutLoader.PathOf((number % LayoutCount) + 1)));
    }

    private static IEnumerator PrepareLayout(string path)
    {
        // Not in the frame of the swap, which has enough to do; the first step reads the layout.
        yield return null;
        var steps = LevelLayoutLoader.Prepare(World.Current.Resources, path);
        while (steps.MoveNext())
        {
            yield return null;
        }
    }

    /// <summary>The run camera takes over and follows <paramref name="car"/>; the car drives, steers and shoots, and the track gets the car's statistics.</summary>
    public void SetCameraForCar(Transform car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (CameraState2?.GetComponent<FollowCamera>() is { } run)
        {
            run.Target = car;
        }

        CameraState2?.SetActive(true);
        CameraState1?.SetActive(false);

        if (Level is { } flow)
        {
            flow.isCarMoveing = true;
            flow.carBackword = false;
        }

        if (car.Parent?.GetComponent<DragTranslate>() is { } steering)
        {
            steering.Enabled = true;
        }

        if (Car?.GetComponentInChildren<Gun>() is { } gun)
        {
            gun.isShooting = true;
        }

        loadValuesforLevl();
    }

    /// <summary>Hands the fire statistics to every active object on the track that scales with them, kind by kind.</summary>
    public void loadValuesforLevl()
    {
        var car = Car;
        var stats = new FireStatistics(car?.fireRates ?? 0.4f, car?.damages ?? 1f, car?.fireRanges ?? 25f);
        var (endRate, endDamage, endRange) = StandardCar(Prefs.GetInt(PrefKeys.CarIndex));
        var standard = new FireStatistics(endRate, endDamage, endRange);
        foreach (var target in ScalingTargets())
        {
            target.ScaleWithCar(stats, standard);
        }

        if ((uiManager ?? UIManager.instance)?.levelDoneCOunt <= LastLevelWithoutOffer)
        {
            StartShooting();
        }
    }

    /// <summary>
    /// Every active object that scales with the car, kind by kind in <see cref="ScalingOrder"/> and in scene
    /// order within a kind; kinds not listed come last.
    /// </summary>
    public static IEnumerable<IScalesWithCar> ScalingTargets() =>
        GameObject.FindObjectsOfType<IScalesWithCar>().OrderBy(static target =>
        {
            var rank = Array.IndexOf(ScalingOrder, target.GetType());
            return rank < 0 ? ScalingOrder.Length : rank;
        });

    /// <summary>The order of kinds in which the track takes the statistics at run start.</summary>
    private static readonly Type[] ScalingOrder =
    [
        typeof(Box), typeof(EndLevelChestBox), typeof(Barrel), typeof(Man), typeof(CollectableBlock), typeof(ChestBoxCube),
        typeof(Ending), typeof(FireRateUpDown), typeof(FireRangeUpDown), typeof(FireDamageUpDown), typeof(EndBox),
        typeof(BoxFractured), typeof(BrickWall),
    ];

    /// <summary>
    /// The statistics of a standard car of car level <paramref name="carLevel"/>, by which the end boxes
    /// are measured: the cube values at stored level 3 × car level + 2.
    /// </summary>
    public (float FireRate, float Damage, float FireRange) StandardCar(int carLevel)
    {
        var grid = gridManager ?? GridManager.instance;
        var n = (3 * carLevel) + 2;
        return (0.4f - ((grid?.minFireRate ?? 0.013f) * n), ((grid?.minDamage ?? 0.5f) * n) + 1f, ((grid?.minFireRange ?? 4f) * n) + 25f);
    }

    /// <summary>Starts the player's gun firing, its first volley <see cref="FirstShotDelay"/> from now.</summary>
    public void StartShooting()
    {
        var car = Car;
        if (car is null || car.Players.Count == 0 || car.Players[0]?.GetComponentInChildren<Gun>() is not { } gun)
        {
            return;
        }

        gun.StartShooting(this, FirstShotDelay, car.fireRates, car.damages, car.fireRanges, false);
    }

    /// <summary>The garage camera returns to <paramref name="car"/>; the car is parked in its place, unsteered.</summary>
    public void SetCameraForGrid(Transform car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (CameraState2?.GetComponent<FollowCamera>() is { } run)
        {
            run.Target = null;
        }

        CameraState1?.SetActive(true);
        if (CameraState1?.GetComponent<FollowCamera>() is { } garage)
        {
            garage.Target = car;
        }

        CameraState2?.SetActive(false);

        if (Level is { } flow)
        {
            flow.isCarMoveing = false;
            flow.carBackword = false;
        }

        if (car.Parent?.Parent is { } rig)
        {
            rig.LocalPosition = GameScene.CarRigPosition;
        }

        if (car.Parent is { } steeringRig)
        {
            steeringRig.LocalPosition = System.Numerics.Vector3.Zero;
            if (steeringRig.GetComponent<DragTranslate>() is { } steering)
            {
                steering.Enabled = false;
            }
        }
    }

    /// <summary>A level was finished: both level counters advance and the screens show the new number.</summary>
    public void AddPlayerPrefValue()
    {
        Prefs.SetInt(PrefKeys.Level, Prefs.GetInt(PrefKeys.Level) + 1);

        // "Stage" never wraps: at the int limit it stays there rather than turning negative.
        Prefs.SetInt(PrefKeys.Stage, StoredRanges.AddSaturating(Prefs.GetInt(PrefKeys.Stage), 1));
        if ((uiManager ?? UIManager.instance) is { } ui)
        {
            ui.levelDoneCOunt = Prefs.GetInt(PrefKeys.Stage);
        }
    }

    /// <summary>Rate-us: opens the game's store page.</summary>
    /// <summary>Opens the store page: the publisher's configured one, or the game's own without the kit.</summary>
    public void Rating()
    {
        var world = World.Current;
        var address = world.Services.Get<IAppLinks>()?.StoreUrl is { Length: > 0 } configured ? configured : settings.StorePageAddress;
        world.Platform.OpenUrl(address);
    }

    private CarManager? Car => carManager ?? CarManager.instance;

    private LevelManager? Level => levelManager ?? LevelManager.instance;
}
