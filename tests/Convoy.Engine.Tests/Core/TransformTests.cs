/*
 * Checks the rotation conventions, the parent and child arithmetic, and the world poses that
 * transforms keep between reads. The cached poses are compared with Uncached, which works them out
 * afresh from local values, so a change that fails to reach a descendant shows up as a difference.
 * Tests that create objects make a GameHost first, even where they do not use it again, and the
 * pure rotation tests need none.
 */
using System.Numerics;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Forward is +Z. A positive turn about Y swings it towards +X, and a positive turn about X
    /// tips it down towards -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_turns_forward_the_scene_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Quat.Euler(x, y, z));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 90, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Quat.ToEuler(Quat.Euler(x, y, z));
        // Compares the rotations first, because different angles can describe the same one; the
        // checks after it also demand the same numbers, so 350 must not come back as -10.
        Assert.True(Quat.Angle(Quat.Euler(back), Quat.Euler(x, y, z)) < 0.01f, $"got {back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void A_kept_world_pose_follows_every_change_above_it_once_it_has_been_read()
    {
        _ = new GameHost();
        var chain = new List<Transform>();
        Transform? above = null;
        for (var i = 0; i < 5; i++)
        {
            var t = new GameObject("n" + i, above).Transform;
            t.LocalPosition = new Vector3(i, 1, 2);
            t.LocalRotation = Quat.Euler(0, 30 * i, 10);
            // Uneven scale combined with rotation makes the order of the operations matter, so a
            // shortcut in the arithmetic would show.
            t.LocalScale = new Vector3(1, 1.5f, 1);
            chain.Add(t);
            above = t;
        }

        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-3, 0, 8);
        // These run in order on the same chain and build on one another: move the root, turn a
        // middle link, scale near the top, then reparent with the world pose kept and again with
        // the local pose kept.
        var changes = new Action[]
        {
            () => chain[0].Position += new Vector3(0, 0, 4),
            () => chain[2].LocalRotation = Quat.Euler(0, -45, 0),
            () => chain[1].LocalScale = new Vector3(2, 2, 2),
            () => chain[3].SetParent(other),
            () => chain[3].SetParent(chain[1], worldPositionStays: false),
        };
        foreach (var change in changes)
        {
            foreach (var t in chain)
            {
                _ = t.Position; // read, so the pose is kept
            }

            change();
            // Checks the whole chain, not just the changed link, since those below must follow and
            // those above must stay. The comparison has no tolerance.
            foreach (var t in chain)
            {
                var (position, rotation, scale) = Uncached(t);
                Assert.Equal(position, t.Position);
                Assert.Equal(rotation, t.Rotation);
                Assert.Equal(scale, t.LossyScale);
            }
        }

        // The last change hung n3 directly under n1, so the path within the copy is n3/n4 and does
        // not pass through n2.
        var copy = GameObject.Instantiate(chain[1].GameObject, other).Transform;
        var copiedLeaf = copy.Find("n3/n4")!;
        Assert.Equal(Uncached(copiedLeaf).Position, copiedLeaf.Position);
        // The matrix reaches the position by another route of float arithmetic, hence the small
        // tolerance.
        Assert.Equal(Vector3.Transform(Vector3.Zero, copiedLeaf.LocalToWorld), copiedLeaf.Position, new Vector3Near(1e-4f));
    }

    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Uncached(Transform t)
    {
        if (t.Parent is not { } parent)
        {
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        // The parent's position is dropped because the point is carried up link by link below.
        // Multiplying it by the combined scale would go wrong where a rotated link sits under an
        // uneven scale.
        var (_, rotation, scale) = Uncached(parent);
        var point = t.LocalPosition;
        for (var p = parent; p is not null; p = p.Parent)
        {
            // Scale, then rotate, then move, for each ancestor from the nearest to the root;
            // another order gives another point.
            point = p.LocalPosition + Vector3.Transform(point * p.LocalScale, p.LocalRotation);
        }

        return (point, rotation * t.LocalRotation, scale * t.LocalScale);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_the_world_pose_when_reparented()
    {
        _ = new GameHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is doubled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and moved
        // by 5 to (7, 0, 0).
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);

        // Without the second argument the world pose is kept, so the local values are rewritten
        // instead.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        AssertNear(parent.Transform.InverseTransformPoint(child.Transform.Position), child.Transform.LocalPosition);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        // The direction need not have length one; equal X and Z parts give a yaw of 45 degrees.
        var q = Quat.LookRotation(new Vector3(1, 0, 1));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45f, Quat.ToEuler(q).Y, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Writing_back_the_same_position_or_scale_keeps_the_pose_but_a_signed_zero_is_a_change()
    {
        _ = new GameHost();
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent).Transform;
        parent.LocalPosition = new Vector3(1, 0, 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 1, 0);
        // PoseStamp stands for the child's world pose, so it must also change when only a parent
        // is altered.
        var stamp = child.PoseStamp;

        parent.LocalPosition = new Vector3(1, 0, 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = child.LocalPosition;
        Assert.Equal(stamp, child.PoseStamp);
        Assert.Equal(new Vector3(1, 2, 2), child.Position);

        // The == operator treats 0 and -0 as equal, so a plain comparison would skip this write
        // and lose the sign.
        parent.LocalPosition = new Vector3(1, -0f, 2);
        Assert.NotEqual(stamp, child.PoseStamp);
        Assert.True(float.IsNegative(parent.LocalPosition.Y));
        stamp = child.PoseStamp;
        parent.LocalScale = new Vector3(2, 2, 3);
        Assert.NotEqual(stamp, child.PoseStamp);
        // The child's local Z is 0, so stretching the parent along Z leaves its position alone,
        // although the stamp has changed.
        Assert.Equal(new Vector3(1, 2, 2), child.Position);
    }
}
