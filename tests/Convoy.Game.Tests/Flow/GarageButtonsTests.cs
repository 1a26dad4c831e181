/*
 * Checks what the garage's home screen shows and which of its buttons work, for a given grid,
 * queue and set of preferences. Tests seed a GameFixture, start it, then read the buttons from
 * LevelManager.instance and the labels and bars from the fixture's Ui. Seeding has to come before
 * Start, since the screen is built from the stored state. Changes during play go through scripted
 * drags and taps, or through direct calls on the UI.
 */
using Convoy.Engine.UI;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

public class GarageButtonsTests
{
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 5, 9, 13 }, false)]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 2, 7 }, true)]
    public void GO_is_clickable_once_a_slot_cell_holds_a_cube(int[] cells, bool clickable)
    {
        using var game = new GameFixture();
        // Cells 0 to 2 are the slots and get kinds 1 to 3, other cells get kind 2. So 5, 9 and 13
        // fill no slot and GO stays inert, while the 2 in the pair 2 and 7 is enough.
        game.SeedGrid(cells.Select(cell => (cell, cell < 3 ? cell + 1 : 2, 0)));
        game.Start();
        Assert.Equal(clickable, LevelManager.instance!.GO!.Interactable);
    }

    [Fact]
    public void Moving_the_only_slot_cube_out_makes_GO_inert_again()
    {
        using var game = new GameFixture();
        game.SeedGrid([(6, 1, 0)]);
        game.Start();
        Assert.False(LevelManager.instance!.GO!.Interactable);

        game.Play("drag 6 0");
        Assert.True(LevelManager.instance.GO.Interactable);

        game.Play("drag 0 6");
        Assert.False(LevelManager.instance.GO.Interactable);
    }

    /// <summary>
    /// Each row shows one of the two buttons. With no stock, stage 2 keeps the plain button with
    /// the empty picture, while stage 3 puts the advertisement button in its place.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false, false)]
    [InlineData(1, 2, true, false, false)]
    [InlineData(2, 0, true, false, false)]
    [InlineData(2, 1, true, true, false)]
    [InlineData(3, 0, false, false, true)]
    [InlineData(3, 2, true, true, false)]
    public void The_rainbow_buttons_follow_the_level_and_the_stock(int stage, int stock, bool button, bool colourPicture, bool advertisement)
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        game.SeedPrefs(("Stage", stage), ("RainBowCube", stock));
        game.Start();
        var level = LevelManager.instance!;

        Assert.Equal(button, level.RainbowBtn!.GameObject.ActiveSelf);
        Assert.Equal(advertisement, level.RainbowBtnAd!.GameObject.ActiveSelf);

        // Up to level 1 the picture is always the empty one, whatever the stock.
        if (button)
        {
            var picture = level.RainbowBtn.GetComponent<Image>()!.Sprite;
            Assert.Same(colourPicture ? level.RainbowAvailable : level.RainbowUnAvailable, picture);
        }

        Assert.Equal(stock.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.AvailableRainbowText!.Content);
    }

    [Fact]
    public void The_home_screen_shows_the_level_the_waiting_cubes_and_the_car_progress()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 4), (1, 2, 4), (2, 3, 3)], queueTypes: [1, 1], queueLevels: [1, 1]);
        game.SeedPrefs(("Stage", 7));
        game.Start();
        var ui = game.Ui;

        Assert.Equal("Lvl 7", ui.lvlText!.Content);
        Assert.Equal("2", ui.AvailableCubeText!.Content);
        Assert.Equal("Car Lvl 1", ui.UpgradeProgressionBarText!.Content);
        // The slot levels 4, 4 and 3 add up to 11, out of the 12 that three slots at level 4 would
        // give.
        Assert.Equal(11f / 12f, ui.UpgradeProgressionBar!.FillAmount, 5);
        Assert.Equal("", ui.UpgradeProgressionBarTextMax!.Content);
        Assert.True(ui.Home!.ActiveInHierarchy && ui.CarProgressionBar!.ActiveInHierarchy);
    }

    [Fact]
    public void Filling_the_slots_up_to_the_car_cap_shows_Max()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 4), (1, 2, 4), (2, 3, 3), (10, 3, 3)]);
        game.Start();

        // The dragged cube matches the one in cell 2 in kind and level, so the two merge into
        // level 4 and the sum reaches 12 of 12.
        game.Play("drag 10 2");

        Assert.Equal(1f, game.Ui.UpgradeProgressionBar!.FillAmount, 5);
        Assert.Equal("Max", game.Ui.UpgradeProgressionBarTextMax!.Content);
    }

    [Fact]
    public void The_first_rainbow_from_the_track_brings_its_hint_once_with_the_home_screen()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        // A stored 1 means that the hint is waiting. Starting the game does not show it. The home
        // screen does, and writes 2, after which it opens without the hint.
        game.SeedPrefs(("RainCollectedFistTime", 1));
        game.Start();
        var ui = game.Ui;
        Assert.False(ui.RainbowInfo!.ActiveSelf);

        ui.HomeScreenEnabler(true);
        Assert.True(ui.RainbowInfo.ActiveSelf);
        Assert.Equal(2, Convoy.Engine.Storage.Prefs.GetInt("RainCollectedFistTime"));

        game.Play("tap RainbowInfoOk");
        ui.HomeScreenEnabler(false);
        ui.HomeScreenEnabler(true);
        Assert.False(ui.RainbowInfo.ActiveSelf);
        Assert.True(ui.Home!.ActiveSelf);
    }

    [Fact]
    public void The_level_label_written_again_at_a_pickup_makes_nothing_and_follows_a_new_level()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        game.SeedPrefs(("Stage", 7));
        game.Start();
        var ui = game.Ui;
        // The first call gets one-time work out of the way, so the measured one shows that writing
        // an unchanged level allocates nothing.
        ui.UpdateCashText();

        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.UpdateCashText();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Lvl 7", ui.lvlText!.Content);

        // A text kept for level 7 must not be used again once the count has moved on.
        ui.levelDoneCOunt = 8;
        ui.UpdateCashText();
        Assert.Equal("Lvl 8", ui.lvlText.Content);
    }
}
