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
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World NoneCurrent() => throw new InvalidOperationException("no world is current on this thread");

    private readonly List<GameObject> objects = [];
    private readonly HookList updaters = new();
    private readonly HookList lateUpdaters = new();
    private long nextHookOrder;
    private readonly List<Behaviour> appListeners = [];
    private List<Behaviour> pendingStarts = [];
    private List<Behaviour> startsRunning = [];
    // Room for the timed destroys of a busy stretch of road, made up front.
    private readonly List<PendingDestroy> destroys = new(128);
    private bool compactLists;
    private readonly Dictionary<Type, ITypeIndex> typeIndexes = [];

    // The same lists by a number each kind gets once per process, so a kind asked for every frame skips the
    // look-up by type.
    private ITypeIndex?[] typeIndexSlots = [];
    private static int typeSlotCount;

    // For each component type, the kept type lists it belongs to; cleared when a list is added.
    private readonly Dictionary<Type, ITypeIndex[]> joinTargets = [];
    private readonly List<ITypeIndex> typeIndexList = [];
    private bool destroyedLeft;
    private bool movedLeft;
    private bool objectHoles;
    private readonly Dictionary<string, TagList> tagged = new(StringComparer.Ordinal);
    private PreferenceStore? prefs;
    private SaveGame? saves;
    private bool storageRecovered;
    private readonly bool ownsPlatform;
    private readonly bool writesInBackground;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new TimeState();
        TimeScale = new TimeScaleControl(Time);
        // Whole milliseconds, as a recording writes it, so a replay starts at the very same instant.
        ClockStart = options.ClockStart ?? DateTimeOffset.FromUnixTimeMilliseconds(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Random = new RandomSource(options.Seed);
        EffectsRandom = new RandomSource(unchecked((options.Seed * 7919) + 17));
        Resources = new ResourceRegistry(options.ContentRoot);
        ownsPlatform = options.Platform is null;
        writesInBackground = options.WritesInBackground;
        if (writesInBackground)
        {
            BackgroundWrites.ReportedByCaller();
        }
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

    public static World Current => current ?? NoneCurrent();

    public static World? CurrentOrNull => current;

    public TimeState Time { get; }

    /// <summary>The wall-clock time the world started at.</summary>
    public DateTimeOffset ClockStart { get; }

    /// <summary>
    /// The wall clock as the game sees it: the start plus the real time stepped since, so a replay of the
    /// same frames from the same start reads the same times.
    /// </summary>
    public DateTimeOffset UtcNow => ClockStart + TimeSpan.FromSeconds(Time.RealTimeExact);

    /// <summary>The one owner of the time scale: set the wanted scale here, or hold time stopped.</summary>
    public TimeScaleControl TimeScale { get; }

    /// <summary>What the projects a world runs meet through, one object a type: one registers, another reads.</summary>
    public ServiceRegistry Services { get; } = new();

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
    public PreferenceStore Prefs => prefs ??= new PreferenceStore(RecoveredDataFolder(), writesInBackground);

    /// <summary>The save files in the data folder.</summary>
    public SaveGame Saves => saves ??= new SaveGame(RecoveredDataFolder(), writesInBackground);

    /// <summary>Why the data folder takes no writes at the moment (a full disk, a folder turned read-only), or null.</summary>
    /// <remarks>What failed is held in memory and tried again with a growing pause, and readers still see it.</remarks>
    public string? WriteProblem => StoresOpened ? BackgroundWrites.Problem(Platform.DataFolder) : null;

    /// <summary>Whether a write of the data folder failed during this process, whether or not it landed later.</summary>
    public bool WritesEverFailed => StoresOpened && BackgroundWrites.EverFailed(Platform.DataFolder);

    /// <summary>
    /// Tries held writes again once their pause is over, and says when the data folder starts or stops
    /// taking writes (one line each, however long it lasts); called at the end of every frame.
    /// </summary>
    internal void RetryFailedWrites()
    {
        if ((!BackgroundWrites.AnyFailing && reportedWriteProblem is null) || !StoresOpened)
        {
            return;
        }

        var folder = Platform.DataFolder;
        BackgroundWrites.Retry(folder);
        var problem = BackgroundWrites.Problem(folder);
        if (problem == reportedWriteProblem)
        {
            return;
        }

        if (problem is null)
        {
            Log.Info($"progress is saved to '{folder}' again");
        }
        else if (reportedWriteProblem is null)
        {
            Log.Error($"progress cannot be saved to '{folder}': {problem}; it is kept in memory and written as soon as the folder takes writes");
        }

        reportedWriteProblem = problem;
    }

    private string? reportedWriteProblem;

    /// <summary>Waits until every write handed to the background writer of the data folder is on the disk.</summary>
    public void FlushWrites()
    {
        if (StoresOpened)
        {
            // Writes held after a failure get one more try here: a pause or the quit may be the last chance.
            BackgroundWrites.Retry(Platform.DataFolder, now: true);
            BackgroundWrites.Flush(Platform.DataFolder);
        }
    }

    /// <summary>
    /// Readies the background writer for <paramref name="files"/> files of up to <paramref name="bytes"/>
    /// bytes, two writes of each at once (one on the disk, one waiting), so saves in play make nothing.
    /// Without background writes it does nothing.
    /// </summary>
    public void ReserveWrites(int files, int bytes)
    {
        if (writesInBackground)
        {
            BackgroundWrites.Reserve(RecoveredDataFolder(), 2 * files, bytes);
        }
    }

    /// <summary>Makes what <paramref name="plan"/> lists; what is made already counts.</summary>
    public void Reserve(CapacityPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        Scheduler.Reserve(plan.Routines, plan.DelayedCalls);
        foreach (var call in plan.DelayedCallMethods)
        {
            if (MethodCache.Open(call.Owner, call.Method) is null)
            {
                Log.Warning($"capacity plan: {call.Owner.Name} has no method {call.Method} to call later");
            }
        }

        foreach (var room in plan.Writes)
        {
            ReserveWrites(room.Files, room.Bytes);
        }

        if (plan.Contacts > 0)
        {
            Physics.Reserve(plan.Contacts);
        }

        // Any transform serves: a parked tween is aimed again when it is rented.
        if ((plan.PlayedTweens > 0 || plan.PlayedTurns > 0) && Objects.Count > 0)
        {
            var anchor = Objects[0].Transform;
            TransformTweens.ReservePlayed(anchor, plan.PlayedTweens, plan.TweenVibrato);
            TransformTweens.ReservePlayedTurns(anchor, plan.PlayedTurns);
        }

        foreach (var effect in plan.Effects)
        {
            Effects.Reserve(effect.Template, effect.Copies);
        }

        foreach (var keep in plan.KeptTypes)
        {
            keep(this);
        }
    }

    internal bool PrefsOpened => prefs is not null;

    // Nothing of the data folder goes through the background writer until a store is opened.
    private bool StoresOpened => prefs is not null || saves is not null;

    /// <summary>The data folder, once a write group or a temporary file that a stop left behind has been dealt with.</summary>
    private string RecoveredDataFolder()
    {
        var folder = Platform.DataFolder;
        if (!storageRecovered)
        {
            storageRecovered = true;
            WriteJournal.Recover(folder);
        }

        return folder;
    }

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
    /// Makes this the world that static helpers and new objects reach on the calling thread. A new world
    /// is not current until asked; a <see cref="Hosting.GameHost"/> makes its world current when made and
    /// before every frame.
    /// </summary>
    public void MakeCurrent() => current = this;

    /// <summary>Lets go of what the world made for itself: the platform it made (and so its temporary data folder).</summary>
    public void Dispose()
    {
        FlushWrites();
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
            lateUpdaters.Set(b, live && !b.LateIdle);
        }
    }

    internal void LateHookIdle(Behaviour b, bool idle) => lateUpdaters.Set(b, !idle);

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
}
