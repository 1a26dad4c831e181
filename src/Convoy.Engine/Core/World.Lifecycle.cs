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

// Objects joining and leaving the scenes, and the guarded calls of behaviour hooks.
public sealed partial class World
{
    internal void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                SafeCall(b, "Awake", static x => x.Awake());
            }

            b.RefreshLive(stopRoutines: false);
        }
        else if (!c.IsDestroyed)
        {
            c.EngineEnable();
        }
    }

    internal void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            b.RefreshLive(stopRoutines: true);
        }
        else
        {
            c.EngineDisable();
        }
    }

    internal void RegisterLive(Behaviour b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Registered = true;
        var type = b.GetType();
        b.HearsTriggerStay = MethodCache.OverridesHook(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider));
        b.HearsCollisionStay = MethodCache.OverridesHook(type, nameof(Behaviour.OnCollisionStay), typeof(Physics.Collision));
        b.HookOrder = nextHookOrder++;
        b.HasUpdate = MethodCache.OverridesHook(type, nameof(Behaviour.Update));
        b.HasLateUpdate = MethodCache.OverridesHook(type, nameof(Behaviour.LateUpdate));

        if (MethodCache.OverridesHook(type, nameof(Behaviour.OnApplicationQuit))
            || MethodCache.OverridesHook(type, nameof(Behaviour.OnApplicationPause), typeof(bool)))
        {
            appListeners.Add(b);
        }
    }

    internal void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        pendingStarts.Add(b);
    }

    internal void QueueDestroy(object target, float delay)
    {
        destroys.Add(new PendingDestroy(target, Time.GameTimeExact + Math.Max(0f, delay)));
    }

    internal void AddToScene(GameObject go, Scene scene) => MoveToScene(go, scene);

    /// <summary>Puts a hierarchy into <paramref name="scene"/> (null: out of every scene, as a template) and runs the hooks.</summary>
    internal void MoveToScene(GameObject go, Scene? scene)
    {
        SetSceneRecursive(go, scene);
        go.RefreshActivation();
        if (scene is null)
        {
            RemoveRecursive(go);
        }
    }

    internal void RemoveFromScene(GameObject go)
    {
        var index = go.WorldIndex;
        if (index < 0)
        {
            return;
        }

        // A hole now, closed up before the next query: removing one by one from a long list costs too much
        // when a whole scene goes at once.
        objects[index] = null!;
        objectHoles = true;
        go.WorldIndex = -1;
        if (TagList.Kept(go.Tag) && tagged.TryGetValue(go.Tag, out var tagList))
        {
            tagList.Left();
        }

        compactLists = true;
        StructureVersion++;

        // The type indexes hear of it at their next reading: told here, once an object, a scene's
        // thousand objects going at once would walk every index a thousand times.
        if (go.IsDestroyed)
        {
            destroyedLeft = true;
        }
        else
        {
            // An object leaving the scenes without being destroyed may come back: it is then counted afresh.
            movedLeft = true;
        }
    }

    /// <summary>Closes the holes removed objects left, keeping the order of the rest.</summary>
    private void CompactObjects()
    {
        if (!objectHoles)
        {
            return;
        }

        objectHoles = false;
        var kept = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { } go)
            {
                go.WorldIndex = kept;
                objects[kept++] = go;
            }
        }

        objects.RemoveRange(kept, objects.Count - kept);
    }

    internal void DestroyScene(Scene scene)
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i] is { } go && go.Scene == scene && go.Transform.Parent is null)
            {
                GameObject.DestroyImmediate(go);
            }
        }

        scene.IsLoaded = false;
    }

    internal void SafeCall(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            LogHookFailure(b, hook, e);
        }
    }

    internal void SafeCall<TA, TB>(Behaviour b, string hook, TA a, TB c, Action<Behaviour, TA, TB> call)
    {
        try
        {
            call(b, a, c);
        }
        catch (Exception e)
        {
            LogHookFailure(b, hook, e);
        }
    }

    internal static void LogHookFailure(object owner, string hook, Exception e) =>
        Log.Error($"{hook} of {owner} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void SetSceneRecursive(GameObject go, Scene? scene)
    {
        if (scene is not null && go.WorldIndex < 0)
        {
            // Taken while the object is still outside: a hole it left in the list is closed first.
            var tagList = TagList.Kept(go.Tag) ? TagListOf(go.Tag) : null;
            go.WorldIndex = objects.Count;
            objects.Add(go);
            tagList?.Add(go);
            StructureVersion++;
            JoinIndexes(go);
        }

        go.Scene = scene;
        foreach (var child in go.Transform.Children)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    private void RemoveRecursive(GameObject go)
    {
        RemoveFromScene(go);
        foreach (var child in go.Transform.Children)
        {
            RemoveRecursive(child.GameObject);
        }
    }

    private readonly record struct PendingDestroy(object Target, double Due);
}
