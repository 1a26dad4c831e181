/*
 * Checks particle effects by stepping a host and counting or reading live particles: burst timing,
 * emission rate, stopping, seeding, buffer use, copying, simulation space and shading by age.
 * Nearly every test builds its effects through the Effect helper, which configures them while
 * inactive, so they start with their final settings. Expected counts follow from rate, burst times
 * and lifetime, with frame counts taken at 60 a second.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    [Fact]
    public void Bursts_fire_on_time_particles_expire_and_a_finished_cycle_stops_playing()
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.Looping = false;
            e.Duration = 1f;
            e.EmissionRate = 0f;
            e.StartLifetime = 0.8f;
            e.Bursts.Add(new ParticleBurst(0f, 12));
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        var capped = Effect(e =>
        {
            e.EmissionRate = 0f;
            e.MaxParticles = 20;
            e.Bursts.Add(new ParticleBurst(0f, 50));
        });

        // Only the bursts at time 0 have fired. The capped effect asks for 50 particles and gets
        // its maximum of 20.
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        Assert.Equal(20, capped.ParticleCount);

        // After 40 frames, about 0.67 s, the second burst has joined the first, whose particles
        // live 0.8 s: 12 + 5 = 17.
        host.RunFrames(39);
        Assert.Equal(17, fx.ParticleCount);

        // At 55 frames, about 0.92 s, the first burst has expired and the 5 particles born at 0.5
        // s remain.
        host.RunFrames(15);
        Assert.Equal(5, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        // At 65 frames, about 1.08 s, the one-second cycle is over. Emission has ended, but the
        // effect counts as playing until its last particles die at about 1.3 s.
        host.RunFrames(10);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.IsAlive);

        host.RunFrames(25);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
        Assert.True(fx.Particles.IsEmpty);
    }

    [Theory]
    [InlineData(30f, 0.25f, true, 30)]
    [InlineData(12f, 1f, true, 12)]
    [InlineData(100f, 5f, true, 100)]
    [InlineData(7.5f, 0.3f, true, 7)]
    [InlineData(40f, 0.5f, false, 20)]
    public void Emission_over_one_second_follows_the_rate(float rate, float duration, bool looping, int expected)
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.EmissionRate = rate;
            e.Duration = duration;
            e.Looping = looping;
            // The long lifetime and high cap keep every particle, so the count is the total
            // emitted. The row that does not loop stops after 0.5 s, giving 40 * 0.5 = 20.
            e.StartLifetime = 10f;
            e.MaxParticles = 10_000;
        });

        host.RunSeconds(1f);

        // One particle either way allows for fractions such as 7.5 and for rounding at the edges
        // of frames and cycles.
        Assert.InRange(fx.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_long_frame_spanning_several_short_cycles_fires_the_bursts_of_each()
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.Duration = 0.05f;
            e.EmissionRate = 0f;
            e.StartLifetime = 10f;
            e.Bursts.Add(new ParticleBurst(0f, 2));
            e.Bursts.Add(new ParticleBurst(0.03f, 1));
        });

        for (var i = 0; i < 10; i++)
        {
            // Each 0.1 s step covers two cycles of 0.05 s. Ten steps make 20 cycles of 2 + 1
            // particles, and the 10 s lifetime keeps all 60 alive to be counted.
            host.Step(0.1f);
        }

        Assert.Equal(20 * 3, fx.ParticleCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Stop_reaches_the_children_it_is_asked_to_and_clears_only_when_asked(bool withChildren, bool clear)
    {
        var host = new GameHost();
        var root = Effect(Streaming);
        var child = Effect(Streaming, root.Transform);
        var grandchild = Effect(Streaming, child.Transform);
        host.RunSeconds(0.5f);
        Assert.All([root, child, grandchild], e => Assert.True(e.ParticleCount > 0));

        root.Stop(withChildren, clear);

        Assert.False(root.IsPlaying);
        // Comparing with the flag tests both ways: without clear, particles already born must
        // still be there right after the stop.
        Assert.Equal(clear, root.ParticleCount == 0);
        foreach (var below in new[] { child, grandchild })
        {
            Assert.Equal(!withChildren, below.IsPlaying);
            Assert.Equal(clear && withChildren, below.ParticleCount == 0);
        }

        // This outlasts the 1 s lifetime, so the root's leftovers are gone, while children that
        // were not stopped keep emitting.
        host.RunSeconds(1.2f);
        Assert.Equal(0, root.ParticleCount);
        Assert.False(root.IsAlive);
        Assert.Equal(!withChildren, grandchild.ParticleCount > 0);

        // Play without arguments reaches the whole tree, whichever part of it was stopped.
        root.Play();
        Assert.All([root, child, grandchild], e => Assert.True(e.IsPlaying));
    }

    [Fact]
    public void The_same_seed_repeats_an_effect_exactly_and_another_seed_does_not()
    {
        // Each run has its own host and seed. The ranges and the sphere shape give the random
        // numbers something to change, and the array copy keeps the result after the run ends.
        static Particle[] Run(int seed)
        {
            var host = new GameHost(new WorldOptions { Seed = seed });
            var fx = Effect(e =>
            {
                e.StartSpeed = new FloatRange(2f, 6f);
                e.StartSize = new FloatRange(0.1f, 0.4f);
                e.StartLifetime = new FloatRange(0.5f, 1.5f);
                e.Gravity = new Vector3(0f, -9.81f, 0f);
                e.EmissionRate = 40f;
                e.Bursts.Add(new ParticleBurst(0f, 10));
                e.Shape = ParticleShape.Sphere;
            });
            host.RunSeconds(1f);
            return fx.Particles.ToArray();
        }

        var first = Run(7);
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.0113f)]
    public void A_prepared_looping_stream_never_grows_its_buffer_in_play(float step)
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.PlayOnAwake = false;
            e.EmissionRate = 40f;
            e.StartLifetime = new FloatRange(0.3f, 0.6f);
            e.MaxParticles = 1000;
        });
        // PlayOnAwake is off so that the buffer can be prepared before the first particle is born.
        fx.PrepareBuffer();
        fx.Play();
        // One step runs before measuring, so that work done only on the first step is not counted.
        host.Step(step);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var t = 0f; t < 6f; t += step)
        {
            host.Step(step);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 40 a second and a mean life of 0.45 s about 18 particles are alive, which proves that
        // the stream really ran while nothing was allocated.
        Assert.True(fx.ParticleCount > 15);
    }

    [Fact]
    public void A_copy_has_its_own_buffer_and_starts_empty()
    {
        var host = new GameHost();
        var original = Effect(e =>
        {
            e.PlayOnAwake = false;
            e.EmissionRate = 0f;
            e.StartSpeed = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 10));
        });
        original.Play();
        host.Step();
        Assert.Equal(10, original.ParticleCount);

        var copy = GameObject.Instantiate(original, new Vector3(100f, 0f, 0f), Quaternion.Identity);
        // The original holds 10 particles when it is copied, yet the copy starts with none and is
        // not playing.
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        copy.Play();
        host.Step();

        Assert.Equal(10, copy.ParticleCount);
        Assert.Equal(10, original.ParticleCount);
        // The start speed is 0, so particles stay near their own emitter. The two are 100 apart,
        // and a shared buffer would mix the positions.
        Assert.All(original.Particles.ToArray(), p => Assert.True(p.Position.Length() < 2f));
        Assert.All(copy.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(100f, 0f, 0f)) < 2f));

        copy.Clear();
        Assert.Equal(10, original.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_travel_with_it(SimulationSpace space, float expectedX)
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.SimulationSpace = space;
            e.EmissionRate = 0f;
            e.StartSpeed = 0f;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        host.Step();

        // Speed and shape radius are 0, so all the particles were born at the origin. Moving the
        // emitter by 10 leaves world particles at X = 0 and carries local ones to X = 10.
        fx.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();

        Assert.Equal(5, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            Near.Equal(new Vector3(expectedX, 0f, 0f), fx.ToWorld(p));
        }
    }

    [Fact]
    public void A_particle_read_shows_the_size_and_colour_of_its_age_whether_it_was_just_born_or_has_aged()
    {
        var host = new GameHost();
        var fx = Effect(e =>
        {
            e.EmissionRate = 0f;
            e.StartLifetime = 1f;
            e.StartSize = 2f;
            e.EndSizeScale = 0f;
            e.StartColor = Color.White;
            e.EndColor = Color.Black;
            e.FadeOut = true;
            e.Bursts.Add(new ParticleBurst(0f, 3));
        });

        host.Step();
        AssertShadedByAge(fx);

        // Read, then aged by several steps without a read in between, then read again.
        host.RunFrames(20);
        AssertShadedByAge(fx);
        // Emit adds its particles without a step, so new ones and ones aged by 21 frames are read
        // from the same buffer.
        fx.Emit(2);
        Assert.Equal(5, fx.ParticleCount);
        AssertShadedByAge(fx);
    }

    /// <summary>
    /// Expects the settings of the test above: size falls from 2 to 0 and white fades to black and
    /// clear, all linearly. At a normalized age of 0.25 the size is 1.5, with red and alpha at
    /// 0.75. The count check keeps the loop from passing on no particles.
    /// </summary>
    private static void AssertShadedByAge(ParticleEffect fx)
    {
        Assert.NotEqual(0, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            var t = p.NormalizedAge;
            Assert.Equal(2f * (1f - t), p.Size, 1e-4f);
            Assert.Equal(1f - t, p.Color.R, 1e-4f);
            Assert.Equal(1f - t, p.Color.A, 1e-4f);
        }
    }

    /// <summary>
    /// At 50 a second there are about 25 particles after half a second, and all are gone 1 s after
    /// emission stops.
    /// </summary>
    private static void Streaming(ParticleEffect e)
    {
        e.EmissionRate = 50f;
        e.StartLifetime = 1f;
    }

    /// <summary>An effect configured before it goes live, as a scene builder makes one.</summary>
    private static ParticleEffect Effect(Action<ParticleEffect> configure, Transform? parent = null)
    {
        var go = new GameObject("fx", parent);
        // On an active object the component would go live before configure had run, with its
        // default settings.
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        configure(fx);
        go.SetActive(true);
        return fx;
    }
}
