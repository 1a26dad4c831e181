namespace Convoy.Engine;

/// <summary>The one source of every random draw, so a seed repeats a whole game.</summary>
public sealed class RandomSource(int seed)
{
    private readonly Random random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>A whole number in [min, max); max itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)random.NextDouble());

    /// <summary>A number in [0, 1].</summary>
    public float Value => (float)random.NextDouble();
}
