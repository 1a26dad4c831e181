/*
 * LabelPlan decides whether a world-space label is drawn, at what pixel size, opacity and depth,
 * and which labels give way when they crowd. Most tests place a label half a unit high before the
 * fixed camera from View and check what TryPlace returns. FitWidth and Declutter are tested on
 * plain numbers, without a camera.
 */
using System.Numerics;
using Convoy.Desktop.Rendering;

namespace Convoy.Desktop.Tests;

public class LabelPlanTests
{
    /// <summary>
    /// The camera stands at z = -10 and looks along +Z, so a label at z is z + 10 units away. The
    /// tangent, near and far planes and screen size repeat those of the projection and must change
    /// with it. By projection, half a unit spans about 416 px divided by the distance.
    /// </summary>
    private static LabelView View()
    {
        var eye = new Vector3(0f, 2f, -10f);
        var view = ViewMath.View(eye, Quaternion.Identity);
        var projection = ViewMath.Perspective(60f, 540f / 960f, 0.3f, 500f);
        return new LabelView(view * projection, eye, Vector3.UnitZ, MathF.Tan(30f * MathF.PI / 180f), 0.3f, 500f, 540, 960);
    }

    /// <summary>
    /// The distance is z + 10, so half a unit spans about 13.9 px at z = 20, 10.4 px at z = 30 and
    /// 7.6 px at z = 45. The last case lies behind the camera. An alpha of -1 is no real opacity:
    /// it marks a label that must be partly faded.
    /// </summary>
    [Theory]
    // A half-unit label: big and opaque near, fading farther, gone where its text would be a smudge.
    [InlineData(5f, true, 1f)]
    [InlineData(20f, true, 1f)]
    [InlineData(30f, true, -1f)]
    [InlineData(45f, false, 0f)]
    [InlineData(80f, false, 0f)]
    [InlineData(300f, false, 0f)]
    [InlineData(-12f, false, 0f)]
    public void A_label_too_small_to_read_is_left_out_and_one_near_the_limit_fades(float z, bool drawn, float alpha)
    {
        var placed = LabelPlan.TryPlace(new Vector3(0f, 2f, z), 0.5f, View(), out var p);
        Assert.Equal(drawn, placed);
        if (!drawn)
        {
            return;
        }

        Assert.True(p.Size >= LabelPlan.ReadablePixels);
        if (alpha >= 0f)
        {
            Assert.Equal(alpha, p.Alpha, 3);
        }
        else
        {
            Assert.InRange(p.Alpha, 0.01f, 0.99f);
        }
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(80f)]
    [InlineData(-9.5f)]
    public void A_steady_label_shows_whole_at_any_size_on_the_screen(float z)
    {
        // At z = -9.5 the label is half a unit from the eye, still beyond the near plane at 0.3,
        // and is left out when not steady.
        Assert.True(LabelPlan.TryPlace(new Vector3(0f, 2f, z), 0.5f, View(), out var p, steady: true));
        Assert.Equal(1f, p.Alpha);
        // Steady lifts the size limits but not the screen's edges: at 30 units the view reaches
        // only about 9.7 to each side, and this label is at 40.
        Assert.False(LabelPlan.TryPlace(new Vector3(40f, 2f, 20f), 0.5f, View(), out _, steady: true));
    }

    [Theory]
    // A label 0.5 high drawn at 30 px: 0.5 world units are 30 × 0.72 px, so 2 units are 86.4 px.
    [InlineData(60f, 30f)]
    [InlineData(86.4f, 30f)]
    [InlineData(172.8f, 15f)]
    public void A_label_longer_than_its_width_is_drawn_smaller_to_fit_it(float textWidth, float size)
    {
        // A text of 60 px already fits within 86.4 and keeps its size, while 172.8 is twice too
        // long and halves it to 15.
        Assert.Equal(size, LabelPlan.FitWidth(30f, textWidth, 0.5f, 2f), 3);
        // A width of 0 means no limit, so the size stays at 30 whatever the length.
        Assert.Equal(30f, LabelPlan.FitWidth(30f, textWidth, 0.5f, 0f), 3);
    }

