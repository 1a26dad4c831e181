using System.Numerics;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// View and projection for the scene's left-handed space, in System.Numerics row-vector form (p × M).
/// The projection keeps x to the right and y up on screen without mirroring, so the same
/// screen mapping as <see cref="Convoy.Engine.Rendering.Camera.WorldToScreenPoint(Vector3, int, int)"/>
/// holds and hit-testing agrees with what is drawn.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>Clip space of OpenGL (depth −1 at the near plane, +1 at the far one) from a view looking along +z.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>Screen pixels (origin top left) of a world point, or null when it is behind the eye.</summary>
    public static Vector2? ToScreen(in Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            return null;
        }

        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * width, (1f - (clip.Y / clip.W)) * 0.5f * height);
    }
}

/// <summary>The six planes of a view volume, for sphere tests (inside when every distance ≥ −radius).</summary>
public struct Frustum
{
    private Vector4 left, right, bottom, top, near, far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Row-vector form: clip = p × M, so the clip coordinates are the matrix's columns.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(cw + cx),
            right = Normalize(cw - cx),
            bottom = Normalize(cw + cy),
            top = Normalize(cw - cy),
            near = Normalize(cw + cz),
            far = Normalize(cw - cz),
        };
    }

    public readonly bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(left, p) >= -radius
            && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius
            && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius
            && Vector4.Dot(far, p) >= -radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
