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
}

/// <summary>The instances of one key gathered this frame.</summary>
public sealed class Batch(BatchKey key)
{
    public BatchKey Key { get; } = key;

    public InstanceList Instances { get; } = new();
}
