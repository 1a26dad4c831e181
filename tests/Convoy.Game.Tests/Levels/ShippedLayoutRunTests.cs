using Convoy.Engine;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Levels;

/// <summary>
/// A car with only a starter cube, driving straight, finishes a layout. A run takes about a second, so the
/// suite drives the teaching levels and the showpieces (the densest layouts), in two classes that run side
/// by side; every layout passes the check in <see cref="LayoutTests"/>.
/// </summary>
public static class ShippedLayoutRun
{
    public static TheoryData<int> TeachingLevels => [.. Enumerable.Range(1, LayoutTests.TeachingLevels)];

    public static TheoryData<int> Showpieces => [.. Enumerable.Range(1, LayoutTests.LayoutCount / 5).Select(i => i * 5).Where(n => n > LayoutTests.TeachingLevels)];

    public static void DriveStraightToTheFinish(int number)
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

public class ShippedLayoutRunTests
{
    [Theory]
    [MemberData(nameof(ShippedLayoutRun.TeachingLevels), MemberType = typeof(ShippedLayoutRun))]
    public void A_car_with_only_a_starter_cube_driving_straight_finishes_the_layout(int number) => ShippedLayoutRun.DriveStraightToTheFinish(number);
}

public class ShowpieceRunTests
{
    [Theory]
    [MemberData(nameof(ShippedLayoutRun.Showpieces), MemberType = typeof(ShippedLayoutRun))]
    public void A_car_with_only_a_starter_cube_driving_straight_finishes_the_layout(int number) => ShippedLayoutRun.DriveStraightToTheFinish(number);
}
