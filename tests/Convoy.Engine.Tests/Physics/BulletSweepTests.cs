/*
 * Checks that a fast bullet is reported against a thin box even though no frame ends with the two
 * overlapping. The bullet is moved either by its Flight behaviour or by its Rigidbody's velocity,
 * and recorders on both objects collect the callbacks. A hit must give one enter and one exit on
 * each side, with no stay between them.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

public class BulletSweepTests
{
    private const float BulletSpeed = 140f;

    private sealed class Flight : Behaviour
    {
        protected internal override void Update() => Transform.Translate(new Vector3(0, 0, BulletSpeed * Time.DeltaTime));
    }

    // At 60 fps the bullet's centre visits z = 0, 2.33, …, 9.33, 11.67: never inside the box's reach
    // (9.65 … 10.35), so only a sweep sees it.
    [Theory]
    [InlineData("translated", true, 0f, true)]
    [InlineData("translated", false, 0f, true)]
    [InlineData("translated", true, 0.3f, true)]
    [InlineData("translated", true, 0.5f, false)]
    [InlineData("flung", true, 0f, true)]
    [InlineData("flung", true, 0.5f, false)]
    public void A_bullet_at_140_units_a_second_meets_a_small_box_it_crosses_between_frames(string moved, bool bulletIsTrigger, float sideways, bool hits)
    {
        var host = new GameHost();
        // Exactly one of the two is a trigger, so a hit is reported as a trigger contact whichever
        // side carries the flag.
        var box = PhysicsScene.Box("box", new Vector3(0, 0, 10), trigger: !bulletIsTrigger, size: new Vector3(0.5f));
        var bullet = PhysicsScene.Sphere(
            "bullet",
            new Vector3(sideways, 0, 0),
            0.1f,
            moved == "translated" ? BodyKind.Kinematic : BodyKind.Dynamic,
            bulletIsTrigger);
        if (moved == "translated")
        {
            bullet.GameObject.AddComponent<Flight>();
        }
        else
        {
            bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, BulletSpeed);
        }

        host.RunFrames(20);

        // Twenty frames cover about 46 units, so the bullet is far past the box and the exit is
        // already due.
        Assert.True(bullet.Transform.Position.Z > 40f);
        Assert.Equal(hits ? ["trigger enter box", "trigger exit box"] : [], bullet.Take());
        Assert.Equal(hits ? ["trigger enter bullet", "trigger exit bullet"] : [], box.Take());
    }
}
