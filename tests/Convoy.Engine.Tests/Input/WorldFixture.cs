using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Input;

/// <summary>Stand-ins for the world side: a camera looking straight down and spheres a ray can hit.</summary>
internal static class WorldFixture
{
    /// <summary>A camera at height <paramref name="height"/> looking down, with +z at the top of the screen.</summary>
    public static Camera TopDownCamera(float height = 10f)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, height, 0);
        go.Transform.Rotation = Quat.Euler(90, 0, 0);
        return go.AddComponent<Camera>();
    }

    public static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A raycast that finds the nearest active object among spheres of the given radii around their positions.</summary>
    public static Func<Ray, WorldHit?> Spheres(params (GameObject Target, float Radius)[] spheres) => ray =>
    {
        WorldHit? best = null;
        foreach (var (target, radius) in spheres)
        {
            if (!target.ActiveInHierarchy)
            {
                continue;
            }

            var toOrigin = ray.Origin - target.Transform.Position;
            var b = Vector3.Dot(toOrigin, ray.Direction);
            var disc = (b * b) - (toOrigin.LengthSquared() - (radius * radius));
            var distance = disc < 0 ? -1f : -b - MathF.Sqrt(disc);
            if (distance >= 0 && (best is null || distance < best.Value.Distance))
            {
                best = new WorldHit(target, ray.GetPoint(distance), distance);
            }
        }

        return best;
    };
}
