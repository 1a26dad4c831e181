using Convoy.Engine;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// The garage grid as data: the four per-cell arrays that are the single truth about it and the rules
/// that change them. It holds no scene object; <see cref="GridManager"/> moves the cubes, plays the
/// effects and saves after every change. Cells are numbered row × columns + column.
/// </summary>
public sealed class GridState : ICloneWithRemap
{
    /// <summary>Entries in each per-cell array.</summary>
    public const int CellCount = 18;

    /// <summary>The cell that is always occupied and never holds a cube.</summary>
    public const int BlockedCell = 3;

    /// <summary>The slot cells are 0 (fire rate), 1 (damage) and 2 (range).</summary>
    public const int SlotCount = 3;

    /// <summary>The highest stored (0-based) cube level.</summary>
    public const int MaxStoredLevel = 29;

    public const int EmptyType = 0;
    public const int FireRateType = 1;
    public const int DamageType = 2;
    public const int RangeType = 3;
    public const int RainbowType = 4;

    /// <summary>Per cell: a cube stands here (the blocked cell counts as occupied once the grid is built).</summary>
    public bool[] GridData = new bool[CellCount];

    /// <summary>Per cell: the cube's type code, 0 when empty.</summary>
    public int[] CubeType = new int[CellCount];

    /// <summary>Per cell: the statistic the cube gives the car, 0 when empty.</summary>
    public float[] CubeValue = new float[CellCount];

    /// <summary>Per cell: the stored (0-based) level; an emptied cell keeps the level it last held, except after a move.</summary>
    public int[] cubeLvl = new int[CellCount];

    /// <summary>The cube type a slot cell accepts, or 0 for a cell that is not a slot.</summary>
    public static int SlotType(int cell) => IsSlot(cell) ? cell + 1 : EmptyType;

    public static bool IsSlot(int cell) => cell is >= 0 and < SlotCount;

    /// <summary>A cube of <paramref name="cubeType"/> may stand in <paramref name="cell"/>: slot cells take only their own kind.</summary>
    public static bool Accepts(int cell, int cubeType) => !IsSlot(cell) || cubeType == SlotType(cell);

    /// <summary>
    /// The grid a later start finds: the stored arrays fitted to the cell count, then brought back to a
    /// grid the rules can work on (<see cref="Reconcile"/>). A missing or short occupancy file is worked
    /// out from the types, a missing or short value file from the levels.
    /// </summary>
    /// <param name="usedCells">rows × columns: the cells the grid has.</param>
    public static GridState FromStored(bool[]? grid, int[]? types, float[]? values, int[]? levels, int usedCells, CubeSteps steps)
    {
        var state = new GridState
        {
            GridData = Fit(grid, SaveIds.GridData),
            CubeType = Fit(types, SaveIds.CubeType),
            CubeValue = Fit(values, SaveIds.CubeValue),
            cubeLvl = Fit(levels, SaveIds.CubeLvl),
        };
        state.Reconcile(occupancyLost: grid is not { Length: CellCount }, valuesLost: values is not { Length: CellCount }, usedCells, steps);
        state.EvictForeignSlotCubes(Math.Min(usedCells, CellCount));
        return state;
    }

    /// <summary>
    /// Takes the arrays read back from the save files, as merges and deletions do. One that no longer
    /// holds a whole grid leaves the array held in memory in place instead of losing the grid.
    /// </summary>
    public void Reload(bool[] grid, int[] types, float[] values, int[] levels, int usedCells)
    {
        GridData = Current(grid, GridData, SaveIds.GridData);
        CubeType = Current(types, CubeType, SaveIds.CubeType);
        CubeValue = Current(values, CubeValue, SaveIds.CubeValue);
        cubeLvl = Current(levels, cubeLvl, SaveIds.CubeLvl);
        Reconcile(occupancyLost: false, valuesLost: false, usedCells, default);
    }

    /// <summary>Reads the four arrays back from <paramref name="store"/>; a file that cannot be read keeps the array held.</summary>
    public void Reload(SaveGame store, int usedCells)
    {
        ArgumentNullException.ThrowIfNull(store);
        Reload(
            store.LoadBoolArray(SaveIds.GridData, GridData),
            store.LoadIntArray(SaveIds.CubeType, CubeType),
            store.LoadFloatArray(SaveIds.CubeValue, CubeValue),
            store.LoadIntArray(SaveIds.CubeLvl, cubeLvl),
            usedCells);
    }

