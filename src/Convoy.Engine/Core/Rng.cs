/*
 * Looks up World.Current on each call, so draws advance that world's seeded sequence.
 */
namespace Convoy.Engine;

/// <summary>The current world's random source.</summary>
public static class Rng
{
    /// <summary>
    /// An empty range returns min without drawing.
    /// </summary>
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);

    public static float Range(float min, float max) => World.Current.Random.Range(min, max);

    public static float Value => World.Current.Random.Value;
}
