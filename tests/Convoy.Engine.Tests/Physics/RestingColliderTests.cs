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
}

public class StayHearerTests
{
    [Fact]
    public void A_stay_listener_added_switched_off_and_on_or_moved_in_hears_stays_exactly_while_it_is_live()
    {
        var host = new GameHost();
        var gate = new GameObject("gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var car = PhysicsScene.Box("car", new Vector3(0, 0, 0.3f), BodyKind.Kinematic);
        host.RunFrames(3);
        Assert.Equal(["trigger enter gate", "trigger stay gate", "trigger stay gate"], car.Take());

        // Nothing on the gate hears stays until a listener goes live there.
        var listener = gate.AddComponent<ContactRecorder>();
        host.Step();
        Assert.Equal(["trigger stay car"], listener.Take());

        listener.Enabled = false;
        host.Step();
        Assert.Empty(listener.Take());
        listener.Enabled = true;
        host.Step();
        Assert.Equal(["trigger stay car"], listener.Take());

        // Switched off with its object and back on, then destroyed: the car still hears its stays throughout.
        gate.SetActive(false);
        host.Step();
        gate.SetActive(true);
        host.Step();
        host.Step();
        Assert.Equal(["trigger enter car", "trigger stay car"], listener.Take());
        GameObject.DestroyImmediate(listener);
        car.Take();
        host.Step();
        Assert.Empty(listener.Take());
        Assert.Equal(["trigger stay gate"], car.Take());
    }
}
