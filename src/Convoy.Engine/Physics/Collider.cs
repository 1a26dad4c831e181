namespace Convoy.Engine.Physics;

/// <summary>Base of box and sphere colliders: a solid or trigger volume that physics tests for contacts.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
