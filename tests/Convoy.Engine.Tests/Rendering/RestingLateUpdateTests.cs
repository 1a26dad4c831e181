using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>
/// An animator at rest and a finished effect leave the LateUpdate walk; woken, they must move again from
/// the next frame, in the place in the order they always had.
/// </summary>
public class RestingLateUpdateTests
{
    /// <summary>Writes down the height of the watched object when its LateUpdate runs.</summary>
    private sealed class Watcher : Behaviour
    {
        public Transform? Watched { get; set; }

        public List<float> Seen { get; } = [];

        protected internal override void LateUpdate() => Seen.Add(Watched!.LocalPosition.Y);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("bool")]
    [InlineData("switched off and on")]
    public void An_animator_woken_after_resting_moves_from_the_next_frame_between_the_ones_around_it(string wake)
    {
        var host = new GameHost();
        var before = new GameObject("before").AddComponent<Watcher>();
        var crate = new GameObject("crate");
        var animator = crate.AddComponent<Animator>();
        animator.AddTriggerMotion("Hit", Motion.PunchPosition(new Vector3(0f, 1f, 0f), 0.5f));
        animator.AddBoolMotion("Bob", Motion.Bob(new Vector3(0f, 1f, 0f), 0.5f));
        var after = new GameObject("after").AddComponent<Watcher>();
        before.Watched = after.Watched = crate.Transform;
        host.RunFrames(10);
        Assert.All(before.Seen.Concat(after.Seen), y => Assert.Equal(0f, y));

        switch (wake)
        {
            case "trigger":
                animator.SetTrigger("Hit");
                break;
            case "bool":
                animator.SetBool("Bob", true);
                break;
            default:
                animator.SetBool("Bob", true);
                animator.Enabled = false;
                host.RunFrames(3);
                animator.Enabled = true;
                break;
        }

        before.Seen.Clear();
        after.Seen.Clear();
        host.Step();

        // The one walked before the animator still sees the rest pose; the one after sees the motion.
        Assert.Equal(0f, before.Seen.Single());
        Assert.NotEqual(0f, after.Seen.Single());
        host.RunFrames(3);
        Assert.Equal(after.Seen[^2], before.Seen[^1]);
    }

    [Theory]
    [InlineData("emit")]
    [InlineData("play")]
    public void A_finished_effect_made_to_show_particles_again_ages_them_out(string wake)
    {
        var host = new GameHost();
        var go = new GameObject("fx");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.1f;
        fx.EmissionRate = 0f;
        fx.StartLifetime = 0.2f;
        fx.Bursts.Add(new ParticleBurst(0f, 4));
        go.SetActive(true);
        host.RunFrames(30);
        Assert.False(fx.IsAlive);

        if (wake == "emit")
        {
            fx.Emit(3);
        }
        else
        {
            fx.Play();
        }

        host.Step();
        Assert.True(fx.ParticleCount > 0);
        host.RunFrames(30);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }
}
