using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

/// <summary>
/// A named object in a scene (or in a template, outside every scene) with a transform and components.
/// </summary>
public sealed partial class GameObject
{
    internal readonly List<Component> components;
    private bool activeSelf = true;

    /// <summary>Creates an object in the current world's active scene (a template when there is no world).</summary>
    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>: in its scene, or part of its template.</summary>
    public GameObject(string name, Transform? parent)
    {
        components = [];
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

    private GameObject(string name, int componentRoom)
    {
        components = new List<Component>(Math.Max(1, componentRoom));
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag
    {
        get;
        set
        {
            var old = field;
            field = value;
            if (WorldIndex >= 0 && old != value)
            {
                World.CurrentOrNull?.Retagged(this, old);
            }
        }
    }

    = "Untagged";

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
    public static GameObject CreateTemplate(string name) => new(name, componentRoom: 4);

    /// <summary>A template with room for <paramref name="componentRoom"/> components, the transform included (a copy of an object with that many).</summary>
    internal static GameObject CreateTemplate(string name, int componentRoom) => new(name, componentRoom);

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

    // ---- internals ----

    internal void SetActiveSelfForClone(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        var world = World.CurrentOrNull;
        world?.Reparented();
        Physics.PhysicsWorld.ForgetBodies(this);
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
}
