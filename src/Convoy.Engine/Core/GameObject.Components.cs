/*
 * Attaches components to an object and finds them by type on the object, below it or above it.
 * Lookups scan the component list in insertion order and skip components marked destroyed, so the
 * earliest live match wins. Downward searches go depth first, an object's own components before
 * its children's. The upward search follows parent links and ignores activation.
 */
using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

// Adding components and looking them up on the object, its children and its parents.
public sealed partial class GameObject
{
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
        // Listed before it is activated, so a hook that runs as it wakes can already find it with
        // GetComponent.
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
        // A template is in no scene and so is never active in the hierarchy; without the
        // IsTemplate exception its components could be found only with includeInactive.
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
            // Testing the child's own switch is enough, as its ancestors were tested on the way
            // down. A switched-off child hides its whole subtree.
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

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="into"/> (cleared first), so a caller that asks often keeps one list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object, so its own match beats a parent's. Null means nothing matched up to
    /// the root.
    /// </summary>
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

    /// <summary>
    /// Appends without clearing, which lets the recursion share one list. Only children are tested
    /// for activity: the starting object's own components are collected even when it is inactive.
    /// </summary>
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
}
