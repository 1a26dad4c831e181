using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// What the track pieces share while they are built: the effect templates they refer to, and the
/// pictures drawn once so that alike parts (crates, panels, carried cubes) are drawn together.
/// </summary>
internal sealed class TrackParts(ResourceRegistry resources)
{
    public GameObject? Break { get; } = resources.Load<GameObject>(EffectTemplates.Break);

    public GameObject? Explosion { get; } = resources.Load<GameObject>(EffectTemplates.BarrelExplosion);

    public GameObject? Blood { get; } = resources.Load<GameObject>(EffectTemplates.Blood);

    public GameObject? GreenCollect { get; } = resources.Load<GameObject>(EffectTemplates.GreenCollect);

    public GameObject? RedCollect { get; } = resources.Load<GameObject>(EffectTemplates.RedCollect);

    public GameObject? GateTaken { get; } = resources.Load<GameObject>(EffectTemplates.GateTaken);

    public GameObject? Pickup { get; } = resources.Load<GameObject>(EffectTemplates.Pickup);

    public Texture2D Crate { get; } = TrackTextures.Crate();
}
