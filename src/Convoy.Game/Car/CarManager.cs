using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// The player's car: the three fire statistics read from the grid's stored slot cells, and the car
/// model (the stored car level) and gun model (the fire-rate cube's level) they select. Driving,
/// steering and the turn to the track come with the run.
/// </summary>
public sealed class CarManager : Behaviour
{
    /// <summary>Mount points under each car model's "GunPos" child.</summary>
    public const int MountCount = 6;

    /// <summary>Guns per mount point: guns 0–4 on mount 0, 5–9 on mount 1, …</summary>
    public const int GunsPerMount = 5;

    public const string GunPosName = "GunPos";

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

    private GunManager? gunManager;
    private GridManager? gridManager;
    private SoundManager? soundManager;
    private ConstrainToAxis? constrain;
    private int previousGun;
    private int lastChildIndex;

    public static CarManager? instance
    {
        get => SceneSingleton<CarManager>.Get();
        set => SceneSingleton<CarManager>.Set(value);
    }

    /// <summary>The steering rig's axis constraint (the car manager's second child).</summary>
    public ConstrainToAxis? SteeringConstraint => constrain;

    protected override void Awake()
    {
        if (!SceneSingleton<CarManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        gunManager = GunManager.instance;
        gridManager = GridManager.instance;
        soundManager = SoundManager.instance;
        LoadFireStatistics();
        previousCar = Prefs.GetInt(PrefKeys.PreviousCar);
        previousGun = Prefs.GetInt(PrefKeys.PreviousGun);
        lastChildIndex = Prefs.GetInt(PrefKeys.LastChildIndex);
        SelectAndUpgradeCar(fireRates, damages, fireRanges);
        constrain = Transform.ChildCount > 1 ? Transform.GetChild(1).GetComponent<ConstrainToAxis>() : null;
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
        carIndex = Prefs.GetInt(PrefKeys.CarIndex);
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
