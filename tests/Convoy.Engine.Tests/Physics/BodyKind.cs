/*
 * Selects what PhysicsScene.AddBody attaches: no Rigidbody, a kinematic one or a dynamic one.
 */
namespace Convoy.Engine.Tests.Physics;

public enum BodyKind
{
    None,
    Kinematic,
    Dynamic,
}
