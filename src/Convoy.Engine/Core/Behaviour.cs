using System.Collections;
using Convoy.Engine.Physics;
using Convoy.Engine.Routines;

namespace Convoy.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. A behaviour is live while its object is
/// active in a scene and it is enabled; only live behaviours get frames, contacts and application events.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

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

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.CurrentOrNull?.Scheduler.StopAll(this, routines: true, calls: false);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => InvokeRepeating(methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        var action = MethodCache.Bind(this, methodName);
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
