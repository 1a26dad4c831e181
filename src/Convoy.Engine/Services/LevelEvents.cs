namespace Convoy.Engine.Services;

/// <summary>What the game tells about its levels, for whoever listens (the publisher kit).</summary>
public sealed class LevelEvents
{
    /// <summary>A run started; the argument is the level number the player sees.</summary>
    public event Action<int>? RunStarted;

    /// <summary>A run finished: won, and a score.</summary>
    public event Action<bool, int>? RunFinished;

    public void RaiseRunStarted(int level) => RunStarted?.Invoke(level);

    public void RaiseRunFinished(bool won, int score) => RunFinished?.Invoke(won, score);
}
