using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// The player's car. This file holds its data, its start-up and the driving step; the rest is split
/// by concern: car and gun choice from the stored slot cells (<c>CarManager.Selection</c>), the run's
/// flow from GO to the garage again with the one-time end of a run (<c>.Run</c>), the pre-run boosts,
/// extra cars and drone (<c>.Boosts</c>), and the lean that follows the steering finger (<c>.Tilt</c>).
/// </summary>
public sealed partial class CarManager : Behaviour
{
    /// <summary>Mount points under each car model's "GunPos" child.</summary>
    public const int MountCount = 6;

    /// <summary>Guns per mount point: guns 0–4 on mount 0, 5–9 on mount 1, …</summary>
    public const int GunsPerMount = 5;

    public const string GunPosName = "GunPos";

    /// <summary>The name of the steering rig under the car manager, for rigs built without <see cref="steeringRig"/>.</summary>
    public const string SteeringRigName = "SteeringRig";

    /// <summary>How far the steering rig may move to either side with no extra car.</summary>
    public const float SteeringLimit = 4f;

    /// <summary>The limit on the side of an extra car, so the pair stays on the road.</summary>
    public const float ExtraCarLimit = 2.8f;

    /// <summary>The extra car bought before the run joins this long after the run starts.</summary>
    public const float ExtraCarDelay = 0.1f;

    /// <summary>Where the right-hand (slot 1) and left-hand (slot 2) extra cars stand, from the player's car.</summary>
    public static readonly Vector3 RightCarOffset = new(1.9f, 0f, -2f);

    public static readonly Vector3 LeftCarOffset = new(-1.9f, 0f, -2f);

    private static readonly Vector3 GarageRotation = new(0f, 90f, 0f);

    public List<GameObject?> Players = [null, null, null];
    public GameObject? Drone;
    public List<GameObject> Cars = [];
    public List<float> carValues = [0f, 0f, 0f];
    public ParticleEffect? CarUpGradePar;
    public ParticleEffect? DNRUpgradePar;
    public float forwardSpeed = 8f;
    public int carIndex;
    public int gunIndex;
    public int previousCar;
    public bool isNewCarUnlock;
    public bool gameOverOnce;
    public float maxTiltAngle = 15f;
    public float tiltResetSpeed = 5f;
    public float deltaThreshold = 0.01f;
    public float fireRates;
    public float damages;
    public float fireRanges;

    /// <summary>The steering rig (set when the scene is built): it carries the car models and the drag and axis-constraint components.</summary>
    public Transform? steeringRig;

    private GameManager? gameManager;
    private LevelManager? levelManager;
    private GunManager? gunManager;
    private GridManager? gridManager;
    private UIManager? uiManager;
    private SoundManager? soundManager;
    private DragTranslate? steering;
    private ConstrainToAxis? constrain;
    private int previousGun;
    private int lastChildIndex;
    private float targetTilt;
    private float currentTilt;

    public static CarManager? instance
    {
        get => WorldSlot<CarManager>.Get();
        set => WorldSlot<CarManager>.Set(value);
    }

    /// <summary>The steering rig's axis constraint.</summary>
    public ConstrainToAxis? SteeringConstraint => constrain ?? Rig?.GetComponent<ConstrainToAxis>();

    /// <summary>The steering rig's drag component.</summary>
    public DragTranslate? Steering => steering ?? Rig?.GetComponent<DragTranslate>();

    /// <summary>The lean now shown, in degrees.</summary>
    public float CurrentTilt => currentTilt;

    /// <summary>The car model in use.</summary>
    public GameObject? ActiveCar => Item(Cars, carIndex);

    /// <summary>
    /// The player's own gun: the one on the car model in use. A search from the rig or the car manager
    /// could meet an extra car's gun first, depending on where the scene hangs the slots.
    /// </summary>
    public Gun? PlayerGun => ActiveCar?.GetComponentInChildren<Gun>() ?? Slot(0)?.GetComponentInChildren<Gun>();

    private Transform? Rig => steeringRig ??= Transform.Find(SteeringRigName);

    private GameManager? Game => gameManager ??= GameManager.instance;

    private LevelManager? Level => levelManager ??= LevelManager.instance;

    private UIManager? Ui => uiManager ??= UIManager.instance;

    protected override void Awake()
    {
        if (!WorldSlot<CarManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        Touch.FingerUpdate += HandleFingerUpdate;
        Touch.FingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        Touch.FingerUpdate -= HandleFingerUpdate;
        Touch.FingerUp -= HandleFingerUp;
    }

    protected override void Start()
    {
        gameManager = GameManager.instance;
        levelManager = LevelManager.instance;
        gunManager = GunManager.instance;
        gridManager = GridManager.instance;
        uiManager = UIManager.instance;
        soundManager = SoundManager.instance;
        LoadFireStatistics();
        previousCar = Prefs.GetInt(PrefKeys.PreviousCar);
        previousGun = Prefs.GetInt(PrefKeys.PreviousGun);
        lastChildIndex = Prefs.GetInt(PrefKeys.LastChildIndex);
        SelectAndUpgradeCar(fireRates, damages, fireRanges);
        constrain = Rig?.GetComponent<ConstrainToAxis>();
        steering = Rig?.GetComponent<DragTranslate>();
    }

    /// <summary>Drives the car forward (or back while knocked back) and runs the end of the run once.</summary>
    protected override void Update()
    {
        if (Level is not { } level)
        {
            return;
        }

        if (level.isCarMoveing && !level.isGameover)
        {
            var step = Transform.Forward * (Time.DeltaTime * forwardSpeed);
            if (level.carBackword)
            {
                // Wind streaks rushing at a car that backs off would look wrong: they start over every frame.
                if (level.windParicles is { } wind)
                {
                    wind.Clear();
                    wind.Play();
                }

                Transform.Position -= step;
            }
            else
            {
                Transform.Position += step;
            }
        }

        if (level.isGameover && !gameOverOnce)
        {
            EndOfRun(level);
        }
    }

    private GameObject? Slot(int slot) => slot >= 0 && slot < Players.Count ? Players[slot] : null;

    /// <summary>The copy standing in extra-car slot 1 or 2: the slot's first child.</summary>
    private Transform? ExtraCar(int slot) => Slot(slot) is { Transform.ChildCount: > 0 } holder ? holder.Transform.GetChild(0) : null;

    private static GameObject? Item(List<GameObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
