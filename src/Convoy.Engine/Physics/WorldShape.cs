using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>A collider's volume in world space: an oriented box or a sphere, with its world AABB.</summary>
internal struct WorldShape
{
    public bool IsSphere;

    /// <summary>Box axes coincide with world axes (any quarter turns), so the AABB is the box itself.</summary>
    public bool AxisAligned;

    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half extents along the box axes; (r, r, r) for a sphere.</summary>
    public Vector3 Half;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>The smallest half extent: how far it may move in a step before a discrete test can miss it.</summary>
    public readonly float MinHalf => IsSphere ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var extent = (Vector3.Abs(ax) * half.X) + (Vector3.Abs(ay) * half.Y) + (Vector3.Abs(az) * half.Z);
        return new WorldShape
        {
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            AxisAligned = IsWorldAxis(ax) && IsWorldAxis(ay) && IsWorldAxis(az),
            Min = center - extent,
            Max = center + extent,
        };
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            IsSphere = true,
            Center = center,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Half = r,
            Radius = radius,
            Min = center - r,
            Max = center + r,
        };
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    public readonly Bounds ToBounds() => Bounds.FromMinMax(Min, Max);

    /// <summary>Half the width of the shape projected on <paramref name="axis"/> (scaled by its length).</summary>
    public readonly float ProjectedRadius(Vector3 axis) => IsSphere
        ? Radius * axis.Length()
        : (Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)))
            + (Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)))
            + (Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis)));

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - Center;
        if (IsSphere)
        {
            var length = d.Length();
            return length <= Radius ? point : Center + (d * (Radius / length));
        }

        return Center
            + (AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X))
            + (AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y))
            + (AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z));
    }

    private static bool IsWorldAxis(Vector3 v)
    {
        const float One = 0.99999f;
        return MathF.Abs(v.X) > One || MathF.Abs(v.Y) > One || MathF.Abs(v.Z) > One;
    }
}
