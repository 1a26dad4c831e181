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

    /// <summary>
    /// Components of type T on active objects (enabled ones, for behaviours), or on every scene object, in
    /// the order of the objects and of each object's components. The kept list of the type
    /// (<see cref="AllOfType{T}"/>) gives the candidates, so a scene of thousands of objects is not walked.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        CompactObjects();
        var candidates = AllOfType<T>();
        var list = new List<T>(candidates.Length);
        var places = candidates.Length <= 64 ? stackalloc long[candidates.Length] : new long[candidates.Length];
        var count = 0;
        foreach (var t in candidates)
        {
            var c = (Component)(object)t;
            if (c.IsDestroyed || c.Owner is not { WorldIndex: >= 0 } go
                || (!includeInactive && (!go.ActiveInHierarchy || (c is Behaviour b && !b.Enabled))))
            {
                continue;
            }

            // The kept list is in joining order; a component added to an object later still sits in the scene's
            // order, by its object and its place on that object.
            places[count++] = ((long)go.WorldIndex << 24) | (uint)go.components.IndexOf(c);
            list.Add(t);
        }

        for (var i = 1; i < count; i++)
        {
            var place = places[i];
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && places[j] > place)
            {
                places[j + 1] = places[j];
                list[j + 1] = list[j];
                j--;
            }

            places[j + 1] = place;
            list[j + 1] = item;
        }

        return list;
    }
}
