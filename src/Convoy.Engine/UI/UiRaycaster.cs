using System.Numerics;

namespace Convoy.Engine.UI;

/// <summary>
/// Finds what a finger touches on the live canvases. Canvases are tried from the highest sort order
/// down; inside one, what draws later lies on top: children over their parent, later siblings over
/// earlier ones. Only active objects count, and only graphics that are raycast targets.
/// </summary>
public static class UiRaycaster
{
    public static UiHit? Raycast(Vector2 screenPoint) => Raycast(World.Current, screenPoint);

    public static UiHit? Raycast(World world, Vector2 screenPoint)
    {
        // An open drop-down list is modal: it takes the finger wherever it lands.
        if (world.Input.OpenDropdown is { IsActiveAndEnabled: true } open && open.GetComponentInParent<Canvas>() is { } openCanvas)
        {
            return new UiHit(null, open, openCanvas);
        }

        var canvases = world.Input.CanvasesInDrawOrder;
        var screen = new ScreenRect(0, 0, world.ScreenWidth, world.ScreenHeight);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            if (HitNode(canvas.Transform, screen, canvas.ScaleFactor, screenPoint, isCanvasRoot: true) is { } graphic)
            {
                return new UiHit(graphic, HandlerOf(graphic, canvas), canvas);
            }
        }

        return null;
    }

    private static Graphic? HitNode(Transform node, ScreenRect parentRect, float scale, Vector2 point, bool isCanvasRoot)
    {
        var go = node.GameObject;
        var rectTransform = go.GetComponent<RectTransform>();
        var rect = isCanvasRoot ? parentRect : rectTransform?.ComputeRect(parentRect, scale) ?? parentRect;

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.GameObject.ActiveInHierarchy && HitNode(child, rect, scale, point, isCanvasRoot: false) is { } hit)
            {
                return hit;
            }
        }

        if (rectTransform is null && !isCanvasRoot)
        {
            return null;
        }

        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic && rect.Contains(point))
            {
                return graphic;
            }
        }

        return null;
    }

    private static Selectable? HandlerOf(Graphic graphic, Canvas canvas)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable)
            {
                return selectable;
            }

            if (t == canvas.Transform)
            {
                break;
            }
        }

        return null;
    }
}
