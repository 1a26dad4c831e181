using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.Scenes;

/// <summary>Helpers that lay out UI objects in reference units (1080 × 1920, y up from the bottom).</summary>
internal static class Ui
{
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly Color Outline = new(0.08f, 0.1f, 0.18f);

    /// <summary>An object placed at <paramref name="position"/> from <paramref name="anchor"/> of its parent, its own pivot at the same relative point.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiNode.Placed(parent, name, anchor, position, size);

    /// <summary>An object covering its whole parent.</summary>
    public static GameObject Stretch(Transform parent, string name) => UiNode.Stretched(parent, name);

    public static Image Picture(GameObject go, Texture2D? sprite, Color? color = null, bool catchesFingers = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = catchesFingers;
        return image;
    }

    /// <summary>
    /// A label; a fixed text with words is its own text key and follows the player's language. Labels the
    /// game rewrites (counts, the level lines) pass <paramref name="translate"/> false.
    /// </summary>
    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool translate = true)
    {
        var go = Node(parent, name, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Bold = true;
        text.Outline = Outline;
        text.OutlineWidth = 4f;
        text.Alignment = alignment;
        if (translate && GameTexts.HasWords(content))
        {
            go.AddComponent<TranslatedText>();
        }

        return text;
    }

    public static Button Button(Transform parent, string name, Texture2D? face, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var go = Node(parent, name, anchor, position, size);
        Picture(go, face, catchesFingers: true);
        var button = go.AddComponent<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
