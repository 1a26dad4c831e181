/*
 * Drives one dropdown through opening, picking, closing from outside and sliding between rows. The
 * option rows hang below the closed control at its own height, and their rectangles come from
 * GetOptionRect. The picked list records the change events, so it shows which taps changed the
 * value.
 */
using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class DropdownTests
{
    [Fact]
    public void A_tap_opens_the_list_a_tap_on_a_row_picks_it_and_a_tap_outside_only_closes()
    {
        var ui = new UiScene();
        var dropdown = ui.Add<Dropdown>("language", new(0, 300), new(600, 100)); // y from 610 to 710
        dropdown.Options = ["English", "Deutsch", "Français"];
        // Covers y 1060 to 1660, clear of the list, whose third row ends at 1010, so a tap on its
        // centre counts as outside.
        var behind = ui.AddButton("behind", new(0, -400), new(1000, 600));
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);

        ui.Tap(UiScene.CenterOf(dropdown));
        Assert.True(dropdown.IsOpen);
        // Row i starts at 710 + 100 × i, so row 1 starts at 810.
        Assert.Equal(new ScreenRect(240, 810, 600, 100), dropdown.GetOptionRect(1));

        ui.Tap(dropdown.GetOptionRect(2).Center);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Français", dropdown.CaptionText);

        ui.Tap(UiScene.CenterOf(dropdown));
        ui.Tap(UiScene.CenterOf(behind)); // closes the list; the button under the finger is not pressed
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicks);
        // Only the pick raised an event; closing from outside added none.
        Assert.Equal([2], picked);

        // Sliding from one row to another picks neither.
        ui.Tap(UiScene.CenterOf(dropdown));
        ui.Press(dropdown.GetOptionRect(0).Center);
        ui.Move(dropdown.GetOptionRect(1).Center);
        ui.Release();
        Assert.Equal(2, dropdown.Value);
        Assert.Null(ui.Input.OpenDropdown);
    }
}
