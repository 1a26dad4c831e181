namespace Convoy.Engine;

/// <summary>Scenes built by code, loaded by name at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> loads = [];

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads at the end of this frame: every object not kept alive is destroyed, then the builder runs.</summary>
    public SceneLoad LoadScene(string name)
    {
        var load = new SceneLoad(name, framesToReady: 0);
        loads.Add(load);
        return load;
    }

    /// <summary>Loads over a few frames, with progress for a loading screen; activation can be held back.</summary>
    public SceneLoad LoadSceneAsync(string name, int framesToReady = 10)
    {
        var load = new SceneLoad(name, Math.Max(1, framesToReady));
        loads.Add(load);
        return load;
    }

    /// <summary>Builds a scene now and makes it the active one (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new InvalidOperationException($"no scene named '{name}'");
        }

        world.DestroyScene(world.ActiveScene);
        var scene = new Scene(name);
        world.ActiveScene = scene;
        build(scene);
        return scene;
    }

    internal void ProcessLoads()
    {
        for (var i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            if (!load.Step())
            {
                continue;
            }

            loads.RemoveAt(i);
            i--;
            if (!builders.ContainsKey(load.Name))
            {
                Log.Error($"scene '{load.Name}' is not registered");
                load.Complete();
                continue;
            }

            LoadNow(load.Name);
            load.Complete();
        }
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad
{
    private readonly int framesToReady;
    private int frames;

    internal SceneLoad(string name, int framesToReady)
    {
        Name = name;
        this.framesToReady = framesToReady;
    }

    public string Name { get; }

    /// <summary>0 to 0.9 while loading, 1 when done; held at 0.9 while activation is not allowed.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public bool AllowSceneActivation { get; set; } = true;

    public event Action? Completed;

    /// <summary>Advances one frame; true when the scene should be activated now.</summary>
    internal bool Step()
    {
        if (frames < framesToReady)
        {
            frames++;
            Progress = 0.9f * frames / framesToReady;
        }

        return frames >= framesToReady && AllowSceneActivation;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke();
    }
}
