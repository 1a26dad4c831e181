using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Rendering;

/// <summary>What one instanced draw call shares: the shape and its level of detail, the picture and how it is shaded.</summary>
public readonly record struct BatchKey(PrimitiveMesh Mesh, uint Texture, BatchFlags Flags, int Detail = 0);

[Flags]
public enum BatchFlags
{
    None = 0,
    Unlit = 1,

    /// <summary>Blended over what is behind, after every opaque batch, without writing depth.</summary>
    Transparent = 2,

    /// <summary>Seen from both sides (sprites, particle squares).</summary>
    DoubleSided = 4,

    /// <summary>Opaque, but its picture has see-through holes: drawn with the shader that discards them.</summary>
    Cutout = 8,
}

/// <summary>The instances of one key gathered this frame: how many, and where they start in the pass's shared array.</summary>
public sealed class Batch(BatchKey key, int index)
{
    public BatchKey Key { get; internal set; } = key;

    /// <summary>Place in the pass's list of batches.</summary>
    public int Index { get; } = index;

    public int Count { get; internal set; }

    public int Start { get; internal set; }
}

/// <summary>
/// The batches a pass has seen, by key, in the order first seen. Batch objects for the first keys are made
/// with the table, so a kind first seen in play (a round shape's next level of detail, a new picture) makes nothing.
/// </summary>
internal sealed class BatchTable
{
    private readonly Dictionary<BatchKey, Batch> lookup;
    private readonly Batch[] made;

    public BatchTable(int room)
    {
        lookup = new Dictionary<BatchKey, Batch>(room);
        Batches = new List<Batch>(room);
        made = new Batch[room];
        for (var i = 0; i < room; i++)
        {
            made[i] = new Batch(default, i);
        }
    }

    /// <summary>Every batch seen, each at its <see cref="Batch.Index"/>.</summary>
    public List<Batch> Batches { get; }

    /// <summary>The batch of <paramref name="key"/>, added at the end when it is new.</summary>
    public Batch Get(BatchKey key, out bool isNew)
    {
        if (lookup.TryGetValue(key, out var batch))
        {
            isNew = false;
            return batch;
        }

        var index = Batches.Count;
        if (index < made.Length)
        {
            batch = made[index];
            batch.Key = key;
        }
        else
        {
            batch = new Batch(key, index);
        }

        lookup.Add(key, batch);
        Batches.Add(batch);
        isNew = true;
        return batch;
    }
}
