using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Platform;
using Convoy.Engine.Routines;
using Convoy.Engine.Services;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Engine;

/// <summary>
/// Everything one running game holds: its scenes and objects, clock, scheduler, physics, tweens, input,
/// audio, content and platform. Static helpers (<see cref="Time"/>, <see cref="GameObject.Find"/>, …)
/// reach the world made current on the calling thread, so headless tests each run their own.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private readonly List<GameObject> objects = [];
    private readonly HookList updaters = new();
    private readonly HookList lateUpdaters = new();
    private long nextHookOrder;
    private readonly List<Behaviour> appListeners = [];
    private List<Behaviour> pendingStarts = [];
    private List<Behaviour> startsRunning = [];
    private readonly List<PendingDestroy> destroys = [];
    private bool compactLists;
    private readonly Dictionary<Type, ITypeIndex> typeIndexes = [];
    private readonly List<ITypeIndex> typeIndexList = [];
    private bool objectHoles;
    private PreferenceStore? prefs;
    private SaveGame? saves;
    private readonly bool ownsPlatform;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new TimeState();
        TimeScale = new TimeScaleControl(Time);
        Random = new RandomSource(options.Seed);
        EffectsRandom = new RandomSource(unchecked((options.Seed * 7919) + 17));
        Resources = new ResourceRegistry(options.ContentRoot);
        ownsPlatform = options.Platform is null;
        Platform = options.Platform ?? new HeadlessPlatform(options.DataFolder);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Effects = new EffectPool(this);
        Input = new InputSystem(this);
        Audio = new AudioSystem(options.AudioBackend);
        Scenes = new SceneManager(this);
        ActiveScene = new Scene(options.SceneName);
        KeepAliveScene = new Scene("DontDestroyOnLoad");
    }

    public static World Current => current ?? throw new InvalidOperationException("no world is current on this thread");

    public static World? CurrentOrNull => current;

    public TimeState Time { get; }

    /// <summary>The one owner of the time scale: set the wanted scale here, or hold time stopped.</summary>
    public TimeScaleControl TimeScale { get; }

    /// <summary>The services the publisher kit registers for the game (ads, A/B samples, texts, session report).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Runs started and finished, raised by the game for the kit.</summary>
    public LevelEvents LevelEvents { get; } = new();

    public RandomSource Random { get; }

    /// <summary>
    /// The draws of particle effects, apart from <see cref="Random"/>: how many sparks fly must not change
    /// what the game draws next, yet a seed still repeats every effect.
    /// </summary>
    public RandomSource EffectsRandom { get; }

    public ResourceRegistry Resources { get; }

    public IPlatform Platform { get; }

    public Scheduler Scheduler { get; }

    /// <summary>The preference store in the data folder, opened on first use.</summary>
    public PreferenceStore Prefs => prefs ??= new PreferenceStore(Platform.DataFolder);

    /// <summary>The save files in the data folder.</summary>
    public SaveGame Saves => saves ??= new SaveGame(Platform.DataFolder);

    internal bool PrefsOpened => prefs is not null;

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public EffectPool Effects { get; }

    public InputSystem Input { get; }

    public AudioSystem Audio { get; }

    public SceneManager Scenes { get; }

    public Scene ActiveScene { get; internal set; }

    public Scene KeepAliveScene { get; }

    /// <summary>Screen size in pixels; the desktop backend keeps it in step with the window.</summary>
    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Live renderers, lights and skies, for the backend to draw.</summary>
    public Convoy.Engine.Rendering.RenderRegistry Renderers { get; } = new();

    /// <summary>Live cameras, in the order they went live.</summary>
    internal List<Convoy.Engine.Rendering.Camera> Cameras { get; } = [];

    /// <summary>Every object in a scene, active or not, in a stable order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            CompactObjects();
            return objects;
        }
    }

    /// <summary>Changes whenever an object joins or leaves the scenes, changes parent, or a component is added or removed.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>
    /// Every component of type T on a scene object, active or not, in the order they joined the scenes.
    /// The list is kept up to date as objects and components come and go, so reading it every frame costs
    /// nothing; callers check what they need live (<see cref="Behaviour.IsActiveAndEnabled"/>). The span is
    /// for reading at once: creating or destroying objects while going through it is not seen in it.
    /// </summary>
    public ReadOnlySpan<T> AllOfType<T>()
        where T : class
    {
        if (!typeIndexes.TryGetValue(typeof(T), out var entry))
        {
            entry = new TypeIndex<T>();
            typeIndexes.Add(typeof(T), entry);
            typeIndexList.Add(entry);
        }

        var index = (TypeIndex<T>)entry;
        if (index.Rebuild)
        {
            index.Items.Clear();
            index.Rebuild = false;
            index.Compact = false;
            CompactObjects();
            foreach (var go in objects)
            {
                index.Joined(go);
            }
        }
        else if (index.Compact)
        {
            index.Items.RemoveAll(static t => t is Component { IsDestroyed: true } or Component { Owner.WorldIndex: < 0 });
            index.Compact = false;
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(index.Items);
    }

    internal void ComponentAdded(Component c)
    {
        StructureVersion++;
        if (c.Owner is { WorldIndex: >= 0 })
        {
            foreach (var index in typeIndexList)
            {
                index.Added(c);
            }
        }
    }

    internal void Reparented() => StructureVersion++;

    internal void ComponentRemoved()
    {
        StructureVersion++;
        foreach (var index in typeIndexList)
        {
            index.Compact = true;
        }
    }

    /// <summary>
    /// Makes this the world that static helpers and new objects reach on the calling thread. A new world
    /// is not current until asked; a <see cref="Hosting.GameHost"/> makes its world current when made and
    /// before every frame.
    /// </summary>
    public void MakeCurrent() => current = this;

    /// <summary>Lets go of what the world made for itself: the platform it made (and so its temporary data folder).</summary>
    public void Dispose()
    {
        if (ownsPlatform && Platform is IDisposable platform)
        {
            platform.Dispose();
        }
    }

    // ---- frame phases, called by the host in its fixed order ----

    internal void RunPendingStarts()
    {
        // Starts can create objects whose Starts must also run before their first Update.
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsRunning) = (startsRunning, pendingStarts);
            for (var i = 0; i < startsRunning.Count; i++)
            {
                var b = startsRunning[i];
                b.StartQueued = false;
                if (b.IsDestroyed || !b.Live || b.Started)
                {
                    continue;
                }

                b.Started = true;
                SafeCall(b, "Start", static x => x.Start());
            }

            startsRunning.Clear();
        }
    }

    internal void RunUpdates() => updaters.Run(static b => b.Update(), nameof(Behaviour.Update));

    internal void RunLateUpdates() => lateUpdaters.Run(static b => b.LateUpdate(), nameof(Behaviour.LateUpdate));

    internal void HooksLive(Behaviour b, bool live)
    {
        if (b.HasUpdate)
        {
            updaters.Set(b, live);
        }

        if (b.HasLateUpdate)
        {
            lateUpdaters.Set(b, live);
        }
    }

    internal void ProcessDestroys()
    {
        Effects.Tick();
        var now = Time.GameTimeExact;
        for (var i = 0; i < destroys.Count; i++)
        {
            var d = destroys[i];
            if (d.Due > now + 1e-9)
            {
                continue;
            }

            destroys.RemoveAt(i);
            i--;
            if (d.Target is GameObject go)
            {
                GameObject.DestroyImmediate(go);
            }
            else if (d.Target is Component c)
            {
                GameObject.DestroyImmediate(c);
            }
        }

        if (compactLists)
        {
            compactLists = false;
            appListeners.RemoveAll(static b => b.IsDestroyed);
        }
    }

    public void SendApplicationPause(bool paused)
    {
        for (var i = 0; i < appListeners.Count; i++)
        {
            var b = appListeners[i];
            if (b.Live)
            {
                SafeCall(b, "OnApplicationPause", paused, 0, static (x, p, _) => x.OnApplicationPause(p));
            }
        }
    }

    public void SendApplicationQuit()
    {
        for (var i = 0; i < appListeners.Count; i++)
        {
            var b = appListeners[i];
            if (b.Live)
            {
                SafeCall(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
            }
        }
    }

    // ---- queries ----

    public GameObject? Find(string name)
    {
        CompactObjects();
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        CompactObjects();
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        CompactObjects();
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                list.Add(go);
            }
        }

        return list;
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        CompactObjects();
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.GetComponent<T>() is { } found && (found is not Behaviour b || b.Enabled))
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components of type T on active objects (enabled ones, for behaviours), or on every scene object.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CompactObjects();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    // ---- lifecycle plumbing ----

    internal void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                SafeCall(b, "Awake", static x => x.Awake());
            }

            b.RefreshLive(stopRoutines: false);
        }
        else if (!c.IsDestroyed)
        {
            c.EngineEnable();
        }
    }

    internal void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            b.RefreshLive(stopRoutines: true);
        }
        else
        {
            c.EngineDisable();
        }
    }

    internal void RegisterLive(Behaviour b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Registered = true;
        var type = b.GetType();
        b.HearsTriggerStay = MethodCache.OverridesHook(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider));
        b.HearsCollisionStay = MethodCache.OverridesHook(type, nameof(Behaviour.OnCollisionStay), typeof(Physics.Collision));
        b.HookOrder = nextHookOrder++;
        b.HasUpdate = MethodCache.OverridesHook(type, nameof(Behaviour.Update));
        b.HasLateUpdate = MethodCache.OverridesHook(type, nameof(Behaviour.LateUpdate));

        if (MethodCache.OverridesHook(type, nameof(Behaviour.OnApplicationQuit))
            || MethodCache.OverridesHook(type, nameof(Behaviour.OnApplicationPause), typeof(bool)))
        {
            appListeners.Add(b);
        }
    }

    internal void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        pendingStarts.Add(b);
    }

    internal void QueueDestroy(object target, float delay)
    {
        destroys.Add(new PendingDestroy(target, Time.GameTimeExact + Math.Max(0f, delay)));
    }

    internal void AddToScene(GameObject go, Scene scene) => MoveToScene(go, scene);

    /// <summary>Puts a hierarchy into <paramref name="scene"/> (null: out of every scene, as a template) and runs the hooks.</summary>
    internal void MoveToScene(GameObject go, Scene? scene)
    {
        SetSceneRecursive(go, scene);
        go.RefreshActivation();
        if (scene is null)
        {
            RemoveRecursive(go);
        }
    }

    internal void RemoveFromScene(GameObject go)
    {
        var index = go.WorldIndex;
        if (index < 0)
        {
            return;
        }

        // A hole now, closed up before the next query: removing one by one from a long list costs too much
        // when a whole level goes at once.
        objects[index] = null!;
        objectHoles = true;
        go.WorldIndex = -1;
        compactLists = true;
        StructureVersion++;
        foreach (var typeIndex in typeIndexList)
        {
            // An object leaving the scenes without being destroyed may come back: it is then counted afresh.
            if (go.IsDestroyed)
            {
                typeIndex.Compact = true;
            }
            else
            {
                typeIndex.Rebuild = true;
            }
        }
    }

    /// <summary>Closes the holes removed objects left, keeping the order of the rest.</summary>
    private void CompactObjects()
    {
        if (!objectHoles)
        {
            return;
        }

        objectHoles = false;
        var kept = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { } go)
            {
                go.WorldIndex = kept;
                objects[kept++] = go;
            }
        }

        objects.RemoveRange(kept, objects.Count - kept);
    }

    internal void DestroyScene(Scene scene)
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i] is { } go && go.Scene == scene && go.Transform.Parent is null)
            {
                GameObject.DestroyImmediate(go);
            }
        }

        scene.IsLoaded = false;
    }

    internal void SafeCall(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            LogHookFailure(b, hook, e);
        }
    }

    internal void SafeCall<TA, TB>(Behaviour b, string hook, TA a, TB c, Action<Behaviour, TA, TB> call)
    {
        try
        {
            call(b, a, c);
        }
        catch (Exception e)
        {
            LogHookFailure(b, hook, e);
        }
    }

    internal static void LogHookFailure(object owner, string hook, Exception e) =>
        Log.Error($"{hook} of {owner} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void SetSceneRecursive(GameObject go, Scene? scene)
    {
        if (scene is not null && go.WorldIndex < 0)
        {
            go.WorldIndex = objects.Count;
            objects.Add(go);
            StructureVersion++;
            foreach (var index in typeIndexList)
            {
                index.Joined(go);
            }
        }

        go.Scene = scene;
        foreach (var child in go.Transform.Children)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    private void RemoveRecursive(GameObject go)
    {
        RemoveFromScene(go);
        foreach (var child in go.Transform.Children)
        {
            RemoveRecursive(child.GameObject);
        }
    }

    private readonly record struct PendingDestroy(object Target, double Due);

    private interface ITypeIndex
    {
        bool Compact { get; set; }

        bool Rebuild { get; set; }

        void Joined(GameObject go);

        void Added(Component c);
    }

    private sealed class TypeIndex<T> : ITypeIndex
        where T : class
    {
        public List<T> Items { get; } = [];

        public bool Compact { get; set; }

        public bool Rebuild { get; set; } = true;

        public void Joined(GameObject go)
        {
            if (Rebuild)
            {
                return;
            }

            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    Items.Add(t);
                }
            }
        }

        public void Added(Component c)
        {
            if (!Rebuild && c is T t)
            {
                Items.Add(t);
            }
        }
    }
}
