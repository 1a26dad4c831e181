/*
 * Checks that a FollowCamera eases towards an offset from its target, holds still without a live
 * target and can snap into place when enabled. The tests set the target and options directly, step
 * the host and compare the rig's pose. Rigs start at the origin, which the distance checks rely
 * on.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class FollowCameraTests
{
    private static readonly Vector3 CarAt = new(3f, 0f, 50f);

    [Theory]
    [InlineData(0f, FollowSpace.World, 0f, 8f, -10f)]
    [InlineData(90f, FollowSpace.World, 0f, 8f, -10f)]
    [InlineData(90f, FollowSpace.Target, -10f, 8f, 0f)]
    public void The_rig_eases_onto_the_offset_from_its_target_and_looks_at_it(float yaw, FollowSpace space, float x, float y, float z)
    {
        var host = new GameHost();
        var car = new GameObject("car");
        car.Transform.Position = CarAt;
        car.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var rig = new GameObject("rig");
        rig.AddComponent<Camera>();
        var follow = rig.AddComponent<FollowCamera>();
        // The default offset is (0, 8, -10). World space ignores the car's yaw, while in target
        // space a yaw of 90 degrees turns the offset to (-10, 8, 0).
        follow.Target = car.Transform;
        follow.Space = space;
        follow.LookOffset = new Vector3(0f, 1f, 0f);
        var expected = CarAt + new Vector3(x, y, z);

        host.Step();
        var firstGap = Vector3.Distance(expected, rig.Transform.Position);
        // The rig starts at the origin, so expected.Length() is its first gap, about 40.9. One
        // step must close at least 1 of that yet leave at least 1, which rules out both standing
        // still and snapping.
        Assert.InRange(firstGap, 1f, expected.Length() - 1f);

        host.RunSeconds(3f);
        Near.Equal(expected, rig.Transform.Position);
        var lookAt = CarAt + new Vector3(0f, 1f, 0f);
        Near.Equal(Vector3.Normalize(lookAt - expected), rig.Transform.Forward);
    }

    [Fact]
    public void Without_a_live_target_the_rig_holds_still()
    {
        var host = new GameHost();
        var car = new GameObject("car");
        var follow = new GameObject("rig").AddComponent<FollowCamera>();
        follow.Target = car.Transform;
        host.RunSeconds(2f);
        var pose = (follow.Transform.Position, follow.Transform.Rotation);

        follow.Target = null;
        // The car moves away after the target is cleared, so a rig that still followed it would
        // leave its pose.
        car.Transform.Position = new Vector3(0f, 0f, 30f);
        host.RunSeconds(1f);
        Assert.Equal(pose, (follow.Transform.Position, follow.Transform.Rotation));

        follow.Target = car.Transform;
        // The target is destroyed while the rig still refers to it, and that must count as having
        // none.
        GameObject.DestroyImmediate(car);
        host.RunSeconds(1f);
        Assert.Equal(pose, (follow.Transform.Position, follow.Transform.Rotation));
    }

    [Fact]
    public void A_rig_switched_on_with_snap_starts_on_its_pose_and_becomes_the_main_camera()
    {
        var host = new GameHost();
        var car = new GameObject("car");
        car.Transform.Position = CarAt;
        var garage = new GameObject("garage");
        garage.AddComponent<Camera>();
        var run = new GameObject("run");
        // The object is inactive while its components are set up, so enabling happens only once
        // the target and the snap option are in place.
        run.SetActive(false);
        var runCamera = run.AddComponent<Camera>();
        var follow = run.AddComponent<FollowCamera>();
        follow.SnapOnEnable = true;
        follow.Target = car.Transform;
        host.Step();
        Assert.Equal(Vector3.Zero, run.Transform.Position);

        run.SetActive(true);
        garage.SetActive(false);
        // No step runs after the switch, so the snap has to happen during activation.
        Near.Equal(follow.DesiredPosition(car.Transform), run.Transform.Position);
        Assert.Same(runCamera, Camera.Main);
    }
}
