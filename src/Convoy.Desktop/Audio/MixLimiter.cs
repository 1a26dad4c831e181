namespace Convoy.Desktop.Audio;

/// <summary>
/// Headroom for the final mix: samples up to <see cref="Knee"/> pass as they are, louder ones bend
/// smoothly towards full scale without reaching it, so several effects at once (a volley breaking a row
/// of crates) sound loud instead of clipping into a crackle.
/// </summary>
public static class MixLimiter
{
    public const float Knee = 0.7f;

    private const float Room = 1f - Knee;

    public static void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Limit(samples[i]);
        }
    }

    public static float Limit(float sample)
    {
        var size = MathF.Abs(sample);
        if (size <= Knee || float.IsNaN(sample))
        {
            return sample;
        }

        var bent = Knee + (Room * MathF.Tanh((size - Knee) / Room));

        // Short of full scale: the 16-bit output turns 1.0 into a clipped sample.
        return MathF.CopySign(MathF.Min(bent, 0.999f), sample);
    }
}
