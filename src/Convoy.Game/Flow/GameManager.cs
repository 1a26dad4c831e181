using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// Starts the game scene: the frame rate, the run's rainbow counter and the current level's layout,
/// under a holder object that the next layout load replaces. It also owns the garage and run cameras.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Layout "Level" + 1 is played; after the last one the counter starts again.</summary>
    public const int LayoutCount = 50;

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

    public static GameManager? instance
    {
        get => SceneSingleton<GameManager>.Get();
        set => SceneSingleton<GameManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!SceneSingleton<GameManager>.Claim(this))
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

    /// <summary>Replaces the level layout with the one of the stored "Level".</summary>
    public void GenerateLevel()
    {
        if (Prefs.GetInt(PrefKeys.Level) == LayoutCount)
        {
            Prefs.SetInt(PrefKeys.Level, 0);
        }

        if (GameObject.Find(HolderName) is { } old)
        {
            GameObject.DestroyImmediate(old);
        }

        var holder = new GameObject(HolderName);
        StageHolder = holder.Transform;
        StageHolder.SetParent(Transform, worldPositionStays: true);

        var path = "Levels/Level " + (Prefs.GetInt(PrefKeys.Level) + 1);
        if (World.Current.Resources.Load<GameObject>(path) is { } layout)
        {
            level = GameObject.Instantiate(layout).Transform;
        }

        if (uiManager?.lvlText is { } label)
        {
            label.Content = "Lvl: " + uiManager.levelDoneCOunt;
        }

        level?.SetParent(StageHolder, worldPositionStays: true);
    }
}
