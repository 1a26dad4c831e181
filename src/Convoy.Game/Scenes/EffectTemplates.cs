/*
 * Builds each burst as a template object holding one or more particle effects and registers it
 * under its "Effects/…" key. The private builders share a pattern: RunBurst sets up the common
 * burst, then the returned effect is adjusted for gravity, shape, colour or render mode. Those
 * changes have to come after the preset call, which could otherwise overwrite them. Bursts that
 * mix looks put each further layer on a child object with its own effect. PowerSparkle is the
 * exception: it adds its effect to an existing parent and registers nothing.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The small bright particle bursts of the run, registered as "Effects/…" templates: bullet impact,
/// blood and gate hits, crate break, barrel explosion, the glows shown
/// on the car after a good or a bad gate or an obstacle, a gate being taken and a prize picked up.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Lookup keys, separate from the template names given in the builders ("Effects/Impact" holds
    /// "BulletImpact"). FinishTemplates loads Impact and Gate by key while building its bullets, so
    /// they must be registered before that.
    /// </summary>
    public const string Impact = "Effects/Impact";
    public const string Blood = "Effects/Blood";
    public const string Gate = "Effects/Gate";
    public const string Break = "Effects/Break";
    public const string BarrelExplosion = "Effects/BarrelExplosion";
    public const string GreenCollect = "Effects/GreenCollect";
    public const string RedCollect = "Effects/RedCollect";
    public const string GateTaken = "Effects/GateTaken";
    public const string Pickup = "Effects/Pickup";

    private static readonly Color Spark = new(1f, 0.93f, 0.55f);
    private static readonly Color BloodRed = new(0.85f, 0.05f, 0.08f);
    private static readonly Color GateCyan = new(0.45f, 0.9f, 1f);
    private static readonly Color Wood = new(0.8f, 0.52f, 0.24f);
    private static readonly Color Fire = new(1f, 0.55f, 0.1f);
    private static readonly Color Smoke = new(0.3f, 0.3f, 0.32f);
    private static readonly Color Good = new(0.3f, 1f, 0.4f);
    private static readonly Color Bad = new(1f, 0.25f, 0.25f);

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Impact, ImpactBurst());
        resources.Register(Blood, BloodBurst());
        resources.Register(Gate, GateBurst());
        resources.Register(Break, BreakBurst());
        resources.Register(BarrelExplosion, ExplosionBurst());
        resources.Register(GreenCollect, CarGlow("GreenCollect", Good));
        resources.Register(RedCollect, CarGlow("RedCollect", Bad));
        resources.Register(GateTaken, GateTakenBurst());
        resources.Register(Pickup, PickupBurst());
    }

    /// <summary>The sparkle a gate plays on every change of its power; it waits to be played.</summary>
    internal static ParticleEffect PowerSparkle(Transform parent, Vector3 position, float width)
    {
        // Hands back the effect, not its object, so the caller can keep it and play it at each
        // change.
        var go = Shapes.Empty(parent, "RedToGreenParticles", position);
        var fx = ParticlePresets.RunBurst(go.AddComponent<ParticleEffect>(), 14, Color.White, 0.16f, 2.5f, 0.45f);
        // Without this the sparkle would go off as soon as the gate appears.
        fx.PlayOnAwake = false;
        fx.Shape = ParticleShape.Box;
        // As wide as the caller asks but only 0.1 deep, so the particles start in a thin sheet.
        fx.BoxSize = new Vector3(width, 0.6f, 0.1f);
        return fx;
    }

    private static GameObject ImpactBurst()
    {
        var root = GameObject.CreateTemplate("BulletImpact");
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 10, Spark, 0.12f, 4f, 0.3f);
        // The sparks begin pale yellow and cool to orange.
        fx.EndColor = new Color(1f, 0.5f, 0.1f);
        return root;
    }

    private static GameObject BloodBurst()
    {
        var root = GameObject.CreateTemplate("BloodParticle");
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 16, BloodRed, 0.14f, 3.5f, 0.6f);
        // Pulls the drops down so they fall in an arc instead of drifting outwards.
        fx.Gravity = new Vector3(0f, -12f, 0f);
        fx.RenderMode = ParticleRenderMode.Cube;
        return root;
    }

    private static GameObject GateBurst()
    {
        var root = GameObject.CreateTemplate("GateParticle");
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 12, GateCyan, 0.15f, 3f, 0.4f);
        fx.EndColor = Color.White;
        return root;
    }

    private static GameObject BreakBurst()
    {
        var root = GameObject.CreateTemplate("BoxBreak");
        // The lift is on the root's own position, so code that overwrites the position of a copy
        // also removes the 0.8. The dust child sits at zero and shares the lift.
        root.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 22, Wood, 0.3f, 6f, 0.9f);
        fx.ShapeRadius = 0.6f;
        fx.Gravity = new Vector3(0f, -14f, 0f);
        fx.RenderMode = ParticleRenderMode.Cube;
        // Splinters are solid pieces, so they stay opaque to the end of their life.
        fx.FadeOut = false;
        var dust = Shapes.Empty(root.Transform, "Dust", Vector3.Zero);
        ParticlePresets.RunBurst(dust.AddComponent<ParticleEffect>(), 14, new Color(1f, 0.9f, 0.7f), 0.35f, 2f, 0.6f);
        return root;
    }

    private static GameObject ExplosionBurst()
    {
        // Three layers with different behaviour: fire on the root, smoke and debris on children,
        // since one effect has a single gravity and render mode.
        var root = GameObject.CreateTemplate("BarrelExplosion");
        var fire = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 40, Fire, 0.7f, 7f, 0.7f);
        fire.ShapeRadius = 0.5f;
        // Replaces the start colour passed to the preset, so the fire runs from yellow to the
        // orange Fire, growing to 1.6 times its size.
        fire.StartColor = new Color(1f, 0.85f, 0.25f);
        fire.EndColor = Fire;
        fire.EndSizeScale = 1.6f;
        var smoke = Shapes.Empty(root.Transform, "Smoke", new Vector3(0f, 0.6f, 0f));
        var fx = ParticlePresets.RunBurst(smoke.AddComponent<ParticleEffect>(), 20, Smoke, 0.9f, 2.5f, 1.4f);
        // Gravity points up here, which makes the smoke climb while it doubles in size.
        fx.Gravity = new Vector3(0f, 2.5f, 0f);
        fx.EndSizeScale = 2f;
        var debris = Shapes.Empty(root.Transform, "Debris", Vector3.Zero);
        var bits = ParticlePresets.RunBurst(debris.AddComponent<ParticleEffect>(), 12, new Color(0.75f, 0.1f, 0.08f), 0.22f, 8f, 1f);
        bits.Gravity = new Vector3(0f, -14f, 0f);
        bits.RenderMode = ParticleRenderMode.Cube;
        bits.FadeOut = false;
        return root;
    }

    /// <summary>A glow that rides on the car (it is made a child of it), rising around the body.</summary>
    private static GameObject CarGlow(string name, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 28, color, 0.22f, 1.5f, 1f);
        // Particles live in the root's own space, so they travel with the moving car; in world
        // space they would be left behind on the road.
        fx.SimulationSpace = SimulationSpace.Local;
        fx.Shape = ParticleShape.Box;
        // About the footprint of a car, 2 wide and 3 long, and flat; the upward gravity below
        // carries the particles up from it.
        fx.BoxSize = new Vector3(2f, 0.4f, 3f);
        fx.Gravity = new Vector3(0f, 4f, 0f);
        fx.EndColor = Color.White;
        return root;
    }

    private static GameObject GateTakenBurst()
    {
        var root = GameObject.CreateTemplate("GateTaken");
        // With a box 2.4 high, the 1.5 lift spreads the particles from y = 0.3 to 2.7, over the
        // opening of the gate. As part of the root's position, it is lost if a copy's position is
        // overwritten.
        root.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 36, Color.White, 0.2f, 5f, 0.6f);
        fx.Shape = ParticleShape.Box;
        fx.BoxSize = new Vector3(4f, 2.4f, 0.2f);
        fx.EndColor = GateCyan;
        return root;
    }

    private static GameObject PickupBurst()
    {
        // The prize hands its own material over, so the bits fly its face.
        var root = GameObject.CreateTemplate("PrizePickup");
        var fx = ParticlePresets.RunBurst(root.AddComponent<ParticleEffect>(), 16, Color.White, 0.28f, 5.5f, 0.6f);
        fx.RenderMode = ParticleRenderMode.Cube;
        fx.Gravity = new Vector3(0f, -10f, 0f);
        // A child with its own effect, so the sparks keep their look when the root's effect is
        // given the prize's material.
        var sparks = Shapes.Empty(root.Transform, "Sparks", Vector3.Zero);
        ParticlePresets.RunBurst(sparks.AddComponent<ParticleEffect>(), 20, Spark, 0.14f, 4f, 0.5f);
        return root;
    }
}
