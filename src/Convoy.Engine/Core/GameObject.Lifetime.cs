/*
 * Copies objects through Cloner, and destroys objects or single components, either queued on the
 * world or at once. Destroy queues a target that sits in a scene and otherwise falls through to
 * DestroyImmediate. Destroying an object switches its live subtree off first, then DestroyTree
 * runs the OnDestroy hooks and marks everything from the leaves up, and last the top object leaves
 * its parent. IsDestroyed guards the entry points, so a repeated request for a finished target
 * does nothing.
 */
using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

// Copies and destruction.
public sealed partial class GameObject
{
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

        // Only a target in a scene of a current world can be queued. A template, or any object
        // when there is no world, goes at once and the delay is ignored.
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

        // An object can't exist without its one transform, so destroying the transform means
        // destroying the object.
        if (target is Transform t)
        {
            Destroy(t.GameObject, delay);
            return;
        }

        // A component with no owner also takes the immediate path, since the null owner gives no
        // scene.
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
        // An inactive object has nothing active below it, so the switch-off pass is needed only
        // here. For an active root with two active children, it leaves all three inactive before
        // the first OnDestroy runs.
        var wasActive = target.ActiveInHierarchy;
        if (wasActive)
        {
            // Every behaviour below is disabled before any is destroyed, as when an object is switched off.
            target.activeSelf = false;
            target.RefreshActivation();
        }

        target.DestroyTree(world);
        // Detached last, so OnDestroy hooks can still reach the parent. Objects further down are
        // not detached one by one, as they go with the tree.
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
                // Marked before the refresh, so hooks run by it already see the component as
                // destroyed and GetComponent skips it.
                b.IsDestroyed = true;
                b.RefreshLive(stopRoutines: true);
            }

            // A behaviour that never awoke gets no OnDestroy; one that awoke gets it even if it is
            // switched off now.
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
        // A component destroyed alone leaves its object's list, while DestroyTree leaves the lists
        // as they are because the whole object goes.
        go?.components.Remove(target);
        World.CurrentOrNull?.ComponentRemoved();
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        // The whole tree moves, since a child shares its root's scene. A template has no scene and
        // is left alone.
        var root = target.Transform.Root.GameObject;
        if (World.CurrentOrNull is { } world && root.Scene is not null)
        {
            world.MoveToScene(root, world.KeepAliveScene);
        }
    }

    /// <summary>
    /// Works from the leaves up: for A over B over C, the order is C, B, A. The world may be null,
    /// and then no hooks run and components are only marked.
    /// </summary>
    private void DestroyTree(World? world)
    {
        // Walked on snapshots, as hooks may change the lists; the snapshots are lent, so taking down a scene
        // of a thousand objects makes no garbage.
        var children = Transform.Children;
        var childCount = children.Count;
        if (childCount > 0)
        {
            var below = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
            for (var i = 0; i < childCount; i++)
            {
                // A rented array can be longer than asked for, so the loops go by childCount and
                // not by its length.
                below[i] = children[i];
            }

            try
            {
                for (var i = 0; i < childCount; i++)
                {
                    below[i].GameObject.DestroyTree(world);
                }
            }
            finally
            {
                // Cleared before it goes back, or the shared pool would keep destroyed transforms
                // reachable.
                Array.Clear(below, 0, childCount);
                System.Buffers.ArrayPool<Transform>.Shared.Return(below);
            }
        }

        var count = components.Count;
        var own = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(own);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = own[i];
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
        }
        finally
        {
            Array.Clear(own, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(own);
        }

        // Set before Scene becomes null, so an object leaving its scene does not pass for a
        // template in between.
        IsDestroyed = true;
        world?.RemoveFromScene(this);
        Scene = null;
    }
}
