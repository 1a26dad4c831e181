/*
 * Tests how a world finds components by type: AllOfType, whose list follows the order in which
 * components joined the scene, and FindObjectsOfType and FindObjectOfType, which go by the order
 * of the objects and of the components on them. A test makes its GameHost first, because the new
 * objects and static GameObject calls that follow work on that host's world. The small behaviours
 * have no logic of their own except Reader, which records what the marker list holds during
 * destruction.
 */
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class AllOfTypeTests
{
    private sealed class Marker : Behaviour;

    private interface ITagged;

    private class Tagged : Behaviour, ITagged;

    /// <summary>
    /// A Special counts as Special, Tagged, ITagged and Behaviour, so one joining component has to
    /// reach several lists.
    /// </summary>
    private sealed class Special : Tagged;

    /// <summary>
    /// Only the allocation test uses this type, so no other test here has asked for its list
    /// before.
    /// </summary>
    private sealed class Leaver : Behaviour;

    /// <summary>Reads the markers as it is destroyed.</summary>
    private sealed class Reader : Behaviour
    {
        public List<Marker[]> Seen { get; } = [];

        /// <summary>
        /// ToArray copies the list as it is at that moment, so later removals cannot change a
        /// recorded reading.
        /// </summary>
        protected internal override void OnDestroy() => Seen.Add(World.Current.AllOfType<Marker>().ToArray());
    }

    [Fact]
    public void The_kept_list_follows_objects_and_components_coming_and_going_inactive_ones_included()
    {
        var host = new GameHost();
        var a = new GameObject("a").AddComponent<Marker>();
        var hidden = new GameObject("hidden");
        // The object is switched off before it gets its marker, so the marker joins on an already
        // inactive object and must still be listed.
        hidden.SetActive(false);
        var b = hidden.AddComponent<Marker>();
        Assert.Equal([a, b], host.World.AllOfType<Marker>().ToArray());

        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<Marker>();
        // Still 2, as the template's marker is not counted: a template stays outside the scene and
        // only its copies join.
        Assert.Equal(2, host.World.AllOfType<Marker>().Length);

        var copy = GameObject.Instantiate(template).GetComponent<Marker>()!;
        var late = a.GameObject.AddComponent<Marker>();
        // The last marker sits on the first object yet comes at the end, since this list goes by
        // joining and not by place in the scene.
        Assert.Equal([a, b, copy, late], host.World.AllOfType<Marker>().ToArray());

        // The first call removes one component and leaves its object in place; the second takes b
        // away along with its object.
        GameObject.DestroyImmediate(late);
        GameObject.DestroyImmediate(hidden);
        Assert.Equal([a, copy], host.World.AllOfType<Marker>().ToArray());
    }

    [Fact]
    public void A_tree_joining_the_scene_lands_in_every_list_its_components_belong_to_in_order()
    {
        var host = new GameHost();
        var first = new GameObject("first").AddComponent<Tagged>();
        // Both lists are read before the tree joins, so the joining has to extend lists that are
        // already in use.
        Assert.Equal([first], host.World.AllOfType<Tagged>().ToArray());
        Assert.Equal([first], host.World.AllOfType<ITagged>().ToArray());

        var template = GameObject.CreateTemplate("tree");
        var special = template.AddComponent<Special>();
        template.AddComponent<Marker>();
        var child = new GameObject("child");
        // The child moves under the template before it gets its component, so that component
        // itself never enters the scene's lists.
        child.Transform.SetParent(template.Transform, worldPositionStays: false);
        child.AddComponent<Tagged>();

        var copy = GameObject.Instantiate(template);
        var copySpecial = copy.GetComponent<Special>()!;
        var copyChild = copy.Transform.Children[0].GameObject.GetComponent<Tagged>()!;
        Assert.Equal([first, copySpecial, copyChild], host.World.AllOfType<Tagged>().ToArray());
        Assert.Equal([first, copySpecial, copyChild], host.World.AllOfType<ITagged>().ToArray());
        Assert.Equal([copySpecial], host.World.AllOfType<Special>().ToArray());
        Assert.Single(host.World.AllOfType<Marker>().ToArray());

        // A list first asked for after these types joined once still gets what joins later.
        Assert.Equal(4, host.World.AllOfType<Behaviour>().Length);
        var again = GameObject.Instantiate(template);
        Assert.Equal([copySpecial, again.GetComponent<Special>()!], host.World.AllOfType<Special>().ToArray());
        // The four were first and the copy's Special, Marker and child Tagged; the second copy
        // adds three more, which makes 7.
        Assert.Equal(7, host.World.AllOfType<Behaviour>().Length);
        Assert.NotSame(special, copySpecial);
    }

    [Fact]
    public void A_destroyed_tree_leaves_every_list_at_once_and_hooks_on_the_way_see_the_part_already_gone()
    {
        var host = new GameHost();
        var kept = new GameObject("kept").AddComponent<Marker>();
        var root = new GameObject("root");
        // On root as on second, the marker is added before the reader and so is gone when the
        // reader's OnDestroy runs. The expected readings below depend on this order.
        var rootMarker = root.AddComponent<Marker>();
        var rootReader = root.AddComponent<Reader>();
        var first = new GameObject("first");
        first.Transform.SetParent(root.Transform, worldPositionStays: false);
        first.AddComponent<Marker>();
        var second = new GameObject("second");
        second.Transform.SetParent(root.Transform, worldPositionStays: false);
        second.AddComponent<Marker>();
        var secondReader = second.AddComponent<Reader>();
        Assert.Equal(4, host.World.AllOfType<Marker>().Length);
        Assert.Equal(2, host.World.AllOfType<Reader>().Length);

        GameObject.DestroyImmediate(root);

        // Children go first, each object's own components in order: every reading sees what went before it gone.
        Assert.Equal([[kept, rootMarker]], secondReader.Seen);
        // A single inner list also shows that the hook ran just once.
        Assert.Equal([[kept]], rootReader.Seen);
        Assert.Equal([kept], host.World.AllOfType<Marker>().ToArray());
        Assert.Empty(host.World.AllOfType<Reader>().ToArray());

        // Taken out of the scenes without being destroyed, an object leaves the lists and comes back when it returns.
        var moved = new GameObject("moved").AddComponent<Marker>();
        Assert.Equal([kept, moved], host.World.AllOfType<Marker>().ToArray());
        // What hangs under a template is outside the scene, so the change of parent alone takes
        // the marker off the list.
        moved.Transform.SetParent(GameObject.CreateTemplate("holder").Transform, worldPositionStays: false);
        Assert.Equal([kept], host.World.AllOfType<Marker>().ToArray());
        moved.Transform.SetParent(kept.Transform, worldPositionStays: false);
        Assert.Equal([kept, moved], host.World.AllOfType<Marker>().ToArray());
    }

    [Fact]
    public void Finding_every_component_of_a_kind_keeps_the_scenes_order_of_objects_and_components()
    {
        var host = new GameHost();
        var a = new GameObject("a").AddComponent<Tagged>();
        var hidden = new GameObject("hidden");
        var inHidden = hidden.AddComponent<Tagged>();
        hidden.SetActive(false);
        var c = new GameObject("c").AddComponent<Tagged>();
        var off = new GameObject("off").AddComponent<Tagged>();
        off.Enabled = false;

        // Joined later, found by its object's place and its place on it.
        var lateOnA = a.GameObject.AddComponent<Special>();
        var first = a.GameObject.AddComponent<Marker>();
        // The default search skips hidden, which is inactive, and off, which is disabled; lateOnA
        // joined after c but comes right behind a, its neighbour on the same object.
        Assert.Equal([a, lateOnA, c], GameObject.FindObjectsOfType<Tagged>());
        Assert.Equal([a, lateOnA, c], GameObject.FindObjectsOfType<ITagged>());
        Assert.Equal([a, lateOnA, inHidden, c, off], GameObject.FindObjectsOfType<Tagged>(includeInactive: true));
        Assert.Equal([first], GameObject.FindObjectsOfType<Marker>());

        GameObject.DestroyImmediate(a.GameObject);
        var again = new GameObject("again").AddComponent<Tagged>();
        hidden.SetActive(true);
        // Switched on only after again was made, hidden still keeps its place ahead of c, while
        // off stays out because it is disabled.
        Assert.Equal([inHidden, c, again], GameObject.FindObjectsOfType<Tagged>());
        Assert.Empty(GameObject.FindObjectsOfType<Marker>());
        // Both sides count inHidden, c, off and again, so 4.
        Assert.Equal(host.World.AllOfType<Tagged>().Length, GameObject.FindObjectsOfType<Tagged>(includeInactive: true).Count);
    }

    [Fact]
    public void Find_object_of_type_gives_what_a_walk_over_the_objects_in_scene_order_gives()
    {
        var host = new GameHost();
        var world = host.World;
        // The reference answer takes an object's first marker before looking at Enabled, so a
        // disabled first marker hides an enabled second one on the same object.
        Marker? Walk() => world.Objects
            .Where(go => go.ActiveInHierarchy)
            .Select(go => go.GetComponent<Marker>())
            .FirstOrDefault(m => m is { Enabled: true });

        var hidden = new GameObject("hidden");
        var first = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var pair = new GameObject("pair");
        var off = pair.AddComponent<Marker>();
        pair.AddComponent<Marker>();
        off.Enabled = false;
        var last = new GameObject("last").AddComponent<Marker>();

        // The pair counts by its first marker only (switched off), so the last object's is found.
        Assert.Same(last, world.FindObjectOfType<Marker>());
        Assert.Same(Walk(), world.FindObjectOfType<Marker>());

        // A marker added later to an earlier object still counts by that object's place.
        var added = new GameObject("early");
        GameObject.DestroyImmediate(last.GameObject);
        // Nothing qualifies now: hidden is inactive, the pair's first marker is disabled and the
        // newest object has no marker yet.
        Assert.Null(world.FindObjectOfType<Marker>());
        var late = added.AddComponent<Marker>();
        hidden.SetActive(true);
        Assert.Same(first, world.FindObjectOfType<Marker>());
        first.Enabled = false;
        off.Enabled = true;
        // With first disabled, the search passes hidden and reaches the pair, which stands before
        // the object that carries late.
        Assert.Same(off, world.FindObjectOfType<Marker>());
        Assert.Same(Walk(), world.FindObjectOfType<Marker>());
        GameObject.DestroyImmediate(pair);
        Assert.Same(late, world.FindObjectOfType<Marker>());
        Assert.Same(Walk(), world.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Reading_the_kept_list_after_objects_were_destroyed_makes_nothing_even_the_first_time()
    {
        var host = new GameHost();
        var kept = new GameObject("kept").AddComponent<Leaver>();
        var gone = new GameObject("gone");
        gone.AddComponent<Leaver>();
        // The list is read while both objects are there, so what is measured below is the first
        // read after a removal.
        Assert.Equal(2, host.World.AllOfType<Leaver>().Length);
        GameObject.Destroy(gone);
        // The step carries out the requested destruction, so that its work is over before the
        // measuring starts.
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only this call may stand between the two byte counts; ToArray allocates, so it waits
        // until after the check.
        var left = host.World.AllOfType<Leaver>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([kept], left.ToArray());
    }
}
