using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Convoy.Engine.Physics;
using Convoy.Engine.Routines;

namespace Convoy.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. A behaviour is live while its object is
/// active in a scene and it is enabled; only live behaviours get frames, contacts and application events.
/// </summary>
/// <remarks>
/// The life of a behaviour, hook by hook (a template outside every scene runs none of them):
/// <list type="number">
/// <item><c>Awake</c>: once, when its object is first active in a scene, even while the behaviour is
/// disabled. Controllers claim their <c>instance</c> here; other objects may not be awake yet.</item>
/// <item><c>OnEnable</c>: every time it goes live (object active in the hierarchy, behaviour enabled).</item>
/// <item><c>Start</c>: once, before its first <c>Update</c>, in the frame's pending-starts phase; a
/// behaviour that goes live during <c>Update</c> or later starts in the next frame. Every controller is
/// awake by then, so this is where they take each other's instances.</item>
/// <item><c>Update</c>, routines, delayed calls and tweens, the physics step with the contact hooks
/// (trigger and collision enter, stay, exit), then <c>LateUpdate</c>: every frame while live, in the
/// order of <c>GameHost.Step</c>; behaviours are called in the order they first went live.</item>
/// <item><c>OnDisable</c>: every time it stops being live. Deactivating or destroying the object also
/// stops its routines and delayed calls; disabling only the behaviour does not.</item>
/// <item><c>OnDestroy</c>: once, if it ever woke, after everything below the destroyed object has been
/// disabled. <c>Destroy</c> acts at the end of the frame (or after a delay of game time),
/// <c>DestroyImmediate</c> at once.</item>
/// </list>
/// <c>OnApplicationPause</c> and <c>OnApplicationQuit</c> reach live behaviours only. A hook that throws
/// is logged with the behaviour and hook name; the others still run.
/// </remarks>
[DynamicallyAccessedMembers(MethodCache.Searched | LayoutMembers)]
public abstract class Behaviour : Component
{
    /// <summary>What a level layout may set on a behaviour by name, kept on every behaviour for a trimmed build.</summary>
    public const DynamicallyAccessedMemberTypes LayoutMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private bool enabled = true;

    protected Behaviour()
    {
        IsBehaviour = true;
    }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Live { get; private set; }

    internal bool Registered { get; set; }

    // Whether the type overrides the stay hooks: a contact that only stays is not sent to those that don't.
    internal bool HearsTriggerStay { get; set; } = true;

    internal bool HearsCollisionStay { get; set; } = true;

    // Place in the per-frame hooks: the order the behaviour first went live in.
    internal long HookOrder { get; set; }

    internal bool HasUpdate { get; set; }

    internal bool HasLateUpdate { get; set; }

    // Its LateUpdate would do nothing until something wakes it (an animator at rest, a finished effect): it
    // stays out of the per-frame walk meanwhile, keeping its place in the order for when it comes back.
    internal bool LateIdle { get; private set; }

    /// <summary>Leaves the LateUpdate walk while <paramref name="idle"/>; the caller says so again the moment that could change.</summary>
    private protected void SetLateIdle(bool idle)
    {
        if (LateIdle == idle)
        {
            return;
        }

        LateIdle = idle;
        if (Live && HasLateUpdate && World.CurrentOrNull is { } world)
        {
            world.LateHookIdle(this, idle);
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshLive(stopRoutines: false);
        }
    }

    public bool IsActiveAndEnabled => Live;

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; it belongs to this behaviour.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = World.Current;
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {Name} is inactive");
            return Routine.Finished;
        }

        return world.Scheduler.Start(this, routine);
    }

    /// <summary>
    /// As <see cref="StartRoutine"/> (the same order, at once up to its first wait), on a pooled record that
    /// serves later routines once this one is over: nothing is made. The handle goes stale with it.
    /// </summary>
    public RoutineHandle PlayRoutine(IEnumerator routine)
    {
        var world = World.Current;
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {Name} is inactive");
            return default;
        }

        return world.Scheduler.Play(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops the routine <paramref name="routine"/> holds; a stale handle stops nothing.</summary>
    public void StopRoutine(RoutineHandle routine) => routine.Stop();

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => InvokeRepeating(methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        var action = MethodCache.Open(this, methodName);
        if (action is null)
        {
            Log.Error($"{GetType().Name} has no parameterless method '{methodName}' to invoke");
            return;
        }

        World.Current.Scheduler.Invoke(this, methodName, action, delay, repeatRate);
    }

    public void CancelInvoke() => World.CurrentOrNull?.Scheduler.StopAll(this, routines: false, calls: true);

    public void CancelInvoke(string methodName) => World.CurrentOrNull?.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => World.CurrentOrNull?.Scheduler.IsInvoking(this, methodName) ?? false;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal override void OnCloned(Component source)
    {
        Awoken = false;
        Started = false;
        StartQueued = false;
        Live = false;
        Registered = false;
    }

    /// <summary>Brings the live state in line with the object's activation and the enabled flag.</summary>
    internal void RefreshLive(bool stopRoutines)
    {
        var go = Owner;
        if (go is null)
        {
            return;
        }

        var shouldLive = enabled && !IsDestroyed && go.ActiveInHierarchy;
        if (shouldLive == Live)
        {
            return;
        }

        var world = World.Current;
        if (shouldLive)
        {
            Live = true;
            world.RegisterLive(this);
            go.CountStayHearer(this, 1);
            world.HooksLive(this, live: true);
            EngineEnable();
            world.SafeCall(this, "OnEnable", static b => b.OnEnable());
            if (!Started && !StartQueued && Live)
            {
                world.QueueStart(this);
            }
        }
        else
        {
            Live = false;
            go.CountStayHearer(this, -1);
            world.HooksLive(this, live: false);
            EngineDisable();
            world.SafeCall(this, "OnDisable", static b => b.OnDisable());
            if (stopRoutines)
            {
                world.Scheduler.StopAll(this, routines: true, calls: true);
            }
        }
    }
}
