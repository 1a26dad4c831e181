using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Tests;

public sealed class MeshGeometryTests
{
    /// <summary>Every shape at every level of detail it has.</summary>
    public static TheoryData<PrimitiveMesh, int> Meshes
    {
        get
        {
            var data = new TheoryData<PrimitiveMesh, int>();
            foreach (var mesh in Enum.GetValues<PrimitiveMesh>())
            {
                for (var detail = 0; detail < (MeshGeometry.IsRound(mesh) ? MeshGeometry.Details : 1); detail++)
                {
                    data.Add(mesh, detail);
                }
            }

            return data;
        }
    }

    /// <summary>
    /// Seen from outside, every triangle must turn counter-clockwise on screen, or the GPU culls the
    /// faces that should show. In the scene's left-handed space that means the plain cross product of
    /// the edges points into the shape, against the normals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void TrianglesFaceOutwardsWithUnitNormalsInsideTheirBounds(PrimitiveMesh mesh, int detail)
    {
        var data = MeshGeometry.Build(mesh, detail);
        Assert.True(data.Length > 0);
        Assert.Equal(0, data.Length % (MeshGeometry.Stride * 3));
        var halfHeight = mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
        for (var t = 0; t < data.Length / (MeshGeometry.Stride * 3); t++)
        {
            var a = Position(data, (t * 3) + 0);
            var b = Position(data, (t * 3) + 1);
            var c = Position(data, (t * 3) + 2);
            var n = Normal(data, (t * 3) + 0) + Normal(data, (t * 3) + 1) + Normal(data, (t * 3) + 2);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"{mesh} level {detail} triangle {t} is wound the wrong way");
            for (var v = 0; v < 3; v++)
            {
                var p = Position(data, (t * 3) + v);
                Assert.InRange(Normal(data, (t * 3) + v).Length(), 0.999f, 1.001f);
                Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f && MathF.Abs(p.Y) <= halfHeight + 1e-4f, $"{mesh} level {detail} vertex {p} is outside its bounds");
            }
        }
    }

    /// <summary>
    /// Every corner of a capsule lies on its surface: on the tube within |y| ≤ 0.5, on an end's half
    /// sphere beyond. A level whose rings do not split at the equator leaves corners inside the tube.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void CapsuleCornersLieOnItsSurface(int detail)
    {
        var data = MeshGeometry.Build(PrimitiveMesh.Capsule, detail);
        for (var i = 0; i < data.Length / MeshGeometry.Stride; i++)
        {
            var p = Position(data, i);
            var distance = MathF.Abs(p.Y) <= 0.5f
                ? new Vector2(p.X, p.Z).Length()
                : Vector3.Distance(p, new Vector3(0f, MathF.CopySign(0.5f, p.Y), 0f));
            Assert.True(MathF.Abs(distance - 0.5f) < 1e-4f, $"level {detail}: corner {p} is {distance} from the axis or its end's centre");
        }
    }

    /// <summary>Drawn by index, a mesh must be the very triangles it was built as, with each distinct vertex kept once.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void IndexedMeshRebuildsItsTrianglesExactly(PrimitiveMesh mesh, int detail)
    {
        var triangles = MeshGeometry.Build(mesh, detail);
        var (vertices, indices) = MeshGeometry.Index(triangles);
        Assert.Equal(triangles.Length / MeshGeometry.Stride, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            Assert.Equal(triangles.AsSpan(i * MeshGeometry.Stride, MeshGeometry.Stride), vertices.AsSpan(indices[i] * MeshGeometry.Stride, MeshGeometry.Stride));
        }

        var distinct = new HashSet<string>();
        for (var v = 0; v < vertices.Length / MeshGeometry.Stride; v++)
        {
            Assert.True(distinct.Add(string.Join(',', vertices.AsSpan(v * MeshGeometry.Stride, MeshGeometry.Stride).ToArray())), $"{mesh} level {detail}: vertex {v} is kept twice");
        }
    }

    /// <summary>
    /// The level a round shape is drawn at keeps its outline within the allowed error of the true curve,
    /// and is the coarsest that does: a polygon of n sides falls short of its circle by r (1 − cos π/n).
    /// Flat-sided shapes have one level.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 6f)]
    [InlineData(PrimitiveMesh.Sphere, 12f)]
    [InlineData(PrimitiveMesh.Cylinder, 20f)]
    [InlineData(PrimitiveMesh.Capsule, 40f)]
    [InlineData(PrimitiveMesh.Cone, 90f)]
    [InlineData(PrimitiveMesh.Sphere, 2000f)]
    [InlineData(PrimitiveMesh.Cube, 1f)]
    [InlineData(PrimitiveMesh.Quad, 2000f)]
    public void DetailIsTheCoarsestWithinTheOutlineError(PrimitiveMesh mesh, float radiusPixels)
    {
        var detail = MeshGeometry.DetailFor(mesh, radiusPixels);
        if (!MeshGeometry.IsRound(mesh))
        {
            Assert.Equal(0, detail);
            return;
        }

        float Error(int level) => radiusPixels * (1f - MathF.Cos(MathF.PI / MeshGeometry.DetailSegments[level]));
        Assert.True(detail == 0 || Error(detail) <= MeshGeometry.MaxOutlineError + 1e-4f, $"level {detail} misses the curve by {Error(detail)} px at radius {radiusPixels}");
        if (detail < MeshGeometry.Details - 1)
        {
            Assert.True(Error(detail + 1) > MeshGeometry.MaxOutlineError, $"level {detail + 1} would do at radius {radiusPixels}");
        }
    }

    [Fact]
    public void CubeFacesShowTheirPictureUprightAndUnmirrored()
    {
        // The face towards a camera looking along +z (normal -z) has the picture's top left at (-x, +y).
        var data = MeshGeometry.Build(PrimitiveMesh.Cube);
        var found = false;
        for (var i = 0; i < data.Length / MeshGeometry.Stride; i++)
        {
            if (Normal(data, i) != -Vector3.UnitZ)
            {
                continue;
            }

            var p = Position(data, i);
            var uv = new Vector2(data[(i * MeshGeometry.Stride) + 6], data[(i * MeshGeometry.Stride) + 7]);
            Assert.Equal(p.X < 0 ? 0f : 1f, uv.X);
            Assert.Equal(p.Y > 0 ? 0f : 1f, uv.Y);
            found = true;
        }

        Assert.True(found);
    }

    private static Vector3 Position(float[] d, int i) => new(d[i * MeshGeometry.Stride], d[(i * MeshGeometry.Stride) + 1], d[(i * MeshGeometry.Stride) + 2]);

    private static Vector3 Normal(float[] d, int i) => new(d[(i * MeshGeometry.Stride) + 3], d[(i * MeshGeometry.Stride) + 4], d[(i * MeshGeometry.Stride) + 5]);
}
