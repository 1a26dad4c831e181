/*
 * Starts the whole game with a seeded grid and checks in the garage, without pressing GO, what the
 * cubes in cells 0, 1 and 2 (fire rate, damage, range) do to the car. Seeding comes before Start,
 * so that the game comes up with that grid and those prefs. Later changes come from scripted drags
 * or a direct UpdateCar call, and where an effect takes time the test lets frames pass before it
 * reads the result. Results are read from the car, the guns held by GunManager, the stored prefs
 * and the list of played sounds.
 */
using System.Numerics;
using Convoy.Engine.Storage;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Car;

public class CarSelectionTests
{
    /// <summary>
    /// Level -1 means an empty slot and must give gun 0, just as a level 0 cube does. Otherwise the
    /// gun index equals the cube level, and the mounts fit level / 5 in whole numbers: 4 gives 0, 5
    /// gives 1, 14 gives 2 and 29 gives 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 5, 1)]
    [InlineData(14, 14, 2)]
    [InlineData(29, 29, 5)]
    public void The_fire_rate_slot_picks_the_gun_and_its_mount_point(int slotLevel, int gun, int mount)
    {
        using var game = new GameFixture();
        game.SeedGrid(slotLevel < 0 ? [] : [(0, 1, slotLevel)]);
        game.Start(frames: 10);

        var car = game.Car;
        Assert.Equal(gun, car.gunIndex);
        var guns = GunManager.instance!.Guns;
        Assert.Same(car.Mount(0, mount), guns[gun].Transform.Parent);
        Assert.Equal(Vector3.Zero, guns[gun].Transform.LocalPosition);
        // Compares the full list of active guns, so a second gun left switched on fails here even
        // when the right one is mounted.
        Assert.Equal([gun], Enumerable.Range(0, 30).Where(g => guns[g].ActiveSelf));
        // The choice must reach the stored prefs too: these are the keys other tests seed to make
        // a start look like a return to a known car and gun.
        Assert.Equal(gun, game.StoredPrefs.GetInt("previousGun"));
        Assert.Equal(mount, game.StoredPrefs.GetInt("lastChildIndex"));
        Assert.Equal(0, game.StoredPrefs.GetInt("previousCar"));
    }

