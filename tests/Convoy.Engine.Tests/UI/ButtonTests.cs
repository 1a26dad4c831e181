/*
 * Drives buttons through a simulated finger and checks when a click fires, which state the button
 * reports and which colour its picture shows. A test builds a UiScene, adds buttons, counts clicks
 * through OnClick listeners, then presses, moves and releases at screen points taken from
 * CenterOf. The checks follow those calls directly, with no frame stepped in between, so they rely
 * on input taking effect at once.
 */
using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class ButtonTests
{
    [Theory]
    [InlineData(0f, 0f, 1)] // down and up on the button
    [InlineData(100f, 0f, 1)] // slid, but still on it
    [InlineData(0f, 400f, 0)] // slid off before letting go
    public void A_click_needs_the_finger_down_and_up_on_the_button(float slideX, float slideY, int expectedClicks)
    {
        var ui = new UiScene();
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = UiScene.CenterOf(button);

        ui.Press(centre);
        ui.Move(centre + new Vector2(slideX, slideY));
        // A click must wait for the release, so the count is still 0 while the finger is down,
        // even when it rests on the button.
        Assert.Equal(0, clicks);
        ui.Release();

        Assert.Equal(expectedClicks, clicks);
    }

    [Theory]
    [InlineData(false, 1)] // raised under a still finger, as a banner arriving below raises the screen
    [InlineData(true, 0)] // and what now covers it takes the finger
    public void A_button_the_layout_moves_between_press_and_release_takes_the_tap_unless_covered(bool covered, int expectedClicks)
    {
        var ui = new UiScene(540, 960);
        var button = ui.AddButton("Add", new(-300, -700), new(240, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(UiScene.CenterOf(button));
        // The button rises by 150 while the finger stays at y -700. Its new rect spans -650 to
        // -450, so the finger is now 50 below its lower edge, and the tap still counts unless
        // something else lies under the finger.
        button.GetComponent<RectTransform>()!.SetCentered(new(-300, -550), new(240, 200));
        if (covered)
        {
            // The cover spans y -850 to -250, so it contains the finger's point at -700 as well as
            // the moved button.
            ui.Add<Image>("Cover", new(-300, -550), new(600, 600));
        }

        ui.Release();

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_finger_that_went_down_elsewhere_does_not_click_where_it_comes_up()
    {
        var ui = new UiScene();
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        var other = ui.AddButton("other", new(0, 500), new(300, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Adding 100 instead of 1 makes a wrong total tell which button fired.
        other.OnClick.AddListener(() => clicks += 100);

        ui.Press(UiScene.CenterOf(other));
        ui.Move(UiScene.CenterOf(button));
        ui.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_non_interactable_button_shows_disabled_does_not_click_and_still_shields_what_lies_below()
    {
        var ui = new UiScene();
        var below = ui.AddButton("below", Vector2.Zero, new(300, 200));
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Both buttons have the same rect, so a tap leaking through the disabled one would show up
        // as 100.
        below.OnClick.AddListener(() => clicks += 100);
        button.Interactable = false;

        ui.Tap(UiScene.CenterOf(button));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.DisplayColor);

        button.Interactable = true;
        ui.Press(UiScene.CenterOf(button));
        Assert.Equal(SelectionState.Pressed, button.State);
        // Disabling during the press must cancel the click that the release would otherwise give.
        button.Interactable = false;
        ui.Release();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_tint_follows_the_press_and_multiplies_the_picture_colour()
    {
        var ui = new UiScene();
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        var centre = UiScene.CenterOf(button);

        ui.Press(centre);
        // Channels multiply one by one: 1 × 0.5, 0.5 × 0.5 and 0 × 0.5 give 0.5, 0.25 and 0.
        Assert.Equal(new Color(0.5f, 0.25f, 0f), image.DisplayColor);
        ui.Move(centre + new Vector2(0, 500));
        // Sliding off drops the pressed state without ending the press, so sliding back on
        // restores it.
        Assert.Equal(SelectionState.Normal, button.State);
        ui.Move(centre);
        Assert.True(button.IsPressed);
        ui.Release();
        Assert.Equal(image.Color, image.DisplayColor);
    }
}
