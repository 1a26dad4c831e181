using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Triangle lists for the engine's primitive shapes, in the scene's left-handed space, centred and one
/// unit across (the capsule is two units tall). Every triangle is wound counter-clockwise as seen from
/// outside on screen, which is what the view and projection of <see cref="ViewMath"/> keep. Round shapes
/// come in levels of detail, chosen by how large they show.
/// </summary>
public static class MeshGeometry
{
    /// <summary>Floats per vertex: position (3), normal (3), texture coordinate (2).</summary>
    public const int Stride = 8;

    /// <summary>Levels of detail of a round shape; flat-sided shapes have only level 0.</summary>
    public const int Details = 7;

    /// <summary>
    /// How far, in pixels, a round shape's outline may fall inside the true curve before a finer level is
    /// drawn: one pixel, where the rasteriser already rounds every edge by up to half of one. A software
    /// rasteriser pays for every triangle, however small, and round shapes far away are most of them.
    /// </summary>
    public const float MaxOutlineError = 1f;

    /// <summary>
    /// Segments around a round shape at each level of detail, finest first. The last two are for things a
    /// few pixels across (a far tree's crown and trunk): a handful of triangles, still within the error.
    /// </summary>
    public static ReadOnlySpan<int> DetailSegments => [24, 16, 12, 8, 6, 4, 3];

    private static readonly float[] RadiusLimits = [.. Enumerable.Range(0, Details).Select(d => MaxOutlineError / (1f - MathF.Cos(MathF.PI / DetailSegments[d])))];

    public static bool IsRound(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Capsule;

    /// <summary>
    /// The coarsest level of <paramref name="mesh"/> whose outline stays within <see cref="MaxOutlineError"/>
    /// of the true curve at <paramref name="radiusPixels"/> on screen: a polygon of n sides falls short
    /// of its circle by r (1 − cos π/n).
    /// </summary>
    public static int DetailFor(PrimitiveMesh mesh, float radiusPixels)
    {
        if (!IsRound(mesh))
        {
            return 0;
        }

        for (var detail = Details - 1; detail > 0; detail--)
        {
            if (radiusPixels <= DetailRadiusLimit(detail))
            {
                return detail;
            }
        }

        return 0;
    }

    /// <summary>The largest on-screen radius, in pixels, that level <paramref name="detail"/> is drawn at.</summary>
    public static float DetailRadiusLimit(int detail) => RadiusLimits[detail];

    /// <summary>Interleaved vertices, three per triangle, at level <paramref name="detail"/> (round shapes only).</summary>
    public static float[] Build(PrimitiveMesh mesh, int detail = 0)
    {
        if (detail < 0 || detail >= Details || (detail > 0 && !IsRound(mesh)))
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, $"{mesh} has no level {detail}");
        }

        var segments = DetailSegments[detail];

        // Half as many rings as segments, rounded up to even: a capsule splits its sphere at the equator.
        var rings = ((segments / 2) + 1) & ~1;
        var b = new Builder();
        switch (mesh)
        {
            case PrimitiveMesh.Cube:
                Box(b);
                break;
            case PrimitiveMesh.Sphere:
                Sphere(b, 0.5f, 0f, 0f, segments, rings);
                break;
            case PrimitiveMesh.Cylinder:
                Tube(b, 0.5f, 0.5f, -0.5f, 0.5f, segments);
                Disc(b, 0.5f, 0.5f, up: true, segments);
                Disc(b, 0.5f, -0.5f, up: false, segments);
                break;
            case PrimitiveMesh.Cone:
                Tube(b, 0.5f, 0f, -0.5f, 0.5f, segments);
                Disc(b, 0.5f, -0.5f, up: false, segments);
                break;
            case PrimitiveMesh.Plane:
                b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
                break;
            case PrimitiveMesh.Quad:
                // Faces -z, towards a camera that looks along +z.
                b.Quad(new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
            case PrimitiveMesh.Capsule:
                Tube(b, 0.5f, 0.5f, -0.5f, 0.5f, segments);
                Sphere(b, 0.5f, 0.5f, -0.5f, segments, rings);
                break;
            case PrimitiveMesh.Wedge:
                Wedge(b);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null);
        }

