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

// Scene-wide finds by name, tag and kind.
public sealed partial class World
{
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
}
