/*
 * Presses the Rainbow button in a running game and checks the stock, the grid files, the sounds
 * and the car. The stock lives in the RainBowCube preference, which each test seeds together with
 * the grid before Start. A press takes one from stock and puts a type 4 cube on a free ordinary
 * cell, from where it can be dragged onto another cube to raise it.
 */
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

public class RainbowTests
{
    [Fact]
    public void Each_press_places_one_rainbow_from_stock_until_it_runs_out()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 0)]);
        game.SeedPrefs(("RainBowCube", 2));
        game.Start();

        game.Play("tap Rainbow");
        Assert.Equal("1", game.Ui.AvailableRainbowText!.Content);
        game.Play("tap Rainbow");
        Assert.Equal("0", game.Ui.AvailableRainbowText.Content);
        // Kept before the third press, which finds no stock and must add neither a cube nor a
        // sound.
        var types = game.StoredTypes;
        game.Play("tap Rainbow");

        Assert.Equal(types, game.StoredTypes);
        var rainbows = Enumerable.Range(0, 18).Where(i => types[i] == 4).ToArray();
        Assert.Equal(2, rainbows.Length);
        Assert.All(rainbows, cell => Assert.True(cell >= 4 && cell != 5 && game.StoredGrid[cell] && game.StoredLevels[cell] == 0 && game.StoredValues[cell] == 0f));
        Assert.All(rainbows, cell => Assert.Equal("Ui/RainbowFace", game.CubeIn(cell)!.cubeMaterial!.MainTexture!.Name));
        Assert.Equal(0, game.StoredPrefs.GetInt("RainBowCube"));
        Assert.Equal(["Sounds/Block", "Sounds/Block"], game.Played);
    }

    [Fact]
    public void With_no_free_ordinary_cell_a_press_only_plays_the_block_sound()
    {
        using var game = new GameFixture();
        // Fills the ordinary cells 4 to 15 and leaves the slots free, which shows that a rainbow
        // is not put into a slot and that the stock stays at 1.
        game.SeedGrid(Enumerable.Range(4, 12).Select(cell => (cell, 3, 0)));
        game.SeedPrefs(("RainBowCube", 1));
        game.Start();

        game.Play("tap Rainbow");

        Assert.Equal(1, game.Ui.RainbowAvailable);
        Assert.Equal(1, game.StoredPrefs.GetInt("RainBowCube"));
        Assert.False(game.Ui.GridFull!.ActiveSelf);
        Assert.Equal(["Sounds/Block"], game.Played);
    }

    [Fact]
    public void A_placed_rainbow_merges_into_a_slot_cube_and_raises_it()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 5)]);
        game.SeedPrefs(("RainBowCube", 1));
        game.Start();
        game.Play("tap Rainbow");
        // Which free cell the press picks is not fixed here, so it is looked up by type 4.
        var cell = Array.IndexOf(game.StoredTypes, 4);

        game.Play($"drag {cell} 0");

        Assert.Equal(6, game.StoredLevels[0]);
        Assert.Equal(0, game.StoredTypes[cell]);
        Assert.Equal(6, game.Car.gunIndex);
        // Looks for the sound among the others, since placing the rainbow has already played one.
        Assert.Contains("Sounds/GunChange", game.Played);
    }
}
