/*
 * Covers DragTranslate in its sideways and plane modes, and ConstrainToAxis, which limits one
 * local coordinate. UiScene feeds finger positions in screen pixels, and the tests then read the
 * transform that results. Sideways drags add up frame by frame, while plane drags hold on to the
 * grabbed point, so the expected numbers are worked out differently in the two tests.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;

namespace Convoy.Engine.Tests.Input;

public class DragTranslateTests
{
    [Fact]
    public void Sideways_drags_move_the_rig_by_reference_pixels_times_sensitivity_within_the_constraint()
    {
        var ui = new UiScene(540, 960); // half the reference size: 1 screen pixel is 2 reference pixels
        var car = new GameObject("car");
        // The parent stands away from the origin so that the checks on LocalPosition would show a
        // drag that mixed up local and world space.
        car.Transform.Position = new Vector3(0, 0, 50);
        var rig = new GameObject("rig", car.Transform);
        var drag = rig.AddComponent<DragTranslate>();
        drag.Mode = DragMode.Sideways;
        drag.RequireSelection = false;
        drag.Sensitivity = 0.01f;
        var limits = rig.AddComponent<ConstrainToAxis>();
        limits.Axis = Axis.X;
        limits.Minimum = -1.5f;
        limits.Maximum = 1.5f;

        ui.Press(new Vector2(270, 480));
        // 50 screen pixels are 100 reference pixels, times 0.01 gives 1. The next 50 would lead to
        // 2, which the constraint cuts to 1.5.
        ui.Move(new Vector2(320, 470));
        Assert.Equal(1f, rig.Transform.LocalPosition.X, 4);
        ui.Move(new Vector2(370, 470));
        Assert.Equal(1.5f, rig.Transform.LocalPosition.X, 4);
        ui.Move(new Vector2(345, 400)); // back by 25 px: moves at once, no travel is stored beyond the limit
        Assert.Equal(1f, rig.Transform.LocalPosition.X, 4);
        Assert.Equal(new Vector3(0, 0, 0), rig.Transform.LocalPosition with { X = 0 });

        drag.Enabled = false;
        // Moves 145 pixels while disabled. The movement must not be made up for later: after
        // enabling, only the step from 200 to 175 counts, 25 * 2 * 0.01 = 0.5, which takes X from
        // 1 to 0.5.
        ui.Move(new Vector2(200, 400));
        Assert.Equal(1f, rig.Transform.LocalPosition.X, 4);
        drag.Enabled = true;
        ui.Move(new Vector2(175, 400));
        Assert.Equal(0.5f, rig.Transform.LocalPosition.X, 4);
        ui.Release();

        // A finger that starts on the UI does not steer.
        var button = ui.AddButton("pause", Vector2.Zero, new(200, 200));
        ui.Press(UiScene.CenterOf(button));
        // Would add 1 to X if it steered, so an unchanged 0.5 shows that the whole touch was left
        // to the button.
        ui.Move(UiScene.CenterOf(button) + new Vector2(50, 0));
        ui.Release();
        Assert.Equal(0.5f, rig.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Plane_drags_keep_the_grabbed_point_under_the_finger_and_only_for_fingers_that_selected_it()
    {
        var ui = new UiScene();
        var camera = WorldFixture.TopDownCamera();
        var cube = new GameObject("cube");
        cube.Transform.Position = new Vector3(0, 1, 0);
        var drag = cube.AddComponent<DragTranslate>();
        var events = new List<string>();
        drag.OnSelected.AddListener(f => events.Add($"selected {f.Index}"));
        drag.OnDeselected.AddListener(f => events.Add($"deselected {f.Index}"));
        // Replaces the raycast with a sphere of radius 0.5 around the cube. The press at X = 2
        // misses it, the one at X = 0.3 hits.
        ui.Input.WorldRaycast = WorldFixture.Spheres((cube, 0.5f));

        // A finger beside the cube moves nothing.
        ui.Press(WorldFixture.ScreenPoint(camera, new Vector3(2, 1, 0)));
        ui.Move(WorldFixture.ScreenPoint(camera, new Vector3(3, 1, 2)));
        ui.Release();
        Assert.Equal(new Vector3(0, 1, 0), cube.Transform.Position);

        // Grabs the cube 0.3 beside its centre. That offset is kept, so a finger ending at X = 2.3
        // leaves the centre at 2, with the height still 1.
        ui.Press(WorldFixture.ScreenPoint(camera, new Vector3(0.3f, 1, 0)));
        Assert.True(drag.IsSelected);
        ui.Move(WorldFixture.ScreenPoint(camera, new Vector3(1.3f, 1, 1)));
        ui.Move(WorldFixture.ScreenPoint(camera, new Vector3(2.3f, 1, 3)));
        ui.Release();

        AssertNear(new Vector3(2, 1, 3), cube.Transform.Position);
        // One pair only: the earlier finger that missed the cube raised neither event.
        Assert.Equal(["selected 0", "deselected 0"], events);
        Assert.False(drag.IsSelected);
    }

    /// <summary>
    /// The rows cover a value below the range, a range of zero width that pins the axis, a value
    /// inside that stays, and one above.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, -4f, 4f, -9f, -4f)]
    [InlineData(Axis.Y, -0.75f, -0.75f, 0.3f, -0.75f)]
    [InlineData(Axis.Z, 0f, 1f, 0.4f, 0.4f)]
    [InlineData(Axis.Z, 0f, 1f, 5f, 1f)]
    public void The_axis_constraint_clamps_one_local_coordinate_after_the_frame_s_updates(Axis axis, float min, float max, float value, float expected)
    {
        var ui = new UiScene();
        var parent = new GameObject("parent");
        // Tells local from world limits: in the first row local -9 is world 1, which lies within
        // -4 to 4 and would not be clamped if world coordinates were used.
        parent.Transform.Position = new Vector3(10, 10, 10);
        var go = new GameObject("pinned", parent.Transform);
        var constraint = go.AddComponent<ConstrainToAxis>();
        constraint.Axis = axis;
        constraint.Minimum = min;
        constraint.Maximum = max;
        var start = new Vector3(value, value, value);
        go.Transform.LocalPosition = start;

        ui.Host.Step();

        var p = go.Transform.LocalPosition;
        Assert.Equal(axis == Axis.X ? expected : value, p.X);
        Assert.Equal(axis == Axis.Y ? expected : value, p.Y);
        Assert.Equal(axis == Axis.Z ? expected : value, p.Z);
    }

    /// <summary>
    /// Allows a small distance because the positions have gone through screen points and back,
    /// which rounds them.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
