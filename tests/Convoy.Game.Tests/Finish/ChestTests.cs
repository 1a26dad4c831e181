/*
 * Checks the chest at the end of a run: which prize it draws, how much health it gets, how hits
 * open it and what touching it does. The tests begin in the Chest helper, which starts a run,
 * copies in the finish area and applies the car's statistics. A test then acts through the chest's
 * own methods or through the fixture's bullets and car, and reads the chest, level and queue. It
 * owns the run it gets back and disposes it.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Finish;

public class ChestTests
{
    /// <summary>
    /// The car index is stored before the run starts, and one frame lets the new pieces start up
    /// before the statistics are applied. Chest and cubes get the same numbers, which leave the
    /// chest at 10 health.
    /// </summary>
    private static (RunFixture Run, EndLevelChestBox Chest) Chest(int carIndex = 0)
    {
        var run = new RunFixture(prefs: (PrefKeys.CarIndex, carIndex));
        var area = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f));
        run.Host.Step();
        var chest = area.GetComponentInChildren<EndLevelChestBox>()!;
        chest.CalculateChestBoxHealth(0.4f, 1f, 25f);
        foreach (var cube in area.GetComponentsInChildren<ChestBoxCube>())
        {
            cube.collectBlockVeriables(0.4f, 1f, 25f);
        }

        return (run, chest);
    }

    /// <summary>
    /// The rows pin each car's limit from both sides: 3 passes and 4 does not for car 0, 8 and 9
    /// for car 1, 13 and 14 for car 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "012")]
    [InlineData(0, 4, 4, 4, "012")]
    [InlineData(0, 3, 4, 9, "0")]
    [InlineData(1, 9, 3, 12, "1")]
    [InlineData(1, 8, 20, 2, "02")]
    [InlineData(2, 14, 14, 13, "2")]
    public void The_prize_is_a_kind_whose_slot_is_below_the_car_level_or_any_kind_when_none_is(int car, int l0, int l1, int l2, string kinds)
    {
        var (run, chest) = Chest();
        using var _ = run;

        var drawn = Enumerable.Range(0, 300).Select(_ => chest.GetRandomTile(car, l0, l1, l2)).Distinct().Order();

        Assert.Equal(kinds, string.Concat(drawn));
    }

    [Theory]
    [InlineData(10f, 0.4f, 1f, 25f, 10f)]
    [InlineData(10f, 0.2f, 3f, 50f, 30f)]
    [InlineData(7f, 0.374f, 2f, 33f, 17f)]
    public void Chest_health_is_a_whole_number_that_falls_with_a_faster_fire_rate(float baseHealth, float fireRate, float damage, float range, float hp)
    {
        var (run, chest) = Chest();
        using var _ = run;
        chest.BaseHealth = baseHealth;

        chest.CalculateChestBoxHealth(fireRate, damage, range);

        Assert.Equal(hp, chest.hp);
        Assert.Equal(hp, chest.hpTemp);
    }

    [Fact]
    public void Only_the_chosen_prize_is_in_the_chest()
    {
        var (run, chest) = Chest();
        using var _ = run;

        Assert.Equal([chest.temp], Enumerable.Range(0, 3).Where(i => chest.rb[i].GameObject.ActiveSelf));
    }

    [Fact]
    public void The_chest_shakes_under_fire_ignores_it_during_a_knock_back_and_opens_to_queue_its_prize()
    {
        var (run, chest) = Chest(carIndex: 2);
        using var _ = run;
        run.Level.carBackword = true;
        run.Hit(chest.GameObject, 4f);
        Assert.Equal(10f, chest.hp);

        run.Level.carBackword = false;
        run.Hit(chest.GameObject, 4f);
        Assert.Equal(6f, chest.hp);
        Assert.Equal(0.6f, chest.Bar!.FillAmount, 4);
        Assert.Contains("Shake", chest.ani!.FiredTriggers);
        Assert.Equal([SoundNames.FracturedBox], run.Played);

        // 4 and 5.5 make 9.5 of the 10 health, so the chest has to open with half a point left,
        // not wait for zero.
        run.Hit(chest.GameObject, 5.5f);
        Assert.True(chest.isboxOpen);
        Assert.True(chest.ani.GetBool("Open"));
        Assert.False(chest.Bar.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Contains(SoundNames.ChestOpen, run.Played);
        Assert.Equal(1, Engine.Storage.Prefs.GetInt(PrefKeys.Is1ChestOpen));

        run.Seconds(0.7f);
        Assert.Equal(EndLevelChestBox.PrizeHeight, chest.rb[chest.temp].Transform.Position.Y, 3);
        // The queue counts prize kinds from 1, while temp is an index from 0.
        Assert.Equal([chest.temp + 1], run.Queue.cubeTypeQueue);
        Assert.Equal([5], run.Queue.cubeLevelQueue);
        Assert.True(chest.GameObject.ActiveSelf);
        run.Seconds(0.1f);
        Assert.False(chest.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_prize_that_missed_the_run_set_up_still_queues_its_cars_level_not_zero()
    {
        var (run, chest) = Chest(carIndex: 2);
        using var _ = run;
        var prize = chest.rb[chest.temp].GetComponent<ChestBoxCube>()!;
        // The zeros stand for a cube that never got its statistics. The level must then come from
        // the car, and index 2 again gives 5.
        prize.returnCubeLevel = 0;
        prize.BaseLevel = 0;

        run.Hit(chest.GameObject, 20f);
        run.Seconds(0.8f);

        Assert.Equal([5], run.Queue.cubeLevelQueue);
    }

    [Fact]
    public void Driving_into_the_closed_chest_ends_the_run_and_the_steering()
    {
        var (run, chest) = Chest();
        using var _ = run;

        run.Touch(chest.GameObject);

        Assert.True(run.Level.isGameover);
        Assert.False(run.Steering.Enabled);
    }
}
