using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>A sphere in the object's space; the largest axis of the world scale sizes it, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    }

    = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return WorldShape.Sphere(Center == Vector3.Zero ? t.Position : t.TransformPoint(Center), MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
