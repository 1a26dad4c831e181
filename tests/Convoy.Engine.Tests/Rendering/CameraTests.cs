/*
 * Checks that Camera projection and its inverse agree, and that NarrowestAspect widens the
 * vertical view in windows narrower than that aspect. The tests take a camera from Framed and pass
 * window sizes explicitly, so no real window is involved.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera Framed(float narrowest)
    {
        _ = new GameHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.NarrowestAspect = narrowest;
        return camera;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 1120)]
    [InlineData(1280, 720)]
    public void A_point_seen_at_a_pixel_lies_on_the_ray_through_that_pixel_at_any_shape(int width, int height)
    {
        // The 9:16 framing equals the first window's shape; the second is narrower and the third
        // wider, so both sides of the limit are covered.
        var camera = Framed(9f / 16f);
        var world = new Vector3(1.7f, -0.9f, 12f);

        var screen = camera.WorldToScreenPoint(world, width, height);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), width, height);

        // Gives the distance along the ray to the point nearest to world, so what remains is the
        // sideways miss.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void A_window_taller_than_its_framing_keeps_the_width_it_sees_and_widens_upwards_and_downwards()
    {
        var camera = Framed(9f / 16f);

        // What touches the side of a 540 × 960 view touches the side of a 480 × 1120 one.
        var edge = camera.ScreenPointToRay(new Vector2(540f, 480f), 540, 960).GetPoint(10f);
        var tall = camera.WorldToScreenPoint(edge, 480, 1120);
        Assert.Equal(480f, tall.X, 2);
        Assert.Equal(560f, tall.Y, 2);
        // Keeping the width at this shape takes about 65 degrees: tan 26° × 0.5625 / 0.4286 is the
        // tangent of half of it.
        Assert.True(camera.FieldOfViewFor(480, 1120) > 52f);

        // Wider than its framing, the vertical field of view stays as set.
        Assert.Equal(52f, camera.FieldOfViewFor(1280, 720), 3);
        Assert.Equal(52f, Framed(0f).FieldOfViewFor(480, 1120), 3);
    }
}
