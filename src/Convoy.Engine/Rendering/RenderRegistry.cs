namespace Convoy.Engine.Rendering;

/// <summary>
/// What the backend draws: every live renderer of each kind, kept up to date as components go live and
/// stop being live, so a frame never searches the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Sky> skies = [];
    private readonly List<Light> lights = [];

    public RenderList<MeshRenderer> Meshes { get; } = new(static r => r.RenderSlot, static (r, i) => r.RenderSlot = i, capacity: 2048);

    public RenderList<SpriteRenderer> Sprites { get; } = new(static r => r.RenderSlot, static (r, i) => r.RenderSlot = i, capacity: 256);

    public RenderList<ParticleEffect> Particles { get; } = new(static r => r.RenderSlot, static (r, i) => r.RenderSlot = i, capacity: 512);

    public RenderList<TrailRenderer> Trails { get; } = new(static r => r.RenderSlot, static (r, i) => r.RenderSlot = i, capacity: 64);

    public RenderList<WorldLabel> Labels { get; } = new(static r => r.RenderSlot, static (r, i) => r.RenderSlot = i, capacity: 256);

    /// <summary>Live skies in the order they went live (few, so removal keeps the order for tie-breaks).</summary>
    public IReadOnlyList<Sky> Skies => skies;

    /// <summary>Live lights in the order they went live.</summary>
    public IReadOnlyList<Light> Lights => lights;

    internal void AddSky(Sky sky)
    {
        if (!skies.Contains(sky))
        {
            skies.Add(sky);
        }
    }

    internal void RemoveSky(Sky sky) => skies.Remove(sky);

    internal void AddLight(Light light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void RemoveLight(Light light) => lights.Remove(light);
}
