using Convoy.Engine;

namespace Convoy.Contracts;

/// <summary>What the game tells about its levels, for whoever listens (the publisher kit).</summary>
public sealed class LevelEvents
{
    /// <summary>A run started; the argument is the level number the player sees.</summary>
    public event Action<int>? RunStarted;

    /// <summary>A run finished: won, and a score.</summary>
    public event Action<bool, int>? RunFinished;

    /// <summary>
    /// The world's one instance, kept in its services: made at the first ask, so the side that raises and
    /// the side that listens meet whichever starts first.
    /// </summary>
    public static LevelEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Get<LevelEvents>() is { } events)
        {
            return events;
        }

        events = new LevelEvents();
        world.Services.Register(events);
        return events;
    }

    public void RaiseRunStarted(int level) => RunStarted?.Invoke(level);

    public void RaiseRunFinished(bool won, int score) => RunFinished?.Invoke(won, score);
}
