/*
 * Follows the game from the garage through a run to the level clear screen and into the next
 * level, and checks what is stored, shown and reset on the way. Most tests take a fixture from
 * Runs.Seeded, start it and play script steps; some set the state of a rare moment by hand instead
 * of playing up to it. Seeding has to come before Start, because the game reads the stored values
 * as it starts. Results are read from the stored prefs and grid as well as from the live managers
 * and screens, so that a value changed in one place alone is noticed.
 */
using Convoy.Engine;
using Convoy.Engine.Platform;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

public class LevelFlowTests
{
    [Fact]
    public void A_first_run_of_layout_1_goes_from_GO_to_the_level_clear_screen_and_continue_advances_the_level()
    {
        using var game = new GameFixture();
        // The fixed seed makes the random choices of this run repeatable.
        game.Start(seed: 1);
        Runs.FirstGarage(game);
        // Keeps the garage as it was before the run; after Continue the same four arrays must come
        // back equal, since a run adds to the queue and not to the grid.
        var grid = (game.StoredGrid, game.StoredTypes, game.StoredValues, game.StoredLevels);
        // 0.4 is the value of a fire-rate cube of level 0 and also the pause in seconds between
        // two shots.
        Assert.Equal(0.4f, grid.StoredValues[0]);
        Assert.Equal("Level 1", GameManager.instance!.level!.Name);

        game.Play("tap GO", "until Continue 300");

        // The plain screen: the run never reached the final box.
        var ui = game.Ui;
        Assert.True(ui.LevelClear!.ActiveSelf);
        Assert.False(ui.LevelClearWithNewcar!.ActiveSelf);
        Assert.False(ui.inGame!.ActiveSelf);
        var collected = ui.collectedCubeCounter;
        Assert.True(collected > 0, "the straight run collects the blocks on its way");
        var queue = CubeQueueManagerWithArrays.instance!;
        var won = queue.GetCubeTypeArray();
        // The three adds in the garage used up the starter queue, so everything in it now was
        // collected on this run.
        Assert.Equal(collected, won.Length);
        // Types 1, 2 and 3 are counted in the queue and compared with both level clear screens,
        // because the labels of the hidden one are filled as well.
        foreach (var (type, plain, withCar) in new[] { (1, ui.GunCollected, ui.GunCollectedIWithCar), (2, ui.DamageCollected, ui.DamageCollectedWithCar), (3, ui.RangeCollected, ui.RangeCollectedWithCar) })
        {
            var count = won.Count(t => t == type).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(count, plain!.Content);
            Assert.Equal(count, withCar!.Content);
        }

        game.Play("tap Continue", "frames 2");

        var prefs = game.StoredPrefs;
        // Level is an index from 0 and Stage a count from 1: after the first level they are 1 and
        // 2, and the layout is named "Level 2".
        Assert.Equal(1, prefs.GetInt(PrefKeys.Level));
        Assert.Equal(2, prefs.GetInt(PrefKeys.Stage));
        Assert.Equal(2, ui.levelDoneCOunt);
        Assert.Equal(won, game.StoredQueueTypes);
        Assert.Equal(queue.GetCubeLevelArray(), game.StoredQueueLevels);
        Assert.Equal(grid.StoredGrid, game.StoredGrid);
        Assert.Equal(grid.StoredTypes, game.StoredTypes);
        Assert.Equal(grid.StoredValues, game.StoredValues);
        Assert.Equal(grid.StoredLevels, game.StoredLevels);

        // Back in the garage with the next layout, the screens as at a start.
        Assert.Equal("Level 2", GameManager.instance.level!.Name);
        Assert.False(ui.LevelClear.ActiveSelf);
        Assert.True(ui.Home!.ActiveSelf);
        // The counter of the run is back at zero, while the cubes it counted remain in the queue.
        Assert.Equal(0, ui.collectedCubeCounter);
        Assert.Equal("Lvl 2", ui.lvlText!.Content);
        Assert.True(GameManager.instance.CameraState1!.ActiveSelf);
        Assert.False(GameManager.instance.CameraState2!.ActiveSelf);
        Assert.True(GameManager.instance.GridCamera!.Enabled);
        Assert.False(LevelManager.instance!.isCarMoveing);
        Assert.True(LevelManager.instance.GarageDoor!.GameObject.ActiveSelf);
        Assert.Equal(LevelManager.DoorClosedHeight, LevelManager.instance.GarageDoor.LocalPosition.Y, 4);
        Assert.Equal(GameScene.CarRigPosition, CarManager.instance!.Transform.LocalPosition);
        Assert.Empty(game.Log.Errors);

        // An add writes the label again, in the same form.
        Assert.True(ui.CubeAvailable > 0);
        // A cube must be available, as just checked, for this tap to be an add and so to rewrite
        // the label.
        game.Play("tap Add");
        Assert.Equal("Lvl 2", ui.lvlText.Content);
    }

