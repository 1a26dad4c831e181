using Convoy.Desktop.Audio;
using Convoy.Game.Content;

namespace Convoy.Desktop.Tests;

public class MixLimiterTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(-0.7f)]
    public void Ordinary_levels_pass_unchanged(float sample) => Assert.Equal(sample, MixLimiter.Limit(sample));

    [Fact]
    public void Effects_summed_at_a_busy_moment_stay_below_full_scale_and_keep_their_order()
    {
        // Three crates breaking and a gate hit in the same instant, as the mixer adds them up.
        var clips = new[] { SoundNames.BoxBreak, SoundNames.BoxBreak, SoundNames.BoxBreak, SoundNames.GateHit }.Select(SoundEffects.Create).ToArray();
        var mix = new float[clips.Max(c => c.Samples.Length)];
        foreach (var clip in clips)
        {
            for (var i = 0; i < clip.Samples.Length; i++)
            {
                mix[i] += clip.Samples[i];
            }
        }

        Assert.Contains(mix, s => MathF.Abs(s) > 1f);
        var limited = (float[])mix.Clone();
        MixLimiter.Process(limited);

        Assert.All(limited, s => Assert.True(MathF.Abs(s) < 1f, $"{s} reaches full scale"));
        for (var i = 1; i < mix.Length; i++)
        {
            // Louder in stays louder out: the limiter bends the level, it does not fold it.
            Assert.False(mix[i] > mix[i - 1] ? limited[i] < limited[i - 1] : mix[i] < mix[i - 1] && limited[i] > limited[i - 1], $"sample {i} turns the other way");
        }
    }
}
