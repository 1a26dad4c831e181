using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Kit;

/// <summary>
/// The settings panel dressed as the game's own screens are: a glossy dark-blue card, glossy buttons,
/// white outlined titles, and the chosen language's entry lit with a tick.
/// </summary>
internal static class SettingsLook
{
    public static readonly Color Outline = new(0.08f, 0.1f, 0.18f);
    public static readonly Color Faint = new(0.78f, 0.8f, 0.9f);

    public static Texture2D Card() => Face("Kit/SettingsCard", 220, 260, new(0.28f, 0.3f, 0.5f), new(0.14f, 0.15f, 0.3f), 22f);

    public static Texture2D Blue() => Face("Kit/BlueButton", 190, 40, new(0.35f, 0.75f, 1f), new(0.12f, 0.42f, 0.9f), 14f);

    public static Texture2D Grey() => Face("Kit/GreyButton", 190, 40, new(0.7f, 0.72f, 0.78f), new(0.42f, 0.45f, 0.52f), 14f);

    public static Texture2D Red() => Face("Kit/RedButton", 64, 64, new(1f, 0.45f, 0.42f), new(0.82f, 0.18f, 0.2f), 16f);

    public static Texture2D Entry() => Face("Kit/LanguageEntry", 190, 36, new(0.4f, 0.43f, 0.66f), new(0.24f, 0.26f, 0.45f), 12f);

    public static Texture2D ChosenEntry() => Face("Kit/ChosenLanguage", 190, 36, new(0.45f, 0.9f, 0.35f), new(0.15f, 0.62f, 0.18f), 12f);

    public static Texture2D Well() => Face("Kit/LanguageWell", 200, 190, new(0.1f, 0.12f, 0.22f, 0.95f), new(0.08f, 0.09f, 0.18f, 0.95f), 16f);

    /// <summary>Puts <paramref name="face"/> on the object's image, untinted.</summary>
    public static void Dress(GameObject go, Texture2D face)
    {
        if (go.GetComponent<Image>() is { } image)
        {
            image.Sprite = face;
            image.Color = Color.White;
        }
    }

    /// <summary>White bold text with the game's dark outline.</summary>
    public static Text Bright(Text text)
    {
        text.Color = Color.White;
        text.Bold = true;
        text.Outline = Outline;
        text.OutlineWidth = 4f;
        return text;
    }

    private static Texture2D Face(string name, int width, int height, Color top, Color bottom, float radius) =>
        PixelCanvas.GlossyPanel(width, height, top, bottom, radius).ToTexture(name);
}
