/*
 * Checks the detail level that SceneRenderer.DetailFor picks for a mesh, where 0 is the finest and
 * MeshGeometry.Details - 1 the coarsest. One test moves a tree down the road and follows the level
 * of each part; the other puts a crown right before the camera. Both work with a view 960 pixels
 * high and 60 degrees tall.
 */
using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Tests;

public sealed class TreeDetailTests
{
    /// <summary>
    /// A roadside tree as the meadow has them (trunk, crown and top under one scaled prop) seen from the
    /// run camera: near it is drawn smooth, far down the road a few triangles a part, and at every
    /// distance its outline keeps within the allowed error.
    /// </summary>
    [Fact]
    public void A_tree_gets_coarser_with_distance_down_to_a_few_triangles_and_stays_within_the_outline_error()
    {
        _ = new GameHost();
        var eye = new Vector3(0f, 6f, -8f);
        var forward = Vector3.UnitZ;
        // Half the height over the tangent of half the angle: 480 / 0.577 is about 831 pixels for
        // one unit at depth 1.
        var pixelsPerUnit = 960f * 0.5f / MathF.Tan(30f * MathF.PI / 180f);
        // The last level seen for each part name; the distances must ascend for the comparison
        // with the nearer tree to hold.
        var last = new Dictionary<string, int>();
        foreach (var z in new[] { 2f, 10f, 25f, 60f, 120f, 250f, 500f })
        {
            var tree = new GameObject("Tree");
            tree.Transform.Position = new Vector3(7f, 0f, z);
            tree.Transform.LocalScale = new Vector3(1.2f);
            Part(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f));
            Part(tree, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(1.9f, 1.7f, 1.9f));
            Part(tree, "Top", PrimitiveMesh.Sphere, new Vector3(0.25f, 2.9f, 0.1f), new Vector3(1.1f));
            foreach (var part in tree.GetComponentsInChildren<MeshRenderer>())
            {
                var m = part.Transform.LocalToWorld;
                var detail = SceneRenderer.DetailFor(part.Mesh, m, eye, forward, pixelsPerUnit);
                // Depth runs along the view direction, not straight to the part: at z 2 the trunk
                // is 2 + 8 = 10 deep.
                var depth = Vector3.Dot(part.Transform.Position - eye, forward);
                // Takes a mesh to have radius 0.5 at scale 1. The crown's widest scale is 1.9 *
                // 1.2 = 2.28, so at depth 10 its radius is about 95 pixels.
                var radiusPixels = 0.5f * SceneRenderer.MaxAxisScale(m) * pixelsPerUnit / depth;
                // The gap between a circle and the middle of a polygon's side. With 3 segments it
                // is half the radius: the crown at z 500 has a radius of about 1.9 pixels and an
                // error of about 0.9.
                var error = radiusPixels * (1f - MathF.Cos(MathF.PI / MeshGeometry.DetailSegments[detail]));
                // Level 0 is exempt, since there is no finer one to choose.
                Assert.True(detail == 0 || error <= MeshGeometry.MaxOutlineError + 1e-4f, $"{part.GameObject.Name} at z {z}: level {detail} misses its curve by {error:F2} px");
                Assert.True(!last.TryGetValue(part.GameObject.Name, out var nearer) || detail >= nearer, $"{part.GameObject.Name} at z {z} is finer than nearer up the road");
                last[part.GameObject.Name] = detail;
            }
        }

        // The loop ended at z 500, so these are the levels of the farthest tree.
        Assert.All(last.Values, detail => Assert.Equal(MeshGeometry.Details - 1, detail));
        Assert.Equal(3, MeshGeometry.DetailSegments[^1]);
        var crownTriangles = MeshGeometry.Index(MeshGeometry.Build(PrimitiveMesh.Sphere, MeshGeometry.Details - 1)).Indices.Length / 3;
        Assert.InRange(crownTriangles, 1, 12);
    }

    [Fact]
    public void A_tree_close_to_the_camera_is_drawn_at_its_finest()
    {
        _ = new GameHost();
        var crown = new GameObject("Crown");
        crown.Transform.Position = new Vector3(2f, 2f, 3f);
        crown.Transform.LocalScale = new Vector3(2.3f);
        var pixelsPerUnit = 960f * 0.5f / MathF.Tan(30f * MathF.PI / 180f);
        // The crown is 4 units deep, which makes its radius 1.15 * 831 / 4, about 239 pixels.
        Assert.Equal(0, SceneRenderer.DetailFor(PrimitiveMesh.Sphere, crown.Transform.LocalToWorld, new Vector3(0f, 2f, -1f), Vector3.UnitZ, pixelsPerUnit));
    }

    private static void Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Mesh = mesh;
    }
}
