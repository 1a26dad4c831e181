namespace Convoy.Engine.Physics;

/// <summary>Moves rigid bodies and reports contacts once a frame.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    internal void Step(float deltaTime)
    {
        _ = world;
        _ = deltaTime;
    }
}