        return b.ToArray();
    }

    /// <summary>
    /// A triangle list as its distinct vertices and the corners' indices into them, in the same order:
    /// vertices equal in every float are one vertex.
    /// </summary>
    public static (float[] Vertices, ushort[] Indices) Index(float[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        var count = triangles.Length / Stride;
        var seen = new Dictionary<VertexKey, ushort>(count);
        var unique = new List<float>(triangles.Length);
        var indices = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            var v = triangles.AsSpan(i * Stride, Stride);
            var key = new VertexKey(v);
            if (!seen.TryGetValue(key, out var index))
            {
                if (seen.Count > ushort.MaxValue)
                {
                    throw new InvalidOperationException($"a mesh of more than {ushort.MaxValue + 1} distinct vertices cannot take 16-bit indices");
                }

                index = (ushort)seen.Count;
                seen.Add(key, index);
                unique.AddRange(v);
            }

            indices[i] = index;
        }

        return ([.. unique], indices);
    }

    private static void Box(Builder b)
    {
        const float h = 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so that the picture stands upright on the sides.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            var c = n * h;
            b.Quad(c + ((-right + up) * h), c + ((right + up) * h), c + ((right - up) * h), c + ((-right - up) * h), n);
        }
    }

    private static void Wedge(Builder b)
    {
        // A ramp rising along +z: flat bottom, upright back, sloped top.
        Vector3 fl = new(-0.5f, -0.5f, -0.5f), fr = new(0.5f, -0.5f, -0.5f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Quad(tr, tl, bl, br, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(tl, tr, fr, fl, slope);
        b.Triangle(fl, bl, tl, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, new(1, 1), new(0, 1), new(0, 0));
        b.Triangle(fr, br, tr, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, new(0, 1), new(1, 1), new(1, 0));
    }

    private static void Sphere(Builder b, float radius, float top, float bottom, int segments, int rings)
    {
        // top/bottom > 0 split the sphere into hemispheres pushed apart (a capsule's ends).
        for (var ring = 0; ring < rings; ring++)
        {
            var v0 = ring / (float)rings;
            var v1 = (ring + 1) / (float)rings;
            for (var seg = 0; seg < segments; seg++)
            {
                var u0 = seg / (float)segments;
                var u1 = (seg + 1) / (float)segments;
                var n00 = SpherePoint(u0, v0);
                var n10 = SpherePoint(u1, v0);
                var n01 = SpherePoint(u0, v1);
                var n11 = SpherePoint(u1, v1);
                var shift = ring < rings / 2 ? new Vector3(0, top, 0) : new Vector3(0, bottom, 0);
                Vector3 P(Vector3 n) => (n * radius) + shift;
                b.Triangle(P(n00), P(n10), P(n11), n00, n10, n11, new(u0, v0), new(u1, v0), new(u1, v1));
                b.Triangle(P(n00), P(n11), P(n01), n00, n11, n01, new(u0, v0), new(u1, v1), new(u0, v1));
            }
        }
    }

    private static Vector3 SpherePoint(float u, float v)
    {
        var theta = u * MathF.Tau;
        var phi = v * MathF.PI;
        return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
    }

    /// <summary>The side of a cylinder or cone (top radius 0) along y.</summary>
    private static void Tube(Builder b, float bottomRadius, float topRadius, float y0, float y1, int segments)
    {
        var slope = (bottomRadius - topRadius) / (y1 - y0);
        for (var seg = 0; seg < segments; seg++)
        {
            var u0 = seg / (float)segments;
            var u1 = (seg + 1) / (float)segments;
            var d0 = new Vector3(MathF.Cos(u0 * MathF.Tau), 0, MathF.Sin(u0 * MathF.Tau));
            var d1 = new Vector3(MathF.Cos(u1 * MathF.Tau), 0, MathF.Sin(u1 * MathF.Tau));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            Vector3 b0 = (d0 * bottomRadius) + new Vector3(0, y0, 0), b1 = (d1 * bottomRadius) + new Vector3(0, y0, 0);
            Vector3 t0 = (d0 * topRadius) + new Vector3(0, y1, 0), t1 = (d1 * topRadius) + new Vector3(0, y1, 0);
            b.Triangle(b0, b1, t1, n0, n1, n1, new(u0, 1), new(u1, 1), new(u1, 0));
            if (topRadius > 0)
            {
                b.Triangle(b0, t1, t0, n0, n1, n0, new(u0, 1), new(u1, 0), new(u0, 0));
            }
        }
    }

    private static void Disc(Builder b, float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = new Vector3(0, y, 0);
        for (var seg = 0; seg < segments; seg++)
        {
            var a0 = seg / (float)segments * MathF.Tau;
            var a1 = (seg + 1) / (float)segments * MathF.Tau;
            var p0 = new Vector3(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius);
            static Vector2 Uv(Vector3 p) => new(0.5f + p.X, 0.5f - p.Z);
            b.Triangle(centre, p0, p1, n, n, n, Uv(centre), Uv(p0), Uv(p1));
        }
    }

    /// <summary>A vertex's eight floats compared bit for bit.</summary>
    private readonly record struct VertexKey(Vector4 A, Vector4 B)
    {
        public VertexKey(ReadOnlySpan<float> v)
            : this(new Vector4(v[0], v[1], v[2], v[3]), new Vector4(v[4], v[5], v[6], v[7]))
        {
        }
    }

    private sealed class Builder
    {
        private readonly List<float> data = [];

        /// <summary>A quad from its top-left corner clockwise; the picture's top row is at the first edge.</summary>
        public void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 n)
        {
            Triangle(a, bb, c, n, n, n, new(0, 0), new(1, 0), new(1, 1));
            Triangle(a, c, d, n, n, n, new(0, 0), new(1, 1), new(0, 1));
        }

        public void Triangle(Vector3 a, Vector3 bb, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            // Left-handed space: counter-clockwise on screen seen from outside means the plain cross
            // product points inwards. Orient by the normals so that every shape above can ignore it.
            var outward = na + nb + nc;
            if (Vector3.Dot(Vector3.Cross(bb - a, c - a), outward) > 0)
            {
                (bb, c) = (c, bb);
                (nb, nc) = (nc, nb);
                (tb, tc) = (tc, tb);
            }

            if (Vector3.Cross(bb - a, c - a).LengthSquared() < 1e-12f)
            {
                return;
            }

            Add(a, na, ta);
            Add(bb, nb, tb);
            Add(c, nc, tc);
        }

        public float[] ToArray() => [.. data];

        private void Add(Vector3 p, Vector3 n, Vector2 t)
        {
            data.Add(p.X);
            data.Add(p.Y);
            data.Add(p.Z);
            data.Add(n.X);
            data.Add(n.Y);
            data.Add(n.Z);
            data.Add(t.X);
            data.Add(t.Y);
        }
    }
}
