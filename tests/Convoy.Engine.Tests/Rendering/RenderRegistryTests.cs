/*
 * Checks that a world's renderer lists, and the picks of the current sky and main light, follow
 * which components are live. A test makes a GameHost first, since objects made after it register
 * with that host's world, then switches, destroys or copies objects and reads the lists again.
 * Most checks follow the change directly; a host step comes between only where Destroy has to be
 * carried out. AssertLists compares a list with the expected renderers without regard to order.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void The_mesh_list_holds_exactly_the_live_renderers_through_switches_destruction_and_copies()
    {
        var host = new GameHost();
        var meshes = host.World.Renderers.Meshes;
        var root = new GameObject("root");
        // The five hang under one root, so that switching the root later reaches them together.
        var m = Enumerable.Range(0, 5).Select(i => new GameObject($"m{i}", root.Transform).AddComponent<MeshRenderer>()).ToArray();
        var template = GameObject.CreateTemplate("tpl");
        var inTemplate = template.AddComponent<MeshRenderer>();
        AssertLists(meshes, m);

        // Three ways out of the list: component disabled, object destroyed, object inactive. The
        // step gives Destroy its frame before the check; DestroyImmediate below is checked without
        // one.
        m[1].Enabled = false;
        GameObject.Destroy(m[3].GameObject);
        m[0].GameObject.SetActive(false);
        host.Step();
        AssertLists(meshes, m[2], m[4]);

        root.SetActive(false);
        AssertLists(meshes);
        // The root brings back only what is live by itself: m[0] stays out because its own object
        // is inactive, and m[3] is destroyed.
        root.SetActive(true);
        m[1].Enabled = true;
        AssertLists(meshes, m[1], m[2], m[4]);

        // A copy of a template is live and listed, while the template it came from stays out.
        var copyOfLive = GameObject.Instantiate(m[2].GameObject).GetComponent<MeshRenderer>()!;
        var copyOfTemplate = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        AssertLists(meshes, m[1], m[2], m[4], copyOfLive, copyOfTemplate);
        Assert.False(meshes.Contains(inTemplate));

        // Destroys only the component; the next line destroys a whole object.
        GameObject.DestroyImmediate(m[1]);
        GameObject.DestroyImmediate(copyOfLive.GameObject);
        AssertLists(meshes, m[2], m[4], copyOfTemplate);
    }

    [Fact]
    public void Every_kind_of_renderer_leaves_its_list_when_not_live_and_comes_back()
    {
        var host = new GameHost();
        var registry = host.World.Renderers;
        var go = new GameObject("all");
        var sprite = go.AddComponent<SpriteRenderer>();
        var label = go.AddComponent<WorldLabel>();
        var trail = go.AddComponent<TrailRenderer>();
        var effect = go.AddComponent<ParticleEffect>();
        (int, int, int, int) Counts() => (registry.Sprites.Count, registry.Labels.Count, registry.Trails.Count, registry.Particles.Count);
        Assert.Equal((1, 1, 1, 1), Counts());
        Assert.True(registry.Sprites.Contains(sprite) && registry.Labels.Contains(label) && registry.Trails.Contains(trail) && registry.Particles.Contains(effect));

        go.SetActive(false);
        Assert.Equal((0, 0, 0, 0), Counts());
        go.SetActive(true);
        Assert.Equal((1, 1, 1, 1), Counts());

        GameObject.Destroy(go);
        host.Step();
        Assert.Equal((0, 0, 0, 0), Counts());
    }

    [Fact]
    public void The_sky_drawn_is_the_live_one_with_the_highest_priority()
    {
        var host = new GameHost();
        Assert.Null(Sky.Current);
        var day = new GameObject("day").AddComponent<Sky>();
        var night = new GameObject("night").AddComponent<Sky>();
        var dusk = new GameObject("dusk").AddComponent<Sky>();
        night.Priority = 2;
        Assert.Same(night, Sky.Current);

        night.GameObject.SetActive(false);
        // Day and dusk still share the default priority here, and the one made first wins until
        // dusk is raised to 1.
        Assert.Same(day, Sky.Current);
        dusk.Priority = 1;
        Assert.Same(dusk.Material, Sky.CurrentMaterial);

        var sun = new GameObject("sun").AddComponent<Light>();
        var lamp = new GameObject("lamp").AddComponent<Light>();
        Assert.Same(sun, Light.Main);
        sun.Enabled = false;
        Assert.Same(lamp, Light.Main);
        host.Step();
    }

    private static void AssertLists<T>(RenderList<T> list, params T[] expected)
        where T : class
    {
        var listed = list.Items.ToArray();
        // The sets below would hide a duplicate: [a, a, b] and [a, b] give equal sets, but lengths
        // 3 and 2.
        Assert.Equal(expected.Length, listed.Length);
        Assert.Equal(expected.ToHashSet(ReferenceEqualityComparer.Instance), listed.ToHashSet(ReferenceEqualityComparer.Instance));
        Assert.All(expected, item => Assert.True(list.Contains(item)));
    }
}
