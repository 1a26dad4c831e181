/*
 * Pins the grid's formulas to worked numbers by calling them on a bare GridManager, with no save
 * files or running game. CalculateCubeValue counts levels from 1, while fireRateLvl returns the
 * stored level, which counts from 0. The round-trip test ties the two together across 30 levels.
 */
using Convoy.Engine;

namespace Convoy.Game.Tests.Grid;

/// <summary>The grid's value, level and upgrade-bar arithmetic, on a grid that is not in a scene.</summary>
public class CubeValueTests
{
    private static GridManager Grid() => GameObject.CreateTemplate("Grid").AddComponent<GridManager>();

    /// <summary>
    /// Each level above 1 adds one step to the base. Kind 1 at level 5 is 0.4 - 4 * 0.013 = 0.348,
    /// kind 2 at level 8 is 1 + 7 * 0.5 = 4.5, kind 3 at level 30 is 25 + 29 * 4 = 141. Other kinds
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.4f)]
    [InlineData(1, 5, 0.348f)]
    [InlineData(1, 30, 0.023f)]
    [InlineData(2, 1, 1f)]
    [InlineData(2, 8, 4.5f)]
    [InlineData(3, 1, 25f)]
    [InlineData(3, 30, 141f)]
    [InlineData(4, 7, 0f)]
    [InlineData(0, 3, 0f)]
    public void CalculateCubeValue_follows_the_kind_and_the_level(int type, int level, float expected)
    {
        Assert.Equal(expected, Grid().CalculateCubeValue(type, level), 5);
    }

    [Fact]
    public void CalculateCubeValue_uses_the_stored_steps_but_fixed_bases()
    {
        var grid = Grid();
        grid.defaultFireRate = 0.9f;
        grid.minFireRate = 0.02f;
        grid.minDamage = 1f;
        // The base stays 0.4 although defaultFireRate is now 0.9: 0.4 - 2 * 0.02 = 0.36.
        Assert.Equal(0.36f, grid.CalculateCubeValue(1, 3), 5);
        Assert.Equal(3f, grid.CalculateCubeValue(2, 3), 5);
    }

    /// <summary>
    /// 0.023 gives (0.4 - 0.023) / 0.013 = 29. The division alone would give 30 for 0.01, so the
    /// expected 31 there is a case of its own.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.387f, 1)]
    [InlineData(0.023f, 29)]
    [InlineData(0.01f, 31)]
    [InlineData(0f, 31)]
    public void FireRateLvl_turns_a_fire_rate_back_into_a_stored_level(float fireRate, int expected)
    {
        Assert.Equal(expected, Grid().fireRateLvl(fireRate));
    }

    [Fact]
    public void FireRateLvl_inverts_every_cube_value()
    {
        var grid = Grid();
        for (var level = 0; level < 30; level++)
        {
            Assert.Equal(level, grid.fireRateLvl(grid.CalculateCubeValue(1, level + 1)));
        }
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 0)]
    [InlineData(0.5f, 1)]
    public void FireRateLvl_rounds_halves_to_the_even_level(float fireRate, int expected)
    {
        // Steps that make the halves exact: (1 - 0.25) / 0.5 = 1.5, (1 - 0.75) / 0.5 = 0.5.
        var grid = Grid();
        // Unlike CalculateCubeValue, fireRateLvl does read defaultFireRate as its base.
        grid.defaultFireRate = 1f;
        grid.minFireRate = 0.5f;
        Assert.Equal(expected, grid.fireRateLvl(fireRate));
    }

    /// <summary>
    /// Car 1 has a cap of 8, so levels 4, 8 and 12 count as 0.5, 1 and 1, a mean of 2.5 / 3. A
    /// negative slot level counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, 4, 1f)]
    [InlineData(0, 2, 0, 0, 1f / 6f)]
    [InlineData(0, 9, -3, 4, 2f / 3f)]
    [InlineData(1, 4, 8, 12, 2.5f / 3f)]
    [InlineData(2, 11, 11, 11, 1f)]
    [InlineData(2, 0, 0, 0, 0f)]
    [InlineData(15, 25, 50, 0, 1.5f / 3f)]

    // Only a damaged car level goes below 0; its cap would be negative, and is held at 1.
    [InlineData(-1, 2, 0, 1, 2f / 3f)]
    public void CalculateUpgradeBar_is_the_mean_of_the_capped_slot_levels(int car, int a, int b, int c, float expected)
    {
        Assert.Equal(expected, Grid().CalculateUpgradeBar(car, a, b, c), 5);
    }
}
