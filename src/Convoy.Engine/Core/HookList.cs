namespace Convoy.Engine;

/// <summary>
/// The live behaviours that take one per-frame hook, in the order they first went live. Only live ones
/// are held, so a pool of switched-off copies costs the frame nothing. Going live or not during the walk
/// is seen as a walk over every registered behaviour would see it: one placed after the one running now
/// is still reached this frame, one placed before it is not, and none is reached twice or skipped.
/// </summary>
internal sealed class HookList
{
    // Room for a crowded run's live behaviours up front: bullets, their hit effects and trails going live
    // in a heavy volley would otherwise grow the list in play.
    private const int Room = 1024;

    private readonly List<Behaviour> items = new(Room);
    private int cursor = -1;

    public int Count => items.Count;

    public void Add(Behaviour b)
    {
        var at = Find(b.HookOrder);
        if (at >= 0)
        {
            return;
        }

        at = ~at;
        items.Insert(at, b);
        if (at <= cursor)
        {
            cursor++;
        }
    }

    public void Remove(Behaviour b)
    {
        var at = Find(b.HookOrder);
        if (at < 0)
        {
            return;
        }

        items.RemoveAt(at);
        if (at <= cursor)
        {
            cursor--;
        }
    }

    /// <summary>Adds or removes <paramref name="b"/> as it goes live or not.</summary>
    public void Set(Behaviour b, bool live)
    {
        if (live)
        {
            Add(b);
        }
        else
        {
            Remove(b);
        }
    }

    /// <summary>Calls <paramref name="hook"/> on each started behaviour in order; a failing one is logged as <paramref name="name"/> and the walk goes on.</summary>
    public void Run(Action<Behaviour> hook, string name)
    {
        for (cursor = 0; cursor < items.Count; cursor++)
        {
            var b = items[cursor];
            if (b.Live && b.Started && !b.IsDestroyed)
            {
                try
                {
                    hook(b);
                }
                catch (Exception e)
                {
                    World.LogHookFailure(b, name, e);
                }
            }
        }

        cursor = -1;
    }

    private int Find(long order)
    {
        var lo = 0;
        var hi = items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var at = items[mid].HookOrder;
            if (at == order)
            {
                return mid;
            }

            if (at < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }
}
