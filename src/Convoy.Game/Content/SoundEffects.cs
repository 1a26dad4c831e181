/*
 * Builds the game's sound clips from arithmetic alone. Create picks a generator by resource name,
 * the generator fills a float array sample by sample without regard to final loudness, and Finish
 * then scales it in place and fades its ends before it is wrapped in an AudioClip. Generators
 * share the helpers at the bottom: Noise and BandPass keep their running state in the caller's
 * locals, so samples must be computed in order, from first to last. Nothing mutable is static,
 * which lets GeneratedContent call Create from several threads at once.
 */
using Convoy.Engine.Audio;

namespace Convoy.Game.Content;

/// <summary>
/// Synthesized one-shot effects, 22050 Hz mono. Every clip starts and ends at exactly zero behind short fades,
/// and all noise comes from fixed seeds, so the same name always gives the same samples.
/// </summary>
public static class SoundEffects
{
    public const int SampleRate = 22050;

    /// <summary>
    /// One full turn in radians. Phases are kept either in radians, stepped by Tau * frequency *
    /// Dt, or in cycles, stepped by frequency * Dt and passed through Wrap; the two kinds must not
    /// be mixed.
    /// </summary>
    private const float Tau = MathF.PI * 2f;
    private const float Dt = 1f / SampleRate;

    public static AudioClip Create(string name)
    {
        // The second value is the target peak for Finish, so the mix factors inside a generator
        // set only the balance between its layers, not the clip's loudness. A name added to
        // SoundNames.All needs an arm here too, or registration ends in the exception below.
        var (samples, peak) = name switch
        {
            SoundNames.Shot => (Shot(), 0.8f),
            SoundNames.Block => (Block(), 0.8f),
            SoundNames.Delete => (Delete(), 0.7f),
            SoundNames.GreenGate => (GreenGate(), 0.7f),
            SoundNames.RedGate => (RedGate(), 0.7f),
            SoundNames.Collect => (Collect(), 0.65f),
            SoundNames.GateHit => (GateHit(), 0.7f),
            SoundNames.BoxBreak => (BoxBreak(), 0.85f),
            SoundNames.Skid => (Skid(), 0.6f),
            SoundNames.Engine => (Engine(), 0.7f),
            SoundNames.CarUpgrade => (CarUpgrade(), 0.7f),
            SoundNames.FracturedBox => (FracturedBox(), 0.8f),
            SoundNames.GunChange => (GunChange(), 0.7f),
            SoundNames.ManHit => (ManHit(), 0.8f),
            SoundNames.ManDeath => (ManDeath(), 0.7f),
            SoundNames.ChestOpen => (ChestOpen(), 0.7f),
            SoundNames.FinalBox => (FinalBox(), 0.9f),
            _ => throw new ArgumentException($"unknown sound effect '{name}'", nameof(name)),
        };
        Finish(samples, peak);
        return new AudioClip(name, SampleRate, samples);
    }

    // A sharp, falling laser-ish crack: square sweep plus a noise burst.
    private static float[] Shot()
    {
        // The result depends on the layers' different decay times: the noise fades over 12 ms, the
        // tone over 30 ms, so the crack is heard first and the sweep trails it.
        var s = Buffer(0.14f);
        var noise = 0x1234567u;
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            // Pitch falls from 1480 Hz towards 180 Hz. The phase is summed step by step because
            // the frequency changes; computing sin(Tau * f * t) with a moving f would give the
            // wrong pitch.
            phase += Tau * (180f + (1300f * MathF.Exp(-t / 0.025f))) * Dt;
            // One-pole low-pass: lp moves 35% of the way to each new noise value, which dulls the
            // hiss. A smaller factor, as in Block or ManHit, dulls it more.
            lp += 0.35f * (Noise(ref noise) - lp);
            s[i] = (0.6f * MathF.Tanh(3f * MathF.Sin(phase)) * MathF.Exp(-t / 0.03f)) + (0.8f * lp * MathF.Exp(-t / 0.012f));
        }

