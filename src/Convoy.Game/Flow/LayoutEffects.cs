using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// The effect copies a layout's pieces will show (breaks, explosions, pickups, gate glows), made over the
/// garage frames before the run, so that the run takes parked copies instead of making first ones.
/// </summary>
internal static class LayoutEffects
{
    /// <summary>Copies of one effect at most: more pieces than this rarely show the same effect at once.</summary>
    internal const int MostPerEffect = 24;

    /// <summary>Copies made per frame, so the reserve never weighs on one garage frame.</summary>
    internal const int CopiesPerStep = 4;

    /// <summary>Particle buffers of the pieces' own effects sized per frame.</summary>
    internal const int BuffersPerStep = 16;

    /// <summary>Garage frames left alone after a level load before the reserve begins.</summary>
    internal const int WaitFrames = 20;

    /// <summary>Each effect template the pieces under <paramref name="layout"/> point to, with how many pieces do.</summary>
    public static List<(GameObject Template, int Uses, bool OwnMaterial)> Count(GameObject layout)
    {
        var uses = new Dictionary<GameObject, (int Uses, bool OwnMaterial)>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();

        void Add(GameObject? template, bool ownMaterial = false)
        {
            if (template is null)
            {
                return;
            }

            if (!uses.TryGetValue(template, out var entry))
            {
                order.Add(template);
            }

            uses[template] = (entry.Uses + 1, entry.OwnMaterial || ownMaterial);
        }

        foreach (var o in layout.GetComponentsInChildren<TrackObstacle>(includeInactive: true))
        {
            Add(o.RedCollectGateParticle);
        }

        foreach (var b in layout.GetComponentsInChildren<Box>(includeInactive: true))
        {
            Add(b.particlesBox);
        }

        foreach (var m in layout.GetComponentsInChildren<Man>(includeInactive: true))
        {
            Add(m.particlesBox);
        }

        foreach (var b in layout.GetComponentsInChildren<Barrel>(includeInactive: true))
        {
            Add(b.BarrelExplosion);
        }

        foreach (var e in layout.GetComponentsInChildren<EndBox>(includeInactive: true))
        {
            Add(e.particlesBox);
        }

        foreach (var c in layout.GetComponentsInChildren<BoxFracturedChild>(includeInactive: true))
        {
            Add(c.particlesBox);
        }

        foreach (var g in layout.GetComponentsInChildren<FireStatGate>(includeInactive: true))
        {
            Add(g.Pparticles);
            Add(g.GreenCollectGateParticle);
            Add(g.RedCollectGateParticle);
        }

        foreach (var g in layout.GetComponentsInChildren<DoubleTrippleGAte>(includeInactive: true))
        {
            Add(g.Pparticles);
        }

        foreach (var c in layout.GetComponentsInChildren<CollectableBlock>(includeInactive: true))
        {
            Add(c.particlesBox, ownMaterial: true);
            Add(c.CollectedParticle);
        }

        foreach (var c in layout.GetComponentsInChildren<RainBowCube>(includeInactive: true))
        {
            Add(c.particlesBox, ownMaterial: true);
        }

        foreach (var c in layout.GetComponentsInChildren<ChestBoxCube>(includeInactive: true))
        {
            Add(c.particlesBox, ownMaterial: true);
        }

        foreach (var m in layout.GetComponentsInChildren<Money>(includeInactive: true))
        {
            Add(m.particles);
        }

        var counted = new List<(GameObject, int, bool)>(order.Count);
        foreach (var template in order)
        {
            var (n, own) = uses[template];
            counted.Add((template, Math.Min(n, MostPerEffect), own));
        }

        return counted;
    }

    /// <summary>Reserves the copies <see cref="Count"/> found, <see cref="CopiesPerStep"/> a frame.</summary>
    public static IEnumerator Reserve(GameObject layout)
    {
        // Not in the frames of the swap and the car's return, which have enough to do.
        for (var i = 0; i < WaitFrames; i++)
        {
            yield return null;
        }

        if (layout.IsDestroyed)
        {
            yield break;
        }

        // The tags a turret may first hear in the run, the pools' bullets among them.
        ObstacleRules.LearnTags(World.Current);

        // The pieces' own effects (a gate's glow, a crate's flash) get their buffers before their first play.
        var own = layout.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        for (var i = 0; i < own.Count; i++)
        {
            own[i].PrepareBuffer();
            if (i % BuffersPerStep == BuffersPerStep - 1)
            {
                yield return null;
                if (layout.IsDestroyed)
                {
                    yield break;
                }
            }
        }

        var counted = Count(layout);
        var effects = World.Current.Effects;
        foreach (var (template, uses, ownMaterial) in counted)
        {
            Action<GameObject>? prepare = ownMaterial ? copy => CollectBurst.OwnMaterial(template, copy) : null;
            for (var have = effects.CopiesOf(template); have < uses;)
            {
                if (template.IsDestroyed || layout.IsDestroyed)
                {
                    yield break;
                }

                have = Math.Min(uses, have + CopiesPerStep);
                effects.Reserve(template, have, prepare);
                yield return null;
            }
        }
    }
}
