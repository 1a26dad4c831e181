/*
 * Drives the settings debug window with scripted input on a started kit and checks its password
 * lock, sample chooser, value entry and added buttons. Started boots a kit, shows the settings
 * panel and runs one frame, so the version line is there to be tapped. Play then feeds it script
 * lines, and Window and Ink read the resulting state. A test owns the kit it starts and disposes
 * it at the end, while successive Play calls on one kit carry on from the state the previous call
 * left.
 */
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;
using Convoy.Kit.Tests.Support;

namespace Convoy.Kit.Tests.Settings;

public sealed class DebugWindowTests
{
    private const string Key = "qv-test-key";

    /// <summary>
    /// The two taps land about a tenth of a second apart at 60 frames a second, well inside the 0.3
    /// s double-tap limit, and leave the window at its password step.
    /// </summary>
    private static readonly string[] Open = ["tap Version", "frames 5", "tap Version"];

    private static KitFixture Started(object? config = null)
    {
        var kit = new KitFixture();
        kit.Start(config ?? new { gameQvId = Key, ABSamples = new[] { "fast", "slow" } });
        kit.Kit.settingManager!.Show();
        kit.Frames(1);
        return kit;
    }

    /// <summary>
    /// A script that cannot be carried out fails the test at this point with the driver's message,
    /// so later asserts run only after every line has been played.
    /// </summary>
    private static void Play(KitFixture kit, params string[] lines)
    {
        kit.World.MakeCurrent();
        var result = new ScriptDriver(kit.Host, InputScript.Parse(string.Join('\n', lines), "test")).Run();
        Assert.True(result.IsOk, result.Message);
    }

    private static SettingsDebugWindow Window(KitFixture kit) => kit.Kit.settingManager!.debugWindow!;

    /// <summary>
    /// Reads the colour of the label that draws the text, which is where red and black show up.
    /// </summary>
    private static Color Ink(InputField field) => field.TextLabel!.Color;

    [Fact]
    public void The_password_is_the_game_key_exactly_a_wrong_one_turns_red_typing_turns_it_black_and_every_opening_asks_again()
    {
        using var kit = Started();
        var window = Window(kit);

        // The attempt differs from the key only in case, so a comparison that ignored case would
        // unlock here.
        Play(kit, [.. Open, "tap DebugPassword", "type QV-TEST-KEY", "tap PwdOk"]);
        Assert.True(window.pwdPopup!.ActiveSelf);
        Assert.False(window.cheatsWindow!.ActiveSelf);
        Assert.Equal(SettingsDebugWindow.TextRed, Ink(window.pwdInput!));

        // Removing one character is enough to clear the red; nothing has to be submitted again.
        Play(kit, "tap DebugPassword", "key Backspace");
        Assert.Equal(SettingsDebugWindow.TextBlack, Ink(window.pwdInput!));

        // The rest of the wrong attempt is still in the field and typing would add to it, so it is
        // emptied first. Enter then submits just as PwdOk does.
        window.pwdInput!.Text = "";
        Play(kit, "tap DebugPassword", "type " + Key, "key Enter");
        Assert.False(window.pwdPopup.ActiveSelf);
        Assert.True(window.cheatsWindow.ActiveSelf);

        // The wait outlasts the 0.3 s double-tap limit, so no tap from before it can pair with the
        // first tap of the new opening.
        Play(kit, ["tap DebugClose", "wait 0.5", .. Open]);
        Assert.True(window.pwdPopup.ActiveSelf);
        Assert.False(window.cheatsWindow.ActiveSelf);
        // Ignoring case makes this cover the rejected upper-case attempt as well as the accepted
        // key.
        Assert.DoesNotContain(kit.Log.Entries, e => e.Message.Contains(Key, StringComparison.OrdinalIgnoreCase));

        // On screen the password is dots; the values typed later are shown as typed.
        Play(kit, "tap DebugPassword", "type abc");
        Assert.Equal("•••", window.pwdInput!.TextLabel!.Content);
        // Three backspaces remove "abc" before the real key goes in, since one leftover character
        // would make it wrong.
        Play(kit, "key Backspace", "key Backspace", "key Backspace", "type " + Key, "tap PwdOk", "tap Change Timescale", "tap DebugInput", "type 0.5");
        Assert.Equal("0.5", window.customInput!.TextLabel!.Content);
    }

