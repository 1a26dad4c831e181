/*
 * Checks the view maths behind the drawing: ViewMath's projection against the engine's Camera, the
 * screen directions and depth range, and the culling by Frustum. System.Numerics treats vectors as
 * rows, so the product is written view first, then perspective. An unrotated camera looks along
 * +Z, and screen Y grows downwards.
 */
using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Tests;

public sealed class ViewMathTests
{
    /// <summary>What is drawn must sit where the engine's camera says it is, or fingers miss what they see.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(35f, 0f, 0f, 60f)]
    [InlineData(20f, -40f, 0f, 45f)]
    [InlineData(10f, 150f, 15f, 75f)]
    public void ProjectionAgreesWithTheEngineCamera(float pitch, float yaw, float roll, float fov)
    {
        _ = new GameHost();
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(1f, 4f, -6f);
        go.Transform.Rotation = Quat.Euler(pitch, yaw, roll);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        // The aspect is width over height and must match the 540 x 960 passed to both projections
        // below.
        var viewProjection = ViewMath.View(go.Transform.Position, go.Transform.Rotation) * ViewMath.Perspective(fov, 540f / 960f, camera.NearClip, camera.FarClip);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(5);
        var checkedPoints = 0;
        for (var i = 0; i < 200; i++)
        {
            // A point 2 to 32 units ahead, moved by up to 5 on each world axis, so a few may land
            // behind the camera.
            var world = go.Transform.Position + (go.Transform.Forward * (2f + (random.NextSingle() * 30f)))
                + new Vector3((random.NextSingle() - 0.5f) * 10f, (random.NextSingle() - 0.5f) * 10f, (random.NextSingle() - 0.5f) * 10f);
            var expected = camera.WorldToScreenPoint(world, 540, 960);
            var actual = ViewMath.ToScreen(viewProjection, world, 540, 960);
            // Points at or behind the camera are left out before the null check, as ToScreen gives
            // null for a point behind it.
            if (expected.Z <= 0.01f)
            {
                continue;
            }

            Assert.NotNull(actual);
            Assert.InRange(Vector2.Distance(actual.Value, new Vector2(expected.X, expected.Y)), 0f, 0.05f);
            checkedPoints++;
        }

        // Guards against a pass in which nearly all points were skipped.
        Assert.True(checkedPoints > 100);
    }

    [Fact]
    public void RightOfTheCameraIsRightOnScreenAndDepthRunsNearToFar()
    {
        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 1f, 0.5f, 100f);
        // The screen is 100 x 100, so 50 is its centre on both axes.
        Assert.True(ViewMath.ToScreen(viewProjection, new Vector3(2f, 0f, 10f), 100, 100)!.Value.X > 50f);
        Assert.True(ViewMath.ToScreen(viewProjection, new Vector3(0f, 2f, 10f), 100, 100)!.Value.Y < 50f);
        Assert.Null(ViewMath.ToScreen(viewProjection, new Vector3(0f, 0f, -3f), 100, 100));

        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), viewProjection);
        var far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), viewProjection);
        // After the division by W, depth runs from -1 at the near plane to 1 at the far one, the
        // OpenGL range, not 0 to 1.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    /// <summary>
    /// A sphere counts as visible when any of it reaches inside. At z -0.4 with radius 1 it extends
    /// to 0.6, past the near plane at 0.3; at z -2 with radius 0.5 it ends at -1.5. At z 150 it
    /// starts at 149, beyond the far plane at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -2f, 0.5f, false)]
    [InlineData(0f, 0f, -0.4f, 1f, true)]
    [InlineData(30f, 0f, 10f, 0.5f, false)]
    [InlineData(-30f, 0f, 10f, 0.5f, false)]
    [InlineData(6.2f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    public void FrustumKeepsWhatCanBeSeenAndDropsTheRest(float x, float y, float z, float radius, bool visible)
    {
        // 90° wide at an aspect of 1: the side planes run at 45°, so x = z is the edge.
        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(90f, 1f, 0.3f, 100f);
        var frustum = Frustum.FromViewProjection(viewProjection);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
