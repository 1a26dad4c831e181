using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// The garage grid in the scene: its cell blocks and the cubes on them, kept in step with the four
/// per-cell arrays of <see cref="GridState"/>, which are the single truth about it. Cells 0, 1 and 2 are
/// the car's slots (fire rate, damage, range), cell 3 is blocked, the rest are ordinary. Every change is
/// saved at once.
/// </summary>
public sealed partial class GridManager : Behaviour
{
    /// <summary>Entries in each per-cell array.</summary>
    public const int CellCount = GridState.CellCount;

    /// <summary>The cell that is always occupied and never holds a cube.</summary>
    public const int BlockedCell = GridState.BlockedCell;

    /// <summary>The highest stored (0-based) cube level.</summary>
    public const int MaxStoredLevel = GridState.MaxStoredLevel;

    public const int FireRateType = GridState.FireRateType;
    public const int DamageType = GridState.DamageType;
    public const int RangeType = GridState.RangeType;
    public const int RainbowType = GridState.RainbowType;

    public const string FireRateFolder = "Gun/Lvl_";
    public const string DamageFolder = "Damage/Lvl_";
    public const string RangeFolder = "Range/Lvl_";
    public const string DeleteParticlePath = "Particles/DeleteCubeParticle";

    /// <summary>How far below its block a newly placed cube is made, and how far above a restored one.</summary>
    private const float PlacedDrop = 0.75f;
    private const float RestoredRise = 0.5f;

    private static readonly Vector3[] SlotPositions = [new(-1.75f, 0f, -3.5f), new(0f, 0f, -3.5f), new(1.75f, 0f, -3.5f)];

    public int cols = 4;
    public int rows = 4;
    public float blockSpacing = 1.5f;
    public GameObject? blockPrefab;
    public GameObject[] cubePrefab0 = [];
    public GameObject[] cubePrefab1 = [];
    public GameObject[] cubePrefab2 = [];
    public GameObject[] cubePrefab3 = [];
    public GameObject[,] gridBlocks = new GameObject[0, 0];
    public float defaultFireRate = 0.4f;
    public float minFireRate = 0.013f;
    public float defaultDamage = 1f;
    public float minDamage = 0.5f;
    public float defaultFireRange = 25f;
    public float minFireRange = 4f;
    public CarManager? carManager;
    public UIManager? uIManager;
    public CubeQueueManagerWithArrays? cubeQueueManager;
    public SoundManager? soundManager;
    public int minIndex0;
    public int minIndex1;
    public int minIndex2;

    private GridState state = new();

    /// <summary>The four per-cell arrays and their rules.</summary>
    public GridState State => state;

    /// <summary>Per cell: occupied by a cube (cell 3 is set true at build).</summary>
    public bool[] GridData => state.GridData;

    /// <summary>Per cell: the cube type code.</summary>
    public int[] CubeType => state.CubeType;

    /// <summary>Per cell: the cube's value (0 when empty).</summary>
    public float[] CubeValue => state.CubeValue;

    /// <summary>Per cell: the stored level.</summary>
    public int[] cubeLvl => state.cubeLvl;

    /// <summary>The steps per level stored at first play, which price every cube.</summary>
    public CubeSteps Steps => new(minFireRate, minDamage, minFireRange);

    public static GridManager? instance
    {
        get => WorldSlot<GridManager>.Get();
        set => WorldSlot<GridManager>.Set(value);
    }

    /// <summary>The files that hold the grid and the queue; any of them on disk means the game was set up.</summary>
    private static readonly string[] StoredIds =
        [SaveIds.GridData, SaveIds.CubeType, SaveIds.CubeValue, SaveIds.CubeLvl, SaveIds.GenCubeType, SaveIds.GenCubeLevel];

    /// <summary>The cube type a slot cell accepts, or 0 for a cell that is not a slot.</summary>
    public static int SlotType(int cell) => GridState.SlotType(cell);

    public static bool IsSlot(int cell) => GridState.IsSlot(cell);

    /// <summary>The face texture name prefix of a cube type, or null for types without one.</summary>
    public static string? FolderOf(int cubeType) => cubeType switch
    {
        FireRateType => FireRateFolder,
        DamageType => DamageFolder,
        RangeType => RangeFolder,
        _ => null,
    };

