/*
 * Exercises the world's pool of effect copies: Spawn shows a copy of a template for some seconds,
 * after which the copy is parked inactive and can serve a later spawn. Time passes only through
 * Step and RunFrames, so the frame counts are chosen to outlast the seconds given or to fall short
 * of them. The templates come from BurstTemplate, whose single burst has 8 particles, so a count
 * of 8 after a step shows that a copy has just played from the start.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Core;

public class EffectPoolTests
{
    [Fact]
    public void A_spawned_copy_shows_for_its_seconds_then_the_next_spawn_plays_it_again_elsewhere()
    {
        var host = new GameHost();
        var template = BurstTemplate();

        var first = host.World.Effects.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, 0.5f);
        host.Step();
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(8, first.GetComponent<ParticleEffect>()!.ParticleCount);

        // Enough frames to outlast the half second, after which the copy is inactive but kept.
        host.RunFrames(30);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, host.World.Effects.ShowingCount);

        var again = host.World.Effects.Spawn(template, new Vector3(-4f, 0f, 9f), Quaternion.Identity, 0.5f);
        host.Step();
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(-4f, 0f, 9f), again.Transform.Position);
        // Eight again, so the second showing neither adds to the particles of the first nor stays
        // empty.
        Assert.Equal(8, again.GetComponent<ParticleEffect>()!.ParticleCount);

        // Two at once are two copies.
        var other = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.5f);
        // The earlier copy has played for a single step and its particles are alive, so it cannot
        // be taken for this spawn.
        Assert.NotSame(again, other);
    }

    [Fact]
    public void Reserved_copies_serve_a_crowd_of_spawns_and_play_exactly_as_fresh_ones()
    {
        var host = new GameHost();
        var template = BurstTemplate();
        host.World.Effects.Reserve(template, 6);
        // Reserve states how many copies there should be at least and does not add: 6 and then 4
        // leave 6, not 10.
        host.World.Effects.Reserve(template, 4);
        Assert.Equal(6, host.World.Effects.CopiesOf(template));
        // Parked copies are inactive and turn up only with includeInactive. Keeping the objects
        // themselves lets the test see that the spawns hand out these very copies.
        var parked = GameObject.FindObjectsOfType<ParticleEffect>(includeInactive: true).Where(e => e.GameObject != template).Select(e => e.GameObject).ToHashSet();
        Assert.Equal(6, parked.Count);
        Assert.All(parked, p => Assert.False(p.ActiveSelf));

        // ToList makes the six spawns happen once, here; a lazy query would spawn again each time
        // it was read.
        var spawned = Enumerable.Range(0, 6).Select(i => host.World.Effects.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity, 0.5f)).ToList();
        host.Step();
        // Compared as sets, so the order in which parked copies are handed out is left open.
        Assert.Equal(parked, spawned.ToHashSet());
        Assert.All(spawned, s => Assert.Equal(8, s.GetComponent<ParticleEffect>()!.ParticleCount));
        Assert.Equal(6, host.World.Effects.CopiesOf(template));

        // One more than reserved is a copy of its own.
        var seventh = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.5f);
        Assert.DoesNotContain(seventh, parked);
        Assert.Equal(7, host.World.Effects.CopiesOf(template));
    }

    [Fact]
    public void A_copy_riding_on_an_object_leaves_it_when_parked_and_one_destroyed_with_it_is_replaced()
    {
        var host = new GameHost();
        var template = BurstTemplate();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 0f, 10f);

        var glow = host.World.Effects.SpawnOn(template, car.Transform, new Vector3(0f, 1f, 0f), Quaternion.Identity, 0.2f);
        Assert.Same(car.Transform, glow.Transform.Parent);
        // The position given to SpawnOn is relative to the object: (0, 1, 0) on a car at z = 10
        // lands at (0, 1, 10).
        Assert.Equal(new Vector3(0f, 1f, 10f), glow.Transform.Position);
        host.RunFrames(15);
        // Parking must detach the copy, or it would be destroyed along with the object it once
        // rode on.
        Assert.Null(glow.Transform.Parent);
        Assert.Equal(0, car.Transform.ChildCount);

        var onCar = host.World.Effects.SpawnOn(template, car.Transform, Vector3.Zero, Quaternion.Identity, 5f);
        Assert.Same(glow, onCar);
        // The copy still has most of its 5 seconds left and goes with its parent, without having
        // been parked first.
        GameObject.DestroyImmediate(car);
        host.RunFrames(2);
        Assert.Equal(0, host.World.Effects.ShowingCount);

        var fresh = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f);
        Assert.NotSame(onCar, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Copies_do_not_outlive_a_scene_load_and_a_gone_template_takes_its_parked_copies()
    {
        var host = new GameHost();
        host.World.Scenes.Register("Next", _ => { });
        var template = BurstTemplate();
        var before = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.1f);
        // These frames outlast the 0.1 seconds, so the copy is already parked when the next scene
        // loads, and is destroyed even so.
        host.RunFrames(10);

        host.World.Scenes.LoadScene("Next");
        host.Step();
        Assert.True(before.IsDestroyed);
        var after = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f);
        Assert.False(after.IsDestroyed);

        // A scene object used as a template: once it is gone its copies are not kept for it.
        var sceneTemplate = new GameObject("spark");
        sceneTemplate.AddComponent<ParticleEffect>();
        var copy = host.World.Effects.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 0.1f);
        // The template goes while its copy is still showing. The copy is checked only after its
        // time is up, when it has to be destroyed instead of parked.
        GameObject.DestroyImmediate(sceneTemplate);
        host.RunFrames(10);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Particle_effects_draw_apart_from_the_game_so_sparks_do_not_change_its_next_number()
    {
        // Each call starts a new world with the same seed and draws one number after three frames.
        // Had the particles taken numbers from World.Random, the draw after four bursts would come
        // from a later place in the sequence.
        int NextGameNumber(int bursts)
        {
            var host = new GameHost(new WorldOptions { Seed = 5 });
            var template = BurstTemplate();
            for (var i = 0; i < bursts; i++)
            {
                host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f);
            }

            host.RunFrames(3);
            return host.World.Random.Range(0, 1_000_000);
        }

        Assert.Equal(NextGameNumber(0), NextGameNumber(4));
    }

    [Fact]
    public void With_none_parked_a_burst_whose_particles_died_serves_the_next_spawn_but_one_still_showing_or_waiting_to_play_does_not()
    {
        var host = new GameHost();
        var template = BurstTemplate();
        var first = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 5f);
        host.Step();
        var second = host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 5f);
        Assert.NotSame(first, second);

        // Both bursts are over long before their show ends: the next spawn plays one of them again.
        host.RunFrames(40);
        // The particles are gone after these frames but the 5 seconds are not over, so the copy is
        // still active and not parked.
        Assert.True(first.ActiveSelf);
        var third = host.World.Effects.Spawn(template, new Vector3(3f, 0f, 0f), Quaternion.Identity, 1f);
        host.Step();
        Assert.Contains(third, new[] { first, second });
        Assert.Equal(new Vector3(3f, 0f, 0f), third.Transform.Position);
        Assert.Equal(8, third.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(2, host.World.Effects.CopiesOf(template));

        // A copy whose caller plays it later is not done while it waits, however long it waits.
        var later = BurstTemplate();
        // Such a copy has no particles while it waits, just like one whose burst is over, so an
        // empty copy alone must not count as finished.
        later.GetComponent<ParticleEffect>()!.PlayOnAwake = false;
        var waiting = host.World.Effects.Spawn(later, Vector3.Zero, Quaternion.Identity, 5f);
        host.RunFrames(40);
        Assert.NotSame(waiting, host.World.Effects.Spawn(later, Vector3.Zero, Quaternion.Identity, 5f));
    }

    [Fact]
    public void A_copy_made_when_none_is_free_has_its_buffers_before_its_first_particles()
    {
        var host = new GameHost();
        var template = BurstTemplate();
        // One step before the spawn keeps whatever the world allocates on its first frame out of
        // the measurement.
        host.Step();
        host.World.Effects.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(3);
        // Compared before the particles are looked up, because the query below allocates on its
        // own account.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, GameObject.FindObjectsOfType<ParticleEffect>().Single(e => e.GameObject != template).ParticleCount);
    }

    /// <summary>
    /// Makes a template that emits 8 particles at time 0 and nothing more, as the rate is zero and
    /// it does not loop. The particles live 0.2 seconds, less than the effect's 0.3, so a played
    /// copy runs out of particles long before a 5-second show ends.
    /// </summary>
    private static GameObject BurstTemplate()
    {
        var template = GameObject.CreateTemplate("burst");
        var fx = template.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.3f;
        fx.EmissionRate = 0f;
        fx.StartLifetime = 0.2f;
        fx.Bursts.Add(new ParticleBurst(0f, 8));
        return template;
    }
}
