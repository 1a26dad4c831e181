using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// The game's screens and the counters on them. It decides nothing: the level flow, the car and the
/// grid ask it to change screens. The counters others read are <see cref="CubeAvailable"/>,
/// <see cref="RainbowAvailable"/>, <see cref="collectedCubeCounter"/> and <see cref="levelDoneCOunt"/>.
/// </summary>
public sealed class UIManager : Behaviour
{
    public int CubeAvailable;
    public int RainbowAvailable;
    public Text? AvailableCubeText;
    public Text? lvlText;
    public Text? collectedCubesInGame;
    public Text? UpgradeProgressionBarText;
    public Text? UpgradeProgressionBarTextMax;
    public Text? AvailableRainbowText;
    public Text? GunCollected;
    public Text? GunCollectedIWithCar;
    public Text? DamageCollected;
    public Text? DamageCollectedWithCar;
    public Text? RangeCollected;
    public Text? RangeCollectedWithCar;
    public Text? RainbowCollected;
    public Text? RainbowCollectedWithCar;
    public GameObject? Home;
    public GameObject? inGame;
    public GameObject? LevelClear;
    public GameObject? LevelClearWithNewcar;
    public GameObject? CarProgressionBar;
    public GameObject? RainbowInfo;
    public List<GameObject> UpgradesPopUps = [];
    public GameObject? GridFull;
    public GameObject? newCarUnlock;
    public GameObject? carMaxLevel;
    public Image? UpgradeProgressionBar;
    public int collectedCubeCounter;
    public int levelDoneCOunt;

    private Convoy.Contracts.ILocaliser? localiser;

    public static UIManager? instance
    {
        get => WorldSlot<UIManager>.Get();
        set => WorldSlot<UIManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<UIManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        counterPunched = CounterAtRest;
        levelDoneCOunt = Prefs.GetInt(PrefKeys.Stage);
        UpdateCashText();
        UpdateRainbowText();
        localiser = GameTexts.Localiser;
        if (localiser is not null)
        {
            localiser.Changed += Relabel;
        }
    }

    protected override void OnDestroy()
    {
        if (localiser is not null)
        {
            localiser.Changed -= Relabel;
        }
    }

    /// <summary>A new language: the labels the game writes itself are written again.</summary>
    private void Relabel()
    {
        if (lvlText is not null)
        {
            lvlText.Content = GameTexts.Level(levelDoneCOunt);
        }

        if (UpgradeProgressionBarText is not null)
        {
            UpgradeProgressionBarText.Content = GameTexts.CarLevel(Prefs.GetInt(PrefKeys.CarIndex) + 1);
        }

        if (UpgradeProgressionBarTextMax is { Content.Length: > 0 } max)
        {
            max.Content = GameTexts.Get(GameTexts.MaxWord);
        }
    }

