using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional picture and its offset and tiling.</summary>
public sealed class Material(string name = "Material")
{
    public string Name { get; set; } = name;

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn without lighting (effects, glowing pickups, sky-like surfaces).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        Unlit = Unlit,
    };
}
