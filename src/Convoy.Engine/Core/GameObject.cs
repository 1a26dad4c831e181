using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

/// <summary>
/// A named object in a scene (or in a template, outside every scene) with a transform and components.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an object in the current world's active scene (a template when there is no world).</summary>
    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>: in its scene, or part of its template.</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else if (World.CurrentOrNull is { } world)
        {
            world.AddToScene(this, world.ActiveScene);
        }
    }

    private GameObject(string name, bool template)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        _ = template;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, and in a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal int WorldIndex { get; set; } = -1;

    // While this object is being copied: the copy, and the number of that copy.
    internal GameObject? CloneCopy { get; set; }

    internal int CloneMark { get; set; }

    /// <summary>Null for templates and destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    /// <summary>An object outside every scene: it runs nothing until a copy is made with <see cref="Instantiate(GameObject)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches <paramref name="component"/>; on a live object it wakes at once.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("an object has exactly one transform");
        }

        component.Attach(this);
        components.Add(component);
        World.CurrentOrNull?.ComponentAdded(component);
        if (ActiveInHierarchy)
        {
            World.Current.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go.activeSelf)
            {
                continue;
            }

            if (go.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActivation();
    }

    public override string ToString() => Name;

    // ---- scene-wide queries (active objects only, as a scene does) ----

    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>()
        where T : class => World.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    // ---- copies and destruction ----

    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, worldPositionStays: false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation, worldPositionStays: true);

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        _ = Cloner.Clone(original.GameObject, parent, null, null, worldPositionStays: false, original, out var copy);
        return (T)copy!;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        _ = Cloner.Clone(original.GameObject, parent, position, rotation, worldPositionStays: true, original, out var copy);
        return (T)copy!;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (World.CurrentOrNull is { } world && target.Scene is not null)
        {
            world.QueueDestroy(target, delay);
        }
        else
        {
            DestroyImmediate(target);
        }
    }

    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform t)
        {
            Destroy(t.GameObject, delay);
            return;
        }

        if (World.CurrentOrNull is { } world && target.Owner?.Scene is not null)
        {
            world.QueueDestroy(target, delay);
        }
        else
        {
            DestroyImmediate(target);
        }
    }

    public static void DestroyImmediate(GameObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var world = World.CurrentOrNull;
        var wasActive = target.ActiveInHierarchy;
        if (wasActive)
        {
            // Every behaviour below is disabled before any is destroyed, as when an object is switched off.
            target.activeSelf = false;
            target.RefreshActivation();
        }

        target.DestroyTree(world);
        target.Transform.DetachFromParentForDestroy();
    }

    public static void DestroyImmediate(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform t)
        {
            DestroyImmediate(t.GameObject);
            return;
        }

        var go = target.Owner;
        if (target is Behaviour b && World.CurrentOrNull is { } world)
        {
            if (b.Live)
            {
                b.IsDestroyed = true;
                b.RefreshLive(stopRoutines: true);
            }

            if (b.Awoken)
            {
                world.SafeCall(b, "OnDestroy", static x => x.OnDestroy());
            }

            world.Scheduler.StopAll(b, routines: true, calls: true);
        }
        else if (go?.ActiveInHierarchy == true)
        {
            target.EngineDisable();
        }

        target.IsDestroyed = true;
        go?.components.Remove(target);
        World.CurrentOrNull?.ComponentRemoved();
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        if (World.CurrentOrNull is { } world && root.Scene is not null)
        {
            world.MoveToScene(root, world.KeepAliveScene);
        }
    }

    // ---- internals ----

    internal void SetActiveSelfForClone(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        var world = World.CurrentOrNull;
        world?.Reparented();
        if (Transform.Parent is null)
        {
            // A top-level object stays where it was: in its scene, or a template.
            RefreshActivation();
            return;
        }

        if (parentScene != Scene && world is not null)
        {
            world.MoveToScene(this, parentScene);
        }
        else
        {
            RefreshActivation();
        }
    }

    /// <summary>Recomputes activation below this object and runs the hooks of what changed.</summary>
    internal void RefreshActivation()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        var now = activeSelf && parentActive && Scene is not null && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            var world = World.Current;
            for (var i = 0; i < components.Count; i++)
            {
                if (now)
                {
                    world.Activate(components[i]);
                }
                else
                {
                    world.Deactivate(components[i]);
                }

                // A hook may have switched this object again; its own call did the rest.
                if (ActiveInHierarchy != now)
                {
                    return;
                }
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActivation();
        }
    }

    private void DestroyTree(World? world)
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyTree(world);
        }

        foreach (var c in components.ToArray())
        {
            if (c is Behaviour b && world is not null)
            {
                if (b.Awoken)
                {
                    world.SafeCall(b, "OnDestroy", static x => x.OnDestroy());
                }

                world.Scheduler.StopAll(b, routines: true, calls: true);
            }

            c.IsDestroyed = true;
        }

        IsDestroyed = true;
        world?.RemoveFromScene(this);
        Scene = null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            if (includeInactive || child.GameObject.activeSelf)
            {
                child.GameObject.CollectInChildren(list, includeInactive);
            }
        }
    }

    /// <summary>The hook names by contact phase, for the failure line of a hook that throws.</summary>
    private static readonly string[] TriggerHooks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    private static readonly string[] CollisionHooks = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];

    internal void SendTrigger(ContactPhase phase, Collider other)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Live: true } b && (phase != ContactPhase.Stay || b.HearsTriggerStay))
            {
                World.Current.SafeCall(b, TriggerHooks[(int)phase], phase, other, static (x, p, o) =>
                {
                    switch (p)
                    {
                        case ContactPhase.Enter: x.OnTriggerEnter(o); break;
                        case ContactPhase.Stay: x.OnTriggerStay(o); break;
                        default: x.OnTriggerExit(o); break;
                    }
                });
            }
        }
    }

    internal void SendCollision(ContactPhase phase, Collision collision)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Live: true } b && (phase != ContactPhase.Stay || b.HearsCollisionStay))
            {
                World.Current.SafeCall(b, CollisionHooks[(int)phase], phase, collision, static (x, p, c) =>
                {
                    switch (p)
                    {
                        case ContactPhase.Enter: x.OnCollisionEnter(c); break;
                        case ContactPhase.Stay: x.OnCollisionStay(c); break;
                        default: x.OnCollisionExit(c); break;
                    }
                });
            }
        }
    }
}
