/*
 * Pins down which pairs of colliders report contacts, when enter, stay and exit arrive, and who
 * receives them. Objects come from PhysicsScene, the host steps the physics, and each object's
 * ContactRecorder is emptied with Take to compare what it heard since the previous Take. Because
 * Take clears the list, the order of steps and Takes is part of each test. The later tests change
 * objects, parents and bodies between steps, or within callbacks, and check that the next step
 * uses the new state.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_trigger_contact_enters_stays_and_exits_on_the_frames_it_begins_lasts_and_ends()
    {
        var host = new GameHost();
        var gate = PhysicsScene.Box("gate", Vector3.Zero, trigger: true);
        var car = PhysicsScene.Box("car", new Vector3(0, 0, -3), BodyKind.Kinematic);

        // Where the car stands in each frame, and what both sides hear in that frame.
        float[] carZ = [-3f, -0.6f, 0f, 0.6f, 3f, 3f, -0.5f];
        // Entries pair up with carZ by index. Both boxes are 1 long, so they touch while the car
        // is less than 1 from the gate: -0.6 enters, 0.6 still stays, 3 exits.
        string?[] heard = [null, "enter", "stay", "stay", "exit", null, "enter"];
        for (var frame = 0; frame < carZ.Length; frame++)
        {
            car.Transform.Position = new Vector3(0, 0, carZ[frame]);
            host.Step();
            var expected = heard[frame];
            Assert.Equal(expected is null ? [] : [$"trigger {expected} gate"], car.Take());
            Assert.Equal(expected is null ? [] : [$"trigger {expected} car"], gate.Take());
        }
    }

    [Theory]
    [InlineData(BodyKind.None, false, BodyKind.None, false, null)]
    [InlineData(BodyKind.None, true, BodyKind.None, false, null)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.None, true, "trigger")]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, false, "trigger")]
    [InlineData(BodyKind.Kinematic, false, BodyKind.None, false, null)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Kinematic, false, null)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.None, false, "collision")]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Kinematic, false, "collision")]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Dynamic, false, "collision")]
    [InlineData(BodyKind.Dynamic, true, BodyKind.None, false, "trigger")]
    public void Overlapping_colliders_report_by_the_rigid_body_rules(BodyKind bodyA, bool triggerA, BodyKind bodyB, bool triggerB, string? kind)
    {
        var host = new GameHost();
        var a = PhysicsScene.Box("a", Vector3.Zero, bodyA, triggerA);
        // Unit boxes 0.5 apart overlap from the start, so a single step is enough to report an
        // enter.
        var b = PhysicsScene.Box("b", new Vector3(0.5f, 0, 0), bodyB, triggerB);

        host.Step();

        Assert.Equal(kind is null ? [] : [$"{kind} enter b"], a.Take());
        Assert.Equal(kind is null ? [] : [$"{kind} enter a"], b.Take());
    }

    /// <summary>
    /// Columns follow the test's parameters: body and trigger flag of a, the same for b, then the
    /// expected kind or null for silence. Several rows put the bodiless or kinematic side first, so
    /// the rules are also tried with the sides exchanged.
    /// </summary>
    public static TheoryData<BodyKind, bool, BodyKind, bool, string?> RuleCases => new()
    {
        { BodyKind.None, true, BodyKind.None, false, null },
        { BodyKind.None, true, BodyKind.Kinematic, false, "trigger" },
        { BodyKind.None, false, BodyKind.Kinematic, true, "trigger" },
        { BodyKind.None, false, BodyKind.Kinematic, false, null },
        { BodyKind.Kinematic, false, BodyKind.Kinematic, false, null },
        { BodyKind.Kinematic, false, BodyKind.Kinematic, true, "trigger" },
        { BodyKind.Kinematic, false, BodyKind.Dynamic, false, "collision" },
        { BodyKind.None, false, BodyKind.Dynamic, false, "collision" },
        { BodyKind.Dynamic, false, BodyKind.None, false, "collision" },
        { BodyKind.Dynamic, false, BodyKind.Kinematic, true, "trigger" },
    };

    /// <summary>
    /// The same rules with a crowd of static and kinematic solids between the two along the track, which
    /// the sweep passes over on its way from one to the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Colliders_far_apart_in_the_sweep_order_still_meet_by_the_rigid_body_rules(BodyKind bodyA, bool triggerA, BodyKind bodyB, bool triggerB, string? kind)
    {
        var host = new GameHost();
        // Ten units long, so it spans z from -5 to 5 and still reaches b at z = 4.
        var a = PhysicsScene.Box("a", Vector3.Zero, bodyA, triggerA, new Vector3(1f, 1f, 10f));
        var crowd = new List<ContactRecorder>();
        // These boxes begin between z = -4.5 and 2.75, after a begins at -5 and before b begins at
        // 3.5. At x = 3 they start at 2.5, clear of a, which ends at 0.5, and of b, which ends at
        // 1, so they overlap the pair along z only.
        for (var z = -4; z <= 3; z++)
        {
            crowd.Add(PhysicsScene.Box($"static {z}", new Vector3(3f, 0f, z)));
            crowd.Add(PhysicsScene.Box($"kinematic {z}", new Vector3(3f, 0f, z + 0.25f), BodyKind.Kinematic));
        }

        var b = PhysicsScene.Box("b", new Vector3(0.5f, 0f, 4f), bodyB, triggerB);

        host.Step();

        Assert.Equal(kind is null ? [] : [$"{kind} enter b"], a.Take());
        Assert.Equal(kind is null ? [] : [$"{kind} enter a"], b.Take());
        // Crowd members overlap one another too, but they are solids without a dynamic body and
        // must stay silent.
        Assert.All(crowd, c => Assert.Empty(c.Take()));
    }

    [Theory]
    [InlineData("deactivate its object")]
    [InlineData("disable its collider")]
    [InlineData("destroy it at once")]
    [InlineData("destroy it at the end of the frame")]
    public void A_side_going_away_mid_contact_sends_exit_to_the_partner_only(string how)
    {
        var host = new GameHost();
        var coin = PhysicsScene.Box("coin", Vector3.Zero, trigger: true);
        var car = PhysicsScene.Box("car", new Vector3(0, 0, 0.3f), BodyKind.Kinematic);
        // The contact has to exist before the coin goes away; otherwise there would be nothing to
        // exit from.
        host.Step();
        Assert.Equal(["trigger enter coin"], car.Take());
        Assert.Equal(["trigger enter car"], coin.Take());

        switch (how)
        {
            case "deactivate its object": coin.GameObject.SetActive(false); break;
            case "disable its collider": coin.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy it at once": GameObject.DestroyImmediate(coin.GameObject); break;
            default: GameObject.Destroy(coin.GameObject); break;
        }

        // Three frames give a late removal time to take effect and would also reveal a repeated
        // exit.
        host.RunFrames(3);

        // A coin destroyed at the end of the frame is still there for that frame's physics.
        string[] expected = how == "destroy it at the end of the frame"
            ? ["trigger stay coin", "trigger exit coin"]
            : ["trigger exit coin"];
        Assert.Equal(expected, car.Take());
        // The coin's recorder hears no exit, even when only the collider was disabled and the
        // object itself is still active.
        Assert.Equal(how == "destroy it at the end of the frame" ? ["trigger stay car"] : [], coin.Take());
        // No pair may be left behind for a collider that is gone.
        Assert.Equal(0, host.World.Physics.PairCount);
    }

    [Fact]
    public void Callbacks_may_destroy_and_deactivate_colliders_of_the_same_step()
    {
        var host = new GameHost();
        using var log = new LogBuffer();
        var first = PhysicsScene.Box("coin 1", new Vector3(0, 0, 0), trigger: true);
        var second = PhysicsScene.Box("coin 2", new Vector3(0, 0, 0.5f), trigger: true);
        var third = PhysicsScene.Box("coin 3", new Vector3(0, 0, 1f), trigger: true);
        // Two units long, so it spans z from -0.5 to 1.5 and overlaps all three coins in the same
        // step. The coins overlap each other as well, but without bodies they make no pairs.
        var car = PhysicsScene.Box("car", new Vector3(0, 0, 0.5f), BodyKind.Kinematic, size: new Vector3(1, 1, 2));

        // The first coin destroys itself; the car, hearing its first coin, switches off a later one.
        first.OnEnter = (self, _) => GameObject.DestroyImmediate(self.GameObject);
        car.OnEnter = (_, _) => third.GameObject.SetActive(false);

        host.Step();
        Assert.Equal(["trigger enter car"], first.Take());
        Assert.Equal(["trigger enter car"], second.Take());
        Assert.Empty(third.Take());

        // The car still hears the coin that destroyed itself while telling it, but not the one it switched off first.
        Assert.Equal(["trigger enter coin 1", "trigger enter coin 2"], car.Take());

        // Without this, the enter of coin 3 further down would switch that coin off again.
        car.OnEnter = null;
        host.Step();
        // The exit for the destroyed coin comes one step later, and only the car is left to hear
        // it.
        Assert.Equal(["trigger exit coin 1", "trigger stay coin 2"], car.Take());
        Assert.Equal(["trigger stay car"], second.Take());

        // Coin 3 never made contact while it was off, so switching it on gives an enter and not a
        // stay.
        third.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["trigger enter coin 3", "trigger stay coin 2"], car.Take());
        Assert.Equal(["trigger enter car"], third.Take());
        // A callback that touched a destroyed collider and threw would have left an error here.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_child_collider_belongs_to_the_body_above_it_and_its_contacts_reach_the_body_object()
    {
        var host = new GameHost();
        var coin = PhysicsScene.Box("coin", new Vector3(0, 0, 3), trigger: true);
        var car = new GameObject("car");
        var body = PhysicsScene.AddBody(car, BodyKind.Kinematic);
        var carLog = car.AddComponent<ContactRecorder>();
        var bumper = new GameObject("bumper", car.Transform);
        // The bumper ends at z = 1.5 and the coin starts at 2.5, so the first step finds no
        // contact. Moving the car by 1.5 puts the bumper at 2 to 3, which overlaps.
        bumper.Transform.LocalPosition = new Vector3(0, 0, 1);
        var bumperBox = bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<ContactRecorder>();
        Assert.Same(body, bumperBox.AttachedRigidbody);

        host.Step();
        Assert.Empty(coin.Take());

        car.Transform.Position = new Vector3(0, 0, 1.5f);
        host.Step();
        Assert.Equal(["trigger enter coin"], bumperLog.Take());
        Assert.Equal(["trigger enter coin"], carLog.Take());
        // The coin hears one event, named after the collider's object and not after the car that
        // owns the body.
        Assert.Equal(["trigger enter bumper"], coin.Take());
    }

    [Fact]
    public void A_collider_moved_under_a_body_or_out_from_under_it_counts_with_its_new_body_from_the_next_step()
    {
        var host = new GameHost();
        var coin = PhysicsScene.Box("coin", new Vector3(0, 0, 0), trigger: true);
        var car = new GameObject("car");
        // Five units aside, so the car is nowhere near the coin and can only matter through its
        // body.
        car.Transform.Position = new Vector3(5, 0, 0);
        PhysicsScene.AddBody(car, BodyKind.Kinematic);
        var carLog = car.AddComponent<ContactRecorder>();
        var shell = PhysicsScene.Box("shell", new Vector3(0, 0, 0.5f));

        // Two colliders without a body make no pair.
        host.Step();
        Assert.Empty(coin.Take());

        // Keeping the world position leaves the shell over the coin, so the new contact comes from
        // the change of body alone.
        shell.Transform.SetParent(car.Transform, worldPositionStays: true);
        host.Step();
        Assert.Equal(["trigger enter coin"], shell.Take());
        Assert.Equal(["trigger enter coin"], carLog.Take());
        Assert.Equal(["trigger enter shell"], coin.Take());

        // Another object taking and leaving a parent (a pooled shot) changes nobody else's body.
        var shot = PhysicsScene.Box("shot", new Vector3(0, 0, 40));
        shot.Transform.SetParent(car.Transform, worldPositionStays: true);
        shot.Transform.SetParent(null, worldPositionStays: true);
        host.Step();
        Assert.Equal(["trigger stay coin"], shell.Take());
        Assert.Equal(["trigger stay coin"], carLog.Take());
        Assert.Equal(["trigger stay shell"], coin.Take());

        shell.Transform.SetParent(null, worldPositionStays: true);
        host.Step();
        Assert.Equal(["trigger exit shell"], coin.Take());
        Assert.Equal(["trigger exit coin"], shell.Take());
        // The exit goes to the two colliders' objects, but no longer to the car, whose body the
        // shell has left.
        Assert.Empty(carLog.Take());
    }

    [Fact]
    public void A_body_added_above_a_collider_or_removed_from_it_decides_its_contacts_from_the_next_step()
    {
        var host = new GameHost();
        var coin = PhysicsScene.Box("coin", new Vector3(0, 0, 0), trigger: true);
        var truck = new GameObject("truck");
        var crate = PhysicsScene.Box("crate", new Vector3(0, 0, 0.5f));
        crate.Transform.SetParent(truck.Transform, worldPositionStays: true);
        host.Step();
        Assert.Empty(coin.Take());

        // Nothing moves here. The crate already overlapped the coin, and the body on its parent is
        // what turns the overlap into a contact.
        var body = PhysicsScene.AddBody(truck, BodyKind.Kinematic)!;
        host.Step();
        Assert.Equal(["trigger enter crate"], coin.Take());
        Assert.Same(body, crate.GetComponent<Collider>()!.AttachedRigidbody);

        GameObject.DestroyImmediate(body);
        host.Step();
        Assert.Equal(["trigger exit crate"], coin.Take());
        // The crate's recorder was not emptied after the enter, so both events appear together.
        Assert.Equal(["trigger enter coin", "trigger exit coin"], crate.Take());
    }

    [Theory]
    [InlineData("moved by hand")]
    [InlineData("moved with its parent")]
    [InlineData("grown")]
    [InlineData("made a trigger")]
    [InlineData("given a body")]
    [InlineData("switched off and on")]
    public void A_static_collider_at_rest_for_many_steps_is_met_where_and_as_it_is_now(string change)
    {
        var host = new GameHost();
        // One side must be a trigger for the pair to report. It is the probe, except where the
        // wall itself becomes the trigger.
        var probeIsTrigger = change != "made a trigger";
        var probe = PhysicsScene.Box("probe", new Vector3(0, 0, 20), change == "given a body" ? BodyKind.None : BodyKind.Kinematic, trigger: probeIsTrigger);
        var holder = new GameObject("holder");
        // In these cases the wall already overlaps the probe at z = 20, so the change needs no
        // movement. Only the on-and-off case is a valid contact from the start; the other two lack
        // a trigger or a body.
        var startsTouching = change is "made a trigger" or "given a body" or "switched off and on";
        var wall = PhysicsScene.Box("wall", new Vector3(0, 0, startsTouching ? 20 : 10));
        wall.Transform.SetParent(holder.Transform, worldPositionStays: true);
        host.RunFrames(5);
        // Five frames of contact give one enter and four stays.
        var before = change == "switched off and on" ? ["trigger enter probe", .. Enumerable.Repeat("trigger stay probe", 4)] : Array.Empty<string>();
        Assert.Equal(before, wall.Take());
        // Drops the probe's events so far, so that the exit checked below stands alone.
        probe.Take();

        var box = wall.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "moved by hand": wall.Transform.Position = new Vector3(0, 0, 20); break;
            // The wall keeps its local z of 10, so moving the holder to 10 puts it at 20.
            case "moved with its parent": holder.Transform.Position = new Vector3(0, 0, 10); break;
            // A length of 21 around z = 10 reaches 20.5, past the probe's near face at 19.5.
            case "grown": box.Size = new Vector3(1, 1, 21); break;
            case "made a trigger": box.IsTrigger = true; break;
            case "given a body": PhysicsScene.AddBody(wall.GameObject, BodyKind.Kinematic); break;
            default:
                box.Enabled = false;
                // The step between off and on lets the contact end, so switching on again must
                // give a new enter.
                host.Step();
                Assert.Empty(wall.Take());
                Assert.Equal(["trigger exit wall"], probe.Take());
                box.Enabled = true;
                break;
        }

        // From here on the cases agree: the changed wall meets the probe as a new contact, then
        // keeps it.
        host.Step();
        Assert.Equal(["trigger enter probe"], wall.Take());
        host.Step();
        Assert.Equal(["trigger stay probe"], wall.Take());
    }
}