    /// <summary>
    /// Brings damaged or hand-edited arrays back to a grid the rules can work on: a cell holds a cube
    /// exactly when it is marked occupied and has a known type. Saved grids already satisfy this.
    /// </summary>
    /// <param name="occupancyLost">Occupancy is worked out from the types.</param>
    /// <param name="valuesLost">Values are worked out from the levels with <paramref name="steps"/>.</param>
    public void Reconcile(bool occupancyLost, bool valuesLost, int usedCells, CubeSteps steps)
    {
        var used = Math.Min(usedCells, CellCount);
        for (var i = 0; i < used; i++)
        {
            if (i == BlockedCell)
            {
                continue;
            }

            var type = CubeType[i] is >= FireRateType and <= RainbowType ? CubeType[i] : EmptyType;
            if (occupancyLost)
            {
                GridData[i] = type != EmptyType;
            }

            if (!GridData[i] || type == EmptyType)
            {
                if (GridData[i] || CubeType[i] != EmptyType)
                {
                    Log.Warning($"grid cell {i}: occupied {GridData[i]} with cube type {CubeType[i]} does not describe a cube; the cell is taken as empty");
                }

                GridData[i] = false;
                CubeType[i] = EmptyType;
                CubeValue[i] = 0f;
                continue;
            }

            cubeLvl[i] = type == RainbowType ? 0 : Math.Clamp(cubeLvl[i], 0, MaxStoredLevel);
            if (valuesLost)
            {
                CubeValue[i] = steps.ValueOf(type, cubeLvl[i] + 1);
            }
        }
    }

    /// <summary>
    /// Cubes a slot cannot hold, taken out of the slots as the grid was read (<see cref="FromStored"/>) because no
    /// ordinary cell was free: (type, stored level) pairs for the caller to hand back to the player.
    /// </summary>
    public List<(int Type, int StoredLevel)> Evicted { get; } = [];

    /// <summary>Whether reading the grid moved a cube out of a slot, so the arrays read differ from the grid.</summary>
    public bool SlotsMended { get; private set; }

    // A slot arms the car with its own statistic: a cube of another kind there would arm it with the
    // wrong one, and no rule ever puts one there, so it is damage.
    private void EvictForeignSlotCubes(int used)
    {
        SlotsMended = false;
        Evicted.Clear();
        for (var slot = 0; slot < Math.Min(SlotCount, used); slot++)
        {
            if (!GridData[slot] || Accepts(slot, CubeType[slot]))
            {
                continue;
            }

            SlotsMended = true;
            var free = FirstFreeOrdinaryCell(used);
            if (free >= 0)
            {
                Log.Warning($"grid cell {slot}: a slot for cube type {SlotType(slot)} holds cube type {CubeType[slot]}; the cube moves to cell {free}");
                Place(free, CubeType[slot], cubeLvl[slot], CubeValue[slot]);
            }
            else
            {
                Log.Warning($"grid cell {slot}: a slot for cube type {SlotType(slot)} holds cube type {CubeType[slot]}; no cell is free, so the cube goes back to the player's stock");
                Evicted.Add((CubeType[slot], cubeLvl[slot]));
            }

            Clear(slot);
        }
    }

