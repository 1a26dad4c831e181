using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// The garage grid: its cell blocks, the cubes on them and the four per-cell arrays that are the single
/// truth about it. Cells 0, 1 and 2 are the car's slots (fire rate, damage, range), cell 3 is blocked,
/// the rest are ordinary. Every change is saved at once.
/// </summary>
public sealed class GridManager : Behaviour
{
    /// <summary>Entries in each per-cell array.</summary>
    public const int CellCount = 18;

    /// <summary>The highest stored (0-based) cube level.</summary>
    public const int MaxStoredLevel = 29;

    public const int FireRateType = 1;
    public const int DamageType = 2;
    public const int RangeType = 3;
    public const int RainbowType = 4;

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
    public bool[] GridData = new bool[CellCount];
    public int[] CubeType = new int[CellCount];
    public float[] CubeValue = new float[CellCount];
    public int[] cubeLvl = new int[CellCount];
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

    public static GridManager? instance
    {
        get => SceneSingleton<GridManager>.Get();
        set => SceneSingleton<GridManager>.Set(value);
    }

    /// <summary>The files that hold the grid and the queue; any of them on disk means the game was set up.</summary>
    private static readonly string[] StoredIds =
        [SaveIds.GridData, SaveIds.CubeType, SaveIds.CubeValue, SaveIds.CubeLvl, SaveIds.GenCubeType, SaveIds.GenCubeLevel];

    /// <summary>The cube type a slot cell accepts, or 0 for a cell that is not a slot.</summary>
    public static int SlotType(int cell) => cell is >= 0 and <= 2 ? cell + 1 : 0;

    public static bool IsSlot(int cell) => cell is >= 0 and <= 2;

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
        if (!SceneSingleton<GridManager>.Claim(this))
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

        GridData = Fit(grid, SaveIds.GridData);
        CubeType = Fit(types, SaveIds.CubeType);
        CubeValue = Fit(values, SaveIds.CubeValue);
        cubeLvl = Fit(levels, SaveIds.CubeLvl);
        Reconcile(occupancyLost: grid is not { Length: CellCount }, valuesLost: values is not { Length: CellCount });

        var queueTypes = store.LoadIntArray(SaveIds.GenCubeType) ?? [];
        var queueLevels = store.LoadIntArray(SaveIds.GenCubeLevel) ?? [];
        LoadQueue(queueTypes, queueLevels);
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

    /// <summary>
    /// Brings damaged or hand-edited arrays back to a grid the rules can work on: a cell holds a cube
    /// exactly when it is marked occupied and has a known type. Saved grids already satisfy this.
    /// </summary>
    private void Reconcile(bool occupancyLost, bool valuesLost)
    {
        var used = Math.Min(rows * cols, CellCount);
        for (var i = 0; i < used; i++)
        {
            if (i == 3)
            {
                continue;
            }

            var type = CubeType[i] is >= FireRateType and <= RainbowType ? CubeType[i] : 0;
            if (occupancyLost)
            {
                GridData[i] = type != 0;
            }

            if (!GridData[i] || type == 0)
            {
                if (GridData[i] || CubeType[i] != 0)
                {
                    Log.Warning($"grid cell {i}: occupied {GridData[i]} with cube type {CubeType[i]} does not describe a cube; the cell is taken as empty");
                }

                GridData[i] = false;
                CubeType[i] = 0;
                CubeValue[i] = 0f;
                continue;
            }

            cubeLvl[i] = type == RainbowType ? 0 : Math.Clamp(cubeLvl[i], 0, MaxStoredLevel);
            if (valuesLost)
            {
                CubeValue[i] = CalculateCubeValue(type, cubeLvl[i] + 1);
            }
        }
    }

