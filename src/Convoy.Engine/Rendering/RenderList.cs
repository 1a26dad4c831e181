namespace Convoy.Engine.Rendering;

/// <summary>
/// The live components of one kind, for the backend to walk each frame without allocating. Removal swaps
/// the last entry into the gap, so the order is not the order they went live.
/// </summary>
public sealed class RenderList<T>
    where T : class
{
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private T[] items;
    private int count;

    /// <param name="capacity">Room made up front: the most of a kind live at once in a crowded run, so a volley does not grow the list.</param>
    internal RenderList(Func<T, int> getSlot, Action<T, int> setSlot, int capacity = 16)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
        items = new T[Math.Max(1, capacity)];
    }

    public int Count => count;

    /// <summary>Valid until the next component goes live or stops being live.</summary>
    public ReadOnlySpan<T> Items => new(items, 0, count);

    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    public bool Contains(T item)
    {
        // The slot a copy inherited from its original never matches, so copies need no special care.
        var slot = getSlot(item);
        return (uint)slot < (uint)count && ReferenceEquals(items[slot], item);
    }

    internal void Add(T item)
    {
        if (Contains(item))
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count] = item;
        setSlot(item, count);
        count++;
    }

    internal void Remove(T item)
    {
        if (!Contains(item))
        {
            return;
        }

        var slot = getSlot(item);
        var last = count - 1;
        if (slot != last)
        {
            items[slot] = items[last];
            setSlot(items[slot], slot);
        }

        items[last] = null!;
        count--;
        setSlot(item, -1);
    }
}
