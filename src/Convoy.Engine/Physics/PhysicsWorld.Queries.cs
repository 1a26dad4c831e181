/*
 * Answers ray and sphere queries by testing each registered collider in turn, with no use of the
 * order along z. The methods share the entry array with the step, and read it between steps too,
 * so they must pass over colliders that were unregistered but not yet compacted away. Each takes
 * the shape from CurrentShape and leaves the exact test to NarrowPhase.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Physics;

// Ray casts and overlap tests against the registered colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/>. Colliders the
    /// ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        if (!Normalize(ray.Direction, out var direction))
        {
            // A direction of practically no length hits nothing. Otherwise it is scaled to unit
            // length, so distances are in world units however long the given direction was.
            return false;
        }

        var best = maxDistance;
        var bestId = int.MaxValue;
        var found = false;
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            // Unregister sets the id to 0 at once, but the entry stays until the next step's
            // Compact.
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.CurrentShape();
            // Each hit shortens the reach for the rest. At equal distance the lower id wins, so
            // the answer does not hang on the entry order, which sorting changes.
            if (NarrowPhase.Raycast(shape, ray.Origin, direction, best, out var distance, out var normal)
                && (distance < best || c.PhysicsId < bestId))
            {
                best = distance;
                bestId = c.PhysicsId;
                hit = new RaycastHit(c, ray.Origin + (direction * distance), distance, normal);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider along <paramref name="ray"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        results.Clear();
        if (!Normalize(ray.Direction, out var direction))
        {
            return 0;
        }

        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.CurrentShape();
            if (NarrowPhase.Raycast(shape, ray.Origin, direction, maxDistance, out var distance, out var normal))
            {
                results.Add(new RaycastHit(c, ray.Origin + (direction * distance), distance, normal));
            }
        }

        // List.Sort is not stable, so equal distances are ordered by id to keep the result
        // repeatable.
        results.Sort(static (x, y) => x.Distance != y.Distance
            ? x.Distance.CompareTo(y.Distance)
            : x.Collider.PhysicsId.CompareTo(y.Collider.PhysicsId));
        return results.Count;
    }

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.CurrentShape();
            if (NarrowPhase.OverlapsSphere(shape, center, radius))
            {
                // Results come in entry order, not by distance from the center.
                results.Add(c);
            }
        }

        return results.Count;
    }
}
