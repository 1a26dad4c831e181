using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// One particle as the renderer reads it. Position and velocity are in world space, or in the effect's
/// local space when it simulates locally (<see cref="ParticleEffect.ToWorld"/> converts).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Edge length (cubes) or width (billboards) in world units, after size over lifetime.</summary>
    public float Size;

    /// <summary>The size it was born with.</summary>
    public float StartSize;

    /// <summary>Colour after colour over lifetime and fading, before the material's tint.</summary>
    public Color Color;

    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