    private static T[] Fit<T>(T[]? stored, string id)
    {
        if (stored is null)
        {
            return new T[CellCount];
        }

        if (stored.Length == CellCount)
        {
            return stored;
        }

        Log.Warning($"save '{id}' holds {stored.Length} entries instead of {CellCount}; the grid uses the first {Math.Min(stored.Length, CellCount)}");
        var fitted = new T[CellCount];
        Array.Copy(stored, fitted, Math.Min(stored.Length, CellCount));
        return fitted;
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
                if (i != 3 && GridData[i])
                {
                    gridBlock.isOccupied = true;
                    UpdateGridWithCube(block.Transform, i);
                }

                gridBlock.gridIndex = i;
                if (i == 3)
                {
                    gridBlock.isOccupied = true;
                    GridData[3] = true;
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

    // ---- placing cubes ----

    /// <summary>The add button: places the queue's front cube on a random free ordinary cell.</summary>
    public void BuyCube()
    {
        // An empty queue has no front to read, whatever the counter says.
        if (uIManager is null || uIManager.CubeAvailable <= 0 || cubeQueueManager is null || cubeQueueManager.GetQueueSize() == 0)
        {
            return;
        }

        var free = FreeOrdinaryCells();
        if (free.Count == 0)
        {
            uIManager.GridFull?.SetActive(true);
        }
        else
        {
            var (block, i) = free[Rng.Range(0, free.Count)];
            var waiting = cubeQueueManager.GetQueueSize();
            CreateCube(block.Transform, i);
            if (cubeQueueManager.GetQueueSize() < waiting)
            {
                block.isOccupied = true;
                uIManager.CubeAvailable--;
                uIManager.UpdateCashText();
            }
        }

        soundManager?.GenerateBlockFx();
    }

    /// <summary>Turns the queue's front pair into a cube on <paramref name="selectedBlock"/>, cell <paramref name="index"/>.</summary>
    public void CreateCube(Transform selectedBlock, int index)
    {
        if (cubeQueueManager is null || cubeQueueManager.GetQueueSize() == 0)
        {
            return;
        }

        var type = cubeQueueManager.getGenType();
        var level = cubeQueueManager.getGenLevel();
        var (template, folder) = type switch
        {
            DamageType => (TemplateOf(DamageType), DamageFolder),
            FireRateType => (TemplateOf(FireRateType), FireRateFolder),
            _ => (TemplateOf(RangeType), RangeFolder),
        };

        if (template is null)
        {
            return;
        }

        var cube = GameObject.Instantiate(template, selectedBlock.Position - new Vector3(0f, PlacedDrop, 0f), Quaternion.Identity);
        var value = CalculateCubeValue(type, level);
        SetFace(cube, folder + (level - 1));
        cube.Transform.SetParent(selectedBlock, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        if (cube.GetComponent<CubeDragHandler>() is { } handler)
        {
            handler.value = value;
            handler.index = index;
        }

        CubeType[index] = type;
        cubeLvl[index] = level - 1;
        CubeValue[index] = value;
        GridData[index] = true;
        cubeQueueManager.RemoveTopCubeData();

        // One group: a stop in between would lose the cube, or place it and keep it queued.
        Saves.Save(GridGroup().Add(cubeQueueManager.SavedArrays()));
    }

    /// <summary>The rainbow button: places a rainbow cube from stock on a random free ordinary cell.</summary>
    public void BuyRain()
    {
        if (uIManager is null || uIManager.RainbowAvailable <= 0)
        {
            return;
        }

        var free = FreeOrdinaryCells();
        if (free.Count > 0)
        {
            var (block, i) = free[Rng.Range(0, free.Count)];
            CreateRainbow(block.Transform, i);
            block.isOccupied = true;
            uIManager.RainbowAvailable--;
            uIManager.UpdateRainbowText();
        }

        soundManager?.GenerateBlockFx();
    }

    /// <summary>
    /// The rainbow advertisement button, offered while the stock is empty: a rewarded advertisement
    /// gives one rainbow cube, and the first one ever earned brings its explanation at once.
    /// </summary>
    public void BuyRainbowWithAd() => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        Prefs.SetInt(PrefKeys.RainBowCube, 1);
        if (Prefs.GetInt(PrefKeys.RainCollectedFistTime) == 0)
        {
            Prefs.SetInt(PrefKeys.RainCollectedFistTime, 2);
            uIManager?.RainbowInfo?.SetActive(true);
        }

        if (uIManager is { } ui)
        {
            ui.AvailableRainbowText?.GameObject.SetActive(true);
            ui.UpdateRainbowText();
        }
    });

    public void CreateRainbow(Transform selectedBlock, int index)
    {
        if (TemplateOf(RainbowType) is not { } template)
        {
            return;
        }

        var cube = GameObject.Instantiate(template, selectedBlock.Position - new Vector3(0f, PlacedDrop, 0f), Quaternion.Identity);
        cube.Transform.SetParent(selectedBlock, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        if (cube.GetComponent<CubeDragHandler>() is { } handler)
        {
            handler.value = 0f;
            handler.index = index;
        }

        CubeType[index] = RainbowType;
        cubeLvl[index] = 0;
        CubeValue[index] = 0f;
        GridData[index] = true;
        SaveGrid();
        Prefs.SetInt(PrefKeys.RainBowCube, Prefs.GetInt(PrefKeys.RainBowCube) - 1);
    }

    private List<(GridBlock Block, int Index)> FreeOrdinaryCells()
    {
        var free = new List<(GridBlock, int)>();
        for (var r = 0; r < gridBlocks.GetLength(0); r++)
        {
            for (var c = 0; c < gridBlocks.GetLength(1); c++)
            {
                var i = (r * cols) + c;
                if (IsSlot(i) || i >= CellCount || gridBlocks[r, c]?.GetComponent<GridBlock>() is not { } block)
                {
                    continue;
                }

                if (!block.isOccupied)
                {
                    free.Add((block, i));
                }
            }
        }

        return free;
    }

    // ---- values and levels ----

    /// <summary>The statistic a cube of <paramref name="cubeType"/> at 1-based <paramref name="cubeLevel"/> gives the car.</summary>
    public float CalculateCubeValue(int cubeType, int cubeLevel) => cubeType switch
    {
        FireRateType => 0.4f - (minFireRate * (cubeLevel - 1)),
        DamageType => 1f + (minDamage * (cubeLevel - 1)),
        RangeType => 25f + (minFireRange * (cubeLevel - 1)),
        _ => 0f,
    };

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

    // ---- drops ----

    /// <summary>A dragged cube released over <paramref name="cube1"/>: merge, swap or back to its place.</summary>
    public void TryMerge(GameObject cube1, GameObject cube2, ParticleEffect? cube1particles)
    {
        if (cube1.GetComponent<CubeDragHandler>() is not { } target || cube2.GetComponent<CubeDragHandler>() is not { } dragged)
        {
            return;
        }

        ReloadArrays();
        var t = target.index;
        var d = dragged.index;

        // A rainbow takes the other cube's identity, so the pair compares as equal.
        if ((CubeType[t] == RainbowType) != (CubeType[d] == RainbowType))
        {
            var (from, to) = CubeType[t] == RainbowType ? (d, t) : (t, d);
            CubeType[to] = CubeType[from];
            cubeLvl[to] = cubeLvl[from];
            CubeValue[to] = CubeValue[from];
        }

        if (CubeType[t] == CubeType[d] && Mathx.Approximately(CubeValue[t], CubeValue[d]) && CubeType[t] != RainbowType)
        {
            Merge(target, dragged, cube1particles);
        }
        else if (SwapAllowed(t, d))
        {
            Swap(target, dragged);
        }
        else
        {
            dragged.Transform.Position = dragged.initialPosition;
            return;
        }

        carManager?.UpdateCar();
        RefreshUpgradeBar();
    }

    private void Merge(CubeDragHandler target, CubeDragHandler dragged, ParticleEffect? particles)
    {
        var t = target.index;
        var d = dragged.index;
        cubeLvl[t] = Math.Min(cubeLvl[t] + 1, MaxStoredLevel);
        var kind = 0;
        if (FolderOf(CubeType[t]) is { } folder)
        {
            SetFace(target.GameObject, folder + cubeLvl[t]);
            kind = CubeType[t];
        }

        target.Transform.DoPunchScale(new Vector3(0.3f), 0.2f, 1, 1f).SetEase(Ease.InOutElastic);
        if (IsSlot(t))
        {
            soundManager?.GunCHangeFx();
            PlaySlotEffects(t);
        }
        else
        {
            soundManager?.GenerateBlockFx();
        }

        particles?.Play();

        if (dragged.Transform.Parent?.GetComponent<GridBlock>() is { } draggedBlock)
        {
            draggedBlock.isOccupied = false;
        }

        CubeType[d] = 0;
        CubeValue[d] = 0f;
        GridData[d] = false;

        dragged.GameObject.SetActive(false);
        GameObject.Destroy(dragged.GameObject, 0.11f);

        target.value = CalculateCubeValue(kind, cubeLvl[t] + 1);
        CubeValue[t] = target.value;
        SaveGrid();
    }

    private bool SwapAllowed(int t, int d)
    {
        bool Fits(int slot) => IsSlot(slot) && CubeType[t] == SlotType(slot) && CubeType[d] == SlotType(slot);
        return Fits(t) || Fits(d);
    }

    private void Swap(CubeDragHandler target, CubeDragHandler dragged)
    {
        var t = target.index;
        var d = dragged.index;
        PlaySlotEffects(t);
        soundManager?.GunCHangeFx();

        var targetBlock = target.Transform.Parent;
        var draggedBlock = dragged.Transform.Parent;
        PlaceOn(dragged, targetBlock);
        PlaceOn(target, draggedBlock);

        (CubeType[t], CubeType[d]) = (CubeType[d], CubeType[t]);
        (CubeValue[t], CubeValue[d]) = (CubeValue[d], CubeValue[t]);
        (GridData[t], GridData[d]) = (GridData[d], GridData[t]);
        (cubeLvl[t], cubeLvl[d]) = (cubeLvl[d], cubeLvl[t]);
        SaveGrid();

        (target.index, dragged.index) = (dragged.index, target.index);
    }

    private static void PlaceOn(CubeDragHandler cube, Transform? block)
    {
        cube.Transform.SetParent(block, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        cube.Transform.LocalPosition = Vector3.Zero;
        cube.initialPosition = cube.Transform.Position;
    }

    /// <summary>A dragged cube released over the free cell that owns <paramref name="NewPlate"/>.</summary>
    public void UpdateCubePosition(Transform Cube, Transform NewPlate, GridBlock OldPlateGridBlock)
    {
        if (Cube.GetComponent<CubeDragHandler>() is not { } handler || NewPlate.Parent?.GetComponent<GridBlock>() is not { } newBlock)
        {
            return;
        }

        var i = handler.index;
        var n = newBlock.gridIndex;
        var o = OldPlateGridBlock.gridIndex;
        if (IsSlot(n) && CubeType[i] != SlotType(n))
        {
            Cube.Position = handler.initialPosition;
            return;
        }

        if (IsSlot(n))
        {
            soundManager?.GunCHangeFx();
            PlaySlotEffects(n);
        }

        OldPlateGridBlock.isOccupied = false;
        PlaceOn(handler, newBlock.Transform);
        newBlock.isOccupied = true;
        handler.index = n;

        cubeLvl[n] = cubeLvl[o];
        cubeLvl[o] = 0;
        GridData[o] = false;
        GridData[n] = true;
        CubeType[n] = CubeType[o];
        CubeType[o] = 0;
        CubeValue[n] = CubeValue[o];
        CubeValue[o] = 0f;
        SaveGrid();

        carManager?.UpdateCar();
        RefreshUpgradeBar();
    }

    /// <summary>A dragged cube released while touching the delete zone: deleted unless it is a rainbow or the last of its kind.</summary>
    public void DeleteCube(GameObject cube2, GameObject? deletePlate)
    {
        soundManager?.DeleteBlockFx();
        if (cube2.GetComponent<CubeDragHandler>() is not { } cube)
        {
            return;
        }

        ReloadArrays();
        var i = cube.index;
        var type = CubeType[i];
        var sameKind = 0;
        foreach (var t in CubeType)
        {
            if (t == type)
            {
                sameKind++;
            }
        }

        if (sameKind == 1 || type == RainbowType)
        {
            return;
        }

        if (cube.Transform.Parent?.GetComponent<GridBlock>() is { } block)
        {
            block.isOccupied = false;
        }

        CubeType[i] = 0;
        CubeValue[i] = 0f;
        GridData[i] = false;
        SaveGrid();

        if (World.Current.Resources.Load<GameObject>(DeleteParticlePath) is { } effectTemplate)
        {
            var at = deletePlate?.Transform.Position ?? cube.Transform.Position;
            var effect = GameObject.Instantiate(effectTemplate, at, Quaternion.Identity);
            if (effect.GetComponentInChildren<ParticleEffect>() is { } particles)
            {
                if (cube.cubeMaterial is { } material)
                {
                    particles.Material = material;
                }

                particles.Play();
            }

            GameObject.Destroy(effect, 3f);
        }

        cube2.SetActive(false);
        GameObject.Destroy(cube2, 0.11f);
    }

    // ---- helpers ----

    /// <summary>
    /// Reads the four arrays back from the save files, as merges and deletions do. A file that cannot
    /// be read, or no longer holds a whole grid, leaves the array held in memory in place instead of
    /// losing the grid.
    /// </summary>
    private void ReloadArrays()
    {
        var store = Saves.Store;
        GridData = Current(store.LoadBoolArray(SaveIds.GridData, GridData), GridData, SaveIds.GridData);
        CubeType = Current(store.LoadIntArray(SaveIds.CubeType, CubeType), CubeType, SaveIds.CubeType);
        CubeValue = Current(store.LoadFloatArray(SaveIds.CubeValue, CubeValue), CubeValue, SaveIds.CubeValue);
        cubeLvl = Current(store.LoadIntArray(SaveIds.CubeLvl, cubeLvl), cubeLvl, SaveIds.CubeLvl);
        Reconcile(occupancyLost: false, valuesLost: false);
    }

    /// <summary>The array read back, unless the file no longer holds a whole grid; then the one in memory.</summary>
    private static T[] Current<T>(T[] loaded, T[] held, string id)
    {
        if (loaded.Length == CellCount)
        {
            return loaded;
        }

        Log.Warning($"save '{id}' holds {loaded.Length} entries instead of {CellCount}; the grid keeps the ones it holds");
        return held.Length == CellCount ? held : Fit(held, id);
    }

    /// <summary>The four per-cell arrays as they stand, to be saved as one group: a restart never meets them torn apart.</summary>
    private SaveGroup GridGroup() => new SaveGroup()
        .Add(SaveIds.GridData, GridData)
        .Add(SaveIds.CubeType, CubeType)
        .Add(SaveIds.CubeValue, CubeValue)
        .Add(SaveIds.CubeLvl, cubeLvl);

    private void SaveGrid() => Saves.Save(GridGroup());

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

    /// <summary>What the car shows when a cube lands or merges in slot cell <paramref name="cell"/>.</summary>
    private void PlaySlotEffects(int cell)
    {
        if (!IsSlot(cell) || carManager is null)
        {
            return;
        }

        carManager.DNRUpgradePar?.Play();
        if (cell == 1 && GunManager.instance is { } guns && carManager.gunIndex >= 0 && carManager.gunIndex < guns.Guns.Count)
        {
            guns.Guns[carManager.gunIndex]?.GetComponent<Gun>()?.GunAnimationForUpgration();
        }
        else if (cell == 2 && carManager.carIndex >= 0 && carManager.carIndex < carManager.Cars.Count)
        {
            carManager.Cars[carManager.carIndex]?.GetComponent<CarWheels>()?.WheelAnimation();
        }
    }
}
