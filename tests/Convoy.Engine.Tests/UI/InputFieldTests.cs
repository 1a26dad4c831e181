/*
 * Follows an input field from the tap that focuses it, through typing, to the end of the edit.
 * Taps go through UiScene, while text is typed straight into the field. Event listeners collect
 * the changes and the ends of the edit, so both the final text and the number of notifications are
 * checked.
 */
using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void Tapping_focuses_typing_edits_at_the_caret_and_tapping_elsewhere_ends_the_edit()
    {
        var ui = new UiScene();
        var field = ui.Add<InputField>("name", Vector2.Zero, new(600, 120));
        field.Placeholder = "Your name";
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Assert.Equal("Your name", field.DisplayText);

        ui.Tap(UiScene.CenterOf(field));
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.Input.FocusedInputField);

        field.TypeText("Anna");
        // Caret 1 sits after the A, so Backspace leaves "nna" with the caret at 0. E goes in
        // front, then x and y follow it; z would be a seventh character and is dropped, leaving
        // the caret at 3.
        field.CaretPosition = 1;
        field.Backspace();
        field.TypeCharacter('E');
        field.TypeText("xyz"); // the limit keeps six
        Assert.Equal("Exynna", field.Text);
        Assert.Equal(3, field.CaretPosition);

        ui.Tap(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        Assert.Null(ui.Input.FocusedInputField);
        Assert.Equal([field.Text], ends);
        // Typed text raises one change per accepted character; the rejected z raises none.
        Assert.Equal(["A", "An", "Ann", "Anna", "nna", "Enna", "Exnna", "Exynna"], changes);
    }

    [Fact]
    public void A_password_shows_bullets_and_deactivating_the_field_ends_the_edit()
    {
        var ui = new UiScene();
        var field = ui.Add<InputField>("pin", Vector2.Zero, new(600, 120));
        field.ContentType = InputContentType.Password;
        var label = ui.Add<Text>("label", Vector2.Zero, new(600, 120), field.Transform);
        field.TextLabel = label;
        var ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);

        ui.Tap(UiScene.CenterOf(field));
        // \b within typed text acts as a backspace: it removes the 4 before the 5 is added.
        field.TypeText("1234\b5");
        Assert.Equal("1235", field.Text);
        Assert.Equal("••••", field.DisplayText);
        Assert.Equal("••••", label.Content);

        // No frame is stepped before the assertions, so the edit must end within SetActive itself.
        field.GameObject.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ends);
    }
}
