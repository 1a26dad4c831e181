namespace Convoy.Engine.Platform;

public interface IHaptics
{
    /// <summary>One light impact, the only preset the game uses.</summary>
    void LightImpact();
}

/// <summary>Counts impacts so that headless tests can assert on them; backends may also forward them.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public int Impacts { get; private set; }

    public Action? OnImpact { get; set; }

    public void LightImpact()
    {
        Impacts++;
        OnImpact?.Invoke();
    }
}