    protected override void Awake()
    {
        if (!WorldSlot<GridManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        cubeQueueManager = GetComponent<CubeQueueManagerWithArrays>() ?? cubeQueueManager;
        if (Prefs.GetInt(PrefKeys.FirstTimePlay) != 0)
        {
            RestoreStored();
        }
        else if (World.Current.Prefs.LostOnLoad && StoredIds.Any(Saves.Store.Exists))
        {
            // The preferences were damaged, not deleted: the grid and queue on disk are still the player's.
            Log.Warning("preferences were lost; the grid and the cube queue are restored from their save files");
            RestoreStored();
            Prefs.SetInt(PrefKeys.FirstTimePlay, 1);
            if (Prefs.GetInt(PrefKeys.Stage) < 1)
            {
                Prefs.SetInt(PrefKeys.Stage, 1);
            }
        }
        else
        {
            SetUpFirstPlay();
        }
    }

    protected override void Start()
    {
        uIManager = UIManager.instance ?? uIManager;
        cubeQueueManager ??= CubeQueueManagerWithArrays.instance;
        InitializeGrid();
        uIManager?.UpdateCashText();
        carManager = CarManager.instance ?? carManager;
        soundManager = SoundManager.instance ?? soundManager;
        RefreshUpgradeBar();
    }

    // ---- start-up ----

    private void RestoreStored()
    {
        var store = Saves.Store;
        var grid = store.LoadBoolArray(SaveIds.GridData);
        var types = store.LoadIntArray(SaveIds.CubeType);
        var values = store.LoadFloatArray(SaveIds.CubeValue);
        var levels = store.LoadIntArray(SaveIds.CubeLvl);

        // A step missing from the store (keys deleted by hand) keeps the scene's value rather than 0.
        defaultFireRate = Prefs.GetFloat(PrefKeys.DefaultFireRate, defaultFireRate);
        minFireRate = Prefs.GetFloat(PrefKeys.MinFireRate, minFireRate);
        defaultDamage = Prefs.GetFloat(PrefKeys.DefaultDamage, defaultDamage);
        minDamage = Prefs.GetFloat(PrefKeys.MinDamage, minDamage);
        defaultFireRange = Prefs.GetFloat(PrefKeys.DefaultFireRange, defaultFireRange);
        minFireRange = Prefs.GetFloat(PrefKeys.MinFireRange, minFireRange);

        state = GridState.FromStored(grid, types, values, levels, UsedCells, Steps);

        var queueTypes = store.LoadIntArray(SaveIds.GenCubeType) ?? [];
        var queueLevels = store.LoadIntArray(SaveIds.GenCubeLevel) ?? [];
        LoadQueue(queueTypes, queueLevels);
        if (state.SlotsMended)
        {
            ReturnEvicted();
            SaveGrid();
        }
    }

    /// <summary>Cubes taken out of a slot with no free cell to go to: back to the queue, a rainbow to the stock.</summary>
    private void ReturnEvicted()
    {
        if (state.Evicted.Count == 0)
        {
            return;
        }

        foreach (var (type, storedLevel) in state.Evicted)
        {
            if (type == RainbowType)
            {
                Prefs.SetInt(PrefKeys.RainBowCube, StoredRanges.AddSaturating(Prefs.GetInt(PrefKeys.RainBowCube), 1));
            }
            else
            {
                cubeQueueManager?.AddCubeData(type, storedLevel + 1);
            }
        }

        SaveQueue();
    }

    private void SetUpFirstPlay()
    {
        Prefs.SetInt(PrefKeys.Stage, 1);
        SaveGrid();
        Prefs.SetFloat(PrefKeys.DefaultFireRate, defaultFireRate);
        Prefs.SetFloat(PrefKeys.MinFireRate, minFireRate);
        Prefs.SetFloat(PrefKeys.DefaultDamage, defaultDamage);
        Prefs.SetFloat(PrefKeys.MinDamage, minDamage);
        Prefs.SetFloat(PrefKeys.DefaultFireRange, defaultFireRange);
        Prefs.SetFloat(PrefKeys.MinFireRange, minFireRange);
        if (cubeQueueManager is { } queue)
        {
            queue.AddCubeData(FireRateType, 1);
            queue.AddCubeData(DamageType, 1);
            queue.AddCubeData(RangeType, 1);
            SaveQueue();
        }

        Prefs.SetInt(PrefKeys.EnviroNum, 0);
        Prefs.SetInt(PrefKeys.FirstTimePlay, 1);
        Prefs.SetInt(PrefKeys.HighScorePosIndex, 0);
    }

    private void LoadQueue(int[] types, int[] levels)
    {
        if (cubeQueueManager is null)
        {
            return;
        }

        if (types.Length != levels.Length)
        {
            Log.Warning($"cube queue: {types.Length} types but {levels.Length} levels stored; only the first {Math.Min(types.Length, levels.Length)} pairs are kept");
        }

        // Pairs that no track pickup can produce are damage, not cubes.
        var keptTypes = new List<int>();
        var keptLevels = new List<int>();
        var count = Math.Min(types.Length, levels.Length);
        for (var k = 0; k < count; k++)
        {
            if (types[k] is < FireRateType or > RangeType)
            {
                Log.Warning($"cube queue: dropped entry {k} of unknown type {types[k]}");
                continue;
            }

            keptTypes.Add(types[k]);
            keptLevels.Add(Math.Clamp(levels[k], 1, MaxStoredLevel + 1));
        }

        cubeQueueManager.LoadQueueFromArrays([.. keptTypes], [.. keptLevels]);
    }

    public void InitializeGrid()
    {
        gridBlocks = new GameObject[rows, cols];
        if (blockPrefab is null)
        {
            Log.Error("GridManager: no block template");
            return;
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var position = r == 0 && c < SlotPositions.Length
                    ? SlotPositions[c]
                    : new Vector3((blockSpacing * r) - 5.2f, 0f, (blockSpacing * c) - 9.25f);
                var block = GameObject.Instantiate(blockPrefab, position, Quaternion.Identity);
                block.Transform.SetParent(Transform, worldPositionStays: true);
                gridBlocks[r, c] = block;
                var i = (r * cols) + c;
                if (i >= CellCount)
                {
                    continue;
                }

                var gridBlock = block.GetComponent<GridBlock>() ?? block.AddComponent<GridBlock>();
                if (i != BlockedCell && GridData[i])
                {
                    gridBlock.isOccupied = true;
                    UpdateGridWithCube(block.Transform, i);
                }

                gridBlock.gridIndex = i;
                if (i == BlockedCell)
                {
                    gridBlock.isOccupied = true;
                    state.Block();
                }
            }
        }
    }