    [Fact]
    public void The_slot_cells_give_the_fire_statistics_and_empty_slots_the_defaults()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 3), (1, 2, 2), (9, 3, 7)]);
        game.Start();

        // A level 3 cube shortens the firing interval to 0.4 - 0.039 = 0.361 s. The range cube
        // still lies in cell 9, outside its slot, so the range is the default 25.
        Assert.Equal(0.4f - (0.013f * 3), game.Car.fireRates, 5);
        Assert.Equal(2f, game.Car.damages, 5);
        Assert.Equal(25f, game.Car.fireRanges, 5);

        // Moves the level 7 range cube into its slot; the result fits 25 + 4 * 7 = 53.
        game.Play("drag 9 2");
        Assert.Equal(53f, game.Car.fireRanges, 5);
    }

    [Fact]
    public void A_stronger_fire_rate_cube_in_the_slot_mounts_its_gun_and_sends_the_old_one_back()
    {
        using var game = new GameFixture();
        // Levels 2 and 5 lie on either side of a mount boundary, so the swap has to change the
        // mount (0 to 1) as well as the gun.
        game.SeedGrid([(0, 1, 2), (6, 1, 5)]);
        game.Start();
        var guns = GunManager.instance!.Guns;

        game.Play("drag 6 0");
        game.Frames(10);

        Assert.Equal(5, game.Car.gunIndex);
        Assert.Same(game.Car.Mount(0, 1), guns[5].Transform.Parent);
        Assert.True(guns[5].ActiveSelf);
        // The replaced gun must leave the car altogether: it goes back under the GunManager and is
        // switched off.
        Assert.Same(GunManager.instance.Transform, guns[2].Transform.Parent);
        Assert.False(guns[2].ActiveSelf);
        Assert.Equal(Vector3.Zero, guns[5].Transform.LocalPosition);
        Assert.Equal((5, 1), (game.StoredPrefs.GetInt("previousGun"), game.StoredPrefs.GetInt("lastChildIndex")));
        // The car model stays the same here, so the car upgrade sound must not play, while the
        // particle effect for the new gun does.
        Assert.DoesNotContain("Sounds/CarUpgrade", game.Played);
        Assert.True(game.Car.DNRUpgradePar!.IsAlive);
    }

    [Fact]
    public void A_damage_cube_in_its_slot_changes_the_damage_and_pops_the_gun_but_keeps_car_and_gun()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 7), (6, 2, 4)]);
        game.Start();
        var gun = GunManager.instance!.Guns[7];

        game.Play("drag 6 1");
        // Level 4 gives damage 3 here and level 2 gives 2 in the statistics test; both fit 1 +
        // level / 2.
        Assert.Equal(3f, game.Car.damages, 5);
        Assert.Equal(7, game.Car.gunIndex);
        Assert.Same(game.Car.Mount(0, 1), gun.Transform.Parent);
        Assert.DoesNotContain("Sounds/CarUpgrade", game.Played);
        Assert.Contains("Sounds/GunChange", game.Played);

        // The pop: bigger for a moment, then back to its size.
        game.Host.RunSeconds(0.12f);
        Assert.True(gun.Transform.LocalScale.X > 1.2f);
        game.Host.RunSeconds(0.3f);
        Assert.Equal(1f, gun.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Two_damage_upgrades_in_quick_succession_leave_the_gun_its_size()
    {
        using var game = new GameFixture();
        game.SeedGrid([(1, 2, 0), (6, 2, 0), (7, 2, 1)]);
        game.Start();
        var gun = GunManager.instance!.Guns[0];

        // The second pop starts while the first is at its largest.
        game.Play("drag 6 1");
        game.Host.RunSeconds(0.1f);
        // Starts the second pop directly, 0.1 s into the first. A pop that took the enlarged scale
        // as its rest size would leave the gun too big for good, hence the exact comparison with
        // one at the end.
        gun.GetComponent<Gun>()!.GunAnimationForUpgration();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(Vector3.One, gun.Transform.LocalScale);
    }

    [Fact]
    public void A_range_cube_in_its_slot_pops_the_wheels()
    {
        using var game = new GameFixture();
        game.SeedGrid([(6, 3, 1)]);
        game.Start();
        var wheels = game.Car.Cars[0].GetComponent<CarWheels>()!;
        // The rest position is read before the drag, because the pop may move the wheel and must
        // bring it back exactly here.
        var rest = wheels.BB!.Transform.LocalPosition;

        game.Play("drag 6 2");
        game.Host.RunSeconds(0.12f);
        Assert.True(wheels.FF!.Transform.LocalScale.X > 1.2f);
        // The wheel's first child is hidden while the pop runs and has to be visible again once it
        // is over.
        Assert.False(wheels.BB.Transform.GetChild(0).GameObject.ActiveSelf);

        game.Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, wheels.FF.Transform.LocalScale);
        Assert.Equal(rest, wheels.BB.Transform.LocalPosition);
        Assert.True(wheels.BB.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(wheels.FB!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_car_level_shows_the_next_model_with_the_same_gun_and_plays_the_upgrade_once()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, 1, 6)], carIndex: 2);
        // The remembered car, gun and mount match the grid and car index, so the start itself is
        // no upgrade and plays no sound. Without them the single sound expected at the end could
        // come from the start.
        game.SeedPrefs(("previousCar", 2), ("previousGun", 6), ("lastChildIndex", 1));
        game.Start(frames: 10);
        var cars = game.Car.Cars;
        Assert.True(cars[2].ActiveSelf);
        Assert.DoesNotContain("Sounds/CarUpgrade", game.Played);

        // The new index alone changes nothing on screen in this test; UpdateCar is called next to
        // apply it.
        Prefs.SetInt("CarIndex", 3);
        game.Car.UpdateCar();
        game.Frames(10);

        Assert.Equal([3], Enumerable.Range(0, 16).Where(c => cars[c].ActiveSelf));
        Assert.Equal(new Vector3(0f, 90f, 0f), cars[3].Transform.LocalEulerAngles, new ApproxVector(0.01f));
        // Gun 6 keeps its mount number 1 (6 / 5) but must hang on the new model, not on the one
        // just hidden.
        Assert.Same(game.Car.Mount(3, 1), GunManager.instance!.Guns[6].Transform.Parent);
        Assert.Equal(["Sounds/CarUpgrade"], game.Played);
        Assert.True(game.Car.CarUpGradePar!.IsAlive);
        Assert.Equal(3, game.StoredPrefs.GetInt("previousCar"));
    }

    [Fact]
    public void A_start_whose_remembered_gun_shared_the_mount_keeps_the_new_gun_on_the_car()
    {
        // The grid no longer holds the fire-rate cube that gave gun 3 (both guns belong on mount 0).
        using var game = new GameFixture();
        game.SeedGrid([]);
        // Gun 3 is remembered on mount 0, which is also where the default gun 0 goes. Clearing the
        // old gun by its mount instead of by its own index could take the new gun off the car.
        game.SeedPrefs(("previousGun", 3), ("lastChildIndex", 0));
        game.Start(frames: 10);

        var guns = GunManager.instance!.Guns;
        Assert.Same(game.Car.Mount(0, 0), guns[0].Transform.Parent);
        Assert.True(guns[0].ActiveSelf);
        Assert.False(guns[3].ActiveSelf);
    }

    [Fact]
    public void Every_car_model_is_bigger_than_the_one_before_and_has_six_mount_points()
    {
        using var game = new GameFixture();
        game.Start();
        var cars = game.Car.Cars;
        Assert.Equal(16, cars.Count);
        for (var level = 0; level < 16; level++)
        {
            var gunPos = cars[level].Transform.Find("GunPos")!;
            Assert.Equal(6, gunPos.ChildCount);
            Assert.NotNull(cars[level].GetComponent<CarWheels>()?.BB);
            // Level 0 has no model before it. From level 1 on, width and length must grow
            // strictly, while the number of child parts may stay equal but not drop.
            if (level > 0)
            {
                var body = cars[level].Transform.Find("Body")!.LocalScale;
                var before = cars[level - 1].Transform.Find("Body")!.LocalScale;
                Assert.True(body.X > before.X && body.Z > before.Z && cars[level].Transform.ChildCount >= cars[level - 1].Transform.ChildCount);
            }
        }

        Assert.Equal(30, GunManager.instance!.Guns.Count);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