        return s;
    }

    // A soft wooden thud as a block lands.
    private static float[] Block()
    {
        var s = Buffer(0.16f);
        var noise = 0xB10Cu;
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            // The body drops from 220 Hz to 110 Hz; the fixed 660 Hz partial below adds the knock
            // and dies within a few hundredths of a second.
            phase += Tau * (110f + (110f * MathF.Exp(-t / 0.03f))) * Dt;
            lp += 0.2f * (Noise(ref noise) - lp);
            s[i] = (MathF.Sin(phase) * MathF.Exp(-t / 0.05f))
                + (0.35f * MathF.Sin(Tau * 660f * t) * MathF.Exp(-t / 0.018f))
                + (1.2f * lp * MathF.Exp(-t / 0.006f));
        }

        return s;
    }

    // A falling whoosh: noise through a band sweeping down, over a sinking tone.
    private static float[] Delete()
    {
        var s = Buffer(0.3f);
        var noise = 0xDE1E7Eu;
        var (low, band) = (0f, 0f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var u = t / 0.3f;
            // The band centre glides by equal ratios, from 2200 Hz at u = 0 to 286 Hz at u = 1
            // (2200 * 0.13). The 0.3 dividing t must match the buffer length for u to span 0 to 1.
            var centre = 2200f * MathF.Pow(0.13f, u);
            band = BandPass(Noise(ref noise), centre, 0.5f, ref low, band);
            phase += Tau * (700f - (550f * u)) * Dt;
            // The exponent moves the swell forward: the sine peaks where u^0.6 = 0.5, at u of
            // about 0.31, and is zero at both ends.
            var shape = MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f));
            s[i] = ((0.9f * band) + (0.3f * MathF.Sin(phase))) * shape;
        }

        return s;
    }

    // A bright rising major arpeggio: the good gate.
    private static float[] GreenGate()
    {
        // Four notes 75 ms apart: the last begins at 0.225 s and has the rest of the 0.42 s to
        // ring. Adding notes or widening the step needs a longer clip.
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        return Arpeggio(0.42f, notes, 0.075f, 0.12f, 0.5f);
    }

    // A low detuned buzzer sinking by a tritone: the bad gate.
    private static float[] RedGate()
    {
        var s = Buffer(0.4f);
        var (pa, pb) = (0f, 0f);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var f = (t < 0.17f ? 233f : 165f) * (1f + (0.015f * MathF.Sin(Tau * 9f * t)));
            pa = Wrap(pa + (f * Dt));
            // The second saw runs 1.2% sharp, so the pair beats at about 2.8 Hz while the base is
            // 233 Hz.
            pb = Wrap(pb + (f * 1.012f * Dt));
            var saw = (pa * 2f) - 1f + ((pb * 2f) - 1f);
            lp += 0.25f * (saw - lp);
            // The dip to 15% spans the pitch change at 0.17 s and hides it. Its own edges are hard
            // steps, which Smooth rounds off afterwards.
            var gap = t is > 0.15f and < 0.19f ? 0.15f : 1f;
            s[i] = lp * gap * (1f - (0.5f * t / 0.4f));
        }

        Smooth(s, 40);
        return s;
    }

    // A two-step coin blip.
    private static float[] Collect()
    {
        var s = Buffer(0.22f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var second = t >= 0.06f;
            // The phase carries over when the pitch changes, so the wave itself does not jump;
            // only the envelope does, from 0.8 to 1, and Smooth softens that.
            phase += Tau * (second ? 1318.5f : 987.77f) * Dt;
            var env = second ? MathF.Exp(-(t - 0.06f) / 0.06f) : 0.8f;
            s[i] = ((0.7f * MathF.Sin(phase)) + (0.3f * MathF.Tanh(4f * MathF.Sin(phase)))) * env;
        }

        Smooth(s, 20);
        return s;
    }

    // A metallic ping: inharmonic partials that fade at different rates.
    private static float[] GateHit()
    {
        var s = Buffer(0.12f);
        var noise = 0x6A7Eu;
        ReadOnlySpan<float> partials = [1210f, 1747f, 2650f, 3315f];
        ReadOnlySpan<float> decays = [0.05f, 0.035f, 0.022f, 0.015f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var v = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                // Partial k is divided by k + 1, giving levels 1, 1/2, 1/3 and 1/4, and the higher
                // ones also die sooner. Both spans are indexed by k, so they must have the same
                // length.
                v += MathF.Sin(Tau * partials[k] * t) * MathF.Exp(-t / decays[k]) / (k + 1);
            }

            s[i] = v + (0.5f * Noise(ref noise) * MathF.Exp(-t / 0.003f));
        }

        return s;
    }

    // Crunching crate: a thump and a run of crackling noise bursts.
    private static float[] BoxBreak()
    {
        var s = Buffer(0.36f);
        var noise = 0xB0C5u;
        ReadOnlySpan<float> cracks = [0f, 0.035f, 0.08f, 0.13f, 0.2f];
        var (low, band) = (0f, 0f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var burst = 0f;
            for (var k = 0; k < cracks.Length; k++)
            {
                if (t >= cracks[k])
                {
                    // Later cracks are longer and weaker: k = 0 decays over 12 ms at full level, k
                    // = 4 over 36 ms at 1 / 2.6, about 0.38. They only gate one continuous noise
                    // band.
                    burst += MathF.Exp(-(t - cracks[k]) / (0.012f + (0.006f * k))) / (1f + (0.4f * k));
                }
            }

            band = BandPass(Noise(ref noise), 1400f, 0.9f, ref low, band);
            s[i] = (band * burst * 1.6f) + (0.8f * MathF.Sin(Tau * 85f * t) * MathF.Exp(-t / 0.06f));
        }

        return s;
    }

    // Tyre screech: a warbling high tone riding on band-passed hiss.
    private static float[] Skid()
    {
        var s = Buffer(0.5f);
        var noise = 0x5C1Du;
        var (low, band) = (0f, 0f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            phase += Tau * (1150f + (70f * MathF.Sin(Tau * 23f * t)) - (200f * t)) * Dt;
            band = BandPass(Noise(ref noise), 2600f, 0.4f, ref low, band);
            var env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (0.5f - t) / 0.15f);
            // The overtone at 2.02 times the pitch needs the unwrapped phase: wrapping it each
            // cycle would make this sine jump, since 2.02 is not a whole number.
            s[i] = ((0.5f * MathF.Sin(phase)) + (0.25f * MathF.Sin(2.02f * phase)) + (0.5f * band)) * env;
        }

        return s;
    }

    // A short rev: a throbbing low saw whose pitch climbs.
    private static float[] Engine()
    {
        var s = Buffer(0.6f);
        var noise = 0xE9u;
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            // A quarter sine takes the pitch from 55 Hz to 100 Hz in 0.45 s, after which Min holds
            // it there.
            var f = 55f + (45f * MathF.Sin(MathF.PI * 0.5f * MathF.Min(1f, t / 0.45f)));
            phase = Wrap(phase + (f * Dt));
            // Loudness throbs twice per cycle between 0.2 and 1. The whole-number factor keeps
            // this sine continuous when the phase wraps.
            var firing = 0.6f + (0.4f * MathF.Sin(Tau * phase * 2f));
            var raw = ((phase * 2f) - 1f + (0.15f * Noise(ref noise))) * firing;
            lp += 0.12f * (raw - lp);
            var env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (0.6f - t) / 0.15f);
            s[i] = lp * env;
        }

        return s;
    }

    // A rising power-up sweep finished by a sparkling arpeggio.
    private static float[] CarUpgrade()
    {
        var s = Buffer(0.6f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var u = MathF.Min(1f, t / 0.35f);
            phase += Tau * (300f * MathF.Pow(4f, u) * (1f + (0.02f * MathF.Sin(Tau * 12f * t)))) * Dt;
            // Both halves meet at 0.7 when t = 0.35, so the envelope has no step as the sweep
            // turns into its decay.
            var env = t < 0.35f ? 0.3f + (0.4f * u) : 0.7f * MathF.Exp(-(t - 0.35f) / 0.05f);
            s[i] = ((0.6f * MathF.Sin(phase)) + (0.25f * MathF.Sin(2f * phase))) * env;
        }

        ReadOnlySpan<float> notes = [783.99f, 987.77f, 1174.66f, 1567.98f];
        var sparkle = Arpeggio(0.6f, notes, 0.06f, 0.1f, 0.4f);
        var start = (int)(0.3f * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            // The arpeggio is mixed in from 0.3 s. It is as long as this clip, so i - start stays
            // in range, and its later part is simply not used.
            s[i] += 0.8f * sparkle[i - start];
        }

        return s;
    }

    // A dry split of wood: a knock and a short band of noise.
    private static float[] FracturedBox()
    {
        var s = Buffer(0.2f);
        var noise = 0xF2AC7u;
        var (low, band) = (0f, 0f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            band = BandPass(Noise(ref noise), 1800f, 0.7f, ref low, band);
            // A second, weaker crack 50 ms after the first, cut from the same noise band.
            var second = t >= 0.05f ? MathF.Exp(-(t - 0.05f) / 0.01f) * 0.6f : 0f;
            s[i] = (band * ((1.4f * MathF.Exp(-t / 0.018f)) + second)) + (0.7f * MathF.Sin(Tau * 420f * t) * MathF.Exp(-t / 0.03f));
        }

        return s;
    }

    // Click-clack: two ringing metal transients with a slide between.
    private static float[] GunChange()
    {
        var s = Buffer(0.18f);
        var noise = 0x6C6Cu;
        var (low, band) = (0f, 0f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            band = BandPass(Noise(ref noise), 3500f, 0.6f, ref low, band);
            var click = MathF.Exp(-t / 0.008f) * ((0.7f * MathF.Sin(Tau * 2900f * t)) + band);
            // The half sine is zero at 15 ms and again 70 ms later, so the slide enters and leaves
            // without a click.
            var slide = t is > 0.015f and < 0.085f ? 0.15f * band * MathF.Sin(MathF.PI * (t - 0.015f) / 0.07f) : 0f;
            var clack = 0f;
            if (t >= 0.09f)
            {
                // Time restarts at the clack so that its sines begin at zero.
                var u = t - 0.09f;
                clack = MathF.Exp(-u / 0.012f) * ((0.8f * MathF.Sin(Tau * 1900f * u)) + (0.5f * MathF.Sin(Tau * 300f * u)) + band);
            }

            s[i] = click + slide + clack;
        }

        return s;
    }

    // A dull punch.
    private static float[] ManHit()
    {
        var s = Buffer(0.13f);
        var noise = 0x417u;
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            // The punch is a drop from 185 Hz to 55 Hz with a 20 ms time constant.
            phase += Tau * (55f + (130f * MathF.Exp(-t / 0.02f))) * Dt;
            lp += 0.15f * (Noise(ref noise) - lp);
            s[i] = (MathF.Sin(phase) * MathF.Exp(-t / 0.04f)) + (1.5f * lp * MathF.Exp(-t / 0.012f));
        }

        return s;
    }

    // A falling voice-like groan: a saw through two formant bands.
    private static float[] ManDeath()
    {
        var s = Buffer(0.5f);
        var (l1, b1, l2, b2) = (0f, 0f, 0f, 0f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            var u = t / 0.5f;
            var f = (300f * MathF.Pow(0.35f, u)) * (1f + (0.03f * MathF.Sin(Tau * 6f * t)));
            phase = Wrap(phase + (f * Dt));
            var saw = (phase * 2f) - 1f;
            // Each formant has its own low and band state; sharing them would blend the two
            // filters. Low damping makes them resonate, and both centres sink along with the
            // pitch.
            b1 = BandPass(saw, 750f - (250f * u), 0.25f, ref l1, b1);
            b2 = BandPass(saw, 1150f - (300f * u), 0.3f, ref l2, b2);
            var env = MathF.Min(1f, t / 0.03f) * (1f - (0.6f * u));
            s[i] = (b1 + (0.6f * b2)) * env;
        }

        return s;
    }

    // A wooden creak, then a bell-like chime.
    private static float[] ChestOpen()
    {
        var s = Buffer(0.6f);
        var noise = 0xC4E57u;
        var (low, band) = (0f, 0f);
        var creakPhase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            if (t < 0.22f)
            {
                // The creak is a train of narrow pulses slowing from 70 to about 57 per second;
                // the noise shifts each step by up to 8 Hz to make it uneven.
                creakPhase = Wrap(creakPhase + ((70f - (60f * t) + (8f * Noise(ref noise))) * Dt));
                var pulse = creakPhase < 0.08f ? 1f : 0f;
                band = BandPass(pulse, 900f, 0.2f, ref low, band);
                s[i] = band * 0.9f * MathF.Sin(MathF.PI * t / 0.22f);
            }
        }

        ReadOnlySpan<float> notes = [1318.5f, 1661.2f, 1975.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = 0.2f + (n * 0.07f);
            // Chimes start at 0.2, 0.27 and 0.34 s. The first overlaps the creak's last 20 ms,
            // hence the addition to what is already in the buffer.
            for (var i = (int)(start * SampleRate); i < s.Length; i++)
            {
                var u = (i * Dt) - start;
                var env = MathF.Min(1f, u / 0.004f) * MathF.Exp(-u / 0.12f);
                var bell = MathF.Sin(Tau * notes[n] * u) + (0.4f * MathF.Sin(Tau * notes[n] * 2.76f * u) * MathF.Exp(-u / 0.04f));
                s[i] += 0.45f * bell * env;
            }
        }

        return s;
    }

    // The big finale: a deep boom, a crack and falling debris.
    private static float[] FinalBox()
    {
        var s = Buffer(0.6f);
        var noise = 0xF17A1u;
        var lp = 0f;
        var (low, band) = (0f, 0f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dt;
            phase += Tau * (32f + (70f * MathF.Exp(-t / 0.06f))) * Dt;
            // One noise value feeds both filters, so the rumble and the crack come from the same
            // draw; calling Noise twice would change the whole sequence.
            var n = Noise(ref noise);
            lp += 0.08f * (n - lp);
            band = BandPass(n, 1200f, 0.8f, ref low, band);
            // Debris starts at 80 ms and is chopped 31 times a second between silence and full
            // level.
            var debris = t > 0.08f ? band * 0.5f * MathF.Exp(-(t - 0.08f) / 0.15f) * (0.5f + (0.5f * MathF.Sin(Tau * 31f * t))) : 0f;
            s[i] = (MathF.Sin(phase) * MathF.Exp(-t / 0.2f)) + (2f * lp * MathF.Exp(-t / 0.12f))
                + (band * MathF.Exp(-t / 0.01f)) + debris;
        }

        return s;
    }

    // Notes one after another, each a soft triangle with an octave shimmer and its own decay.
    private static float[] Arpeggio(float seconds, ReadOnlySpan<float> notes, float step, float decay, float level)
    {
        var s = Buffer(seconds);
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * step;
            var phase = 0f;
            // Each note rings on to the end of the buffer, so notes overlap and are summed.
            for (var i = (int)(start * SampleRate); i < s.Length; i++)
            {
                var u = (i * Dt) - start;
                phase = Wrap(phase + (notes[n] * Dt));
                // Maps a phase in cycles to a triangle: 0 gives 1, 0.25 gives 0, 0.5 gives -1. It
                // begins at its top, so the 5 ms attack is what prevents a click.
                var triangle = (4f * MathF.Abs(phase - 0.5f)) - 1f;
                var env = MathF.Min(1f, u / 0.005f) * MathF.Exp(-u / decay);
                s[i] += level * env * (triangle + (0.3f * MathF.Sin(Tau * 2f * phase)));
            }
        }

        return s;
    }

    /// <summary>
    /// Fractions of a sample are cut off. The array starts zeroed, which Arpeggio and ChestOpen
    /// rely on when they add into it.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Keeps a phase in cycles within one turn, so 1.25 becomes 0.25 and precision does not fall as
    /// the clip goes on.
    /// </summary>
    private static float Wrap(float phase) => phase - MathF.Floor(phase);

    // Xorshift32: cheap, seedable and identical on every platform.
    private static float Noise(ref uint state)
    {
        // The seed must not be zero: zero maps to itself and the output would stay at -1. Results
        // lie between -1 and 1.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    // Chamberlin state-variable filter step; returns the new band-pass output.
    private static float BandPass(float input, float centre, float damping, ref float low, float band)
    {
        // The centre is capped at 3675 Hz, where f reaches 1, because this filter becomes unstable
        // at high coefficients. Callers must store the result and pass it back as band on the next
        // sample.
        var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
        low += f * band;
        var high = input - low - (damping * band);
        return band + (f * high);
    }

    // Moving average over a few samples to round off hard steps inside a clip.
    private static void Smooth(float[] s, int width)
    {
        // The window needs the unsmoothed values after s has been overwritten, hence the copy.
        var copy = (float[])s.Clone();
        var sum = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            sum += copy[i];
            if (i >= width)
            {
                sum -= copy[i - width];
            }

            // Dividing by the full width even before the window is full makes the start ramp up
            // from near zero. The width must be positive.
            s[i] = sum / width;
        }
    }

    // Scales to the wanted peak, then fades both ends so the clip starts and stops at exactly zero.
    private static void Finish(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // A silent clip keeps a gain of 0 rather than dividing by zero.
        var gain = max > 0f ? peak / max : 0f;
        // Fades last 66 samples (3 ms) in and 264 (12 ms) out, or a quarter of a very short clip,
        // so the two never overlap.
        var fadeIn = Math.Min(s.Length / 4, SampleRate * 3 / 1000);
        var fadeOut = Math.Min(s.Length / 4, SampleRate * 12 / 1000);
        for (var i = 0; i < s.Length; i++)
        {
            var g = gain;
            if (i < fadeIn)
            {
                // A raised cosine: 0 at the first sample, 0.5 halfway, close to 1 at the end of
                // the fade. As it follows the scaling, a peak inside a fade ends up below the
                // target.
                g *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeIn));
            }

            var fromEnd = s.Length - 1 - i;
            if (fromEnd < fadeOut)
            {
                g *= 0.5f - (0.5f * MathF.Cos(MathF.PI * fromEnd / fadeOut));
            }

            s[i] = Math.Clamp(s[i] * g, -1f, 1f);
        }
    }
}
