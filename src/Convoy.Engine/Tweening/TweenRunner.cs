namespace Convoy.Engine.Tweening;

/// <summary>
/// Advances every running tween once a frame, after the routines. Tweens made during the tick (in a
/// callback) start on the next one; finished and killed tweens leave the list after the tick.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;
    // Room for a crowded run's tweens up front; ReservePlayed adds room for every pooled one.
    private readonly List<Tween> tweens = new(128);
    private readonly List<Tween> recycled = [];

    internal TweenRunner(World world)
    {
        this.world = world;
    }

    /// <summary>Tweens running on their own (sequences count once), delayed and paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i] is { Parent: null, IsActive: true })
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal World World => world;

    /// <summary>Kills every tween of <paramref name="target"/>, inside sequences too; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (tweens[i] is { Parent: null } tween)
            {
                killed += tween.KillTarget(target, complete);
            }
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is { Parent: null } tween && tween.TweensTarget(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pooled tweens waiting for another life, retired when they left the list.</summary>
    internal int RecycledCount => recycled.Count;

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>A pooled tween made ahead of need: out of the running list (it was just added) and into the pool.</summary>
    internal void Park(Tween tween)
    {
        if (tweens.Count > 0 && ReferenceEquals(tweens[^1], tween))
        {
            tweens.RemoveAt(tweens.Count - 1);
        }
        else
        {
            tweens.Remove(tween);
        }

        tween.Retire();
        recycled.Add(tween);
    }

    /// <summary>Room in the running list for every pooled tween at once, so a peak of play (a volley on top of a turret's shakes) grows nothing.</summary>
    internal void MakeRoomForRecycled() => tweens.EnsureCapacity(tweens.Count + recycled.Count);

    /// <summary>Pooled tweens of kind <typeparamref name="T"/> waiting in the pool.</summary>
    internal int RecycledOf<T>()
        where T : Tween
    {
        var count = 0;
        foreach (var tween in recycled)
        {
            count += tween is T ? 1 : 0;
        }

        return count;
    }

    /// <summary>A retired pooled tween of kind <typeparamref name="T"/>, taken out of the pool, or null.</summary>
    internal T? TakeRecycled<T>()
        where T : Tween
    {
        for (var i = recycled.Count - 1; i >= 0; i--)
        {
            if (recycled[i] is T tween)
            {
                recycled[i] = recycled[^1];
                recycled.RemoveAt(recycled.Count - 1);
                return tween;
            }
        }

        return null;
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.Parent is not null || !tween.IsActive)
            {
                continue;
            }

            try
            {
                tween.Tick(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                // A setter that throws would throw every frame: stop that tween, keep the rest.
                tween.Abort();
                World.LogHookFailure(tween, "tween", e);
            }
        }

        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.Parent is null && tween.IsActive)
            {
                tweens[kept++] = tween;
            }
            else if (tween.IsPooled)
            {
                tween.Retire();
                recycled.Add(tween);
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
