using System.Numerics;
using Convoy.Desktop.Rendering;

namespace Convoy.Desktop.Tests;

public class LabelPlanTests
{
    private static LabelView View()
    {
        var eye = new Vector3(0f, 2f, -10f);
        var view = ViewMath.View(eye, Quaternion.Identity);
        var projection = ViewMath.Perspective(60f, 540f / 960f, 0.3f, 500f);
        return new LabelView(view * projection, eye, Vector3.UnitZ, MathF.Tan(30f * MathF.PI / 180f), 0.3f, 500f, 540, 960);
    }

    [Theory]
    // A half-unit label: big and opaque near, fading farther, gone where its text would be a smudge.
    [InlineData(5f, true, 1f)]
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

    [Fact]
    public void A_label_is_tested_a_little_in_front_of_its_anchor_so_its_own_object_does_not_hide_it()
    {
        var view = View();
        var anchor = new Vector3(1f, 2f, 20f);
        Assert.True(LabelPlan.TryPlace(anchor, 0.5f, view, out var p));
        var clip = Vector4.Transform(new Vector4(anchor, 1f), view.ViewProjection);
        var behind = Vector4.Transform(new Vector4(anchor + new Vector3(0f, 0f, 0.3f), 1f), view.ViewProjection);
        var wall = Vector4.Transform(new Vector4(anchor - new Vector3(0f, 0f, 1f), 1f), view.ViewProjection);
        Assert.True(p.Depth < clip.Z / clip.W, "no nearer than the anchor");
        Assert.True(p.Depth < behind.Z / behind.W, "the back of the label's own box is behind it");
        Assert.True(p.Depth > wall.Z / wall.W, "a wall a unit in front still hides it");
    }
}