    [Theory]
    // The camera passing right by a label: its text would fill a corner of the screen.
    [InlineData(-9.5f, false)]
    [InlineData(-8.5f, false)]
    [InlineData(-5.6f, true)]
    public void A_label_the_camera_passes_right_by_is_left_out_before_it_fills_the_screen(float z, bool fading)
    {
        var placed = LabelPlan.TryPlace(new Vector3(0.2f, 1.8f, z), 0.5f, View(), out var p);
        if (!fading)
        {
            Assert.False(placed, $"drawn at {p.Size:F0} px");
            return;
        }

        Assert.True(placed);
        // Fading on the near side happens between two shares of the screen height, here 960; above
        // the larger share the label is dropped.
        Assert.InRange(p.Size, LabelPlan.FadingShare * 960f, LabelPlan.LargestShare * 960f);
        Assert.InRange(p.Alpha, 0.01f, 0.99f);
    }

    [Fact]
    public void A_crate_label_passing_by_the_lower_left_edge_is_not_drawn_as_a_piece_of_a_big_letter()
    {
        // As a crate at the road's left side goes by: a hundred-pixel number centred just off the screen.
        var view = View();
        // This is 4.8 units ahead, where the view reaches about 1.56 to the side. At 1.8 to the
        // left, the anchor lands some 42 px outside the left edge.
        var passing = new Vector3(-1.8f, -0.2f, -5.2f);
        var screen = ViewMath.ToScreen(view.ViewProjection, passing, 540, 960)!.Value;
        // This guards the fixture itself: if the camera changed, the refusal below could pass for
        // another reason.
        Assert.True(screen.X < 0f && screen.Y > 800f, $"the fixture is not at the lower left: {screen}");
        Assert.False(LabelPlan.TryPlace(passing, 0.5f, view, out _));

        // The same size well inside the screen is drawn.
        Assert.True(LabelPlan.TryPlace(passing with { X = 0f, Y = 1.6f }, 0.5f, view, out var inside));
        // Only X and Y were changed, so the distance is the same and the earlier refusal came from
        // the position, not the size.
        Assert.True(inside.Size > 100f, $"{inside.Size} px");
    }

    [Fact]
    public void Rows_of_numbers_behind_one_another_leave_only_the_nearest_row_and_labels_apart_all_show()
    {
        // Nearest first: a row of five, the row behind it shifted up by a third of a box, a lone label aside.
        var boxes = new List<LabelBox>();
        for (var column = 0; column < 5; column++)
        {
            boxes.Add(new LabelBox(40f + (column * 60f), 300f, 30f, 24f));
        }

        for (var column = 0; column < 5; column++)
        {
            boxes.Add(new LabelBox(44f + (column * 58f), 292f, 26f, 20f));
        }

        boxes.Add(new LabelBox(420f, 100f, 40f, 24f));
        var keep = new bool[boxes.Count];
        // Declutter writes one flag per box at the same index. Earlier boxes win, so callers must
        // pass them nearest first.
        LabelPlan.Declutter(boxes.ToArray(), keep);
        Assert.Equal([true, true, true, true, true, false, false, false, false, false, true], keep);
    }

    [Fact]
    public void A_label_is_tested_a_little_in_front_of_its_anchor_so_its_own_object_does_not_hide_it()
    {
        var view = View();
        var anchor = new Vector3(1f, 2f, 20f);
        Assert.True(LabelPlan.TryPlace(anchor, 0.5f, view, out var p));
        // Clip coordinates become comparable with p.Depth only after division by W. Depth grows
        // with distance here, so a smaller value is nearer.
        var clip = Vector4.Transform(new Vector4(anchor, 1f), view.ViewProjection);
        var behind = Vector4.Transform(new Vector4(anchor + new Vector3(0f, 0f, 0.3f), 1f), view.ViewProjection);
        // The wall stands at z = 19 and the anchor at 20, so the tested depth must lie between
        // them: in front of the anchor, but by less than one unit.
        var wall = Vector4.Transform(new Vector4(anchor - new Vector3(0f, 0f, 1f), 1f), view.ViewProjection);
        Assert.True(p.Depth < clip.Z / clip.W, "no nearer than the anchor");
        Assert.True(p.Depth < behind.Z / behind.W, "the back of the label's own box is behind it");
        Assert.True(p.Depth > wall.Z / wall.W, "a wall a unit in front still hides it");
    }
}
