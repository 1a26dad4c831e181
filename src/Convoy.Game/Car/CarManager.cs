using System.Collections;
using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// The player's car: the three fire statistics read from the grid's stored slot cells, the car model
/// (the stored car level) and gun model (the fire-rate cube's level) they select, the turns between
/// garage and track, driving and the lean that follows the steering finger, the one-time end of a run,
/// the extra cars beside it, the drone, and the trail and start effects.
/// </summary>
public sealed class CarManager : Behaviour
{
    /// <summary>Mount points under each car model's "GunPos" child.</summary>
    public const int MountCount = 6;

    /// <summary>Guns per mount point: guns 0–4 on mount 0, 5–9 on mount 1, …</summary>
    public const int GunsPerMount = 5;

    public const string GunPosName = "GunPos";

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
        get => SceneSingleton<CarManager>.Get();
        set => SceneSingleton<CarManager>.Set(value);
    }

    /// <summary>The steering rig's axis constraint (the car manager's second child).</summary>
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

    private Transform? Rig => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    private GameManager? Game => gameManager ??= GameManager.instance;

    private LevelManager? Level => levelManager ??= LevelManager.instance;

    private UIManager? Ui => uiManager ??= UIManager.instance;

    protected override void Awake()
    {
        if (!SceneSingleton<CarManager>.Claim(this))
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

    /// <summary>Re-reads the slot cells from storage and chooses car and gun again (after every grid change).</summary>
    public void UpdateCar()
    {
        LoadFireStatistics();
        SelectAndUpgradeCar(fireRates, damages, fireRanges);
    }

    /// <summary>Shows the car of the stored car level with the gun that <paramref name="fireRate"/> earns.</summary>
    public void SelectAndUpgradeCar(float fireRate, float damage, float fireRange)
    {
        var grid = gridManager ?? GridManager.instance;
        // The range check at start keeps the stored level in range; this guards a value set during play.
        carIndex = Math.Clamp(Prefs.GetInt(PrefKeys.CarIndex), 0, Ending.LastCar);
        gunIndex = grid?.fireRateLvl(fireRate) ?? 0;

        var guns = gunManager ?? GunManager.instance;
        var gunList = guns?.Guns ?? [];
        if (gunIndex >= 0 && gunIndex < MountCount * GunsPerMount && Mount(carIndex, gunIndex / GunsPerMount) is { } mount && Item(gunList, gunIndex) is { } gun)
        {
            gun.Transform.SetParent(mount, worldPositionStays: true);
            lastChildIndex = gunIndex / GunsPerMount;
        }

        if (previousGun != gunIndex && Mount(previousCar, Prefs.GetInt(PrefKeys.LastChildIndex)) is { ChildCount: > 0 } oldMount)
        {
            // The old gun is the mount's first child; at a fresh start the mount may hold only the new gun.
            var old = oldMount.GetChild(0);
            if (!ReferenceEquals(old.GameObject, Item(gunList, gunIndex)) && guns is not null)
            {
                old.SetParent(guns.Transform, worldPositionStays: true);
            }
        }

        Item(gunList, previousGun)?.SetActive(false);
        if (Item(gunList, gunIndex) is { } shown)
        {
            shown.SetActive(true);
            shown.Transform.DoLocalMove(Vector3.Zero, 0.1f);
            shown.Transform.DoLocalRotate(Vector3.Zero, 0.1f);
            shown.SetActive(true);
        }

        var before = Item(Cars, previousCar);
        before?.SetActive(false);
        if (Item(Cars, carIndex) is { } car)
        {
            car.Transform.LocalEulerAngles = GarageRotation;
            car.SetActive(true);
        }

        if (before is not null)
        {
            before.Transform.LocalEulerAngles = GarageRotation;
        }

        if (previousCar != carIndex)
        {
            var sounds = soundManager ?? SoundManager.instance;
            sounds?.CarUpgradeFx(sounds.audiosource);
            CarUpGradePar?.Play();
        }

        previousCar = carIndex;
        previousGun = gunIndex;
        Prefs.SetInt(PrefKeys.PreviousCar, previousCar);
        Prefs.SetInt(PrefKeys.PreviousGun, previousGun);
        Prefs.SetInt(PrefKeys.LastChildIndex, lastChildIndex);
    }

    /// <summary>GO pressed: the car turns to the track over 0.5 s; then the run starts, or from the fourth level the pre-run offer shows.</summary>
    public void setCarAngleForRace(Transform activeCar)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        var turn = activeCar.DoRotate(Vector3.Zero, 0.5f);
        if ((Ui?.levelDoneCOunt ?? 0) >= 4)
        {
            turn.OnComplete(() => Ui?.randomPopUp());
        }
        else
        {
            turn.OnComplete(() => Game?.SetCameraForCar(activeCar));
            BeginRun(activeCar);
        }

        if (Game?.GridCamera is { } gridCamera)
        {
            gridCamera.Enabled = false;
        }
    }

    /// <summary>The pre-run offer closed: the run starts at once (the caller starts the gun).</summary>
    public void setCarAngleForRaceAfterPopup()
    {
        if (ActiveCar is not { } car)
        {
            return;
        }

        Game?.SetCameraForCar(car.Transform);
        BeginRun(car.Transform);
    }

    /// <summary>Back to the garage for the next level: the car turns back, boosts and extra cars go, the counters advance and the next layout loads.</summary>
    public void setCarAngleForGrid(Transform activeCar) => ReturnToGarage(activeCar, advance: true);

    /// <summary>The pre-run offer's double-bullet boost, for a rewarded advertisement.</summary>
    public void Startwith2XBullets() => StartBoosted(isDouble: true, isTripple: false, isPenta: false);

    public void Startwith3XBullets() => StartBoosted(isDouble: false, isTripple: true, isPenta: false);

    public void Startwith5XBullets() => StartBoosted(isDouble: false, isTripple: false, isPenta: true);

    /// <summary>The pre-run offer's extra car, for a rewarded advertisement: the run starts at once and the car joins 0.1 s later.</summary>
    public void Startwith2Cars() => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        Invoke(nameof(doubleCar), ExtraCarDelay);
        Ui?.popUpClose();
    });

    /// <summary>Adds an extra car beside the player's, right first, then left; with both there, nothing.</summary>
    public void doubleCar()
    {
        var slot = FreeSlot();
        if (Slot(slot) is not { } holder || ActiveCar is not { } model)
        {
            return;
        }

        var copy = GameObject.Instantiate(model, holder.Transform);
        copy.Transform.LocalPosition = model.Transform.LocalPosition + (slot == 1 ? RightCarOffset : LeftCarOffset);
        copy.Tag = "Child";
        if (SteeringConstraint is { } limits)
        {
            if (slot == 1)
            {
                limits.Maximum = ExtraCarLimit;
            }
            else
            {
                limits.Minimum = -ExtraCarLimit;
            }
        }

        if (copy.GetComponentInChildren<Gun>() is not { } gun)
        {
            return;
        }

        if (PlayerGun is { } playerGun)
        {
            if (playerGun.isDouble)
            {
                SetMode(gun, isDouble: true, isTripple: false, isPenta: false);
            }
            else if (playerGun.isTripple)
            {
                SetMode(gun, isDouble: false, isTripple: true, isPenta: false);
            }
            else if (playerGun.isPenta)
            {
                SetMode(gun, isDouble: false, isTripple: false, isPenta: true);
            }
        }

        // The grid's statistics: gates changed only the player's gun.
        gun.StartRoutine(gun.Shoot(0f, fireRates, damages, fireRanges, false));
    }

    /// <summary>Shows the drone over the car.</summary>
    public void DroneActive()
    {
        if (Drone is { Transform.ChildCount: > 0 } holder)
        {
            holder.Transform.GetChild(0).GameObject.SetActive(true);
        }
    }

    /// <summary>Gives up the run: the car and guns stop at once, and 1 s later the garage and its home screen are back, on the same level.</summary>
    public void SetCameraForAd()
    {
        if (Level is { } level)
        {
            level.isGameover = true;
            level.isCarMoveing = false;
        }

        if (Steering is { } drag)
        {
            drag.Enabled = false;
        }

        // Given up while still turning to the track: the end of the turn must not start the run.
        if (ActiveCar is { } car)
        {
            Tween.Kill(car.Transform);
        }

        StopGuns();
        StopEveryGun();
        SetTrails(false);
        Ui?.InGameScreenEnabler(false);
        StartRoutine(HomeAfterGivingUp());
        gameOverOnce = true;
        Level?.windParicles?.Stop(withChildren: true);
    }

    /// <summary>The finger moved: the car leans with a drag, and straightens while the finger is held still.</summary>
    public void HandleFingerUpdate(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (Level?.isCarMoveing != true)
        {
            return;
        }

        var deltaX = finger.ScaledDelta.X;
        if (MathF.Abs(deltaX) > deltaThreshold)
        {
            TiltCarOnDrag(deltaX);
        }
        else
        {
            ResetTilt();
        }
    }

    public void HandleFingerUp(Finger finger) => ResetTiltNew();

    /// <summary>Leans toward <paramref name="deltaX"/> × <see cref="maxTiltAngle"/>, at most <see cref="maxTiltAngle"/>: a yaw with a quarter as much roll the other way.</summary>
    public void TiltCarOnDrag(float deltaX)
    {
        targetTilt = Mathx.Clamp(deltaX * maxTiltAngle, -maxTiltAngle, maxTiltAngle);
        currentTilt += (targetTilt - currentTilt) * BlendStep();
        ShowLean(droneRoll: -0.5f);
    }

    /// <summary>The finger is held still: the lean decays toward straight.</summary>
    public void ResetTilt()
    {
        currentTilt += (0f - currentTilt) * BlendStep();
        ShowLean(droneRoll: -0.25f);
    }

    /// <summary>The finger is lifted: the cars and the drone show straight at once, while the lean value only decays one step.</summary>
    public void ResetTiltNew()
    {
        if (Level?.isCarMoveing != true)
        {
            return;
        }

        currentTilt += (0f - currentTilt) * BlendStep();
        foreach (var t in LeaningCars())
        {
            t.Rotation = Quaternion.Identity;
        }

        if (DroneBody is { } drone)
        {
            drone.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>A timed routine: the trails come back 0.5 s after the car jumped back to the garage.</summary>
    public IEnumerator ActiveTrail()
    {
        yield return new WaitForSeconds(0.5f);
        SetTrails(true);
    }

    /// <summary>A timed routine: 0.7 s in, the car's start effect (its first particle effect) plays for 1 s.</summary>
    public IEnumerator StartParticles(Transform activeCar)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        yield return new WaitForSeconds(0.7f);
        var effect = FirstEffectBelow(activeCar);
        effect?.Play();
        yield return new WaitForSeconds(1f);
        effect?.Stop(withChildren: true);
    }

    private static ParticleEffect? FirstEffectBelow(Transform car)
    {
        foreach (var child in car.Children)
        {
            if (child.GameObject.GetComponentInChildren<ParticleEffect>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void SetMode(Gun gun, bool isDouble, bool isTripple, bool isPenta)
    {
        gun.isDouble = isDouble;
        gun.isTripple = isTripple;
        gun.isPenta = isPenta;
    }

    private static void SetText(Text? label, int value)
    {
        if (label is not null)
        {
            label.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A declined or failed advertisement leaves the offer open; a granted one sets the mode on every gun out, then the run starts.</summary>
    private void StartBoosted(bool isDouble, bool isTripple, bool isPenta) => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        foreach (var gun in GameObject.FindObjectsOfType<Gun>())
        {
            SetMode(gun, isDouble, isTripple, isPenta);
        }

        Ui?.popUpClose();
    });

    private void BeginRun(Transform activeCar)
    {
        gameOverOnce = false;
        if (Level is { } level)
        {
            level.isGameover = false;
        }

        StartRoutine(StartParticles(activeCar));
    }

    /// <summary>
    /// The garage again: turned back (a 0 s turn, then the garage camera), single fire, no extra cars,
    /// a fresh copy of the layout (the next one when <paramref name="advance"/>), trails back, full steering.
    /// </summary>
    private void ReturnToGarage(Transform activeCar, bool advance)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        activeCar.DoRotate(GarageRotation, 0f).OnComplete(() => Game?.SetCameraForGrid(activeCar));

        // The next layout is built where the old one stood: the car leaves the track first, or for one
        // physics step it stands inside pieces that were never set up. The run's shots go too.
        activeCar.Rotation = Quat.Euler(GarageRotation.X, GarageRotation.Y, GarageRotation.Z);
        Game?.SetCameraForGrid(activeCar);
        StopEveryGun();
        ObjectPooler.instance?.ReturnAll();
        if (activeCar.GameObject.GetComponentInChildren<Gun>() is { } gun)
        {
            SetMode(gun, isDouble: false, isTripple: false, isPenta: false);
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: > 0 } holder)
            {
                // Off the slot at once, so an extra car asked for in this frame gets the right-hand place.
                var extra = holder.Transform.GetChild(0).GameObject;
                extra.Transform.SetParent(null, worldPositionStays: true);
                GameObject.Destroy(extra);
            }
        }

        if (Game is { } game)
        {
            if (advance)
            {
                game.AddPlayerPrefValue();
            }

            game.GenerateLevel();
        }

        StartRoutine(ActiveTrail());
        if (SteeringConstraint is { } limits)
        {
            limits.Minimum = -SteeringLimit;
            limits.Maximum = SteeringLimit;
        }
    }

    /// <summary>
    /// After giving up, the home screen alone would sit on the stopped run: the run camera, the grid
    /// camera off, the garage door open and the track half shot. The car goes back to the garage with a
    /// fresh copy of the same layout, as at a level load that does not advance.
    /// </summary>
    private IEnumerator HomeAfterGivingUp()
    {
        yield return new WaitForSeconds(1f);
        Ui?.HomeScreenEnabler(true);
        if (ActiveCar is { } car)
        {
            ReturnToGarage(car.Transform, advance: false);
        }

        if (Ui is { } ui)
        {
            ui.collectedCubeCounter = 0;
        }

        if (Level is { } level)
        {
            level.StartRoutine(level.resetDoor());
        }

        if (Game?.GridCamera is { } gridCamera)
        {
            gridCamera.Enabled = true;
        }
    }

    /// <summary>The run is over: guns (the boss's too) and trails stop, the level-clear screen comes 2 s later with this run's counts.</summary>
    private void EndOfRun(LevelManager level)
    {
        StopGuns();
        StopEveryGun();
        SetTrails(false);
        var ui = Ui;
        if (ui is not null)
        {
            ui.InGameScreenEnabler(false);
            ui.StartRoutine(ui.LevelClearScreenEnabler(true, 2f, level.FinalBoxCollected));
        }

        // The game never reports a loss.
        KitLink.GameFinished(true, 0);
        gameOverOnce = true;
        level.StartRoutine(level.resetDoor());
        level.windParicles?.Stop(withChildren: true);
        if (ui is not null)
        {
            FillLevelClearCounters(ui);
        }
    }

    private static void FillLevelClearCounters(UIManager ui)
    {
        var queue = CubeQueueManagerWithArrays.instance;
        var collected = ui.collectedCubeCounter;
        int Count(int type) => queue?.GetTypeCount(type, collected) ?? 0;
        var fireRate = Count(GridManager.FireRateType);
        var damage = Count(GridManager.DamageType);
        var range = Count(GridManager.RangeType);
        SetText(ui.GunCollected, fireRate);
        SetText(ui.DamageCollected, damage);
        SetText(ui.RangeCollected, range);
        SetText(ui.GunCollectedIWithCar, fireRate);
        SetText(ui.DamageCollectedWithCar, damage);
        SetText(ui.RangeCollectedWithCar, range);
        SetText(ui.RainbowCollectedWithCar, Prefs.GetInt(PrefKeys.RainbowTemp));
    }

    /// <summary>The player's gun and the extra cars' guns stop after their current wait.</summary>
    private void StopGuns()
    {
        if (PlayerGun is { } gun)
        {
            gun.isShooting = false;
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: > 0 } holder && holder.GetComponentInChildren<Gun>() is { } extra)
            {
                extra.isShooting = false;
            }
        }
    }

    /// <summary>Every gun in the scene, the boss car's among them, stops after its current wait.</summary>
    private static void StopEveryGun()
    {
        foreach (var gun in GameObject.FindObjectsOfType<Gun>())
        {
            gun.isShooting = false;
        }
    }

    private void SetTrails(bool enabled)
    {
        foreach (var trail in GameObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true))
        {
            trail.Enabled = enabled;
        }
    }

    private int FreeSlot()
    {
        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: 0 })
            {
                return slot;
            }
        }

        return -1;
    }

    private GameObject? Slot(int slot) => slot >= 0 && slot < Players.Count ? Players[slot] : null;

    private float BlendStep() => Mathx.Clamp01(Time.DeltaTime * tiltResetSpeed);

    /// <summary>The car and the extra cars lean by the tilt with a quarter of it as roll; the drone rolls by <paramref name="droneRoll"/> × the tilt.</summary>
    private void ShowLean(float droneRoll)
    {
        var lean = Quat.Euler(0f, currentTilt, -0.25f * currentTilt);
        foreach (var t in LeaningCars())
        {
            t.Rotation = lean;
        }

        if (DroneBody is { } drone)
        {
            drone.Rotation = Quat.Euler(0f, currentTilt, droneRoll * currentTilt);
        }
    }

    private Transform? DroneBody => Drone is { Transform.ChildCount: > 0 } holder ? holder.Transform.GetChild(0) : null;

    private IEnumerable<Transform> LeaningCars()
    {
        if (ActiveCar is { } car)
        {
            yield return car.Transform;
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: > 0 } holder)
            {
                yield return holder.Transform.GetChild(0);
            }
        }
    }

    /// <summary>Loads the slot values from storage: fire rate, damage and range, an empty slot giving the grid's default.</summary>
    private void LoadFireStatistics()
    {
        var grid = gridManager ?? GridManager.instance;

        // The grid writes the file at first play; should it be unreadable, the grid's own copy is the next best truth.
        var stored = Saves.Store.LoadFloatArray(SaveIds.CubeValue) ?? grid?.CubeValue ?? [];
        carValues = [.. stored];
        while (carValues.Count < 3)
        {
            carValues.Add(0f);
        }

        fireRates = carValues[0];
        damages = carValues[1];
        fireRanges = carValues[2];
        if (fireRates == 0f)
        {
            fireRates = grid?.defaultFireRate ?? 0.4f;
        }

        if (damages == 0f)
        {
            damages = grid?.defaultDamage ?? 1f;
        }

        if (fireRanges == 0f)
        {
            fireRanges = grid?.defaultFireRange ?? 25f;
        }
    }

    /// <summary>Mount point <paramref name="mount"/> under "GunPos" of car model <paramref name="car"/>, if there is one.</summary>
    public Transform? Mount(int car, int mount)
    {
        if (Item(Cars, car)?.Transform.Find(GunPosName) is not { } gunPos || mount < 0 || mount >= gunPos.ChildCount)
        {
            return null;
        }

        return gunPos.GetChild(mount);
    }

    private static GameObject? Item(List<GameObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
