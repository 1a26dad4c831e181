namespace Convoy.Engine.Rendering;

/// <summary>
/// How the sky looks: a vertical gradient from <see cref="BottomColor"/> through
/// <see cref="HorizonColor"/> to <see cref="TopColor"/>, or a picture wrapped around the view when
/// <see cref="Texture"/> is set (the gradient then tints it).
/// </summary>
public sealed class SkyMaterial(string name = "Sky")
{
    public string Name { get; set; } = name;

    public Color TopColor { get; set; } = new(0.3f, 0.55f, 0.95f);

    public Color HorizonColor { get; set; } = new(0.75f, 0.87f, 1f);

    public Color BottomColor { get; set; } = new(0.55f, 0.6f, 0.65f);

    public Texture2D? Texture { get; set; }

    public SkyMaterial Clone() => new(Name)
    {
        TopColor = TopColor,
        HorizonColor = HorizonColor,
        BottomColor = BottomColor,
        Texture = Texture,
    };

    public override string ToString() => Name;
}
