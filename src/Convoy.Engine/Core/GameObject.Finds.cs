using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

// Scene-wide finds on the current world, of active objects only, as a scene does.
public sealed partial class GameObject
{
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>()
        where T : class => World.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}
