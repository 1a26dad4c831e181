using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>
/// A static collider, or one on a kinematic body, that neither moves nor changes rests: the step leaves it
/// as it is. Whatever changes it without moving it must wake it at the next step.
/// </summary>
public class RestingColliderTests
{
    [Theory]
    [InlineData("grown", "trigger enter car")]
    [InlineData("made a trigger", "trigger enter car")]
    [InlineData("given a body", "trigger enter gate")]
    [InlineData("moved back to a stay", "trigger enter car")]
    [InlineData("made dynamic", "collision enter gate")]
    public void A_resting_static_collider_changed_in_place_is_seen_at_the_next_step(string change, string heard)
    {
        var host = new GameHost();
        var gate = PhysicsScene.Box("gate", Vector3.Zero, trigger: change is not ("made a trigger" or "made dynamic"));
        var car = PhysicsScene.Box("car", new Vector3(0, 0, change == "grown" ? 2f : 0.5f), change == "given a body" ? BodyKind.None : BodyKind.Kinematic);
        if (change == "moved back to a stay")
        {
            // Out of reach for a while, then back: the way back is a move like any other.
            car.Transform.Position = new Vector3(0, 0, 5f);
        }

        host.RunFrames(5);
        Assert.Empty(gate.Take());
        Assert.Empty(car.Take());

        var box = gate.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "grown":
                box.Size = new Vector3(1f, 1f, 4f);
                break;
            case "made a trigger":
                box.IsTrigger = true;
                break;
            case "given a body":
                PhysicsScene.AddBody(car.GameObject, BodyKind.Kinematic);
                break;
            case "made dynamic":
                // A still kinematic body rests too; as a dynamic one it meets the solid it stands in.
                car.GetComponent<Rigidbody>()!.IsKinematic = false;
                break;
            default:
                car.Transform.Position = new Vector3(0, 0, 0.5f);
                break;
        }

        host.Step();
        Assert.Equal([heard], change is "given a body" or "made dynamic" ? car.Take() : gate.Take());
    }

    [Fact]
    public void A_change_in_place_moves_the_physics_stamp_and_leaves_the_pose_stamp_alone()
    {
        _ = new GameHost();
        var go = new GameObject("gate");
        var box = go.AddComponent<BoxCollider>();
        var t = go.Transform;
        var pose = t.PoseStamp;
        Action[] changes =
        [
            () => box.Size = new Vector3(1f, 1f, 4f),
            () => box.IsTrigger = true,
            () => go.AddComponent<Rigidbody>(),
            () => go.GetComponent<Rigidbody>()!.IsKinematic = true,
            () => go.SetActive(false),
            () => go.SetActive(true),
        ];
        foreach (var change in changes)
        {
            var physics = t.PhysicsStamp;
            change();
            Assert.NotEqual(physics, t.PhysicsStamp);
        }

        Assert.Equal(pose, t.PoseStamp);
    }
}
