using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>A box in the object's space, turned by its world rotation and sized by its world scale.</summary>
public sealed class BoxCollider : Collider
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

    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    }

    = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(Center == Vector3.Zero ? t.Position : t.TransformPoint(Center), t.Rotation, half);
    }
}