    /// <summary>Re-reads the waiting-cube count from the queue and shows it, with the level label.</summary>
    public void UpdateCashText()
    {
        CubeAvailable = CubeQueueManagerWithArrays.instance?.GetQueueSize() ?? 0;
        if (AvailableCubeText is not null)
        {
            AvailableCubeText.Content = CubeAvailable.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (lvlText is not null)
        {
            lvlText.Content = LevelText();
        }
    }

    // The level label as last made, for its number and word: pickups write it again and again.
    private string? levelText;
    private string? levelTextWord;
    private int levelTextFor;

    private string LevelText()
    {
        var word = GameTexts.Get(GameTexts.LevelWord);
        if (levelText is null || levelTextFor != levelDoneCOunt || !ReferenceEquals(word, levelTextWord))
        {
            levelText = GameTexts.Level(levelDoneCOunt);
            levelTextWord = word;
            levelTextFor = levelDoneCOunt;
        }

        return levelText;
    }

    /// <summary>Re-reads the rainbow stock and shows it.</summary>
    public void UpdateRainbowText()
    {
        RainbowAvailable = Prefs.GetInt(PrefKeys.RainBowCube);
        if (AvailableRainbowText is not null)
        {
            AvailableRainbowText.Content = RainbowAvailable.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows or hides the garage screen and its car-progress bar; a rainbow won for the first time brings its hint once.</summary>
    public void HomeScreenEnabler(bool enable)
    {
        Home?.SetActive(enable);
        CarProgressionBar?.SetActive(enable);
        if (Prefs.GetInt(PrefKeys.RainCollectedFistTime) == 1)
        {
            RainbowInfo?.SetActive(enable);
            Prefs.SetInt(PrefKeys.RainCollectedFistTime, 2);
        }
    }

    public void InGameScreenEnabler(bool enable) => inGame?.SetActive(enable);

    /// <summary>A timed routine: after <paramref name="time"/> seconds shows or hides the level-clear screen, the new-car one when <paramref name="withCar"/>.</summary>
    public IEnumerator LevelClearScreenEnabler(bool enable, float time, bool withCar)
    {
        yield return new WaitForSeconds(time);
        SetLevelClearScreen(enable, withCar);
    }

    /// <summary>
    /// Shows or hides a level-clear screen at once. The garage that replaces it shows in this frame, and a
    /// routine's wait of 0 s would leave the panel over it for one frame when called after the routines ran
    /// (as an advertisement's close is).
    /// </summary>
    public void SetLevelClearScreen(bool enable, bool withCar)
    {
        (withCar ? LevelClearWithNewcar : LevelClear)?.SetActive(enable);
        if (collectedCubesInGame is not null)
        {
            collectedCubesInGame.Content = "0";
        }
    }

    // The counter's punch ends on its rest scale; its callback is made once, so a pickup makes no garbage.
    private Transform? punchedCounter;
    private Action? counterPunched;

    /// <summary>One more block collected in this run: the in-run counter pops and shows it.</summary>
    public void collectedCubeCounterftn()
    {
        collectedCubeCounter++;
        if (collectedCubesInGame is { } label)
        {
            punchedCounter = label.Transform;
            punchedCounter.PlayPunchScale(new Vector3(0.5f), 0.2f, 10, 1f, counterPunched ??= CounterAtRest);
            label.Content = ObstacleRules.Count(collectedCubeCounter);
        }
    }

    private void CounterAtRest() => punchedCounter?.LocalScale = Vector3.One;

    /// <summary>The pre-run offer: the first of the offers shows.</summary>
    public void randomPopUp()
    {
        if (UpgradesPopUps.Count > 0)
        {
            UpgradesPopUps[0]?.SetActive(true);
        }
    }

    /// <summary>The pre-run offer closed (or a boost granted): the run starts, the gun fires and the offers go.</summary>
    public void popUpClose()
    {
        CarManager.instance?.setCarAngleForRaceAfterPopup();
        GameManager.instance?.StartShooting();
        foreach (var popUp in UpgradesPopUps)
        {
            popUp?.SetActive(false);
        }
    }

    /// <summary>The new-car pop-up's close button: the new car model, an empty progress bar and the next environment.</summary>
    public void newCarUnlockPopupClose()
    {
        newCarUnlock?.SetActive(false);
        if (CarManager.instance is { } car)
        {
            car.isNewCarUnlock = false;
            car.UpdateCar();
        }

        ResetCarProgressBar();
        LevelManager.instance?.ChangeEnviroment(true);
    }

    /// <summary>A new car: the progress bar starts again from empty at the new car level.</summary>
    public void ResetCarProgressBar()
    {
        if (UpgradeProgressionBar is not null)
        {
            UpgradeProgressionBar.FillAmount = 0f;
        }

        if (UpgradeProgressionBarText is not null)
        {
            UpgradeProgressionBarText.Content = GameTexts.CarLevel(Prefs.GetInt(PrefKeys.CarIndex) + 1);
        }

        if (UpgradeProgressionBarTextMax is not null)
        {
            UpgradeProgressionBarTextMax.Content = "";
        }
    }
}
