/*
 * Checks that Animator plays motions on top of an object's own pose, started by triggers or held
 * by bools. A test attaches motions to named parameters, steps the GameHost so the animator is
 * running, sets a parameter and lets enough frames pass for the motion to finish before comparing
 * transforms. Trigger motions such as a punch or shake must leave no trace, whereas a fall keeps
 * its end pose and a bool motion follows its value both ways. Copies made from a template must
 * each move their own children.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// None of the rest values is a default, so a motion that returned its object to zero, identity
    /// or unit scale would be caught.
    /// </summary>
    private static readonly Vector3 RestPosition = new(1f, 2f, 3f);
    private static readonly Quaternion RestRotation = Quat.Euler(0f, 30f, 0f);
    private static readonly Vector3 RestScale = new(2f, 2f, 2f);

    [Theory]
    [InlineData("punch-scale")]
    [InlineData("punch-position")]
    [InlineData("shake-position")]
    [InlineData("shake-rotation")]
    [InlineData("spin")]
    [InlineData("bob")]
    public void A_trigger_motion_moves_its_object_and_returns_it_to_rest_keeping_other_movement(string kind)
    {
        var host = new GameHost();
        var go = Posed("crate");
        var animator = go.AddComponent<Animator>();
        animator.AddTriggerMotion("Hit", kind switch
        {
            "punch-scale" => Motion.PunchScale(0.5f, 0.4f),
            "punch-position" => Motion.PunchPosition(new Vector3(0f, 0.5f, 0f), 0.4f),
            "shake-position" => Motion.Shake(new Vector3(0.3f), 0.4f),
            "shake-rotation" => Motion.Shake(new Vector3(10f), 0.4f, channel: MotionChannel.Rotation),
            "spin" => Motion.Spin(Vector3.UnitY, 360f, 0.4f),
            _ => Motion.Bob(new Vector3(0f, 0.5f, 0f), 0.3f, 0.4f),
        });
        host.Step();

        animator.SetTrigger("Hit");
        var drive = new Vector3(0f, 0f, 0.1f);
        var moved = false;
        // At 60 frames a second, 36 frames are 0.6 seconds, which outlasts the 0.4 second motion
        // and leaves time to check that it has settled.
        for (var frame = 1; frame <= 36; frame++)
        {
            // Stands for other code moving the object during the motion. The animator may add its
            // offset but must not overwrite this movement.
            go.Transform.LocalPosition += drive;
            host.Step();
            var expectedPosition = RestPosition + (drive * frame);
            // Compares with where the drive alone would have put the object; a departure in any
            // one channel is enough, since each motion uses only one.
            moved |= Vector3.Distance(go.Transform.LocalPosition, expectedPosition) > 1e-2f
                || Quat.Angle(go.Transform.LocalRotation, RestRotation) > 1f
                || Vector3.Distance(go.Transform.LocalScale, RestScale) > 1e-2f;
        }

        Assert.True(moved);
        Assert.False(animator.IsMoving);
        // The drive adds 36 × 0.1 = 3.6 along z, so the object ends at z 6.6 with nothing left
        // over from the motion.
        Near.Equal(RestPosition + (drive * 36), go.Transform.LocalPosition);
        Near.Equal(RestRotation, go.Transform.LocalRotation);
        Near.Equal(RestScale, go.Transform.LocalScale);
        Assert.Equal(["Hit"], animator.FiredTriggers);
    }

    [Fact]
    public void A_fall_over_tips_about_its_pivot_and_holds_the_end_pose()
    {
        var host = new GameHost();
        var man = new GameObject("man");
        man.Transform.Position = new Vector3(0f, 0f, 5f);
        var animator = man.AddComponent<Animator>();
        // The pivot is one unit below the object's origin, like the feet of a standing figure.
        animator.AddTriggerMotion("Death", Motion.FallOver(Vector3.UnitX, 0.5f, pivot: new Vector3(0f, -1f, 0f)));
        host.Step();

        animator.SetTrigger("Nothing");
        host.Step();
        Assert.Equal(Vector3.Zero, man.Transform.LocalEulerAngles);
        // No motion answers to this name, so nothing uses the trigger up and it stays set.
        Assert.True(animator.IsTriggerSet("Nothing"));

        animator.SetTrigger("Death");
        host.RunSeconds(0.6f);
        var fallen = (man.Transform.Position, man.Transform.Rotation);
        Near.Equal(new Vector3(0f, 0f, 1f), man.Transform.Up);
        // The pivot stays at (0, -1, 5). A quarter turn about x swings the origin from one unit
        // above it to one unit in front, giving (0, -1, 6).
        Near.Equal(new Vector3(0f, -1f, 6f), man.Transform.Position);
        Assert.False(animator.IsTriggerSet("Death"));

        host.RunSeconds(1f);
        animator.SetTrigger("Death");
        host.RunSeconds(0.6f);
        // Replaying starts from the upright pose again; were the turns added up, the second fall
        // would end half a turn over.
        Near.Equal(fallen.Position, man.Transform.Position, 1e-5f);
        Near.Equal(fallen.Rotation, man.Transform.Rotation, 0.01f);
        // Fired triggers are recorded in order, with repeats, whether or not a motion belongs to
        // them.
        Assert.Equal(["Nothing", "Death", "Death"], animator.FiredTriggers);
    }

    [Fact]
    public void A_bool_motion_opens_the_named_child_of_a_copy_and_closes_it_again()
    {
        var host = new GameHost();
        var template = GameObject.CreateTemplate("chest");
        var lid = new GameObject("Lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
        var animator = template.AddComponent<Animator>();
        // The motion finds its target by the child's name, which lets each copy turn its own lid
        // and not the template's.
        animator.AddBoolMotion("Open", Motion.OpenLid("Lid", 110f, 0.4f));
        animator.AddTriggerMotion("Shake", Motion.Shake(new Vector3(0.1f), 0.3f));

        var opened = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var untouched = GameObject.Instantiate(template).GetComponent<Animator>()!;
        host.Step();

        // The parameter's room comes with its motion, so a copy's first set makes nothing in play.
        var before = GC.GetAllocatedBytesForCurrentThread();
        opened.SetBool("Open", true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunSeconds(0.5f);

        var openedLid = opened.Transform.Find("Lid")!;
        Assert.True(opened.GetBool("Open"));
        Near.Equal(Quat.AngleAxis(110f, Vector3.UnitX), openedLid.LocalRotation);
        // The lid turns about its own origin, so opening it changes the rotation and leaves the
        // position alone.
        Near.Equal(new Vector3(0f, 0.5f, 0.5f), openedLid.LocalPosition);
        Assert.Equal(Quaternion.Identity, untouched.Transform.Find("Lid")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, lid.Transform.LocalRotation);
        Assert.False(untouched.GetBool("Open"));

        // Both copies now change in opposite directions at once, which would fail if they shared a
        // parameter or a lid.
        opened.SetBool("Open", false);
        untouched.SetBool("Open", true);
        host.RunSeconds(0.5f);
        Assert.False(opened.GetBool("Open"));
        Near.Equal(Quaternion.Identity, openedLid.LocalRotation);
        Near.Equal(Quat.AngleAxis(110f, Vector3.UnitX), untouched.Transform.Find("Lid")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, lid.Transform.LocalRotation);
    }

    /// <summary>
    /// Sets the local values because those are what the motion test compares.
    /// </summary>
    private static GameObject Posed(string name)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = RestPosition;
        go.Transform.LocalRotation = RestRotation;
        go.Transform.LocalScale = RestScale;
        return go;
    }
}
