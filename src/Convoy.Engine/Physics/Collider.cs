using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>Base of box and sphere colliders: a solid or trigger volume that physics tests for contacts.</summary>
public abstract class Collider : Behaviour
{
    // Physics-world state. PhysicsId is fresh on every registration, so a collider that went away and
    // came back is a new partner for contact pairs; 0 while not registered.
    internal PhysicsWorld? Physics;
    internal int PhysicsId;
    internal bool InList;
    internal Rigidbody? Body;

    // Body is up to date: cleared when the chain of parents changes or a body on it comes or goes.
    internal bool BodyKnown;
    internal WorldShape Shape;

    // The transform's pose stamp when Shape was made; -1 when the collider's own size or centre changed since.
    internal int ShapeStamp = -1;
    internal Vector3 PrevCenter;
    internal bool HasPrev;
    internal Vector3 Motion;
    internal bool Swept;
    internal Vector3 SweptMin;
    internal Vector3 SweptMax;

    public bool IsTrigger
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Owner?.Transform.PhysicsLookAgain();
            }
        }
    }

    /// <summary>The rigid body on this object or its nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => Owner is null ? null : GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider as its transform is now.</summary>
    public Bounds Bounds => CurrentShape().ToBounds();

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape().ClosestPoint(point);

    internal abstract WorldShape ComputeShape();

    /// <summary>The collider's own size or centre changed: its shape is made again at the next step.</summary>
    private protected void ShapeChanged()
    {
        ShapeStamp = -1;
        Owner?.Transform.PhysicsLookAgain();
    }

    /// <summary>The shape physics made last, while neither the pose nor the size changed since; else made now.</summary>
    internal WorldShape CurrentShape() => ShapeStamp >= 0 && ShapeStamp == Transform.PoseStamp ? Shape : ComputeShape();

    internal override void EngineEnable() => World.Current.Physics.Register(this);

    internal override void EngineDisable() => Physics?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        Physics = null;
        PhysicsId = 0;
        InList = false;
        Body = null;
        BodyKnown = false;
        Shape = default;
        ShapeStamp = -1;
        HasPrev = false;
        Motion = default;
        Swept = false;
    }
}
