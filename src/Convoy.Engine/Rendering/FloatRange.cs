namespace Convoy.Engine.Rendering;

/// <summary>A value drawn between <paramref name="Min"/> and <paramref name="Max"/>; a plain number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A fixed range draws nothing from the random source.</summary>
    public float Sample(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}
