/*
 * Checks how typed text and key presses reach a focused InputField, an open Dropdown or a back
 * handler, both when sent directly and when played from a script. The direct tests queue input
 * through ui.Input and then call ui.Host.Step, because queued input takes effect only when a frame
 * runs. The script tests hand a parsed InputScript to a ScriptDriver, which steps the host itself.
 * A malformed line throws in InputScript.Parse, while a well-formed one that cannot be played
 * comes back from Run as a failed result.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.Input;

public sealed class KeyboardTests
{
    [Fact]
    public void Typing_and_keys_reach_the_focused_field_in_order_at_the_next_frame()
    {
        var ui = new UiScene();
        var field = ui.Add<InputField>("Field", Vector2.Zero, new(600, 120));
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        ui.Tap(UiScene.CenterOf(field));

        ui.Input.TypeText("helo");
        // The text is queued, not applied: the field stays empty until the host steps.
        Assert.Equal("", field.Text);
        // Order matters here. From "helo" with the caret at the end, Left and Backspace remove the
        // "l", Home and Delete remove the "h", and End puts the caret behind "eo" for the "!" that
        // follows.
        foreach (var key in new[] { Key.Left, Key.Backspace, Key.Home, Key.Delete, Key.End })
        {
            ui.Input.PressKey(key);
        }

        ui.Input.TypeText("!");
        ui.Host.Step();
        Assert.Equal("eo!", field.Text);
        Assert.True(field.IsFocused);

        // Enter submits the text and also drops the focus, which the typing below relies on.
        ui.Input.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.Equal(["eo!"], submitted);
        Assert.False(field.IsFocused);

        // Without a focused field typing goes nowhere.
        ui.Input.TypeText("more");
        ui.Host.Step();
        Assert.Equal("eo!", field.Text);
    }

    [Fact]
    public void Escape_cancels_the_field_else_closes_an_open_list_else_goes_to_the_newest_back_handler_that_takes_it()
    {
        var ui = new UiScene();
        var field = ui.Add<InputField>("Field", new(0, 400), new(600, 120));
        var list = ui.Add<Dropdown>("List", new(0, -400), new(600, 120));
        list.Options = ["a", "b"];
        var cancelled = new List<string>();
        field.OnCancel.AddListener(cancelled.Add);
        var heard = new List<string>();
        // A handler's return value says whether it took the press; false passes it on to the next
        // older handler.
        ui.Input.BackPressed += () => { heard.Add("old"); return true; };
        ui.Input.BackPressed += () => { heard.Add("declines"); return false; };

        ui.Tap(UiScene.CenterOf(field));
        ui.Input.TypeText("typed");
        ui.Input.PressKey(Key.Escape);
        ui.Host.Step();
        // OnCancel carries the text as it stood, and the field uses up the Escape, so no back
        // handler hears it.
        Assert.Equal(["typed"], cancelled);
        Assert.False(field.IsFocused);
        Assert.Empty(heard);

        list.Show();
        ui.Input.PressKey(Key.Escape);
        ui.Host.Step();
        Assert.False(list.IsOpen);
        Assert.Empty(heard);

        ui.Input.PressKey(Key.Escape);
        ui.Host.Step();
        // With neither a focused field nor an open list left, the newest handler is asked first
        // and declines, so the older one gets its turn.
        Assert.Equal(["declines", "old"], heard);
    }

    [Fact]
    public void Scripts_tap_a_field_type_press_keys_and_choose_an_option_through_the_finger_and_keyboard_paths()
    {
        var ui = new UiScene(540, 960);
        var field = ui.Add<InputField>("Password", new(0, 500), new(600, 120));
        var list = ui.Add<Dropdown>("Samples", new(0, 0), new(600, 120));
        list.Options = ["control", "fast", "slow"];
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        var downs = 0;
        ui.Input.FingerDown += _ => downs++;

        var result = new ScriptDriver(ui.Host, InputScript.Parse("tap Password\ntype se cret\nkey backspace\nkey Enter\nchoose Samples slow", "t")).Run();

        Assert.True(result.IsOk, result.Message);
        // The space is part of the typed text, and one backspace turns "se cret" into "se cre"
        // before Enter submits it.
        Assert.Equal(["se cre"], submitted);
        Assert.Equal(2, list.Value);
        Assert.False(list.IsOpen);
        // One press focuses the field, and choosing takes two more: one to open the list and one
        // on the option.
        Assert.Equal(3, downs);
    }

    [Fact]
    public void What_a_script_types_is_never_written_to_the_log_or_a_message()
    {
        var ui = new UiScene(540, 960);
        ui.Add<InputField>("Password", Vector2.Zero, new(600, 120));
        // The buffer is open before either script runs, so it can catch what both of them log.
        using var log = new LogBuffer();

        var typed = new ScriptDriver(ui.Host, InputScript.Parse("tap Password\ntype hunter2", "t")).Run();
        var unfocused = new UiScene(540, 960);
        // This scene has no field at all, so typing is refused, and the refusal must not quote the
        // text either.
        var refused = new ScriptDriver(unfocused.Host, InputScript.Parse("type hunter2", "t")).Run();

        Assert.True(typed.IsOk, typed.Message);
        Assert.True(refused.IsFailed);
        // Proves the text did arrive; otherwise its absence from the log would show nothing.
        Assert.Equal("hunter2", ui.Host.World.FindObjectsOfType<InputField>().Single().Text);
        Assert.DoesNotContain("hunter2", refused.Message + string.Join("\n", log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("type nothing", "no text input is focused")]
    [InlineData("choose Samples fastest", "has no option \"fastest\" (it has: \"control\", \"fast\")")]
    [InlineData("choose Ghost fast", "no active drop-down named \"Ghost\"")]
    public void A_script_that_cannot_type_or_choose_fails_and_says_why(string line, string problem)
    {
        var ui = new UiScene(540, 960);
        ui.Add<Dropdown>("Samples", Vector2.Zero, new(600, 120)).Options = ["control", "fast"];

        // These lines parse without error, so the failure comes from playing them against a scene
        // that has one drop-down and no text field.
        var result = new ScriptDriver(ui.Host, InputScript.Parse(line, "t")).Run();

        Assert.True(result.IsFailed);
        Assert.Contains(problem, result.Message);
    }

    [Theory]
    [InlineData("key", "key needs one key name")]
    [InlineData("key Spacebar", "key needs one key name")]
    [InlineData("key 1", "key needs one key name")]
    [InlineData("type", "type needs the text")]
    [InlineData("choose Samples", "choose needs the name of a drop-down and the text of an option")]
    public void Bad_typing_commands_are_refused_when_the_script_is_read(string line, string problem)
    {
        // The error comes from Parse alone, with no scene or driver needed. A number such as "1"
        // is refused like an unknown name.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "t"));
        Assert.Contains(problem, e.Message);
    }
}
