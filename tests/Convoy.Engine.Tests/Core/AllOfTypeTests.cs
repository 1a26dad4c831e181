using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class AllOfTypeTests
{
    private sealed class Marker : Behaviour;

    [Fact]
    public void The_kept_list_follows_objects_and_components_coming_and_going_inactive_ones_included()
    {
        var host = new GameHost();
        var a = new GameObject("a").AddComponent<Marker>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var b = hidden.AddComponent<Marker>();
        Assert.Equal([a, b], host.World.AllOfType<Marker>().ToArray());

        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<Marker>();
        Assert.Equal(2, host.World.AllOfType<Marker>().Length);

        var copy = GameObject.Instantiate(template).GetComponent<Marker>()!;
        var late = a.GameObject.AddComponent<Marker>();
        Assert.Equal([a, b, copy, late], host.World.AllOfType<Marker>().ToArray());

        GameObject.DestroyImmediate(late);
        GameObject.DestroyImmediate(hidden);
        Assert.Equal([a, copy], host.World.AllOfType<Marker>().ToArray());
    }
}