    [Fact]
    public void From_level_4_the_offer_shows_and_closing_it_starts_the_run_and_the_gun_once()
    {
        // Stage 4 goes with level index 3, the fourth layout.
        using var game = Runs.Seeded(stage: 4, level: 3);
        game.Start();
        var level = LevelManager.instance!;
        var offer = game.Ui.UpgradesPopUps[0];

        game.Play("tap GO", "until CloseOffer 10", "wait 1");

        Assert.True(offer.ActiveSelf);
        Assert.True(game.Ui.inGame!.ActiveSelf);
        // The in-run screen is already up, but the offer holds back the car, the run camera and
        // the gun until it is closed.
        Assert.False(level.isCarMoveing);
        Assert.False(GameManager.instance!.CameraState2!.ActiveSelf);
        Assert.Equal(0, Runs.FreshBullets());

        game.Play("tap CloseOffer");
        Assert.False(offer.ActiveSelf);
        Assert.True(level.isCarMoveing);
        Assert.True(GameManager.instance.CameraState2.ActiveSelf);

        // One firing routine: the first bullet 0.5 s after the close, then one every 0.4 s, never two at once.
        var shots = new List<int>();
        // At 60 frames a second, 132 frames are 2.2 s. Shots after 0.5, 0.9, 1.3, 1.7 and 2.1 s
        // fall near frames 30, 54, 78, 102 and 126, which makes five; the next would come near
        // frame 150.
        for (var frame = 1; frame <= 132; frame++)
        {
            game.Frames(1);
            var fresh = Runs.FreshBullets();
            // A second firing routine started by the close would show up as two fresh bullets in
            // one frame or as a wrong total or spacing.
            Assert.True(fresh <= 1, $"{fresh} bullets in frame {frame}");
            if (fresh == 1)
            {
                shots.Add(frame);
            }
        }

        Assert.Equal(5, shots.Count);
        Assert.InRange(shots[0], 29, 32);
        // Zipping the list with itself shifted by one pairs each shot with the next. A gap of 0.4
        // s is 24 frames, with one frame of tolerance either way.
        Assert.All(shots.Zip(shots.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 23, 25));

        game.Play("until Continue 300");
        Assert.True(game.Ui.LevelClear!.ActiveSelf);
    }

