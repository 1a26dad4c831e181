/*
 * Sends each pair of shapes to the test for its kinds and answers with a contact, a time within
 * the step or a distance along a ray. Overlap and Sweep hand a box-sphere pair over as sphere-box
 * and turn the normal back afterwards. Box pairs are decided by separating axes: one axis on which
 * they stay apart ends the test. The box raycast and the box sweep share ClipSlab, which narrows
 * one interval axis by axis, while the sphere-box sweep searches for its time numerically. No
 * state is kept between calls, and out values mean something when the method returned true.
 */
using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>
/// Exact tests between pairs of world shapes: overlap with a contact, linear sweeps for fast movers,
/// rays and query spheres. Normals always point from the second shape towards the first.
/// </summary>
internal static class NarrowPhase
{
    /// <summary>Edge axes of a box pair win the push-out direction only when clearly shallower than a face.</summary>
    private const float EdgeTolerance = 1e-3f;

    /// <summary>
    /// Each pass of the first search keeps two thirds of its range, so 24 leave about 0.00006 of
    /// it; the bisection halves its range each time and ends far finer.
    /// </summary>
    private const int SearchSteps = 24;

    /// <summary>
    /// Skin is a margin for near misses: shapes apart by less than it still give a contact, with a
    /// negative depth. Spheres of radius 1 with centres 2.01 apart and a skin of 0.02 report a
    /// depth of about -0.01.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, float skin, out ShapeContact contact)
    {
        if (a.IsSphere)
        {
            return b.IsSphere
                ? SphereSphere(a.Center, a.Radius, b.Center, b.Radius, skin, out contact)
                : SphereBox(a.Center, a.Radius, b, skin, out contact);
        }

        if (b.IsSphere)
        {
            if (!SphereBox(b.Center, b.Radius, a, skin, out contact))
            {
                return false;
            }

            // SphereBox was called with the sphere first, so its normal points towards b; callers
            // expect it to point towards a.
            contact.Normal = -contact.Normal;
            return true;
        }

        // Two unrotated boxes need three axes instead of fifteen; one rotated box is enough to
        // require the full test.
        return a.AxisAligned && b.AxisAligned ? AabbAabb(a, b, skin, out contact) : BoxBox(a, b, skin, out contact);
    }

    /// <summary>
    /// Sweeps <paramref name="a"/> backwards by <paramref name="motion"/> (its movement relative to
    /// <paramref name="b"/> this step, ending where it is now) and finds the first time in [0, 1] at which
    /// the two touch. A time of 0 means they already touched at the start.
    /// </summary>
    public static bool Sweep(in WorldShape a, in WorldShape b, Vector3 motion, float skin, out float toi, out Vector3 normal)
    {
        toi = 1f;
        normal = default;
        // A movement shorter than about 0.000001 has no usable direction. The sweeps below divide
        // by its length or normalise it, so it must be stopped here.
        if (motion.LengthSquared() < 1e-12f)
        {
            return false;
        }

        if (a.IsSphere)
        {
            // The shape is given where it ends, so taking the motion off yields its centre at time
            // 0.
            var start = a.Center - motion;
            return b.IsSphere
                ? SweepSphereSphere(start, motion, b.Center, a.Radius + b.Radius + skin, out toi, out normal)
                : SweepSphereBox(start, a.Radius, motion, b, skin, out toi, out normal);
        }

        if (b.IsSphere)
        {
            // Seen from the box, the sphere moves the other way.
            if (!SweepSphereBox(b.Center + motion, b.Radius, -motion, a, skin, out toi, out normal))
            {
                return false;
            }

            // The sphere was swept as the mover, so the normal points from a to b and is turned
            // round.
            normal = -normal;
            return true;
        }

        return SweepBoxBox(a, b, motion, skin, out toi, out normal);
    }

    /// <summary>The entry of a ray (unit direction) into the shape; rays starting inside a shape do not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have length 1: the sphere formula leaves out its squared length, and
        // the box branch returns the slab time directly as a distance.
        distance = 0f;
        normal = default;
        if (s.IsSphere)
        {
            var m = origin - s.Center;
            var b = Vector3.Dot(m, direction);
            var c = Vector3.Dot(m, m) - (s.Radius * s.Radius);
            // A c of zero or less puts the origin inside or on the sphere; a positive b means the
            // ray is heading away from its centre.
            if (c <= 0f || b > 0f)
            {
                return false;
            }

            var disc = (b * b) - c;
            if (disc < 0f)
            {
                return false;
            }

            // The smaller root is the near side. From 5 units away, straight at a radius of 2: b
            // is -5, c is 21, disc is 4, so the distance is 5 - 2 = 3.
            distance = -b - MathF.Sqrt(disc);
            if (distance > maxDistance)
            {
                return false;
            }

            normal = Vector3.Normalize(origin + (direction * distance) - s.Center);
            return true;
        }

