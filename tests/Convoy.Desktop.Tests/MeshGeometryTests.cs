using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Tests;

public sealed class MeshGeometryTests
{
    public static TheoryData<PrimitiveMesh> Meshes => [.. Enum.GetValues<PrimitiveMesh>()];

    /// <summary>
    /// Seen from outside, every triangle must turn counter-clockwise on screen, or the GPU culls the
    /// faces that should show. In the scene's left-handed space that means the plain cross product of
    /// the edges points into the shape, against the normals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void TrianglesFaceOutwardsWithUnitNormalsInsideTheirBounds(PrimitiveMesh mesh)
    {
        var data = MeshGeometry.Build(mesh);
        Assert.True(data.Length > 0);
        Assert.Equal(0, data.Length % (MeshGeometry.Stride * 3));
        var halfHeight = mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
        for (var t = 0; t < data.Length / (MeshGeometry.Stride * 3); t++)
        {
            var a = Position(data, (t * 3) + 0);
            var b = Position(data, (t * 3) + 1);
            var c = Position(data, (t * 3) + 2);
            var n = Normal(data, (t * 3) + 0) + Normal(data, (t * 3) + 1) + Normal(data, (t * 3) + 2);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"{mesh} triangle {t} is wound the wrong way");
            for (var v = 0; v < 3; v++)
            {
                var p = Position(data, (t * 3) + v);
                Assert.InRange(Normal(data, (t * 3) + v).Length(), 0.999f, 1.001f);
                Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f && MathF.Abs(p.Y) <= halfHeight + 1e-4f, $"{mesh} vertex {p} is outside its bounds");
            }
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
