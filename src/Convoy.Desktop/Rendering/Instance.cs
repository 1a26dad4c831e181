using System.Numerics;
using System.Runtime.InteropServices;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// One drawn copy of a mesh as the instancing shader reads it. The transform is a System.Numerics
/// row-vector matrix; its memory order is exactly the column-major order GLSL expects of the
/// column-vector form, so it goes to the GPU unchanged.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Instance
{
    public const int Size = 96;

    public Matrix4x4 Transform;

    /// <summary>Tint, multiplied with the picture.</summary>
    public Vector4 Color;

    /// <summary>Texture scale (x, y) and offset (z, w).</summary>
    public Vector4 Uv;

    public Instance(in Matrix4x4 transform, Vector4 color, Vector4 uv)
    {
        Transform = transform;
        Color = color;
        Uv = uv;
    }
}
