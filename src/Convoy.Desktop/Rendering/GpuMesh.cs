using Raylib_cs;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// A primitive on the GPU with its own instance buffers. Instance data goes to one of three buffers in
/// turn, frame by frame, so that a software driver still reading last frame's instances is never
/// made to wait (or to copy) when this frame's are written.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Frames = 3;

    private readonly uint vao;
    private readonly uint vertexBuffer;
    private readonly uint indexBuffer;
    private readonly uint[] instanceBuffers = new uint[Frames];
    private int capacity;
    private int ring;
    private int cursor;

    public GpuMesh(float[] vertices)
    {
        // A software driver shades every vertex it is given: shared corners go once, by index.
        var (unique, indices) = MeshGeometry.Index(vertices);
        IndexCount = indices.Length;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = unique)
        {
            vertexBuffer = Rlgl.LoadVertexBuffer(p, unique.Length * sizeof(float), false);
        }

        // Bound while the vertex array is, the index buffer becomes part of it.
        fixed (ushort* p = indices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        const int stride = MeshGeometry.Stride * sizeof(float);
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        Rlgl.SetVertexAttribute(Shaders.NormalLocation, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(Shaders.NormalLocation);
        Rlgl.SetVertexAttribute(Shaders.TexCoordLocation, 2, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(Shaders.TexCoordLocation);
        for (uint i = 0; i < 6; i++)
        {
            Rlgl.EnableVertexAttribute(Shaders.TransformLocation + i);
            Rlgl.SetVertexAttributeDivisor(Shaders.TransformLocation + i, 1);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Grow(256);
    }

    /// <summary>Corners drawn per instance, three per triangle.</summary>
    public int IndexCount { get; }

    /// <summary>Starts a frame in which at most <paramref name="instances"/> instances are drawn.</summary>
    public void BeginFrame(int instances)
    {
        ring = (ring + 1) % Frames;
        cursor = 0;
        if (instances > capacity)
        {
            Grow(Math.Max(instances, capacity * 2));
        }
    }

    /// <summary>Uploads <paramref name="instances"/> after the ones already drawn this frame and draws them in one call.</summary>
    public void Draw(ReadOnlySpan<Instance> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        if (cursor + instances.Length > capacity)
        {
            // Only reached when a caller under-counted in BeginFrame; start over in a larger buffer.
            Grow(Math.Max(cursor + instances.Length, capacity * 2));
            cursor = 0;
        }

        var buffer = instanceBuffers[ring];
        var offset = cursor * Instance.Size;
        fixed (Instance* p = instances)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, instances.Length * Instance.Size, offset);
        }

        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(buffer);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute((uint)(Shaders.TransformLocation + i), 4, GlFloat, false, Instance.Size, offset + (i * 16));
        }

        Rlgl.SetVertexAttribute(Shaders.ColorLocation, 4, GlFloat, false, Instance.Size, offset + 64);
        Rlgl.SetVertexAttribute(Shaders.UvLocation, 4, GlFloat, false, Instance.Size, offset + 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        cursor += instances.Length;
    }

    public void Dispose()
    {
        foreach (var b in instanceBuffers)
        {
            if (b != 0)
            {
                Rlgl.UnloadVertexBuffer(b);
            }
        }

        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(vao);
    }

    private void Grow(int instances)
    {
        for (var i = 0; i < Frames; i++)
        {
            if (instanceBuffers[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(instanceBuffers[i]);
            }

            instanceBuffers[i] = Rlgl.LoadVertexBuffer(null, instances * Instance.Size, true);
        }

        Rlgl.DisableVertexBuffer();
        capacity = instances;
    }
}
