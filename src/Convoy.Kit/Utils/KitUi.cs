using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Kit;

/// <summary>
/// Builders for the kit's own screens, laid out in reference units (1080 × 1920, y up from the bottom)
/// on <see cref="KitCanvas"/>. Public so that every kit screen looks alike.
/// </summary>
public static class KitUi
{
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.78f);
    public static readonly Color Card = new(0.96f, 0.96f, 0.98f);
    public static readonly Color Ink = new(0.1f, 0.11f, 0.16f);
    public static readonly Color Accent = new(0.16f, 0.47f, 0.95f);
    public static readonly Color Muted = new(0.42f, 0.44f, 0.5f);

    /// <summary>A root canvas scaled from 1080 × 1920 as the game's are: the whole reference area fits on any screen shape.</summary>
    public static GameObject CreateCanvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = parent is null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        go.AddComponent<RectTransform>().SetStretch();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>().Expand = true;
        return go;
    }

    /// <summary>An object placed at <paramref name="position"/> from <paramref name="anchor"/> of its parent, its pivot at the same point.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiNode.Placed(parent, name, anchor, position, size);

    public static GameObject Stretch(Transform parent, string name) => UiNode.Stretched(parent, name);

    public static Image Fill(GameObject go, Color color, bool catchesFingers = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesFingers;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, bool bold = false)
    {
        var go = Node(parent, name, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        text.Bold = bold;
        return text;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color face)
    {
        var go = Node(parent, name, anchor, position, size);
        Fill(go, face);
        var button = go.AddComponent<Button>();
        Label(go.Transform, "Caption", caption, Center, Vector2.Zero, size, size.Y * 0.45f, Color.White, bold: true);
        return button;
    }
}
