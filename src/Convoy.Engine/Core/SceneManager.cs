namespace Convoy.Engine;

/// <summary>
/// Scenes built by code, loaded by name at the end of a frame. A scene may come with a preparation: the
/// slow work before it can be built (generating pictures and sounds, reading layouts), in pieces that
/// each report how far the preparation has come, so an asynchronous load spreads them over frames and
/// its progress follows the work.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, (Action<Scene> Build, Func<IEnumerable<float>>? Prepare, Func<CapacityPlan>? Plan)> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> loads = [];

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public void Register(string name, Action<Scene> build) => builders[name] = (build, null, null);

    /// <summary>
    /// Registers a scene whose <paramref name="prepare"/> runs before <paramref name="build"/>: it yields the
    /// fraction done (0 to 1) after each piece of work. It runs again at every load; work that is done
    /// already should cost nothing the second time.
    /// </summary>
    public void Register(string name, Func<IEnumerable<float>> prepare, Action<Scene> build) => builders[name] = (build, prepare, null);

    /// <summary>As <see cref="Register(string, Func{IEnumerable{float}}, Action{Scene})"/>, with the scene's capacity plan, asked for and applied once the scene is built.</summary>
    public void Register(string name, Func<IEnumerable<float>> prepare, Action<Scene> build, Func<CapacityPlan> plan) => builders[name] = (build, prepare, plan);

    /// <summary>Loads at the end of this frame: every object not kept alive is destroyed, then the builder runs.</summary>
    public SceneLoad LoadScene(string name)
    {
        var load = new SceneLoad(name, Preparation(name), spread: false);
        loads.Add(load);
        return load;
    }

    /// <summary>
    /// Loads over frames, one piece of the preparation a frame, with progress for a loading screen: 0 to 0.9
    /// while preparing, held at 0.9 while activation is not allowed, 1 once the scene is built.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name, Preparation(name), spread: true);
        loads.Add(load);
        return load;
    }

    /// <summary>Prepares and builds a scene now and makes it the active one (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var entry))
        {
            throw new InvalidOperationException($"no scene named '{name}'");
        }

        if (entry.Prepare is { } prepare)
        {
            foreach (var _ in prepare())
            {
            }
        }

        return Activate(name, entry.Build, entry.Plan);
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
            if (!builders.TryGetValue(load.Name, out var entry))
            {
                Log.Error($"scene '{load.Name}' is not registered");
                load.Complete();
                continue;
            }

            Activate(load.Name, entry.Build, entry.Plan);
            load.Complete();
        }
    }

    private IEnumerator<float>? Preparation(string name) =>
        builders.TryGetValue(name, out var entry) && entry.Prepare is { } prepare ? prepare().GetEnumerator() : null;

    private Scene Activate(string name, Action<Scene> build, Func<CapacityPlan>? plan)
    {
        world.DestroyScene(world.ActiveScene);
        var scene = new Scene(name);
        world.ActiveScene = scene;
        build(scene);
        if (plan is not null)
        {
            world.Reserve(plan());
        }

        return scene;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad
{
    private readonly bool spread;
    private IEnumerator<float>? preparation;

    internal SceneLoad(string name, IEnumerator<float>? preparation, bool spread)
    {
        Name = name;
        this.preparation = preparation;
        this.spread = spread;
    }

    public string Name { get; }

    /// <summary>0 to 0.9 while preparing, 1 when done; held at 0.9 while activation is not allowed.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public bool AllowSceneActivation { get; set; } = true;

    public event Action? Completed;

    /// <summary>Does this frame's share of the preparation; true when the scene should be activated now.</summary>
    internal bool Step()
    {
        if (preparation is not null)
        {
            do
            {
                if (!preparation.MoveNext())
                {
                    preparation.Dispose();
                    preparation = null;
                    break;
                }

                Progress = MathF.Max(Progress, 0.9f * Math.Clamp(preparation.Current, 0f, 1f));
            }
            while (!spread);

            if (preparation is not null)
            {
                return false;
            }
        }

        Progress = 0.9f;
        return AllowSceneActivation;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke();
    }
}
