/*
 * Checks the arithmetic that turns a screen size into a canvas scale, and anchors, pivot, position
 * and size into screen rectangles. The scaler tests set the screen size on a host's world and read
 * ScaleFactor against a reference area of 1080 by 1920. The rectangle tests build elements under a
 * UiScene canvas and read GetScreenRect. Layout coordinates grow upwards in canvas units, while
 * screen rectangles count pixels down from the top left, so expected values combine a flip and a
 * scale.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)] // log-space halfway: the geometric mean of 1 and 0.5625
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void The_scaler_blends_width_and_height_ratios_in_log_space(int width, int height, float match, float expected)
    {
        var host = new GameHost();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        var scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        // 0 takes the width ratio and 1 the height ratio. At 2160 × 1920 these are 2 and 1, so
        // halfway gives the square root of 2, not 1.5.
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, scaler.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.375f)] // landscape: by height, the canvas 3413 wide
    [InlineData(2520, 1080, 0.5625f)]
    [InlineData(480, 1120, 0.4444444f)] // taller than 9:16: by width, the canvas 2520 high
    public void An_expanding_scaler_fits_the_whole_reference_area_and_grows_along_the_longer_side(int width, int height, float expected)
    {
        var host = new GameHost();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        var scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        // A halfway match would give 0.6667 at 1280 × 720, but the expected 0.375 is the smaller
        // of 1.185 and 0.375, so Expand must override the blend.
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.Expand = true;

        Assert.Equal(expected, scaler.ScaleFactor, 4);
        // Dividing the screen by the scale gives the canvas size, which may not fall below the
        // reference on either axis; 0.01 absorbs float rounding.
        Assert.True(width / scaler.ScaleFactor >= 1080f - 0.01f && height / scaler.ScaleFactor >= 1920f - 0.01f);
    }

    public static TheoryData<int, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Layouts => new()
    {
        // screen width, anchor min, anchor max, pivot, position, size → screen rect (height is width × 16 / 9)
        { 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { 1080, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1920) },
        { 1080, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 1850, 100, 50) },
        { 1080, Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(970, 20, 100, 50) },
        { 1080, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-40, 100), new(20, 0, 1040, 100) },
        { 1080, new(0, 0.25f), new(1, 0.75f), new(0.5f, 0.5f), new(0, 30), new(-100, 0), new(50, 450, 980, 960) },
        { 540, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(200, 100), new(270, 405, 100, 50) },
        { 540, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(5, 925, 50, 25) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_give_the_screen_rect(int screenWidth, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        // Multiplying before dividing keeps the integer height exact: 1080 gives 1920 and 540
        // gives 960. At 540 the scale is 0.5, so the row at (10, 20) sized 100 × 50 has its top at
        // (1920 - 20 - 50) × 0.5 = 925.
        var ui = new UiScene(screenWidth, screenWidth * 16 / 9);
        var rect = RectTransform.Of(new GameObject("e", ui.Canvas.Transform)).Set(anchorMin, anchorMax, pivot, position, size);

        AssertRect(expected, rect.GetScreenRect());
    }

    [Fact]
    public void A_child_lays_out_inside_its_parent_and_through_plain_objects()
    {
        var ui = new UiScene(540, 960);
        var panel = RectTransform.Of(new GameObject("panel", ui.Canvas.Transform)).SetCentered(new(0, 200), new(600, 400));
        // The group gets no RectTransform here, so the child's margins have to be measured from
        // the panel above it.
        var plain = new GameObject("group", panel.Transform);
        var child = RectTransform.Of(new GameObject("child", plain.Transform)).SetStretch(left: 20, right: 40, bottom: 10, top: 30);

        AssertRect(new ScreenRect(120, 280, 300, 200), panel.GetScreenRect());
        // The panel's left edge is 240 and its top 560 in canvas units. Margins of 20 and 30 move
        // the child to 260 and 590, halved to 130 and 295; its size is (600 - 60) × 0.5 by (400 -
        // 40) × 0.5.
        AssertRect(new ScreenRect(130, 295, 270, 180), child.GetScreenRect());
        AssertRect(new ScreenRect(0, 0, 540, 960), ui.Canvas.GetComponent<RectTransform>()!.GetScreenRect());
    }

    /// <summary>
    /// Compares the four numbers with a tolerance of 0.01 pixel, because scaled float results need
    /// not match exactly.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