    private int FirstFreeOrdinaryCell(int used)
    {
        for (var i = SlotCount; i < used; i++)
        {
            if (i != BlockedCell && !GridData[i])
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Marks the blocked cell occupied (it is stored so the next time the grid is saved).</summary>
    public void Block() => GridData[BlockedCell] = true;

    /// <summary>A new cube of <paramref name="cubeType"/> at <paramref name="storedLevel"/> stands in <paramref name="cell"/>.</summary>
    public void Place(int cell, int cubeType, int storedLevel, float value)
    {
        CubeType[cell] = cubeType;
        cubeLvl[cell] = storedLevel;
        CubeValue[cell] = value;
        GridData[cell] = true;
    }

    /// <summary>The cube of <paramref name="cell"/> is gone; the cell keeps its level entry.</summary>
    public void Clear(int cell)
    {
        CubeType[cell] = EmptyType;
        CubeValue[cell] = 0f;
        GridData[cell] = false;
    }

    /// <summary>How a cube dropped on another ends.</summary>
    public enum DropResult
    {
        /// <summary>Nothing changed; the dragged cube goes back to its place.</summary>
        Refused,

        /// <summary>The target absorbed the dragged cube, one level up.</summary>
        Merged,

        /// <summary>The two cubes changed cells.</summary>
        Swapped,
    }

    /// <summary>
    /// The cube of <paramref name="dragged"/> dropped on the cube of <paramref name="target"/>: a rainbow
    /// first takes the other's identity, then equal cubes merge, cubes of a slot's kind swap across it,
    /// and anything else is refused.
    /// </summary>
    public DropResult Drop(int target, int dragged, CubeSteps steps)
    {
        AdoptRainbow(target, dragged);
        if (Merges(target, dragged))
        {
            Merge(target, dragged, steps);
            return DropResult.Merged;
        }

        if (SwapAllowed(target, dragged))
        {
            Swap(target, dragged);
            return DropResult.Swapped;
        }

        return DropResult.Refused;
    }

    /// <summary>When exactly one of the two cells holds a rainbow, that cell takes the other's type, level and value, so the pair compares as equal.</summary>
    public void AdoptRainbow(int target, int dragged)
    {
        if ((CubeType[target] == RainbowType) == (CubeType[dragged] == RainbowType))
        {
            return;
        }

        var (from, to) = CubeType[target] == RainbowType ? (dragged, target) : (target, dragged);
        CubeType[to] = CubeType[from];
        cubeLvl[to] = cubeLvl[from];
        CubeValue[to] = CubeValue[from];
    }

    /// <summary>The two cubes are equal and merge: same type and value, neither a rainbow.</summary>
    public bool Merges(int target, int dragged) =>
        CubeType[target] == CubeType[dragged] && Mathx.Approximately(CubeValue[target], CubeValue[dragged]) && CubeType[target] != RainbowType;

    /// <summary>
    /// The target absorbs the dragged cube: one level up (at most <see cref="MaxStoredLevel"/>), its value
    /// worked out again, the dragged cube's cell emptied. Returns the target's kind (0 for a type without a face).
    /// </summary>
    public int Merge(int target, int dragged, CubeSteps steps)
    {
        cubeLvl[target] = Math.Min(cubeLvl[target] + 1, MaxStoredLevel);
        var kind = CubeType[target] is FireRateType or DamageType or RangeType ? CubeType[target] : EmptyType;
        Clear(dragged);
        CubeValue[target] = steps.ValueOf(kind, cubeLvl[target] + 1);
        return kind;
    }

    /// <summary>Unequal cubes swap only across a slot cell, and only when both are of that slot's kind.</summary>
    public bool SwapAllowed(int target, int dragged)
    {
        bool Fits(int slot) => IsSlot(slot) && CubeType[target] == SlotType(slot) && CubeType[dragged] == SlotType(slot);
        return Fits(target) || Fits(dragged);
    }

    /// <summary>Exchanges every entry of the two cells.</summary>
    public void Swap(int a, int b)
    {
        (CubeType[a], CubeType[b]) = (CubeType[b], CubeType[a]);
        (CubeValue[a], CubeValue[b]) = (CubeValue[b], CubeValue[a]);
        (GridData[a], GridData[b]) = (GridData[b], GridData[a]);
        (cubeLvl[a], cubeLvl[b]) = (cubeLvl[b], cubeLvl[a]);
    }

    /// <summary>The cube of <paramref name="from"/> moves to the free cell <paramref name="to"/>; the cell it leaves forgets its level.</summary>
    public void Move(int from, int to)
    {
        cubeLvl[to] = cubeLvl[from];
        cubeLvl[from] = 0;
        GridData[from] = false;
        GridData[to] = true;
        CubeType[to] = CubeType[from];
        CubeType[from] = EmptyType;
        CubeValue[to] = CubeValue[from];
        CubeValue[from] = 0f;
    }

    /// <summary>The cube of <paramref name="cell"/> may go to the delete zone: not a rainbow, and not the last of its kind anywhere on the grid.</summary>
    public bool CanDelete(int cell)
    {
        var type = CubeType[cell];
        var sameKind = 0;
        foreach (var t in CubeType)
        {
            if (t == type)
            {
                sameKind++;
            }
        }

        return sameKind != 1 && type != RainbowType;
    }

    /// <summary>The four arrays as they stand, to be saved as one group: a restart never meets them torn apart.</summary>
    public SaveGroup ToSaveGroup() => new SaveGroup()
        .Add(SaveIds.GridData, GridData)
        .Add(SaveIds.CubeType, CubeType)
        .Add(SaveIds.CubeValue, CubeValue)
        .Add(SaveIds.CubeLvl, cubeLvl);

    /// <summary>A copy with arrays of its own.</summary>
    public GridState Copy() => new()
    {
        GridData = (bool[])GridData.Clone(),
        CubeType = (int[])CubeType.Clone(),
        CubeValue = (float[])CubeValue.Clone(),
        cubeLvl = (int[])cubeLvl.Clone(),
    };

    /// <summary>A copied grid manager gets arrays of its own, as it would with array fields.</summary>
    object ICloneWithRemap.CloneWithRemap(Func<object?, object?> remap) => Copy();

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
}
