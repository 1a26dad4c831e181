namespace Convoy.Engine.Rendering;

/// <summary>A picture as a plain RGBA8 pixel buffer, row 0 at the top. Backends upload it on first use.</summary>
public sealed class Texture2D(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Width × height × 4 bytes, red first.</summary>
    public byte[] Rgba { get; } = rgba.Length == width * height * 4
        ? rgba
        : throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {rgba.Length}");

    /// <summary>Bumped when the pixels change so that a backend re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
