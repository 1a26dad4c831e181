/*
 * Checks what Instantiate makes of a template: which references are redirected into the copy,
 * which stay shared, when the copy wakes and where it is placed. Templates come from
 * CreateTemplate and stay out of the running scene, so their components are not woken, while an
 * active copy wakes during Instantiate. Holder carries one field for each kind of reference being
 * tested, and the tests compare object identity rather than values wherever sharing matters.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public Transform? InnerTransform;
        public Holder? Self;
        public GameObject? Outer;
        public List<Transform> Points = [];
        public int[] Numbers = [1, 2, 3];
        public Action? Callback;
        /// <summary>
        /// Tells template from copy: it stays 0 on a template and becomes 1 on a copy that has
        /// woken once.
        /// </summary>
        public int Awakes;

        protected internal override void Awake() => Awakes++;

        public void Hello()
        {
        }
    }

    [Fact]
    public void A_template_holds_no_reference_to_its_copies_once_they_are_made()
    {
        var host = new GameHost();
        var template = GameObject.CreateTemplate("tpl");
        _ = new GameObject("child", template.Transform).AddComponent<Holder>();

        // Kept in a function of its own so that no local of the test still refers to the copy when
        // the collector runs; only the weak reference comes out.
        static WeakReference CopyAndDrop(GameObject template)
        {
            var copy = GameObject.Instantiate(template);
            var weak = new WeakReference(copy.Transform.GetChild(0).GetComponent<Holder>());
            GameObject.DestroyImmediate(copy);
            return weak;
        }

        var dropped = CopyAndDrop(template);
        host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The template is still in use below, so a link from it to the copy would keep the copy's
        // component reachable and fail here.
        Assert.False(dropped.IsAlive);

        // The component asked for comes back as its copy's twin.
        var holder = template.Transform.GetChild(0).GetComponent<Holder>()!;
        // Passing a component copies the object it sits on and returns the matching component of
        // that copy, which keeps the name "child".
        var copyHolder = GameObject.Instantiate(holder);
        Assert.NotSame(holder, copyHolder);
        Assert.Equal("child", copyHolder.GameObject.Name);
    }

    [Fact]
    public void A_copy_points_inside_itself_and_shares_what_lies_outside()
    {
        var host = new GameHost();
        var outer = new GameObject("outer");
        var template = GameObject.CreateTemplate("tpl");
        var child = new GameObject("child", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Inner = child;
        holder.InnerTransform = child.Transform;
        holder.Self = holder;
        holder.Outer = outer;
        // Mixes one transform from inside the template with one from outside, so the copied list
        // must redirect the first entry and leave the second alone.
        holder.Points = [child.Transform, outer.Transform];
        holder.Callback = holder.Hello;
        // The template is active, yet adding a component to it does not call Awake.
        Assert.Equal(0, holder.Awakes);

        var copyObject = GameObject.Instantiate(template);
        var copy = copyObject.GetComponent<Holder>()!;
        var copyChild = copyObject.Transform.Find("child")!.GameObject;

        Assert.NotSame(holder, copy);
        Assert.Same(copyChild, copy.Inner);
        Assert.Same(copyChild.Transform, copy.InnerTransform);
        Assert.Same(copy, copy.Self);
        Assert.Same(outer, copy.Outer);
        Assert.Equal([copyChild.Transform, outer.Transform], copy.Points);
        // Lists and arrays are duplicated, so changing the copy's collection leaves the template's
        // as it was.
        Assert.NotSame(holder.Points, copy.Points);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        // A delegate bound to the template's own component is bound to the copy's component
        // instead; otherwise the callback would act on the template.
        Assert.Same(copy, copy.Callback!.Target);
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(0, holder.Awakes);
        Assert.True(template.IsTemplate);
        // Both objects are called "tpl", so this also shows that Find passes over templates.
        Assert.Same(copyObject, GameObject.Find("tpl"));
        host.Step();
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        var host = new GameHost();
        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<Holder>();
        template.SetActive(false);
        var copy = GameObject.Instantiate(template);
        // The inactive state is copied along, so Awake is put off until the copy itself is
        // activated.
        Assert.Equal(0, copy.GetComponent<Holder>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
        host.Step();
    }

    [Fact]
    public void The_private_material_of_a_copy_is_its_own()
    {
        var host = new GameHost();
        var template = GameObject.CreateTemplate("cube");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("red") { Color = Color.Red };

        var a = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Must be checked before Material is read, since that read gives the renderer a material
        // of its own.
        Assert.Same(renderer.SharedMaterial, a.SharedMaterial);

        a.Material.Color = Color.Blue;
        // After the private material exists, SharedMaterial on the same renderer returns it too,
        // while b and the template still show red.
        Assert.Equal(Color.Blue, a.SharedMaterial.Color);
        Assert.Equal(Color.Red, b.Material.Color);
        Assert.Equal(Color.Red, renderer.SharedMaterial.Color);
        Assert.NotSame(a.Material, b.Material);
        host.Step();
    }

    [Fact]
    public void A_copy_takes_the_given_pose_and_parent()
    {
        var host = new GameHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("tpl");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);

        var local = GameObject.Instantiate(template, parent.Transform);
        // Given only a parent, the template's local pose is kept beneath it: (10, 0, 0) + (1, 2,
        // 3) = (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);

        var placed = GameObject.Instantiate(template, new Vector3(0, 0, 50), Quat.Euler(0, 90, 0), parent.Transform);
        // An explicit pose is in world space, so the parent's offset of 10 is not added.
        Assert.Equal(new Vector3(0, 0, 50), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
        host.Step();
    }
}
