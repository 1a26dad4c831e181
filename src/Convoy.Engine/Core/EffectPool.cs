using System.Numerics;

namespace Convoy.Engine;

/// <summary>
/// Short-lived copies of effect templates (particle bursts, glows), used again instead of being made
/// and destroyed for every hit: a copy shows for its seconds of game time, then waits switched off for
/// the next spawn of the same template. Copies live in the active scene like any copy, so a scene load
/// takes them with it; the pool then simply makes new ones.
/// </summary>
public sealed class EffectPool
{
    private readonly World world;
    private readonly Dictionary<GameObject, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);
    // Room for a heavy volley's effects on show at once, made up front.
    private readonly List<Showing> showing = new(256);

    internal EffectPool(World world) => this.world = world;

    /// <summary>Copies on show now.</summary>
    public int ShowingCount => showing.Count;

    /// <summary>A copy of <paramref name="template"/> at a world pose, switched off after <paramref name="seconds"/>.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        var copy = Take(template, null);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return Show(template, copy, seconds);
    }

    /// <summary>A copy of <paramref name="template"/> riding on <paramref name="parent"/> at a local pose.</summary>
    public GameObject SpawnOn(GameObject template, Transform parent, Vector3 localPosition, Quaternion localRotation, float seconds)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var copy = Take(template, parent);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalRotation = localRotation;
        return Show(template, copy, seconds);
    }

    /// <summary>Copies of <paramref name="template"/> parked or on show.</summary>
    public int CopiesOf(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var count = parked.TryGetValue(template, out var stack) ? stack.Count : 0;
        foreach (var s in showing)
        {
            count += ReferenceEquals(s.Template, template) ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead of need, until <paramref name="count"/> exist, with
    /// their particle buffers at full size, so that heavy play later takes them instead of making any.
    /// </summary>
    public void Reserve(GameObject template, int count) => Reserve(template, count, null);

    /// <summary>As <see cref="Reserve(GameObject, int)"/>, with <paramref name="prepare"/> run on each new copy (what its first use would otherwise make).</summary>
    public void Reserve(GameObject template, int count, Action<GameObject>? prepare)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = Parked(template);
        for (var missing = count - CopiesOf(template); missing > 0; missing--)
        {
            var copy = GameObject.Instantiate(template);
            copy.SetActive(false);
            PrepareBuffers(copy.Transform);
            prepare?.Invoke(copy);
            stack.Push(copy);
        }
    }

    private static void PrepareBuffers(Transform node)
    {
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rendering.ParticleEffect effect)
            {
                effect.PrepareBuffer();
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            PrepareBuffers(node.Children[i]);
        }
    }

    internal void Tick()
    {
        var now = world.Time.GameTimeExact;
        for (var i = showing.Count - 1; i >= 0; i--)
        {
            var s = showing[i];
            if (s.Copy.IsDestroyed)
            {
                RemoveShowing(i);
                continue;
            }

            if (s.Due > now + 1e-9)
            {
                continue;
            }

            RemoveShowing(i);
            s.Copy.SetActive(false);
            if (s.Template.IsDestroyed)
            {
                GameObject.DestroyImmediate(s.Copy);
                continue;
            }

            // Off the object it rode on, so that object's end does not take the parked copy with it.
            s.Copy.Transform.SetParent(null, worldPositionStays: false);
            Parked(s.Template).Push(s.Copy);
        }
    }

    // Order does not matter here, and a heavy volley keeps hundreds on show: the last one fills the gap.
    private void RemoveShowing(int index)
    {
        var last = showing.Count - 1;
        showing[index] = showing[last];
        showing.RemoveAt(last);
    }

    private GameObject Take(GameObject template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = Parked(template);
        while (stack.TryPop(out var copy))
        {
            if (copy.IsDestroyed)
            {
                continue;
            }

            return Reuse(template, copy, parent);
        }

        // None parked: a burst on show since an earlier frame whose particles have all died shows nothing
        // more, so it serves as a parked one would (a finish area's boxes breaking all at once outrun the
        // parked copies). Only bursts that play as they wake: a copy waiting for its caller's Play is not done.
        var frame = world.Time.FrameCount;
        for (var i = 0; i < showing.Count; i++)
        {
            var s = showing[i];
            if (ReferenceEquals(s.Template, template) && s.Frame < frame && !s.Copy.IsDestroyed && ShowsNothing(s.Copy.Transform))
            {
                RemoveShowing(i);
                s.Copy.SetActive(false);
                return Reuse(template, s.Copy, parent);
            }
        }

        var made = parent is null ? GameObject.Instantiate(template) : GameObject.Instantiate(template, parent);

        // Its buffers now, not in the frames of its first particles.
        PrepareBuffers(made.Transform);
        return made;
    }

    private static GameObject Reuse(GameObject template, GameObject copy, Transform? parent)
    {
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    /// <summary>Only particle effects, none of them playing or holding a particle, and one at least on the copy itself: nothing left to see.</summary>
    private static bool ShowsNothing(Transform copy) => EndedEffects(copy) > 0;

    /// <summary>
    /// How many ended effects <paramref name="node"/> holds itself, when it and everything below it hold nothing
    /// but ended effects (that play as they wake); -1 when anything else is there.
    /// </summary>
    private static int EndedEffects(Transform node)
    {
        var components = node.GameObject.Components;
        var effects = 0;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Transform:
                    break;
                case Rendering.ParticleEffect { IsAlive: false, PlayOnAwake: true }:
                    effects++;
                    break;
                default:
                    return -1;
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            if (EndedEffects(node.Children[i]) < 0)
            {
                return -1;
            }
        }

        return effects;
    }

    private GameObject Show(GameObject template, GameObject copy, float seconds)
    {
        showing.Add(new Showing(copy, template, world.Time.GameTimeExact + Math.Max(0f, seconds), world.Time.FrameCount));
        return copy;
    }

    private Stack<GameObject> Parked(GameObject template)
    {
        if (!parked.TryGetValue(template, out var stack))
        {
            // A new template is a good moment to forget the ones that are gone (scene objects used as templates).
            foreach (var gone in parked.Keys.Where(static t => t.IsDestroyed).ToList())
            {
                parked.Remove(gone);
            }

            stack = new Stack<GameObject>();
            parked.Add(template, stack);
        }

        return stack;
    }

    private readonly record struct Showing(GameObject Copy, GameObject Template, double Due, int Frame);
}
