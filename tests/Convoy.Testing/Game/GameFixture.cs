using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Platform;
using Convoy.Engine.Storage;

namespace Convoy.Game.Tests.Support;

/// <summary>
/// A headless game on its own data folder: seed the folder, start the game, play input scripts through
/// the real finger path, and read back what reached the disk.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool ownsFolder;
    private readonly string folder;
    private string? contentRoot;

    public GameFixture(string? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "convoy-game-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        Seeds = new SaveGame(folder);
    }

    /// <summary>The data folder, once every write the game handed to the background writer is on the disk.</summary>
    public string DataFolder
    {
        get
        {
            BackgroundWrites.Flush(folder);
            return folder;
        }
    }

    /// <summary>Writes save files before the game starts.</summary>
    public SaveGame Seeds { get; }

    public GameHost Host { get; private set; } = null!;

    public World World => Host.World;

    public LogBuffer Log { get; private set; } = null!;

    /// <summary>Runs on each new world before the game scene is built, where the publisher kit registers its services.</summary>
    public Action<World>? BeforeStart { get; set; }

    /// <summary>Sets preferences before the game starts.</summary>
    public void SeedPrefs(params (string Key, int Value)[] values)
    {
        var store = new PreferenceStore(DataFolder);
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        store.Flush();
    }

    /// <summary>Seeds a grid as a later start finds it: first play done, the given cells filled, the queue as given.</summary>
    public void SeedGrid(IEnumerable<(int Cell, int Type, int Level)> cubes, int[]? queueTypes = null, int[]? queueLevels = null, int carIndex = 0)
    {
        var grid = new bool[18];
        var types = new int[18];
        var values = new float[18];
        var levels = new int[18];
        grid[3] = true;
        foreach (var (cell, type, level) in cubes)
        {
            grid[cell] = true;
            types[cell] = type;
            levels[cell] = level;
            values[cell] = ValueOf(type, level);
        }

        Seeds.Save(SaveIds.GridData, grid);
        Seeds.Save(SaveIds.CubeType, types);
        Seeds.Save(SaveIds.CubeValue, values);
        Seeds.Save(SaveIds.CubeLvl, levels);
        Seeds.Save(SaveIds.GenCubeType, queueTypes ?? []);
        Seeds.Save(SaveIds.GenCubeLevel, queueLevels ?? []);
        var store = new PreferenceStore(DataFolder);
        store.SetInt(PrefKeys.FirstTimePlay, 1);
        store.SetInt(PrefKeys.Stage, 2);
        store.SetInt(PrefKeys.CarIndex, carIndex);
        store.SetFloat(PrefKeys.DefaultFireRate, 0.4f);
        store.SetFloat(PrefKeys.MinFireRate, 0.013f);
        store.SetFloat(PrefKeys.DefaultDamage, 1f);
        store.SetFloat(PrefKeys.MinDamage, 0.5f);
        store.SetFloat(PrefKeys.DefaultFireRange, 25f);
        store.SetFloat(PrefKeys.MinFireRange, 4f);
        store.Flush();
    }

    /// <summary>The value the grid gives a cube of <paramref name="type"/> at stored level <paramref name="level"/>, in the grid's own float arithmetic.</summary>
    public static float ValueOf(int type, int level) => type switch
    {
        1 => 0.4f - (0.013f * level),
        2 => 1f + (0.5f * level),
        3 => 25f + (4f * level),
        _ => 0f,
    };

    /// <summary>Starts the game (a fresh host on the data folder) and runs its first frames.</summary>
    public GameFixture Start(int seed = 1, int frames = 3, string? contentRoot = null)
    {
        Log?.Dispose();
        this.contentRoot = contentRoot ?? this.contentRoot;
        Host = new GameHost(new WorldOptions { DataFolder = DataFolder, Seed = seed, ContentRoot = this.contentRoot });
        Log = new LogBuffer();
        BeforeStart?.Invoke(World);
        GameBootstrap.Start(World);
        Host.RunFrames(frames);
        return this;
    }

    /// <summary>Quits the running game (flushing its preferences) and starts it again on the same folder.</summary>
    public GameFixture Restart(int seed = 1)
    {
        Host.Quit();
        return Start(seed);
    }

    /// <summary>Plays script lines through the input driver; fails the test when the script fails.</summary>
    public ScriptResult Play(params string[] lines)
    {
        World.MakeCurrent();
        var driver = new ScriptDriver(Host, InputScript.Parse(string.Join('\n', lines), "test", GameBootstrap.ScriptDrags)).WithDrags(World);
        var result = driver.Run();
        Assert.True(result.IsOk, result.Message);
        World.MakeCurrent();
        return result;
    }

    public void Frames(int frames) => Host.RunFrames(frames);

    /// <summary>The screen point a script would press or drop at for a cell number or "delete".</summary>
    public System.Numerics.Vector2 PointOf(string token) =>
        GameBootstrap.DragResolver(World)(token) ?? throw new InvalidOperationException($"no point for {token}");

    /// <summary>Where a world point shows through the grid camera.</summary>
    public System.Numerics.Vector2 ScreenOf(System.Numerics.Vector3 point)
    {
        var screen = GameManager.instance!.GridCamera!.WorldToScreenPoint(point, World.ScreenWidth, World.ScreenHeight);
        return new System.Numerics.Vector2(screen.X, screen.Y);
    }

    /// <summary>Puts a finger down at <paramref name="token"/> and runs the frame that reports it.</summary>
    public void Press(string token)
    {
        World.Input.PressFinger(0, PointOf(token));
        Host.Step();
    }

    /// <summary>Moves the finger down there in steps, then lets the physics report what the cube touches.</summary>
    public void MoveTo(System.Numerics.Vector2 point, int frames = 12)
    {
        var from = World.Input.GetFinger(0)!.ScreenPosition;
        for (var i = 1; i <= frames; i++)
        {
            World.Input.MoveFinger(0, System.Numerics.Vector2.Lerp(from, point, i / (float)frames));
            Host.Step();
        }

        Host.RunFrames(3);
    }

    public void Release()
    {
        World.Input.ReleaseFinger(0);
        Host.Step();
    }

    // What reached the disk, read fresh from the folder.
    public bool[] StoredGrid => new SaveGame(DataFolder).LoadBoolArray(SaveIds.GridData) ?? [];

    public int[] StoredTypes => new SaveGame(DataFolder).LoadIntArray(SaveIds.CubeType) ?? [];

    public float[] StoredValues => new SaveGame(DataFolder).LoadFloatArray(SaveIds.CubeValue) ?? [];

    public int[] StoredLevels => new SaveGame(DataFolder).LoadIntArray(SaveIds.CubeLvl) ?? [];

    public int[] StoredQueueTypes => new SaveGame(DataFolder).LoadIntArray(SaveIds.GenCubeType) ?? [];

    public int[] StoredQueueLevels => new SaveGame(DataFolder).LoadIntArray(SaveIds.GenCubeLevel) ?? [];

    public PreferenceStore StoredPrefs => new(DataFolder);

    public IReadOnlyList<string> Played => World.Audio.Played;

    public int Vibrations => ((HeadlessPlatform)World.Platform).RecordedHaptics.Impacts;

    public GridManager Grid => GridManager.instance ?? throw new InvalidOperationException("no grid");

    public CarManager Car => CarManager.instance ?? throw new InvalidOperationException("no car");

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("no screens");

    /// <summary>The cube standing in grid cell <paramref name="cell"/>, if any.</summary>
    public CubeDragHandler? CubeIn(int cell)
    {
        World.MakeCurrent();
        foreach (var cube in GameObject.FindObjectsOfType<CubeDragHandler>())
        {
            if (cube.index == cell)
            {
                return cube;
            }
        }

        return null;
    }

    public void Dispose()
    {
        Log?.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
