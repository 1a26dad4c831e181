using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Carries a level from the garage to the run and back, holds the run's state flags, switches
/// environments and skies, and keeps the garage buttons in step with the grid and the stocks.
/// </summary>
public sealed class LevelManager : Behaviour
{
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
    public Transform? GarageDoor;

    public static LevelManager? instance
    {
        get => SceneSingleton<LevelManager>.Get();
        set => SceneSingleton<LevelManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!SceneSingleton<LevelManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        gridManager = GridManager.instance ?? gridManager;
        uIManager = UIManager.instance ?? uIManager;
        GO?.OnClick.AddListener(setActiveCar);
        ChangeEnviroment(false);
    }

    /// <summary>The garage buttons follow the grid and the stocks every frame.</summary>
    protected override void Update()
    {
        var grid = gridManager ?? GridManager.instance;
        var ui = uIManager ?? UIManager.instance;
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

    /// <summary>GO pressed: the run starts from here.</summary>
    public void setActiveCar() => Log.Info("GO pressed: the run is not part of this build yet");

    /// <summary>Shows the stored environment and its sky; with <paramref name="isChangeEnviro"/> it first moves on to the next one.</summary>
    public void ChangeEnviroment(bool isChangeEnviro)
    {
        if (enviroments.Count == 0)
        {
            return;
        }

        var current = Prefs.GetInt(PrefKeys.EnviroNum);
        if (isChangeEnviro)
        {
            Item(enviroments, current)?.SetActive(false);
            Prefs.SetInt(PrefKeys.EnviroNum, current + 1);
            if (Prefs.GetInt(PrefKeys.EnviroNum) >= enviroments.Count)
            {
                Prefs.SetInt(PrefKeys.EnviroNum, 0);
            }
        }

        // A stored index out of range (a damaged store) shows the first environment.
        var shown = Prefs.GetInt(PrefKeys.EnviroNum);
        if (shown < 0 || shown >= enviroments.Count)
        {
            shown = 0;
        }

        if (shown < skyBoxMats.Count && GameObject.FindObjectOfType<Sky>() is { } sky)
        {
            sky.Material = skyBoxMats[shown];
        }

        enviroments[shown].SetActive(true);
    }

    /// <summary>An obstacle knocked the car back: it drives forward again 0.7 s later.</summary>
    public void resetForward() => StartRoutine(resetForwardCo());

    public System.Collections.IEnumerator resetForwardCo()
    {
        yield return new Convoy.Engine.Routines.WaitForSeconds(0.7f);
        carBackword = false;
    }

    private static void SetPicture(Button? button, Texture2D? picture)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
        }
    }

    private static GameObject? Item(List<GameObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
