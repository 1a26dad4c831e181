using Convoy.Engine;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Levels;

public class ShippedLayoutRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_car_with_only_a_starter_cube_driving_straight_finishes_the_layout(int number)
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, GridManager.FireRateType, 0)]);
        game.SeedPrefs(("Stage", number), ("Level", number - 1));
        game.Start();
        Assert.Equal("Level " + number, GameManager.instance!.level!.Name);

        game.Play(number >= 4 ? ["tap GO", "until CloseOffer 10", "tap CloseOffer"] : ["tap GO"]);
        game.Play("until Continue 120");

        Assert.True(LevelManager.instance!.isGameover);
        Assert.True(game.Ui.LevelClear!.ActiveSelf || game.Ui.LevelClearWithNewcar!.ActiveSelf);
        var finish = GameObject.FindObjectOfType<Ending>()!.Transform.Position.Z;
        Assert.True(CarManager.instance!.Transform.Position.Z > finish, "the run ends in the finish area");
        Assert.Empty(game.Log.Errors);
    }
}
