/*
 * Runs rigid bodies and colliders through a GameHost and checks blast pushes, settling on the
 * ground or on a solid, frozen axes and the bounds that colliders report. Each test creates its
 * host before its objects, sets velocities or properties directly, and then steps the host by
 * hand. A pushed velocity can be read at once, while positions change only when the host steps.
 * Brick builds the gravity-free targets for the blast tests, and AssertNear compares vectors where
 * rounding is expected.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void An_explosion_pushes_bodies_in_its_radius_away_weaker_with_distance()
    {
        var host = new GameHost();
        var blast = new Vector3(0, 1, 10);
        // The two bricks in reach stand 1.5 and 3.5 from the blast, so a linear falloff over
        // radius 5 leaves 10 * (1 - 1.5/5) = 7 and 10 * (1 - 3.5/5) = 3, each directed away from
        // the blast.
        var near = Brick("near", blast + new Vector3(1.5f, 0, 0));
        var mid = Brick("mid", blast + new Vector3(0, 0, -3.5f));
        var outside = Brick("outside", blast + new Vector3(0, 0, 6));

        // The usual game pattern: find what the blast reaches, push each body once.
        var reached = new List<Collider>();
        PhysicsQuery.OverlapSphere(blast, 5f, reached);
        Assert.Equal(["mid", "near"], reached.Select(c => c.Name).Order());
        foreach (var c in reached)
        {
            c.AttachedRigidbody!.AddExplosionForce(10f, blast, 5f, 0f, ForceMode.Impulse);
        }

        // The query did not return this brick, so it is pushed by hand to show that the force call
        // applies the radius itself.
        outside.AddExplosionForce(10f, blast, 5f, 0f, ForceMode.Impulse);

        // Linear falloff: full force at the blast, none at the radius.
        AssertNear(new Vector3(7f, 0, 0), near.Velocity);
        AssertNear(new Vector3(0, 0, -3f), mid.Velocity);
        Assert.Equal(Vector3.Zero, outside.Velocity);

        // Gravity is off for these bricks, so only the push can move them, and the one out of
        // reach must keep its exact position.
        host.Step();
        Assert.True(near.Position.X > blast.X + 1.5f);
        Assert.True(mid.Position.Z < blast.Z - 3.5f);
        Assert.Equal(blast + new Vector3(0, 0, 6), outside.Position);
    }

    [Fact]
    public void An_upwards_modifier_throws_a_body_level_with_the_blast_upwards_and_outwards()
    {
        _ = new GameHost();
        // The brick's centre is level with the blast, so without the modifier the push would run
        // along X alone and the Y check would fail. No step is run, because the velocity changes
        // within the call.
        var brick = Brick("brick", new Vector3(2, 1, 0));

        brick.AddExplosionForce(10f, new Vector3(0, 1, 0), 5f, upwardsModifier: 1f, ForceMode.VelocityChange);

        Assert.True(brick.Velocity.Y > 0.5f, $"velocity {brick.Velocity}");
        Assert.True(brick.Velocity.X > 0.5f, $"velocity {brick.Velocity}");
        Assert.Equal(0f, brick.Velocity.Z, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1.5f, 0f, 0f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(2f, 0f, 30f)]
    public void A_dropped_box_comes_to_rest_with_its_bottom_on_the_ground(float ground, float sideSpeed, float tilt)
    {
        var host = new GameHost();
        host.World.Physics.GroundHeight = ground;
        var go = new GameObject("debris");
        go.Transform.Position = new Vector3(0, ground + 3f, 0);
        go.Transform.Rotation = Quat.Euler(tilt, 0, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 1f);
        var body = go.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(sideSpeed, 0, 0);

        // Three seconds let the box land and settle. The further second shows whether it still
        // creeps, since X must then match to four decimals.
        host.RunSeconds(3f);
        var restX = go.Transform.Position.X;
        host.RunSeconds(1f);

        // Bounds.Min.Y is the lowest point of the box in world space, so the same check holds for
        // the row that starts tilted by 30 degrees.
        Assert.Equal(ground, box.Bounds.Min.Y, 3);
        Assert.True(body.IsGrounded);
        Assert.True(body.Velocity.Length() < 1e-3f, $"velocity {body.Velocity}");
        Assert.Equal(restX, go.Transform.Position.X, 4);
        // Without side speed X must stay exactly 0, as any sideways drift would come from the
        // contact itself. With side speed the box must have travelled before it stopped.
        Assert.True(sideSpeed == 0f ? restX == 0f : restX > 0.5f, $"rest x {restX}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    public void A_box_dropped_on_a_solid_floor_rests_on_top_of_it(float downSpeed)
    {
        var host = new GameHost();
        // The floor is 0.2 thick around Y = 4, which puts its top at 4.1. At 120 units a second a
        // step of 1/60 s would cover 2 units, ten times that thickness, so the fast row catches a
        // cube that passes through.
        var floor = PhysicsScene.Box("floor", new Vector3(0, 4, 0), size: new Vector3(10, 0.2f, 10));
        var cube = PhysicsScene.Box("cube", new Vector3(0, 8, 0), BodyKind.Dynamic);
        var body = cube.GetComponent<Rigidbody>()!;
        body.UseGravity = true;
        body.Velocity = new Vector3(0, downSpeed, 0);

        host.RunSeconds(2f);

        Assert.Equal(4.1f, cube.GetComponent<BoxCollider>()!.Bounds.Min.Y, 2);
        Assert.True(body.Velocity.Length() < 1e-3f, $"velocity {body.Velocity}");
        var heard = cube.Take();
        Assert.Equal("collision enter floor", heard[0]);
        // Stays alone after the first enter mean the contact was never lost, so a bounce or jitter
        // that parts the two would fail here.
        Assert.All(heard[1..], e => Assert.Equal("collision stay floor", e));
        // The normal the cube hears points up, from the floor towards the cube.
        AssertNear(Vector3.UnitY, cube.EnterNormals[0]);
        Assert.Equal("collision enter cube", floor.Take()[0]);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false, false)]
    public void Frozen_axes_keep_their_position_and_turn(RigidbodyConstraints constraints, bool slides, bool falls, bool turns)
    {
        var host = new GameHost();
        var go = new GameObject("brick");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = constraints;
        // Left free for 0.5 s, the brick slides about 1 unit and turns about 1.5 radians, or 86
        // degrees, well past the limits of 0.5 and 10 degrees checked below.
        body.Velocity = new Vector3(2, 0, 0);
        body.AngularVelocity = new Vector3(0, 3, 0);

        host.RunSeconds(0.5f);

        var p = go.Transform.Position;
        Assert.Equal(slides, p.X > 0.5f);
        Assert.Equal(falls, p.Y < 4f);
        if (!falls)
        {
            // A frozen axis must not drift at all, so this comparison has no tolerance.
            Assert.Equal(5f, p.Y);
        }

        Assert.Equal(turns, Quat.Angle(Quaternion.Identity, go.Transform.Rotation) > 10f);
    }

    /// <summary>
    /// Gravity is off so that a brick's velocity comes only from the push under test.
    /// </summary>
    private static Rigidbody Brick(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("move", 4, 2, 3, 1)]
    [InlineData("move parent", 4, 2, 3, 1)]
    [InlineData("scale parent", 2, 4, 6, 2)]
    [InlineData("resize", 1, 2, 3, 2)]
    [InlineData("recentre", 4, 2, 3, 1)]
    [InlineData("sphere radius", 1, 2, 3, 3)]
    public void A_collider_reports_its_bounds_as_it_is_now_after_any_change_since_the_last_step(string change, float x, float y, float z, float size)
    {
        // The piece sits at (1, 2, 3) under a holder at the origin. Moving the holder by 3 gives X
        // = 3 + 1 = 4, scaling it by 2 doubles both offset and size, and a radius of 1.5 gives a
        // size of 3.
        var host = new GameHost();
        var holder = new GameObject("holder");
        var go = new GameObject("piece", holder.Transform);
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        Collider collider = change == "sphere radius" ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
        host.Step();
        // Reading the bounds after a step gives the collider a chance to keep them, so a stale
        // value would show after the change.
        Assert.Equal(new Vector3(1, 2, 3), collider.Bounds.Center);

        switch (change)
        {
            case "move": go.Transform.Position = new Vector3(4, 2, 3); break;
            case "move parent": holder.Transform.Position = new Vector3(3, 0, 0); break;
            case "scale parent": holder.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "resize": ((BoxCollider)collider).Size = new Vector3(2, 2, 2); break;
            case "recentre": ((BoxCollider)collider).Center = new Vector3(3, 0, 0); break;
            default: ((SphereCollider)collider).Radius = 1.5f; break;
        }

        // The first check comes before any step, so the bounds must follow the change by
        // themselves. The second shows that a step leaves them the same.
        Assert.Equal(new Bounds(new Vector3(x, y, z), new Vector3(size)), collider.Bounds);
        host.Step();
        Assert.Equal(new Bounds(new Vector3(x, y, z), new Vector3(size)), collider.Bounds);
    }
}
