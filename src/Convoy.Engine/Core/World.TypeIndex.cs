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

// The kept per-type component lists behind AllOfType.
public sealed partial class World
{
    /// <summary>
    /// Every component of type T on a scene object, active or not, in the order they joined the scenes.
    /// The list is kept up to date as objects and components come and go, so reading it every frame costs
    /// nothing; callers check what they need live (<see cref="Behaviour.IsActiveAndEnabled"/>). The span is
    /// for reading at once: creating or destroying objects while going through it is not seen in it.
    /// </summary>
    public ReadOnlySpan<T> AllOfType<T>()
        where T : class
    {
        var slot = TypeSlot<T>.Number;
        if (slot >= typeIndexSlots.Length || typeIndexSlots[slot] is not TypeIndex<T> index)
        {
            if (!typeIndexes.TryGetValue(typeof(T), out var entry))
            {
                entry = new TypeIndex<T>();
                typeIndexes.Add(typeof(T), entry);
                typeIndexList.Add(entry);
                joinTargets.Clear();
            }

            index = (TypeIndex<T>)entry;
            if (slot >= typeIndexSlots.Length)
            {
                Array.Resize(ref typeIndexSlots, Math.Max(slot + 1, typeIndexSlots.Length * 2));
            }

            typeIndexSlots[slot] = index;
        }

        if (destroyedLeft || movedLeft)
        {
            TellIndexesOfLeaving();
        }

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
            // A loop rather than RemoveAll, whose predicate for each type would be made at its first use, in play.
            var items = index.Items;
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is not (Component { IsDestroyed: true } or Component { Owner.WorldIndex: < 0 }))
                {
                    items[kept++] = items[i];
                }
            }

            items.RemoveRange(kept, items.Count - kept);
            index.Compact = false;
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(index.Items);
    }

    /// <summary>Objects left the scenes since the last reading: destroyed ones drop out of every index, others make every index count afresh.</summary>
    private void TellIndexesOfLeaving()
    {
        foreach (var typeIndex in typeIndexList)
        {
            typeIndex.Compact |= destroyedLeft;
            typeIndex.Rebuild |= movedLeft;
        }

        destroyedLeft = false;
        movedLeft = false;
    }

    /// <summary>
    /// The components of an object joining the scenes go to the indexes of their types. Which indexes a
    /// type belongs to is worked out once: a scene of a thousand objects joins at once, and testing every
    /// component against every index costs more than the rest of its joining.
    /// </summary>
    private void JoinIndexes(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (!joinTargets.TryGetValue(c.GetType(), out var targets))
            {
                targets = JoinTargetsOf(c.GetType());
            }

            foreach (var index in targets)
            {
                index.JoinedOne(c);
            }
        }
    }

    private ITypeIndex[] JoinTargetsOf(Type type)
    {
        var targets = typeIndexList.Where(index => index.ItemType.IsAssignableFrom(type)).ToArray();
        joinTargets.Add(type, targets);
        return targets;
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

    private interface ITypeIndex
    {
        bool Compact { get; set; }

        bool Rebuild { get; set; }

        Type ItemType { get; }

        void Joined(GameObject go);

        void Added(Component c);

        /// <summary>Takes a component known to be of the index's type, of an object joining the scenes.</summary>
        void JoinedOne(Component c);
    }

    private static class TypeSlot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref typeSlotCount) - 1;
    }

    private sealed class TypeIndex<T> : ITypeIndex
        where T : class
    {
        public List<T> Items { get; } = [];

        public bool Compact { get; set; }

        public bool Rebuild { get; set; } = true;

        public Type ItemType => typeof(T);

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

        public void JoinedOne(Component c)
        {
            if (!Rebuild)
            {
                Items.Add((T)(object)c);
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
