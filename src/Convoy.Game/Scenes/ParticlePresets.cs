using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The one-shot particle bursts the scene builders make, by name. Every preset is a single burst from a
/// sphere that fades out; the preset fixes how it spreads and whether it plays by itself, the caller
/// picks count, colour, size and speed (and life, where the preset takes one).
/// </summary>
internal static class ParticlePresets
{
    /// <summary>A run effect (impacts, breaks, glows): plays when its copy appears; slow and fast particles far apart.</summary>
    public static ParticleEffect RunBurst(ParticleEffect fx, int count, Color color, float size, float speed, float life)
    {
        OneShot(fx, count, color, playOnAwake: true, duration: life, radius: 0.25f);
        fx.StartLifetime = new FloatRange(life * 0.5f, life);
        fx.StartSpeed = new FloatRange(speed * 0.4f, speed);
        fx.StartSize = new FloatRange(size * 0.6f, size);
        fx.EndSizeScale = 0.3f;
        fx.MaxParticles = count * 2;
        return fx;
    }

    /// <summary>A pickup effect of the finish and the collectables: waits to be played.</summary>
    public static ParticleEffect PickupBurst(ParticleEffect fx, int count, Color color, float size, float speed, float life)
    {
        OneShot(fx, count, color, playOnAwake: false, duration: 0.6f, radius: 0.4f);
        fx.StartLifetime = new FloatRange(life * 0.6f, life);
        fx.StartSpeed = new FloatRange(speed * 0.5f, speed);
        fx.StartSize = new FloatRange(size * 0.6f, size);
        fx.EndSizeScale = 0.4f;
        return fx;
    }

    /// <summary>Little cubes thrown up and falling back, as a garage cube merges or is deleted; waits to be played.</summary>
    public static ParticleEffect CubeBurst(ParticleEffect fx, int count, Color color, float size, float speed)
    {
        OneShot(fx, count, color, playOnAwake: false, duration: 0.6f, radius: 0.35f);
        fx.StartLifetime = new FloatRange(0.35f, 0.7f);
        fx.StartSpeed = new FloatRange(speed * 0.5f, speed);
        fx.StartSize = new FloatRange(size * 0.6f, size);
        fx.EndSizeScale = 0.3f;
        fx.Gravity = new Vector3(0f, -9f, 0f);
        fx.RenderMode = ParticleRenderMode.Cube;
        return fx;
    }

    /// <summary>Fine sparks drifting up and whitening around the garage car as it is upgraded; waits to be played.</summary>
    public static ParticleEffect UpgradeSparkle(ParticleEffect fx, int count, Color color)
    {
        OneShot(fx, count, color, playOnAwake: false, duration: 0.8f, radius: 1f);
        fx.StartLifetime = new FloatRange(0.5f, 0.9f);
        fx.StartSpeed = new FloatRange(1.5f, 3.5f);
        fx.StartSize = new FloatRange(0.08f, 0.18f);
        fx.EndColor = Color.White;
        fx.Gravity = new Vector3(0f, 2f, 0f);
        return fx;
    }

    private static void OneShot(ParticleEffect fx, int count, Color color, bool playOnAwake, float duration, float radius)
    {
        ArgumentNullException.ThrowIfNull(fx);
        fx.PlayOnAwake = playOnAwake;
        fx.Looping = false;
        fx.Duration = duration;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = radius;
        fx.StartColor = color;
        fx.FadeOut = true;
    }
}
