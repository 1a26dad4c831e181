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
    public BatchKey Key { get; } = key;

    /// <summary>Place in the pass's list of batches.</summary>
    public int Index { get; } = index;

    public int Count { get; internal set; }

    public int Start { get; internal set; }
}