        var rel = origin - s.Center;
        // Starting at minus infinity lets an origin inside the box end with a negative entry,
        // which is rejected after the loop. Starting at 0 would report such a ray as a hit at
        // distance 0.
        var tMin = float.NegativeInfinity;
        // The range limit is the initial exit, so a box entered beyond it fails in ClipSlab.
        var tMax = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var axis = AxisOf(s, i);
            var half = Component(s.Half, i);
            if (!ClipSlab(Vector3.Dot(rel, axis), Vector3.Dot(direction, axis), half, axis, edgeInside: true, ref tMin, ref tMax, ref normal))
            {
                return false;
            }
        }

        if (tMin < 0f)
        {
            return false;
        }

        distance = tMin;
        return true;
    }

    /// <summary>
    /// Compares squared distances, which avoids a root; a sphere that just touches the shape
    /// counts.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius) =>
        Vector3.DistanceSquared(s.ClosestPoint(center), center) <= radius * radius;

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float skin, out ShapeContact contact)
    {
        contact = default;
        var d = ca - cb;
        var reach = ra + rb;
        var dist2 = d.LengthSquared();
        if (dist2 >= (reach + skin) * (reach + skin))
        {
            return false;
        }

        var dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction, so up is chosen rather than dividing by zero.
        contact.Normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        contact.Depth = reach - dist;
        contact.Point = cb + (contact.Normal * rb);
        return true;
    }

    private static bool SphereBox(Vector3 c, float r, in WorldShape box, float skin, out ShapeContact contact)
    {
        contact = default;
        var d = c - box.Center;
        var x = Vector3.Dot(d, box.AxisX);
        var y = Vector3.Dot(d, box.AxisY);
        var z = Vector3.Dot(d, box.AxisZ);
        // Room is the distance from the centre to the nearer face on that axis; a negative value
        // means the centre lies beyond it.
        var roomX = box.Half.X - MathF.Abs(x);
        var roomY = box.Half.Y - MathF.Abs(y);
        var roomZ = box.Half.Z - MathF.Abs(z);
        if (roomX >= 0f && roomY >= 0f && roomZ >= 0f)
        {
            // The centre is inside: leave by the nearest face.
            if (roomX <= roomY && roomX <= roomZ)
            {
                contact.Normal = x < 0f ? -box.AxisX : box.AxisX;
                // The whole sphere has to leave, not just its centre: radius 0.5 with 0.2 of room
                // gives a depth of 0.7.
                contact.Depth = r + roomX;
            }
            else if (roomY <= roomZ)
            {
                contact.Normal = y < 0f ? -box.AxisY : box.AxisY;
                contact.Depth = r + roomY;
            }
            else
            {
                contact.Normal = z < 0f ? -box.AxisZ : box.AxisZ;
                contact.Depth = r + roomZ;
            }

            // Depth less radius is the room again, so this point lies on the face the sphere
            // leaves by.
            contact.Point = c + (contact.Normal * (contact.Depth - r));
            return true;
        }

        var closest = box.ClosestPoint(c);
        var diff = c - closest;
        var dist2 = diff.LengthSquared();
        if (dist2 >= (r + skin) * (r + skin))
        {
            return false;
        }

        var dist = MathF.Sqrt(dist2);
        // With the centre practically on the surface, diff is too short to give a direction, so
        // the line from the box's centre stands in.
        contact.Normal = dist > 1e-6f ? diff / dist : Vector3.Normalize(d);
        contact.Depth = r - dist;
        contact.Point = closest;
        return true;
    }

    private static bool AabbAabb(in WorldShape a, in WorldShape b, float skin, out ShapeContact contact)
    {
        contact = default;
        var d = a.Center - b.Center;
        // Half the sum of both sizes: the centre distance per axis at which the boxes just touch.
        var reach = ((a.Max - a.Min) + (b.Max - b.Min)) * 0.5f;
        var overlap = reach - Vector3.Abs(d);
        if (overlap.X < -skin || overlap.Y < -skin || overlap.Z < -skin)
        {
            return false;
        }

        // The axis of least overlap is the shortest way out. Two boxes of size 2 with centres 1.5
        // apart along x overlap by 0.5, 2 and 2, so x wins with depth 0.5. Ties go to x, then y.
        if (overlap.X <= overlap.Y && overlap.X <= overlap.Z)
        {
            contact.Normal = new Vector3(d.X < 0f ? -1f : 1f, 0f, 0f);
            contact.Depth = overlap.X;
        }
        else if (overlap.Y <= overlap.Z)
        {
            contact.Normal = new Vector3(0f, d.Y < 0f ? -1f : 1f, 0f);
            contact.Depth = overlap.Y;
        }
        else
        {
            contact.Normal = new Vector3(0f, 0f, d.Z < 0f ? -1f : 1f);
            contact.Depth = overlap.Z;
        }

        // The middle of the shared region, or of the gap when the boxes are apart but within the
        // skin.
        contact.Point = (Vector3.Max(a.Min, b.Min) + Vector3.Min(a.Max, b.Max)) * 0.5f;
        return true;
    }

    /// <summary>
    /// Tries the three face axes of each box, then the nine cross products of their edges. Faces go
    /// first so that best already holds a face overlap when EdgeTolerance is applied to the edges.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float skin, out ShapeContact contact)
    {
        contact = default;
        var t = a.Center - b.Center;
        var best = float.PositiveInfinity;
        var normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            if (!SeparationAxis(a, b, t, AxisOf(a, i), skin, 0f, ref best, ref normal)
                || !SeparationAxis(a, b, t, AxisOf(b, i), skin, 0f, ref best, ref normal))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(AxisOf(a, i), AxisOf(b, j));
                var length2 = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise; skipping it
                // avoids dividing by almost zero.
                if (length2 < 1e-8f)
                {
                    continue;
                }

                if (!SeparationAxis(a, b, t, axis / MathF.Sqrt(length2), skin, EdgeTolerance, ref best, ref normal))
                {
                    return false;
                }
            }
        }

        contact.Normal = normal;
        contact.Depth = best;
        contact.Point = (b.ClosestPoint(a.Center) + a.ClosestPoint(b.Center)) * 0.5f;
        return true;
    }

    /// <summary>
    /// Tests one axis and keeps it in best and normal when it is the shallowest so far. The axis
    /// must have length 1, or overlaps on different axes could not be compared. False means the
    /// boxes are further apart here than the skin, which settles the whole pair.
    /// </summary>
    private static bool SeparationAxis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis, float skin, float bias, ref float best, ref Vector3 normal)
    {
        var dist = Vector3.Dot(t, axis);
        var overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
        if (overlap < -skin)
        {
            return false;
        }

        // An edge axis, with bias 0.001, must beat the best overlap by more than that; on equal
        // overlaps the earlier axis stays.
        if (overlap < best - bias)
        {
            best = overlap;
            normal = dist < 0f ? -axis : axis;
        }

        return true;
    }

    /// <summary>
    /// Solves for the time at which the moving centre is exactly reach away from the other one.
    /// Starting 5 units off with a motion of 10 straight at it and a reach of 1: c is 24, b is -50,
    /// a is 100, disc is 100, so toi is (50 - 10) / 100 = 0.4.
    /// </summary>
    private static bool SweepSphereSphere(Vector3 start, Vector3 motion, Vector3 center, float reach, out float toi, out Vector3 normal)
    {
        toi = 0f;
        var m = start - center;
        var c = Vector3.Dot(m, m) - (reach * reach);
        if (c <= 0f)
        {
            normal = m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) : Vector3.UnitY;
            return true;
        }

        normal = default;
        var b = Vector3.Dot(m, motion);
        // Not getting closer, so spheres apart at the start stay apart.
        if (b >= 0f)
        {
            return false;
        }

        var a = Vector3.Dot(motion, motion);
        var disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return false;
        }

        toi = (-b - MathF.Sqrt(disc)) / a;
        // They would meet, but after this step has ended.
        if (toi > 1f)
        {
            return false;
        }

        normal = Vector3.Normalize(start + (motion * toi) - center);
        return true;
    }

    private static bool SweepSphereBox(Vector3 start, float r, Vector3 motion, in WorldShape box, float skin, out float toi, out Vector3 normal)
    {
        toi = 0f;
        normal = default;
        var reach = r + skin;

        // Cheap reject: the centre's path must cross the box grown by the radius.
        var rel = start - box.Center;
        // The window starts as the whole step and shrinks to the times the path spends inside the
        // grown box. That box has square corners where the true reach is rounded, so passing this
        // test is not yet a hit.
        var tMin = 0f;
        var tMax = 1f;
        for (var i = 0; i < 3; i++)
        {
            var axis = AxisOf(box, i);
            var half = Component(box.Half, i) + reach;
            var o = Vector3.Dot(rel, axis);
            var d = Vector3.Dot(motion, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                // No movement along this axis: the centre is outside the slab for the whole step,
                // or the axis sets no limit.
                if (MathF.Abs(o) > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - o) / d;
            var t2 = (half - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // The distance from a point moving on a line to a convex set is convex in time: search its minimum,
        // then the first moment it comes within reach.
        if (Gap(start, r, box) < skin)
        {
            // Already within reach at the start, so toi keeps its 0.
            normal = NormalFrom(start, box, motion);
            return true;
        }

        float lo = tMin, hi = tMax;
        // Ternary search: the third next to the larger gap cannot hold the only minimum, so it is
        // dropped. Equal gaps, as when both samples lie inside the box, drop the first third and
        // keep m2, which is just as near.
        for (var k = 0; k < SearchSteps; k++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            if (Gap(start + (motion * m1), r, box) < Gap(start + (motion * m2), r, box))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var nearest = (lo + hi) * 0.5f;
        // Even the nearest moment stays out of reach, as when the path cuts past a corner.
        if (Gap(start + (motion * nearest), r, box) >= skin)
        {
            return false;
        }

        // Up to the nearest moment the gap does not grow, so it comes within reach once and
        // bisection can find that time.
        lo = tMin;
        hi = nearest;
        for (var k = 0; k < SearchSteps; k++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Gap(start + (motion * mid), r, box) < skin)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        // hi was within reach whenever it was set, whereas lo may still lie just short of
        // touching.
        toi = hi;
        normal = NormalFrom(start + (motion * toi), box, motion);
        return true;
    }

    /// <summary>
    /// Distance from the sphere's surface to the box, negative once they overlap. With the centre
    /// inside the box it stays at -r however deep it is, so it is no measure of depth there.
    /// </summary>
    private static float Gap(Vector3 center, float r, in WorldShape box) =>
        Vector3.Distance(center, box.ClosestPoint(center)) - r;

    private static Vector3 NormalFrom(Vector3 center, in WorldShape box, Vector3 motion)
    {
        var away = center - box.ClosestPoint(center);
        // A centre in or on the box has no direction away from it, so the normal opposes the
        // motion; Sweep has already turned away motions too short to normalise.
        return away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -Vector3.Normalize(motion);
    }

    private static bool SweepBoxBox(in WorldShape a, in WorldShape b, Vector3 motion, float skin, out float toi, out Vector3 normal)
    {
        // Offset between the centres at time 0, before a has moved.
        var t0 = a.Center - motion - b.Center;
        var first = float.NegativeInfinity;
        var last = float.PositiveInfinity;
        normal = -Vector3.Normalize(motion);
        toi = 0f;
        // Axes 0 to 2 are a's faces, 3 to 5 b's faces and 6 to 14 the edge pairs: k = 11 crosses
        // a's axis 1 with b's axis 2.
        for (var k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3)
            {
                axis = AxisOf(a, k);
            }
            else if (k < 6)
            {
                axis = AxisOf(b, k - 3);
            }
            else
            {
                axis = Vector3.Cross(AxisOf(a, (k - 6) / 3), AxisOf(b, (k - 6) % 3));
                var length2 = axis.LengthSquared();
                if (length2 < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(length2);
            }

            var reach = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) + skin;
            // The boxes touch while their projections overlap on all the axes at once, so the
            // intervals are intersected. Counting the edge as outside means that boxes sliding
            // past exactly at reach do not hit.
            if (!ClipSlab(Vector3.Dot(t0, axis), Vector3.Dot(motion, axis), reach, axis, edgeInside: false, ref first, ref last, ref normal))
            {
                return false;
            }
        }

        // The shared interval lies wholly after the step or wholly before it.
        if (first > 1f || last < 0f)
        {
            return false;
        }

        // A negative entry means they already touched when the step began, which is reported as 0.
        toi = MathF.Max(first, 0f);
        return true;
    }

    /// <summary>
    /// Narrows [first, last] to the times at which a point at <paramref name="offset"/> moving by
    /// <paramref name="speed"/> along <paramref name="axis"/> lies within ±<paramref name="reach"/>;
    /// false when it never does. A point not moving along the axis stays in or out for good.
    /// </summary>
    private static bool ClipSlab(float offset, float speed, float reach, Vector3 axis, bool edgeInside, ref float first, ref float last, ref Vector3 normal)
    {
        if (MathF.Abs(speed) < 1e-9f)
        {
            var outside = edgeInside ? MathF.Abs(offset) > reach : MathF.Abs(offset) >= reach;
            return !outside;
        }

        // With offset -5, speed 10 and reach 1 the point enters at 0.4 and leaves at 0.6. A
        // negative speed gives the two in reverse, hence the swap.
        var enter = (-reach - offset) / speed;
        var leave = (reach - offset) / speed;
        if (enter > leave)
        {
            (enter, leave) = (leave, enter);
        }

        // The latest entry is the moment the point is inside all slabs so far, so its axis
        // supplies the normal, facing against the movement. On a tie the earlier axis stays.
        if (enter > first)
        {
            first = enter;
            normal = speed > 0f ? -axis : axis;
        }

        last = MathF.Min(last, leave);
        return first <= last;
    }

    /// <summary>
    /// Pairs with Component: the same index, 0 to 2, must be used for both, so that each half size
    /// goes with its own axis.
    /// </summary>
    private static Vector3 AxisOf(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
