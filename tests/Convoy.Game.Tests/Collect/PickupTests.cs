/*
 * Covers the pickups other than the shootable block: coin, rainbow cube and chest cube. Each test
 * spawns one in a RunFixture, brings a car into contact or starts the cube's own routine, and
 * reads the outcome from the preferences, the queue, the UI counter or the sounds played. The
 * recurring rule is that a pickup pays once, however many frames or cars touch it.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Game.Content;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Finish;

namespace Convoy.Game.Tests.Collect;

public class PickupTests
{
    [Fact]
    public void The_car_picks_up_a_coin_once_for_10_cash_with_a_sparkle_that_goes_after_3_s()
    {
        using var run = new RunFixture(prefs: (PrefKeys.Cash, 5));
        var coin = run.Spawn(CollectTemplates.MoneyPath, new Vector3(0f, 0f, 20f));
        run.Host.Step();

        // Three frames of contact, so a coin that paid per frame would give more than 5 + 10 = 15.
        run.Touch(coin, frames: 3);

        Assert.Equal(15, Prefs.GetInt(PrefKeys.Cash));
        Assert.False(coin.ActiveSelf);
        var sparkle = coin.GetComponent<Money>()!.par!;
        Assert.True(sparkle.GetComponent<ParticleEffect>()!.IsPlaying);
        run.Seconds(3.05f);
        Assert.False(sparkle.ActiveInHierarchy);
    }

    [Fact]
    public void An_extra_car_passes_through_a_coin()
    {
        using var run = new RunFixture();
        var coin = run.Spawn(CollectTemplates.MoneyPath, new Vector3(0f, 0f, 20f));
        // The tag is what makes the player count as an extra car here; the contact is otherwise
        // the same as with the real one.
        run.Player.Tag = "Child";

        run.Touch(coin, frames: 3);

        Assert.Equal(0, Prefs.GetInt(PrefKeys.Cash));
        Assert.True(coin.ActiveSelf);
    }

    [Fact]
    public void A_rainbow_pickup_counts_once_even_when_two_cars_touch_it_together()
    {
        using var run = new RunFixture();
        var rainbow = run.Spawn(CollectTemplates.RainBowCubePath, new Vector3(0f, 0f, 20f));
        run.Host.Step();
        run.Hit(rainbow, 1f);
        Assert.Contains("Hit", rainbow.GetComponent<Animator>()!.FiredTriggers);
        Assert.Equal([SoundNames.Shot], run.Played);

        // An extra car in the same place as the car: both touch it in one step.
        var extra = GameObject.Instantiate(run.Player);
        extra.Tag = "Child";
        // Placed at the centre of the collider, not at the object's origin, so the overlap is
        // certain.
        extra.Transform.Position = rainbow.GetComponent<Engine.Physics.Collider>()!.Bounds.Center;
        run.Touch(rainbow, frames: 2);

        Assert.Equal(1, Prefs.GetInt(PrefKeys.RainbowTemp));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RainCollectedFistTime));
        Assert.Equal(1, run.Ui.collectedCubeCounter);
        Assert.False(rainbow.ActiveSelf);
        // The exact list shows that the second car did not set off another collect sound.
        Assert.Equal([SoundNames.Shot, SoundNames.Collect], run.Played);
    }

    [Fact]
    public void A_chest_cube_gives_three_levels_above_the_car_half_a_second_after_it_is_let_out()
    {
        using var run = new RunFixture(prefs: (PrefKeys.CarIndex, 4));
        var area = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f));
        run.Host.Step();
        var cube = area.GetComponentInChildren<ChestBoxCube>()!;
        cube.collectBlockVeriables(0.4f, 1f, 25f);
        // Car index 4 plus 3.
        Assert.Equal(7, cube.returnCubeLevel);

        // Letting the cube out starts the 0.5 s delay; the checks stand at 0.45 and 0.55 s.
        cube.StartRoutine(cube.PlayParticles());
        run.Seconds(0.45f);
        Assert.Empty(run.Queue.cubeLevelQueue);
        run.Seconds(0.1f);

        Assert.Equal([cube.CubeType], run.Queue.cubeTypeQueue);
        Assert.Equal([7], run.Queue.cubeLevelQueue);
        Assert.Equal(1, run.Ui.collectedCubeCounter);
        Assert.False(cube.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 26 reaches the cap exactly, and 40 would give 43 but is cut to 29.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(15, 18)]
    [InlineData(26, 29)]
    [InlineData(40, 29)]
    public void A_chest_cube_level_is_the_car_index_plus_3_at_most_29(int carIndex, int level)
    {
        using var run = new RunFixture(prefs: (PrefKeys.CarIndex, carIndex));
        var cube = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f)).GetComponentInChildren<ChestBoxCube>()!;

        cube.collectBlockVeriables(0.4f, 1f, 25f);

        Assert.Equal(level, cube.BaseLevel);
        // Face numbers start at 0, so level 29 shows Lvl_28. Only the ending is compared, because
        // the first part of the name depends on the cube's type.
        Assert.EndsWith("/Lvl_" + (level - 1), cube.cubeMaterial!.MainTexture!.Name, StringComparison.Ordinal);
    }
}
