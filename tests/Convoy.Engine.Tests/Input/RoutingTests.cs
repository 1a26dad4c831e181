/*
 * Follows a finger from the input queue to its receiver: a UI element if one lies under it,
 * otherwise the object its ray hits in the world. Receiver and FrameRecorder write down the calls
 * they get, so the tests can compare targets and order. Input waits in a queue until the next
 * Host.Step, which applies it before the behaviours update. Finger objects are used again for
 * later presses, so the tests read them before that can happen or copy out what they need.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Tests.UI;

namespace Convoy.Engine.Tests.Input;

public class RoutingTests
{
    /// <summary>
    /// Stands on both a parent and its child, so the lists show that a touch on the child is passed
    /// to handlers on the parent too.
    /// </summary>
    private sealed class Receiver : Behaviour, IFingerDownHandler, IFingerUpHandler
    {
        public List<string> Calls { get; } = [];

        public void OnFingerDown(Finger finger) => Calls.Add($"down {Name}");

        public void OnFingerUp(Finger finger) => Calls.Add($"up {Name}");
    }

    private sealed class FrameRecorder : Behaviour
    {
        /// <summary>
        /// Set only after AddComponent has returned; while it is null, Update writes nothing.
        /// </summary>
        public List<string>? Log { get; set; }

        protected internal override void Update() => Log?.Add($"update {Time.FrameCount}");
    }

    [Fact]
    public void A_finger_on_a_button_goes_to_the_ui_and_a_finger_elsewhere_reaches_the_object_under_its_ray()
    {
        var ui = new UiScene();
        var camera = WorldFixture.TopDownCamera();
        var rig = new GameObject("rig");
        var cube = new GameObject("cube", rig.Transform);
        var onRig = rig.AddComponent<Receiver>();
        var onCube = cube.AddComponent<Receiver>();
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(3, 0, 0);
        ui.Input.WorldRaycast = WorldFixture.Spheres((cube, 1f), (other, 1f));
        var cubeOnScreen = WorldFixture.ScreenPoint(camera, cube.Transform.Position);
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        // Makes sure that the button really covers the cube. Otherwise the first tap would not
        // show that the UI goes before the world.
        Assert.True(button.GetComponent<Convoy.Engine.UI.RectTransform>()!.GetScreenRect().Contains(cubeOnScreen));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var fingers = new List<Finger>();
        ui.Input.FingerDown += fingers.Add;

        ui.Tap(cubeOnScreen);
        Assert.Equal(1, clicks);
        Assert.Empty(onCube.Calls);
        Assert.Empty(onRig.Calls);
        Assert.True(fingers[0].StartedOverUi);
        Assert.Null(fingers[0].WorldTarget);

        // With the button inactive, the same screen point falls through to the cube, and the click
        // count stays at 1.
        button.GameObject.SetActive(false);
        ui.Tap(cubeOnScreen);
        Assert.Equal(1, clicks);
        Assert.Equal(["down cube", "up cube"], onCube.Calls);
        Assert.Equal(["down rig", "up rig"], onRig.Calls);
        Assert.False(fingers[1].StartedOverUi);
        Assert.Same(cube, fingers[1].WorldTarget);
        Assert.Equal(1f, fingers[1].WorldHitPoint.Y, 3);

        ui.Tap(WorldFixture.ScreenPoint(camera, other.Transform.Position));
        Assert.Same(other, fingers[2].WorldTarget);
        // Still the down and up of the earlier tap: a touch on another object adds no calls here.
        Assert.Equal(2, onCube.Calls.Count);
    }

    [Fact]
    public void Without_a_stand_in_the_finger_finds_colliders_through_the_physics_raycast()
    {
        var ui = new UiScene();
        var camera = WorldFixture.TopDownCamera();
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(0, 2, 0);
        // The upper box is a trigger, so the test also shows that fingers hit triggers and not
        // just solid colliders.
        near.AddComponent<BoxCollider>().IsTrigger = true;
        var far = new GameObject("far");
        far.AddComponent<BoxCollider>();
        var receiver = far.AddComponent<Receiver>();
        // What each finger found, read while it is down: a lifted finger's object serves a later finger.
        var downs = new List<(GameObject? Target, Vector3 Point)>();
        ui.Input.FingerDown += f => downs.Add((f.WorldTarget, f.WorldHitPoint));

        ui.Tap(WorldFixture.ScreenPoint(camera, Vector3.Zero));
        near.SetActive(false);
        // The same point again: with the upper box inactive, the ray goes on to the lower one.
        ui.Tap(WorldFixture.ScreenPoint(camera, Vector3.Zero));

        Assert.Same(near, downs[0].Target);
        // The box's centre is at height 2 and it reaches 0.5 above that, so the hit is on its top
        // face and not at its centre.
        Assert.Equal(2.5f, downs[0].Point.Y, 3);
        Assert.Same(far, downs[1].Target);
        Assert.Equal(["down far", "up far"], receiver.Calls);
    }

    [Fact]
    public void Queued_input_arrives_at_the_start_of_the_next_frame_in_order_with_one_update_per_frame()
    {
        var ui = new UiScene();
        var log = new List<string>();
        // Writes into the same list as the finger events, which shows that they come before Update
        // in each frame.
        new GameObject("recorder").AddComponent<FrameRecorder>().Log = log;
        ui.Input.FingerDown += f => log.Add($"down {Time.FrameCount} at {f.ScreenPosition.X}");
        ui.Input.FingerUpdate += f => log.Add($"move {Time.FrameCount} by {f.ScreenDelta.X} down {f.IsDown}");
        ui.Input.FingerUp += f => log.Add($"up {Time.FrameCount} down {f.IsDown}");

        ui.Input.PressFinger(0, new Vector2(100, 100));
        // PressFinger only queues; the event is raised by the Step that follows.
        Assert.Empty(log);
        ui.Host.Step();
        // The two moves of this frame become one update that carries their sum, 10 + 20 = 30.
        ui.Input.MoveFinger(0, new Vector2(110, 100));
        ui.Input.MoveFinger(0, new Vector2(130, 100));
        ui.Host.Step();
        // The last movement, from 130 to 135, is reported while the finger is still down, and only
        // then comes its release. The new touch with index 0 starts afresh at 500 and gets an
        // update of its own with a delta of 0.
        ui.Input.MoveFinger(0, new Vector2(135, 100));
        ui.Input.ReleaseFinger(0);
        ui.Input.PressFinger(0, new Vector2(500, 100)); // a new touch with the same index, same frame
        ui.Host.Step();

        Assert.Equal(
            [
                "down 1 at 100", "move 1 by 0 down True", "update 1",
                "move 2 by 30 down True", "update 2",
                "move 3 by 5 down True", "up 3 down False", "down 3 at 500", "move 3 by 0 down True", "update 3",
            ],
            log);
    }

    [Fact]
    public void Finger_updates_carry_the_movement_in_reference_pixels_of_the_canvas_scale()
    {
        var ui = new UiScene(540, 1200);
        ui.Canvas.GetComponent<Convoy.Engine.UI.CanvasScaler>()!.MatchWidthOrHeight = 1f; // 1200 / 1920 = 0.625
        var updates = new List<Finger>();
        ui.Input.FingerUpdate += f => updates.Add(f);

        ui.Press(new Vector2(200, 600));
        ui.Move(new Vector2(230, 590));
        // Copied out now, because the list holds the finger itself and the next move changes its
        // deltas.
        var scaled = updates[^1].ScaledDelta;
        var raw = updates[^1].ScreenDelta;
        ui.Canvas.Enabled = false; // without a canvas the default reference matches the width: 540 / 1080
        ui.Move(new Vector2(260, 590));

        Assert.Equal(new Vector2(30, -10), raw);
        // At a scale of 0.625, 30 / 0.625 = 48 and -10 / 0.625 = -16. Once the canvas is disabled
        // the scale is 0.5, so the same 30 pixels become 60.
        Assert.Equal(48f, scaled.X, 3);
        Assert.Equal(-16f, scaled.Y, 3);
        Assert.Equal(60f, updates[^1].ScaledDelta.X, 3);
        Assert.Equal(0.5f, Touch.ScaleFactor, 4);
    }

    [Fact]
    public void A_lifted_finger_is_used_again_for_a_later_press_only_after_its_frame_and_then_starts_clean()
    {
        var ui = new UiScene();
        var camera = WorldFixture.TopDownCamera();
        var cube = new GameObject("cube");
        cube.AddComponent<BoxCollider>();
        // Placed far from the middle of the screen, so that it does not cover the cube, which the
        // later presses must reach.
        var button = ui.AddButton("ok", new Vector2(-400, -800), new(100, 100));
        var onButton = button.GetComponent<Convoy.Engine.UI.RectTransform>()!.GetScreenRect().Center;
        var downs = new List<Finger>();
        ui.Input.FingerDown += downs.Add;

        // Over the button, moved, held a while: everything a finger carries is set.
        ui.Press(onButton, finger: 2);
        ui.Move(onButton + new Vector2(5, 5), finger: 2);
        ui.Move(onButton + new Vector2(9, 9), finger: 2);
        // Kept as a reference, to compare identity and state after the finger has been lifted.
        var first = downs[0];
        Assert.True(first.StartedOverUi);
        Assert.NotNull(first.UiTarget);
        Assert.True(first.Age > 0f);
        ui.Input.ReleaseFinger(2);
        // Queued in the same frame as the release. Taking the lifted finger's object here would
        // turn it back to down while others may still read it as lifted, so a second object is
        // needed.
        ui.Input.PressFinger(1, WorldFixture.ScreenPoint(camera, Vector3.Zero));
        ui.Host.Step();

        // Lifted and pressed in one frame: the lifted one still reads as lifted.
        Assert.NotSame(first, downs[1]);
        Assert.False(first.IsDown);
        ui.Release(finger: 1);
        // Both earlier fingers are lifted by now, so this press must take one of their objects;
        // the check below accepts either one.
        ui.Press(WorldFixture.ScreenPoint(camera, Vector3.Zero), finger: 3);

        var again = downs[2];
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, downs[1]));
        Assert.Equal(3, again.Index);
        Assert.True(again.IsDown);
        // From here on, each value that the touch on the button had set must be back at its start:
        // no UI target, no movement and no age, with the new index and the cube as its target.
        Assert.False(again.StartedOverUi);
        Assert.Null(again.UiTarget);
        Assert.Same(cube, again.WorldTarget);
        Assert.Equal(Vector2.Zero, again.ScreenDelta);
        Assert.Equal(again.ScreenPosition, again.StartScreenPosition);
        Assert.Equal(0f, again.Age);
    }
}
