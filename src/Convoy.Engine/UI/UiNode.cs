using System.Numerics;

namespace Convoy.Engine.UI;

/// <summary>The two ways every screen builder places a UI object.</summary>
public static class UiNode
{
    /// <summary>An object placed at <paramref name="position"/> from <paramref name="anchor"/> of its parent, its own pivot at the same relative point.</summary>
    public static GameObject Placed(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        return go;
    }

    /// <summary>An object covering its whole parent.</summary>
    public static GameObject Stretched(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SetStretch();
        return go;
    }
}
