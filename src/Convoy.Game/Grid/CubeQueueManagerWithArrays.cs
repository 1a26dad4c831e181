using Convoy.Engine;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// The cubes won on the track and not yet placed: a first-in, first-out queue of (type, 1-based level)
/// pairs held as two parallel lists. Callers save the two arrays after they change the queue.
/// </summary>
public sealed class CubeQueueManagerWithArrays : Behaviour
{
    /// <summary>The 1-based levels a queued cube can have: the grid stores level − 1, from 0 to 29.</summary>
    public const int MinLevel = 1;

    public const int MaxLevel = 30;

    public List<int> cubeTypeQueue = [];
    public List<int> cubeLevelQueue = [];

    /// <summary>
    /// Pairs queued since the run began: the run's own cubes. The run's pickup count also holds rainbow
    /// cubes, which queue nothing, so it cannot say how many of the last pairs are the run's.
    /// </summary>
    public int RunPairs { get; private set; }

    public static CubeQueueManagerWithArrays? instance
    {
        get => WorldSlot<CubeQueueManagerWithArrays>.Get();
        set => WorldSlot<CubeQueueManagerWithArrays>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<CubeQueueManagerWithArrays>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>
    /// Queues a cube, its level brought into the levels a cube can have: a level outside them would become
    /// a cube without a face in the garage.
    /// </summary>
    public void AddCubeData(int cubeType, int cubeLevel)
    {
        Append(cubeType, cubeLevel);
        RunPairs++;
    }

    /// <summary>A run begins: the pairs queued from here on are its own.</summary>
    public void BeginRun() => RunPairs = 0;

    private void Append(int cubeType, int cubeLevel)
    {
        cubeTypeQueue.Add(cubeType);
        cubeLevelQueue.Add(Math.Clamp(cubeLevel, MinLevel, MaxLevel));
    }

    /// <summary>Type of the front pair; callers check the queue is not empty first (0 when it is).</summary>
    public int getGenType() => cubeTypeQueue.Count > 0 ? cubeTypeQueue[0] : 0;

    /// <summary>Level of the front pair; callers check the queue is not empty first (0 when it is).</summary>
    public int getGenLevel() => cubeLevelQueue.Count > 0 ? cubeLevelQueue[0] : 0;

    public void RemoveTopCubeData()
    {
        if (cubeTypeQueue.Count == 0 || cubeLevelQueue.Count == 0)
        {
            return;
        }

        cubeTypeQueue.RemoveAt(0);
        cubeLevelQueue.RemoveAt(0);
        RunPairs = Math.Min(RunPairs, cubeTypeQueue.Count);
    }

    public int GetQueueSize() => cubeTypeQueue.Count;

    public int[] GetCubeTypeArray() => [.. cubeTypeQueue];

    public int[] GetCubeLevelArray() => [.. cubeLevelQueue];

    /// <summary>The two lists as their save files hold them, as one group: a restart never meets one without the other.</summary>
    public SaveGroup SavedArrays() => new SaveGroup()
        .Add(SaveIds.GenCubeLevel, GetCubeLevelArray())
        .Add(SaveIds.GenCubeType, GetCubeTypeArray());

    /// <summary>Saves the two lists under "genCubeType" and "genCubeLevel", landing together.</summary>
    public void SaveArrays() => Saves.Save(SavedArrays());

    /// <summary>Makes room for <paramref name="more"/> pairs beyond those queued, so a run's pickups grow nothing.</summary>
    public void MakeRoom(int more)
    {
        cubeTypeQueue.EnsureCapacity(cubeTypeQueue.Count + more);
        cubeLevelQueue.EnsureCapacity(cubeLevelQueue.Count + more);
    }

    /// <summary>Replaces the content with the pairs (cubeTypes[k], cubeLevels[k]); a longer level array's extra entries are ignored.</summary>
    public void LoadQueueFromArrays(int[] cubeTypes, int[] cubeLevels)
    {
        cubeTypeQueue.Clear();
        cubeLevelQueue.Clear();

        // Pairs without a partner (arrays of unequal length from a damaged save) are dropped so the lists stay parallel.
        var count = Math.Min(cubeTypes.Length, cubeLevels.Length);
        for (var k = 0; k < count; k++)
        {
            Append(cubeTypes[k], cubeLevels[k]);
        }

        RunPairs = 0;
    }

    /// <summary>How many of the last <paramref name="count"/> pairs have type <paramref name="type"/>.</summary>
    public int GetTypeCount(int type, int count)
    {
        var length = cubeTypeQueue.Count;
        var c = Math.Clamp(count, 0, length);
        var found = 0;
        for (var k = length - 1; k >= length - c; k--)
        {
            if (cubeTypeQueue[k] == type)
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// Duplicates the last <paramref name="count"/> pairs once each, the newest first (callers pass
    /// <see cref="RunPairs"/>); the copies count as the run's, so its counts then read doubled.
    /// </summary>
    public void add2x(int count)
    {
        var n = cubeTypeQueue.Count;
        var c = Math.Clamp(count, 0, n);
        for (var i = 1; i <= c; i++)
        {
            AddCubeData(cubeTypeQueue[n - i], cubeLevelQueue[n - i]);
        }
    }

    // Kept on purpose: a debugging aid that nothing calls.
    public void PrintQueue()
    {
        for (var k = 0; k < cubeTypeQueue.Count; k++)
        {
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CubeType: {0}, CubeLevel: {1}", cubeTypeQueue[k], cubeLevelQueue[k]));
        }
    }
}
