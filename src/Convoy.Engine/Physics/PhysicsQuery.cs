/*
 * Forwards ray and overlap queries to the physics of World.Current, looked up at each call, so a
 * change of current world counts from the next query. The list queries empty the caller's list
 * first and return how many results it then holds.
 */
using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Physics;

/// <summary>Ray and overlap queries against the current world's colliders.</summary>
public static class PhysicsQuery
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, includeTriggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        World.Current.Physics.RaycastAll(ray, results, maxDistance, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true) =>
        World.Current.Physics.OverlapSphere(center, radius, results, includeTriggers);
}
