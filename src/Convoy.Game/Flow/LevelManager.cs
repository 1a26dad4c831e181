using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Carries a level from the garage to the run and back: GO starts the run, the run's state flags live
/// here, the level-clear screen's continue loads the next level. It also switches environments and
/// skies and keeps the garage buttons in step with the grid and the stocks.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The door's local height when it is open for the run, and closed in the garage.</summary>
    public const float DoorOpenHeight = 6.5f;

    public const float DoorClosedHeight = 1.905607f;

    public const float DoorOpenSeconds = 0.7f;

    /// <summary>How long a knock-back lasts.</summary>
    public const float KnockBackSeconds = 0.7f;

    public Button? GO;
    public Button? Add;
    public Button? RainbowBtn;
    public Button? RainbowBtnAd;
    public Texture2D? RainbowAvailable;
    public Texture2D? RainbowUnAvailable;
    public CarManager? carManager;
    public AudioSource? EngineSource;
    public GridManager? gridManager;
    public bool isCarMoveing;
    public bool carBackword;
    public ParticleEffect? windParicles;
    public List<GameObject> enviroments = [];
    public List<SkyMaterial> skyBoxMats = [];
    public bool FinalBoxCollected;
    public bool isGameover;
    public UIManager? uIManager;
    public AdsManager? adsManager;
    public Transform? GarageDoor;

    public static LevelManager? instance
    {
        get => WorldSlot<LevelManager>.Get();
        set => WorldSlot<LevelManager>.Set(value);
    }

    /// <summary>A run is on: the car drives and the run has not ended.</summary>
    public static bool InRun => instance is { isCarMoveing: true, isGameover: false };

    protected override void Awake()
    {
        if (!WorldSlot<LevelManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        gridManager = GridManager.instance ?? gridManager;
        uIManager = UIManager.instance ?? uIManager;
        adsManager = AdsManager.instance ?? adsManager;
        GO?.OnClick.AddListener(setActiveCar);
        ChangeEnviroment(false);
    }

    /// <summary>The garage buttons follow the grid and the stocks every frame.</summary>
    protected override void Update()
    {
        var grid = gridManager ?? GridManager.instance;
        var ui = Ui;
        if (GO is not null && grid is not null)
        {
            // A car needs at least one statistic cube.
            GO.Interactable = grid.GridData[0] || grid.GridData[1] || grid.GridData[2];
        }

        if (ui is null)
        {
            return;
        }

        if (Add is not null)
        {
            Add.Interactable = ui.CubeAvailable != 0;
        }

        var level = ui.levelDoneCOunt;
        var stock = ui.RainbowAvailable;
        if (level <= 1)
        {
            SetPicture(RainbowBtn, RainbowUnAvailable);
        }
        else if (level == 2 || stock != 0)
        {
            SetPicture(RainbowBtn, stock >= 1 ? RainbowAvailable : RainbowUnAvailable);
            RainbowBtn?.GameObject.SetActive(true);
            RainbowBtnAd?.GameObject.SetActive(false);
        }
        else
        {
            RainbowBtn?.GameObject.SetActive(false);
            RainbowBtnAd?.GameObject.SetActive(true);
        }
    }

    /// <summary>GO pressed: the car turns to the track, the garage screen gives way to the in-run one and the door opens.</summary>
    public void setActiveCar()
    {
        if (Car is { } car && Item(car.Cars, car.carIndex) is { } model)
        {
            car.setCarAngleForRace(model.Transform);
        }

        SoundManager.instance?.SkidStartyFx(EngineSource);
        var ui = Ui;
        ui?.HomeScreenEnabler(false);

        KitLink.GameStarted(ui?.levelDoneCOunt ?? 0);
        ui?.inGame?.SetActive(true);
        if (GarageDoor is { } door)
        {
            door.DoLocalMoveY(DoorOpenHeight, DoorOpenSeconds).OnComplete(() => door.GameObject.SetActive(false));
        }

        windParicles?.Play();
    }

    /// <summary>Level clear left: the run's pickups are banked, the counters advance and the garage returns with the next layout.</summary>
    public void LoadNextLevel() => NextLevel(hidePlainScreenToo: false);

    /// <summary>As <see cref="LoadNextLevel"/>, <paramref name="wait"/> seconds from now, hiding both level-clear screens.</summary>
    public IEnumerator LoadNextLevelRoutine(float wait)
    {
        yield return new WaitForSeconds(wait);
        NextLevel(hidePlainScreenToo: true);
    }

    /// <summary>Shows the stored environment and its sky; with <paramref name="isChangeEnviro"/> it first moves on to the next one.</summary>
    public void ChangeEnviroment(bool isChangeEnviro)
    {
        if (enviroments.Count == 0)
        {
            return;
        }

        if (isChangeEnviro)
        {
            Item(enviroments, Prefs.GetInt(PrefKeys.EnviroNum))?.SetActive(false);
            Prefs.SetInt(PrefKeys.EnviroNum, Prefs.GetInt(PrefKeys.EnviroNum) + 1);
            if (Prefs.GetInt(PrefKeys.EnviroNum) >= enviroments.Count)
            {
                Prefs.SetInt(PrefKeys.EnviroNum, 0);
            }
        }

        // A stored index out of range (a damaged store) shows the first environment.
        var shown = Prefs.GetInt(PrefKeys.EnviroNum);
        if (shown < 0 || shown >= enviroments.Count)
        {
            Log.Warning($"stored \"{PrefKeys.EnviroNum}\" = {shown} is outside 0 … {enviroments.Count - 1}; it is now 0");
            shown = 0;
            Prefs.SetInt(PrefKeys.EnviroNum, 0);
        }

        if (shown < skyBoxMats.Count && GameObject.FindObjectOfType<Sky>() is { } sky)
        {
            sky.Material = skyBoxMats[shown];
        }

        enviroments[shown].SetActive(true);
    }

    /// <summary>An obstacle knocked the car back: it drives forward again 0.7 s later.</summary>
    /// <remarks>A delayed call, which the scheduler keeps without garbage, where a routine would be made per knock.</remarks>
    public void resetForward() => Invoke(nameof(DriveForwardAgain), KnockBackSeconds);

    /// <summary>The end of a knock-back, <see cref="KnockBackSeconds"/> after it began.</summary>
    public void DriveForwardAgain() => carBackword = false;

    /// <summary>After the run: next frame the garage door is back, closed, for the next level.</summary>
    public IEnumerator resetDoor()
    {
        yield return nextFrame;
        if (GarageDoor is { } door)
        {
            door.GameObject.SetActive(true);
            door.PlayLocalMoveY(DoorClosedHeight, 0f);
        }
    }

    // Kept, so the run's end makes no wait of its own.
    private readonly WaitForSeconds nextFrame = new(0f);

    private void NextLevel(bool hidePlainScreenToo)
    {
        Prefs.SetInt(PrefKeys.RainBowCube, StoredRanges.AddSaturating(Prefs.GetInt(PrefKeys.RainBowCube), Prefs.GetInt(PrefKeys.RainbowTemp)));
        var ui = Ui;
        ui?.UpdateCashText();
        ui?.UpdateRainbowText();

        var withCar = false;
        if (FinalBoxCollected)
        {
            Ending.instance?.CollectedLastBox();
            FinalBoxCollected = false;
            withCar = true;
        }

        if (ui is not null)
        {
            ui.SetLevelClearScreen(false, withCar);
            if (hidePlainScreenToo)
            {
                ui.LevelClear?.SetActive(false);
            }

            ui.collectedCubeCounter = 0;
            ui.HomeScreenEnabler(true);
        }

        var car = Car;
        if (car is not null && Item(car.Cars, car.carIndex) is { } model)
        {
            car.setCarAngleForGrid(model.Transform);
        }

        if (CubeQueueManagerWithArrays.instance is { } queue)
        {
            queue.SaveArrays();
        }

        if (car is { isNewCarUnlock: true })
        {
            car.isNewCarUnlock = false;
            car.UpdateCar();
            ui?.ResetCarProgressBar();
            ChangeEnviroment(true);
        }
        else
        {
            car?.UpdateCar();
        }

        Prefs.SetInt(PrefKeys.RainbowTemp, 0);
        if (GameManager.instance?.GridCamera is { } gridCamera)
        {
            gridCamera.Enabled = true;
        }
    }

    private static void SetPicture(Button? button, Texture2D? picture)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
        }
    }

    private UIManager? Ui => uIManager ?? UIManager.instance;

    private CarManager? Car => carManager ?? CarManager.instance;

    private static GameObject? Item(List<GameObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
