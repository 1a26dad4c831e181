namespace Convoy.Engine.Rendering;

/// <summary>
/// Puts a sky behind the scene. Several may be live (one per environment, say); the one with the highest
/// <see cref="Priority"/> is drawn, ties going to the one that went live first.
/// </summary>
public sealed class Sky : Behaviour
{
    public SkyMaterial Material { get; set; } = new();

    public int Priority { get; set; }

    /// <summary>The sky drawn now, or null: the camera's background colour shows.</summary>
    public static Sky? Current
    {
        get
        {
            var skies = World.CurrentOrNull?.Renderers.Skies;
            if (skies is null)
            {
                return null;
            }

            Sky? best = null;
            for (var i = 0; i < skies.Count; i++)
            {
                if (best is null || skies[i].Priority > best.Priority)
                {
                    best = skies[i];
                }
            }

            return best;
        }
    }

    public static SkyMaterial? CurrentMaterial => Current?.Material;

    internal override void EngineEnable() => World.Current.Renderers.AddSky(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.RemoveSky(this);
}
