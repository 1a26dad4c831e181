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

    /// <summary>The first active scene object tagged <paramref name="tag"/>, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        CompactObjects();
        if (TagList.Kept(tag))
        {
            if (tagged.TryGetValue(tag, out var kept))
            {
                foreach (var go in kept.Objects(tag))
                {
                    if (go.ActiveInHierarchy)
                    {
                        return go;
                    }
                }
            }

            return null;
        }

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
        var candidates = TagList.Kept(tag)
            ? tagged.TryGetValue(tag, out var kept) ? kept.Objects(tag) : []
            : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects);
        foreach (var go in candidates)
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                list.Add(go);
            }
        }

        return list;
    }

    /// <summary>
    /// <paramref name="go"/>, a scene object, changed its tag from <paramref name="old"/>: it leaves that tag's
    /// list and takes its place by scene order in the new one.
    /// </summary>
    internal void Retagged(GameObject go, string old)
    {
        if (TagList.Kept(old) && tagged.TryGetValue(old, out var from))
        {
            from.Leave(go, old);
        }

        if (TagList.Kept(go.Tag))
        {
            TagListOf(go.Tag).Insert(go);
        }
    }

    /// <summary>The list of <paramref name="tag"/>, closed up first, so an object that left it can join it again.</summary>
    private TagList TagListOf(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list))
        {
            list = new TagList();
            tagged.Add(tag, list);
        }

        list.Close(tag);
        return list;
    }

    /// <summary>
    /// The scene objects of one tag in scene order, so a find by tag does not walk every object. Objects
    /// join at the end as they join the scenes; one that leaves leaves a hole, closed up at the next reading
    /// or joining, before it could come back. The default tag is not kept: nearly every object has it.
    /// </summary>
    private sealed class TagList
    {
        private readonly List<GameObject> items = [];
        private bool holes;

        public static bool Kept(string? tag) => tag is not null && tag != "Untagged";

        public ReadOnlySpan<GameObject> Objects(string tag)
        {
            Close(tag);
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        }

        public void Add(GameObject go) => items.Add(go);

        public void Left() => holes = true;

        public void Close(string tag)
        {
            if (holes)
            {
                // By hand rather than with a predicate, which would be a closure over the tag each time.
                holes = false;
                var kept = 0;
                for (var i = 0; i < items.Count; i++)
                {
                    var go = items[i];
                    if (go.WorldIndex >= 0 && go.Tag == tag)
                    {
                        items[kept++] = go;
                    }
                }

                items.RemoveRange(kept, items.Count - kept);
            }
        }

        public void Leave(GameObject go, string tag)
        {
            Close(tag);
            items.Remove(go);
        }

        public void Insert(GameObject go)
        {
            // Scene order is the order of the objects' places, holes in the scene list included.
            var lo = 0;
            var hi = items.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (items[mid].WorldIndex < go.WorldIndex)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            items.Insert(lo, go);
        }
    }

    /// <summary>
    /// The first component of type T on the first active object, in scene order, whose first T it is and
    /// is enabled (for behaviours). The kept list of the type gives the candidates, so a scene of thousands
    /// of objects is not walked and asked for its components.
    /// </summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        CompactObjects();
        T? found = null;
        var place = int.MaxValue;
        foreach (var t in AllOfType<T>())
        {
            var c = (Component)(object)t;
            if (c.IsDestroyed || c.Owner is not { WorldIndex: >= 0 } go || go.WorldIndex >= place || !go.ActiveInHierarchy)
            {
                continue;
            }

            // An object counts by its first component of the type only, as a walk asking each object would.
            if (ReferenceEquals(go.GetComponent<T>(), t) && (c is not Behaviour b || b.Enabled))
            {
                found = t;
                place = go.WorldIndex;
            }
        }

        return found;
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