    /// <summary>
    /// The rows are a plain first step, a step in the middle and the ends of both ranges: car index
    /// 15 stays at 15, and environment 2 of three wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(3, 1, 4, 2)]
    [InlineData(15, 2, 15, 0)]
    public void Reaching_the_final_box_raises_the_car_at_the_next_level_load_with_the_next_environment_and_an_empty_bar(int car, int enviro, int nextCar, int nextEnviro)
    {
        using var game = Runs.Seeded(carIndex: car, enviroNum: enviro);
        game.Start();
        var level = LevelManager.instance!;
        Assert.Equal(3, level.enviroments.Count);
        Assert.True(level.enviroments[enviro].ActiveSelf);

        game.Play("tap GO", "wait 1");
        // Moves the driving car to just before the final box, so that it is reached without
        // playing the whole track.
        Runs.JumpBeforeFinalBox();
        game.Play("until Continue 10");

        Assert.True(game.Ui.LevelClearWithNewcar!.ActiveSelf);
        Assert.False(game.Ui.LevelClear!.ActiveSelf);
        // The level clear screen still has the old car index in the store; it is raised when
        // Continue loads the next level.
        Assert.Equal(car, game.StoredPrefs.GetInt(PrefKeys.CarIndex));

        game.Play("tap Continue", "frames 2");

        var prefs = game.StoredPrefs;
        Assert.Equal(nextCar, prefs.GetInt(PrefKeys.CarIndex));
        Assert.Equal(nextCar, CarManager.instance!.carIndex);
        Assert.False(CarManager.instance.isNewCarUnlock);
        Assert.False(level.FinalBoxCollected);
        Assert.Equal(nextEnviro, prefs.GetInt(PrefKeys.EnviroNum));
        // Collects the indices of all active environments, so the old one must be off as well as
        // the next one on.
        Assert.Equal([nextEnviro], Enumerable.Range(0, 3).Where(i => level.enviroments[i].ActiveSelf));
        Assert.Same(level.skyBoxMats[nextEnviro], Sky.CurrentMaterial);
        Assert.Equal(0f, game.Ui.UpgradeProgressionBar!.FillAmount);
        // The label counts from 1 and the index from 0, so index 4 reads "Car Lvl 5".
        Assert.Equal("Car Lvl " + (nextCar + 1), game.Ui.UpgradeProgressionBarText!.Content);
        Assert.Equal("", game.Ui.UpgradeProgressionBarTextMax!.Content);
        Assert.False(game.Ui.LevelClearWithNewcar.ActiveSelf);
        Assert.Equal(0, prefs.GetInt(PrefKeys.HighScorePosIndex));
    }

