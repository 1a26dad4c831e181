using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class FindByTagTests
{
    private static readonly string[] Tags = ["Level", "Box", "Untagged"];

    /// <summary>What a walk over every scene object in order finds, for comparison with the kept lists.</summary>
    private static void AssertAsAWalkFinds(World world)
    {
        foreach (var tag in Tags)
        {
            var walk = world.Objects.Where(go => go.ActiveInHierarchy && go.Tag == tag).ToList();
            Assert.Equal(walk.FirstOrDefault(), world.FindWithTag(tag));
            Assert.Equal(walk, world.FindAllWithTag(tag));
        }
    }

    [Fact]
    public void Finds_by_tag_follow_objects_that_are_retagged_leave_come_back_switch_off_and_go()
    {
        var host = new GameHost();
        var world = host.World;
        var a = new GameObject("a") { Tag = "Box" };
        var b = new GameObject("b") { Tag = "Level" };
        var c = new GameObject("c") { Tag = "Box" };
        var d = new GameObject("d");
        AssertAsAWalkFinds(world);

        // Retagged in the scene: it takes its place by scene order, ahead of later ones.
        d.Tag = "Level";
        a.Tag = "Level";
        AssertAsAWalkFinds(world);
        Assert.Same(a, world.FindWithTag("Level"));

        a.SetActive(false);
        AssertAsAWalkFinds(world);
        Assert.Same(b, world.FindWithTag("Level"));

        // Out of the scene under a template, retagged there and back twice, then back in the scene: last in order.
        var template = GameObject.CreateTemplate("tpl");
        b.Transform.SetParent(template.Transform);
        AssertAsAWalkFinds(world);
        b.Tag = "Box";
        b.Tag = "Level";
        b.Transform.SetParent(null);
        b.Transform.SetParent(c.Transform);
        AssertAsAWalkFinds(world);
        Assert.Same(d, world.FindWithTag("Level"));

        // A copy of a tagged template joins; destroyed objects drop out, also one destroyed mid-walk of holes.
        template.Tag = "Box";
        var copy = GameObject.Instantiate(template);
        AssertAsAWalkFinds(world);
        GameObject.DestroyImmediate(d);
        GameObject.DestroyImmediate(c);
        AssertAsAWalkFinds(world);
        Assert.Same(copy, world.FindWithTag("Box"));

        a.SetActive(true);
        copy.Tag = "Untagged";
        AssertAsAWalkFinds(world);
        Assert.Same(a, world.FindWithTag("Level"));
        Assert.Null(world.FindWithTag("Box"));
    }
}
