using Raylib_cs;
using EngineTexture = Convoy.Engine.Rendering.Texture2D;

namespace Convoy.Desktop.Rendering;

/// <summary>GPU copies of engine pictures, uploaded on first use and again when their version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<uint> withHoles = [];

    /// <summary>
    /// Whether the picture behind GL id <paramref name="id"/> has pixels the lit shader discards (alpha
    /// under 1 %): an opaque surface with it needs the discarding shader.
    /// </summary>
    public bool HasHoles(uint id) => withHoles.Contains(id);

    /// <summary>The GL id of rlgl's one-pixel white texture, used for untextured surfaces.</summary>
    public static uint White => Rlgl.GetTextureIdDefault();

    public uint Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* p = texture.Rgba)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }

                entries[texture] = entry with { Version = texture.Version };
                NoteHoles(entry.Id, texture.Rgba);
            }

            return entry.Id;
        }

        uint id;
        fixed (byte* p = texture.Rgba)
        {
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Rlgl.TextureParameters(id, MinFilter, Linear);
        Rlgl.TextureParameters(id, MagFilter, Linear);
        entries[texture] = new Entry(id, texture.Version);
        NoteHoles(id, texture.Rgba);
        return id;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Rlgl.UnloadTexture(entry.Id);
        }

        entries.Clear();
    }

    private void NoteHoles(uint id, byte[] rgba)
    {
        // The shader discards below 0.01 of full alpha: 2 of 255 and less.
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] <= 2)
            {
                withHoles.Add(id);
                return;
            }
        }

        withHoles.Remove(id);
    }

    private readonly record struct Entry(uint Id, int Version);
}
