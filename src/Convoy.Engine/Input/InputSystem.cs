namespace Convoy.Engine.Input;

/// <summary>Turns finger events into UI presses and world drags at the start of each frame.</summary>
public sealed class InputSystem
{
    private readonly World world;

    internal InputSystem(World world)
    {
        this.world = world;
    }

    internal void BeginFrame()
    {
        _ = world;
    }
}