    /// <summary>Rebuilds the stored cube of cell <paramref name="index"/> on <paramref name="block"/>.</summary>
    public void UpdateGridWithCube(Transform block, int index)
    {
        var type = CubeType[index];
        var template = TemplateOf(type is FireRateType or DamageType or RangeType ? type : RainbowType);
        if (template is null)
        {
            return;
        }

        var cube = GameObject.Instantiate(template, block.Position + new Vector3(0f, RestoredRise, 0f), Quaternion.Identity);
        var handler = cube.GetComponent<CubeDragHandler>();
        if (FolderOf(type) is { } folder)
        {
            SetFace(cube, folder + cubeLvl[index]);
        }

        cube.Transform.SetParent(block, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        if (handler is not null)
        {
            handler.value = CubeValue[index];
            handler.index = index;
        }
    }

    // ---- values and levels ----

    /// <summary>The statistic a cube of <paramref name="cubeType"/> at 1-based <paramref name="cubeLevel"/> gives the car.</summary>
    public float CalculateCubeValue(int cubeType, int cubeLevel) => Steps.ValueOf(cubeType, cubeLevel);

    /// <summary>The stored level of a fire-rate value: the whole fire-rate steps it lies below the default.</summary>
    public int fireRateLvl(float fireRate)
    {
        var x = fireRate > 0.01f ? (defaultFireRate - fireRate) / minFireRate : defaultFireRate / minFireRate;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }

    /// <summary>How far the three slot levels are towards the cap of <paramref name="carLevel"/>, from 0 to 1.</summary>
    public float CalculateUpgradeBar(int carLevel, int fireRateLevel, int fireDamageLevel, int fireRangeLevel)
    {
        var cap = carLevel < 1 ? (5 * carLevel) + 4 : (3 * carLevel) + 5;

        // Only a damaged car level can give a cap below 1; it would otherwise divide by zero or invert the clamp.
        cap = Math.Max(cap, 1);
        float Part(int level) => Math.Clamp(level, 0, cap) / (float)cap;
        return (Part(fireRateLevel) + Part(fireDamageLevel) + Part(fireRangeLevel)) / 3f;
    }

    /// <summary>Shows on the car-progress bar how far the slot cubes are towards the current car's cap.</summary>
    public void RefreshUpgradeBar()
    {
        var car = Prefs.GetInt(PrefKeys.CarIndex);
        var bar = CalculateUpgradeBar(car, cubeLvl[0], cubeLvl[1], cubeLvl[2]);
        if (uIManager is null)
        {
            return;
        }

        if (uIManager.UpgradeProgressionBar is { } fill)
        {
            fill.FillAmount = bar;
        }

        if (uIManager.UpgradeProgressionBarText is { } text)
        {
            text.Content = GameTexts.CarLevel(car + 1);
        }

        if (uIManager.UpgradeProgressionBarTextMax is { } max)
        {
            max.Content = bar >= 1f ? GameTexts.Get(GameTexts.MaxWord) : "";
        }
    }

    // ---- helpers ----

    /// <summary>Reads the four arrays back from the save files, as merges and deletions do.</summary>
    private void ReloadArrays() => state.Reload(Saves.Store, UsedCells);

    private int UsedCells => rows * cols;

    private void SaveGrid() => Saves.Save(state.ToSaveGroup());

    private void SaveQueue() => cubeQueueManager?.SaveArrays();

    private GameObject? TemplateOf(int cubeType)
    {
        var (list, index) = cubeType switch
        {
            FireRateType => (cubePrefab0, minIndex0),
            DamageType => (cubePrefab1, minIndex1),
            RangeType => (cubePrefab2, minIndex2),
            _ => (cubePrefab3, 0),
        };

        if (index >= 0 && index < list.Length && list[index] is { } template)
        {
            return template;
        }

        Log.Error($"GridManager: no cube template for type {cubeType}");
        return null;
    }

    /// <summary>Shows the face texture <paramref name="resource"/> on the cube, or none when there is no such texture.</summary>
    private static void SetFace(GameObject cube, string resource)
    {
        var material = cube.GetComponent<CubeDragHandler>()?.cubeMaterial ?? cube.GetComponent<MeshRenderer>()?.Material;
        if (material is not null)
        {
            material.MainTexture = World.Current.Resources.Load<Texture2D>(resource);
        }
    }
}
