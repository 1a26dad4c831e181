/*
 * Checks that a slider's value follows the finger's place along its track, horizontally and
 * vertically. The value is Min plus the covered share of the range, clamped at the ends and, with
 * WholeNumbers, rounded.
 */
using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Dragging_along_the_slider_sets_the_value_from_the_finger_and_clamps_past_the_ends()
    {
        var ui = new UiScene(540, 960);
        var slider = ui.Add<Slider>("volume", Vector2.Zero, new(800, 100)); // 400 px wide, from x = 70
        slider.Min = 10;
        slider.Max = 20;
        var fill = RectTransform.Of(new GameObject("fill", slider.Transform)).SetStretch();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var y = UiScene.CenterOf(slider).Y;

        // x 170 is 100 of 400 pixels along, a share of 0.25, which gives 10 + 0.25 × 10. At x 370
        // the share is 0.75, and the fill's right anchor takes that same share.
        ui.Press(new Vector2(170, y));
        Assert.Equal(12.5f, slider.Value, 3);
        ui.Move(new Vector2(370, y));
        Assert.Equal(17.5f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        ui.Move(new Vector2(900, y + 300)); // off the slider: still dragging, clamped at the end
        Assert.Equal(20f, slider.Value);
        ui.Release();
        ui.Tap(new Vector2(470, 20)); // not on the slider
        Assert.Equal(20f, slider.Value);

        // One event for each value the finger set; rounding removes float noise from the
        // comparison.
        Assert.Equal([12.5f, 17.5f, 20f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Whole_numbers_and_a_vertical_direction_follow_the_finger_upwards()
    {
        var ui = new UiScene();
        var slider = ui.Add<Slider>("level", Vector2.Zero, new(100, 1000)); // y from 460 (top) to 1460
        slider.Direction = SliderDirection.BottomToTop;
        slider.Max = 10;
        slider.WholeNumbers = true;
        var x = UiScene.CenterOf(slider).X;

        // 740 of 1000 pixels up from the bottom is 7.4 on the scale to 10, rounded to 7.
        ui.Tap(new Vector2(x, 1460 - 740));
        Assert.Equal(7f, slider.Value);

        slider.Interactable = false;
        // Near the top, where an interactable slider would jump to 10.
        ui.Tap(new Vector2(x, 470));
        Assert.Equal(7f, slider.Value);
    }
}
