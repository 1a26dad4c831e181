namespace Convoy.Contracts;

/// <summary>The player's A/B sample, as the game reads it.</summary>
public interface IAbSamples
{
    bool IsPlayerSample(string name);
}
