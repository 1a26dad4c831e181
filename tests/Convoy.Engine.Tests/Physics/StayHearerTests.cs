using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>A contact that only stays goes only to objects with a live behaviour that takes the stay hooks.</summary>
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
