using System.Numerics;

namespace Convoy.Engine.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle. Anchors, pivot, position and size are in
/// reference units with y up (anchor (0, 0) is the parent's bottom left, a positive y moves up);
/// <see cref="GetScreenRect"/> turns them into screen pixels with y down, scaled by the canvas.
/// The transform's own position, rotation and scale play no part in the layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors, in reference units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rect transform of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>A fixed size around the parent's centre, shifted by <paramref name="position"/>.</summary>
    public RectTransform SetCentered(Vector2 position, Vector2 size) =>
        Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    /// <summary>Fills the parent, less the given insets in reference units.</summary>
    public RectTransform SetStretch(float left = 0, float right = 0, float bottom = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new((left - right) * 0.5f, (bottom - top) * 0.5f), new(-(left + right), -(bottom + top)));

    /// <summary>The rectangle in screen pixels (origin top left, y down) as things stand now.</summary>
    public ScreenRect GetScreenRect()
    {
        if (GameObject.GetComponent<Canvas>() is { IsRoot: true })
        {
            return Canvas.ScreenArea;
        }

        return ComputeRect(ParentRect(Transform.Parent), GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
    }

    /// <summary>This rect inside <paramref name="parent"/> (screen pixels) at <paramref name="scale"/> pixels per reference unit.</summary>
    internal ScreenRect ComputeRect(ScreenRect parent, float scale)
    {
        var minX = parent.X + (AnchorMin.X * parent.Width);
        var maxX = parent.X + (AnchorMax.X * parent.Width);
        var width = maxX - minX + (SizeDelta.X * scale);
        var pivotX = minX + (Pivot.X * (maxX - minX)) + (AnchoredPosition.X * scale);
        var left = pivotX - (Pivot.X * width);

        // Vertically the layout runs upwards from the parent's bottom edge.
        var minUp = AnchorMin.Y * parent.Height;
        var maxUp = AnchorMax.Y * parent.Height;
        var height = maxUp - minUp + (SizeDelta.Y * scale);
        var pivotUp = minUp + (Pivot.Y * (maxUp - minUp)) + (AnchoredPosition.Y * scale);
        var topUp = pivotUp + ((1f - Pivot.Y) * height);
        return new ScreenRect(left, parent.Bottom - topUp, width, height);
    }

    private static ScreenRect ParentRect(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { IsRoot: true })
            {
                return Canvas.ScreenArea;
            }

            if (go.GetComponent<RectTransform>() is { } rect)
            {
                return rect.GetScreenRect();
            }
        }

        return Canvas.ScreenArea;
    }
}