    [Theory]
    [InlineData("DebugClose")]
    [InlineData("Escape")]
    public void Closed_by_its_button_or_escape_the_window_forgets_the_password_and_the_next_opening_is_locked(string closeBy)
    {
        using var kit = Started();
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk"]);
        Assert.True(Window(kit).cheatsWindow!.ActiveSelf);

        Play(kit, closeBy == "Escape" ? "key Escape" : "tap " + closeBy);
        // PwdOk is tapped with nothing typed. Had the old password survived in the field, this tap
        // would unlock the window.
        Play(kit, ["wait 0.5", .. Open, "tap PwdOk"]);

        Assert.Equal("", Window(kit).pwdInput!.Text);
        Assert.True(Window(kit).pwdPopup!.ActiveSelf);
        Assert.False(Window(kit).cheatsWindow!.ActiveSelf);
    }

    [Fact]
    public void Each_cancel_closes_its_own_step_and_the_input_step_opens_black_after_a_red_value()
    {
        using var kit = Started();
        var window = Window(kit);

        // Cancelling the password closes the whole window, whereas the later cancels return to the
        // cheats behind them.
        Play(kit, [.. Open, "tap PwdCancel"]);
        Assert.False(window.GameObject.ActiveSelf);

        Play(kit, ["wait 0.5", .. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap ChooseAB", "tap AbCancel"]);
        Assert.False(window.abInputWindow!.ActiveSelf);
        Assert.True(window.cheatsWindow!.ActiveSelf);

        var input = window.customInput!;
        // "x" is no number, so it turns red and the step stays open. The same red value is entered
        // again below and then cancelled, to show that reopening clears both the colour and the
        // text.
        Play(kit, "tap Change Timescale", "tap DebugInput", "type x", "tap InputOk");
        Assert.Equal(SettingsDebugWindow.TextRed, Ink(input));
        Play(kit, "tap DebugInput", "key Backspace");
        Assert.Equal(SettingsDebugWindow.TextBlack, Ink(input));
        Play(kit, "type x", "tap InputOk", "tap InputCancel");
        Assert.False(window.customInputWindow!.ActiveSelf);

        Play(kit, "tap Change Timescale");
        Assert.Equal(SettingsDebugWindow.TextBlack, Ink(input));
        Assert.Equal("", input.Text);
        // Neither the rejected values nor the cancel may have touched the speed, which is still
        // the starting 1.
        Assert.Equal(1f, kit.World.TimeScale.Wanted);
    }

    [Fact]
    public void An_unset_game_key_unlocks_nothing_not_even_an_empty_password()
    {
        using var kit = Started(new { gameQvId = "", ABSamples = new[] { "fast" } });

        Play(kit, [.. Open, "tap PwdOk"]);

        Assert.True(Window(kit).pwdPopup!.ActiveSelf);
        // The check is also asked directly, so the refusal is shown to come from the validation
        // itself and not just from the popup staying up.
        Assert.False(Window(kit).IsPasswordValid());
    }

    [Fact]
    public void Choosing_control_empties_the_store_keeps_only_the_sample_and_quits()
    {
        using var kit = Started();
        // These two entries give the wipe something to remove; without them the final list of keys
        // would prove little.
        kit.World.Prefs.SetInt("Level", 7);
        kit.World.Prefs.SetString("LANGUAGE1", "FR");
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap ChooseAB"]);
        // "control" comes ahead of the configured samples although the configuration does not name
        // it.
        Assert.Equal(["control", "fast", "slow"], Window(kit).abDropdown!.Options);

        Play(kit, "choose AbDropdown control", "tap AbOk");
        kit.Host.Quit();

        Assert.True(kit.Platform.QuitRequested);
        // A new store opened on the data folder after the host has quit reads what reached the
        // disk, not what the kit holds in memory.
        var store = new PreferenceStore(kit.DataFolder);
        Assert.Equal("1-control", store.GetString("QV_PLAYER_SAMPLE1"));
        Assert.Equal(["QV_PLAYER_SAMPLE1"], StoredKeys(kit.DataFolder));
    }

    [Fact]
    public void Without_samples_the_chooser_cannot_be_opened()
    {
        using var kit = Started(new { gameQvId = Key, ABSamples = Array.Empty<string>() });

        Assert.False(Window(kit).bChooseAB!.Interactable);
    }

    /// <summary>
    /// A comma counts as the decimal sign and surrounding spaces are ignored, so "0,5" gives 0.5
    /// and " 2 " gives 2.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("0,5", 0.5f)]
    [InlineData(" 2 ", 2f)]
    public void Change_timescale_takes_a_number_typed_either_way_and_sets_the_game_s_speed(string typed, float scale)
    {
        using var kit = Started();
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap Change Timescale", "tap DebugInput", "type " + typed, "tap InputOk"]);

        Assert.Equal(scale, kit.World.TimeScale.Wanted);
        Assert.False(Window(kit).customInputWindow!.ActiveSelf);
    }

    [Fact]
    public void Change_interstitial_delay_sets_the_override_that_the_ads_service_uses()
    {
        using var kit = Started();
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap Change Interstitial Delay", "tap DebugInput", "type 0", "key Enter"]);

        Assert.Equal(0f, kit.Ads.delayInterstitialOverride);
        // Zero has to count as a real override: the service returns it instead of falling back to
        // its configured delay.
        Assert.Equal(0f, kit.Ads.GetInterstitialDelay());
    }

    /// <summary>
    /// "NaN" is accepted by ordinary float parsing, so it has to be refused by the range check.
    /// "1,000,5" has two commas, so they cannot both be a decimal sign.
    /// </summary>
    [Theory]
    [InlineData("fast")]
    [InlineData("1,000,5")]
    [InlineData("NaN")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("-0,5")]
    public void A_scale_that_is_not_a_number_above_0_turns_red_changes_nothing_and_keeps_the_step_open(string typed)
    {
        using var kit = Started();
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap Change Timescale", "tap DebugInput"]);
        // For the empty case there is nothing to type, so the untouched field is submitted.
        if (typed.Length > 0)
        {
            Play(kit, "type " + typed);
        }

        Play(kit, "tap InputOk");

        Assert.Equal(1f, kit.World.TimeScale.Wanted);
        Assert.True(Window(kit).customInputWindow!.ActiveSelf);
        Assert.Equal(SettingsDebugWindow.TextRed, Ink(Window(kit).customInput!));
        Assert.Empty(kit.Log.Errors);
    }

    [Fact]
    public void Other_code_adds_buttons_that_open_the_input_step_or_act_at_once()
    {
        using var kit = Started();
        var typed = new List<string>();
        var clicks = 0;
        // Both buttons are registered after the kit has started but before the window is opened,
        // and must still appear in it.
        SettingsDebugWindow.AddInputCustomDebug("Give Cubes", typed.Add);
        SettingsDebugWindow.AddDirectCustomDebug("Reset Tutorial", () => clicks++);

        // Reset Tutorial runs its action without leaving the list, which is why Give Cubes can be
        // tapped straight after it.
        Play(kit, [.. Open, "tap DebugPassword", "type " + Key, "tap PwdOk", "tap Reset Tutorial", "tap Give Cubes", "tap DebugInput", "type 12", "tap InputOk"]);

        Assert.Equal(1, clicks);
        Assert.Equal(["12"], typed);
        // The built-in buttons come first, then the added ones in the order they were registered.
        // The title serves as both object name and caption, so scripts can tap a button by what it
        // says.
        Assert.Equal([SettingsDebugWindow.InterstitialDelayTitle, SettingsDebugWindow.TimescaleTitle, "Give Cubes", "Reset Tutorial"], Window(kit).CustomButtons.Select(b => b.GameObject.Name));
        Assert.Equal([SettingsDebugWindow.InterstitialDelayTitle, SettingsDebugWindow.TimescaleTitle, "Give Cubes", "Reset Tutorial"], Window(kit).CustomButtons.Select(b => b.GameObject.GetComponentInChildren<Text>()!.Content));
    }

    /// <summary>
    /// The stored file is a JSON object of sections, each holding its own entries. Flattening them
    /// means a leftover key is noticed whichever section it sits in.
    /// </summary>
    private static string[] StoredKeys(string folder)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)));
        return [.. doc.RootElement.EnumerateObject().SelectMany(section => section.Value.EnumerateObject().Select(p => p.Name))];
    }
}
