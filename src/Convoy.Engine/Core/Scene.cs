namespace Convoy.Engine;

/// <summary>A loaded scene: the objects that live and die together when scenes change.</summary>
public sealed class Scene(string name)
{
    public string Name { get; } = name;

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Moves a template hierarchy into this scene as it is (no copy) and wakes it.</summary>
    public GameObject Adopt(GameObject root)
    {
        if (root.Transform.Parent is not null)
        {
            root.Transform.SetParent(null);
        }

        World.Current.MoveToScene(root, this);
        return root;
    }

    public override string ToString() => Name;
}
