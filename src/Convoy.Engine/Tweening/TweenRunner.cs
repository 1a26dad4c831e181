namespace Convoy.Engine.Tweening;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world)
    {
        this.world = world;
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _ = world;
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