    [Fact]
    public void Loading_the_next_level_after_a_wait_hides_both_level_clear_screens_only_when_the_wait_is_over()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "until Continue 300");
        var ui = game.Ui;
        var level = LevelManager.instance!;
        // This run ended without the final box, so the flag and the second screen are set by hand.
        // That puts both screens up at once and gives the load a car to raise.
        level.FinalBoxCollected = true;
        ui.LevelClearWithNewcar!.SetActive(true);

        level.StartRoutine(level.LoadNextLevelRoutine(1f));
        // The checks straddle the wait of 1 s: at 0.9 s nothing has changed, and at 1.1 s the
        // screens are gone and the stage has gone from 2 to 3.
        game.Host.RunSeconds(0.9f);
        Assert.True(ui.LevelClear!.ActiveSelf);
        Assert.True(ui.LevelClearWithNewcar.ActiveSelf);
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.Stage));

        game.Host.RunSeconds(0.2f);
        Assert.False(ui.LevelClear.ActiveSelf);
        Assert.False(ui.LevelClearWithNewcar.ActiveSelf);
        Assert.Equal(3, game.StoredPrefs.GetInt(PrefKeys.Stage));
        // The car index went from 0 to 1 because of the flag set above.
        Assert.Equal(1, game.StoredPrefs.GetInt(PrefKeys.CarIndex));
    }

    [Fact]
    public void After_fifty_levels_layout_1_is_played_again_while_the_stage_counts_on()
    {
        // Level index 50 is one past the last of fifty layouts, 0 to 49, and wraps to 0 at the
        // start, while the stage keeps 51 for the label.
        using var game = Runs.Seeded(stage: 51, level: 50);
        game.Start();

        Assert.Equal(0, game.StoredPrefs.GetInt(PrefKeys.Level));
        Assert.Equal("Level 1", GameManager.instance!.level!.Name);
        Assert.Equal(51, game.Ui.levelDoneCOunt);
        Assert.Equal("Lvl 51", game.Ui.lvlText!.Content);
        // A single finish area means that one layout is loaded.
        Assert.Single(GameObject.FindObjectsOfType<Ending>());
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The columns are the car index, the standard car's fire rate, damage and range, the health of
    /// an end box with base health 5, and the health of the final box.
    /// </summary>
    [Theory]
    [InlineData(0, 0.374f, 2f, 33f, 12f, 2f)]
    [InlineData(2, 0.296f, 5f, 57f, 42f, 8f)]
    public void At_run_start_the_end_boxes_are_measured_by_a_standard_car_of_the_car_level(int car, float rate, float damage, float range, float hpAtBase5, float finalHp)
    {
        using var game = Runs.Seeded(carIndex: car);
        game.Start();
        var (r, d, g) = GameManager.instance!.StandardCar(car);
        Assert.Equal(rate, r, 5);
        Assert.Equal(damage, d, 5);
        Assert.Equal(range, g, 5);

        // The boxes get their health when the run starts, so they are read a moment after GO.
        game.Play("tap GO", "wait 0.7");

        var boxes = GameObject.FindObjectsOfType<EndBox>();
        // The final box has the same component under another tag, so the tag keeps it out of this
        // check; it is compared on its own below.
        Assert.All(boxes.Where(b => b.BaseHealth == 5 && b.CompareTag("EndBox")), b => Assert.Equal(hpAtBase5, b.hp));
        Assert.Equal(finalHp, boxes.Single(b => b.CompareTag("FinalBox")).hp);

        // The chest goes by the car's own statistics: a fire-rate cube of level 1 is the defaults.
        var chest = GameObject.FindObjectOfType<EndLevelChestBox>()!;
        Assert.Equal(chest.BaseHealth, chest.hp);
        Assert.Equal(chest.hp, chest.hpTemp);
        Assert.Equal((0.4f, 1f, 25f), (chest.fireRate, chest.Damage, chest.firerange));
    }

    [Fact]
    public void Giving_up_brings_the_garage_back_on_the_same_level()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "wait 3", "tap GiveUp", "until GO 2");

        Assert.True(game.Ui.Home!.ActiveSelf);
        Assert.False(game.Ui.inGame!.ActiveSelf);
        Assert.False(game.Ui.LevelClear!.ActiveSelf);
        // Stage and level keep their seeded 2 and 0, as giving up does not count as finishing the
        // level.
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.Equal(0, game.StoredPrefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void The_runs_rainbows_join_the_stock_at_the_level_load_and_the_first_one_brings_its_hint_once()
    {
        using var game = Runs.Seeded();
        // The stock starts at 1, so the two rainbows of the run must make it 3.
        game.SeedPrefs(("RainBowCube", 1));
        game.Start();
        game.Play("tap GO", "until Continue 300");

        // As two rainbow pickups on the track leave them, the first one ever among them.
        Prefs.SetInt(PrefKeys.RainbowTemp, 2);
        // Both prefs are written after the run has ended, so the level load finds exactly these
        // values whatever was picked up on the way.
        Prefs.SetInt(PrefKeys.RainCollectedFistTime, 1);

        game.Play("tap Continue", "frames 2");

        Assert.Equal(3, game.StoredPrefs.GetInt(PrefKeys.RainBowCube));
        Assert.Equal(0, game.StoredPrefs.GetInt(PrefKeys.RainbowTemp));
        Assert.Equal("3", game.Ui.AvailableRainbowText!.Content);
        Assert.True(game.Ui.RainbowInfo!.ActiveSelf);
        // The load moves the pref from 1 to 2, which keeps the hint from coming up again.
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.RainCollectedFistTime));

        // Layout 2 has a rainbow pickup on the centre line; it is no longer the first.
        game.Ui.RainbowInfo.SetActive(false);
        game.Play("tap GO", "until Continue 300");
        // The pickup waits in the temporary count until Continue adds it to the stock: 3 and 1
        // make 4.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RainbowTemp));
        game.Play("tap Continue", "frames 2");
        Assert.False(game.Ui.RainbowInfo.ActiveSelf);
        Assert.Equal(4, game.StoredPrefs.GetInt(PrefKeys.RainBowCube));
    }

    [Fact]
    public void Closing_the_new_car_pop_up_shows_the_new_car_an_empty_bar_and_the_next_environment()
    {
        using var game = Runs.Seeded(carIndex: 4, enviroNum: 1);
        game.Start();
        // Sets up the moment by hand: the stored index is raised to 5 after a start with car 4,
        // and the bar is given leftovers that closing the pop-up must clear.
        Prefs.SetInt(PrefKeys.CarIndex, 5);
        CarManager.instance!.isNewCarUnlock = true;
        game.Ui.UpgradeProgressionBar!.FillAmount = 0.6f;
        game.Ui.UpgradeProgressionBarTextMax!.Content = "Max";
        game.Ui.newCarUnlock!.SetActive(true);

        game.Play("tap NewCarUnlockClose", "frames 1");

        Assert.False(game.Ui.newCarUnlock.ActiveSelf);
        Assert.False(CarManager.instance.isNewCarUnlock);
        // Closing takes over the stored index; the label shows one more, 6, and the environment
        // goes on from 1 to 2.
        Assert.Equal(5, CarManager.instance.carIndex);
        Assert.Equal(0f, game.Ui.UpgradeProgressionBar.FillAmount);
        Assert.Equal("Car Lvl 6", game.Ui.UpgradeProgressionBarText!.Content);
        Assert.Equal("", game.Ui.UpgradeProgressionBarTextMax.Content);
        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.EnviroNum));
        Assert.True(LevelManager.instance!.enviroments[2].ActiveSelf);
        Assert.False(LevelManager.instance.enviroments[1].ActiveSelf);
    }

    [Fact]
    public void Each_cube_collected_on_the_track_pops_the_in_run_counter_which_settles_back()
    {
        using var game = Runs.Seeded();
        game.Start();
        var label = game.Ui.collectedCubesInGame!;

        // Two calls with no frame between them start overlapping pops. The label must count both
        // and still settle at exactly its normal scale.
        game.Ui.collectedCubeCounterftn();
        game.Ui.collectedCubeCounterftn();
        game.Frames(3);
        Assert.Equal("2", label.Content);
        Assert.NotEqual(System.Numerics.Vector3.One, label.Transform.LocalScale);

        game.Host.RunSeconds(0.3f);
        Assert.Equal(System.Numerics.Vector3.One, label.Transform.LocalScale);
        Assert.Equal(2, game.Ui.collectedCubeCounter);
    }

    [Fact]
    public void The_rate_us_button_opens_the_publishers_configured_store_page_when_there_is_one()
    {
        using var game = Runs.Seeded();
        // The service is registered through BeforeStart, so it is in place by the time the game
        // starts.
        game.BeforeStart = world => world.Services.Register<Convoy.Contracts.IAppLinks>(new Links("https://example.com/configured"));
        game.Start();

        game.Play("tap RateUs");

        // The headless platform records addresses instead of opening a browser; the list must hold
        // this one entry, so the address from the settings was not opened as well.
        Assert.Equal(["https://example.com/configured"], ((HeadlessPlatform)game.World.Platform).OpenedUrls);
    }

    private sealed record Links(string StoreUrl) : Convoy.Contracts.IAppLinks;

    [Fact]
    public void The_rate_us_button_opens_the_store_page_of_the_settings()
    {
        using var game = Runs.Seeded();
        game.Start();
        var manager = GameManager.instance!;

        game.Play("tap RateUs");
        // The address is changed between two taps without a restart, so the second result shows
        // that it is read at the tap.
        manager.settings.StorePageAddress = "https://example.com/convoy";
        game.Play("tap RateUs");

        Assert.Equal([new GameSettings().StorePageAddress, "https://example.com/convoy"], ((HeadlessPlatform)game.World.Platform).OpenedUrls);
    }
}
