namespace Convoy.Engine.Rendering;

/// <summary>Where particles are born and which way they first move, in the effect's local space.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of <see cref="ParticleEffect.ShapeRadius"/>, moving outwards.</summary>
    Sphere,

    /// <summary>On a disc of <see cref="ParticleEffect.ShapeRadius"/> facing +z, moving along +z and spreading up to <see cref="ParticleEffect.ShapeAngle"/>.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleEffect.BoxSize"/>, moving along +z.</summary>
    Box,
}
