/*
 * Plays the game through scripted key presses and checks what the keyboard focus reaches, what the
 * confirm key does there and how Escape and P act. Each test builds its own fixture, starts the
 * game and sends keys, then compares the focus name with the stored grid, the screens or the car.
 * The grid tests go through the helpers: TabTo moves the focus, Lift confirms on a cube and Drop
 * confirms on a target and calls Settle. Drop needs a carry begun before it, and the steps after
 * it count on where the focus was left.
 */
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Ads;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

/// <summary>The game played with keys only: the focus over the screens and the grid, the back key, the pause.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The focus is refreshed before its name is read, so the answer fits the screen as it is now.
    /// No focus gives an empty string, which the callers can compare without a null check.
    /// </summary>
    private static string Focus(GameFixture game) => game.World.Input.Focus.Refresh() ?? "";

    /// <summary>Tab until the focus rests on <paramref name="name"/>.</summary>
    private static void TabTo(GameFixture game, string name)
    {
        // The condition is tested before each press, so no key is sent when the focus is already
        // there. The cap of 40 presses ends the search for a name that Tab does not reach.
        for (var i = 0; i < 40 && Focus(game) != name; i++)
        {
            game.Play("key Tab");
        }

        // After a search that ran into the cap, this fails and shows where the focus stands
        // instead.
        Assert.Equal(name, Focus(game));
    }

    /// <summary>Picks up the cube on <paramref name="cell"/> with the confirm key.</summary>
    private static void Lift(GameFixture game, string cell)
    {
        TabTo(game, cell);
        // The carry is under way after these two frames; callers check IsCarrying or move the
        // focus right after this.
        game.Play("key Enter", "frames 2");
    }

    /// <summary>Puts the carried cube down on <paramref name="target"/> and lets it land.</summary>
    private static void Drop(GameFixture game, string target)
    {
        TabTo(game, target);
        game.Play("key Enter");
        Settle(game);
    }

    /// <summary>Lets a carry or press of the focus play out.</summary>
    private static void Settle(GameFixture game)
    {
        var focus = game.World.Input.Focus;
        // Both conditions are needed: the carry must have ended and the finger that the focus
        // drives must be gone. If that takes longer than the limit of 20, RunUntil returns false
        // and the test fails here.
        Assert.True(game.Host.RunUntil(() => !focus.IsCarrying && game.World.Input.GetFinger(FocusNavigator.FingerIndex) is null, 20f));
        game.Frames(3);
    }

    [Fact]
    public void The_first_level_is_played_to_the_next_garage_with_keys_alone()
    {
        using var game = new GameFixture();
        game.Start();
        Assert.Equal(HomeScreen.AddName, Focus(game));

        // The focus starts on the add button, so three confirms add the three starter cubes. The
        // frames between them keep the presses apart.
        game.Play("key Enter", "frames 3", "key Enter", "frames 3", "key Enter", "frames 3");
        // Slot cell 0 still has type 0 and the fire-rate cube lies in cell 7, which is what the
        // fixed key path below relies on.
        Assert.Equal(0, game.Grid.CubeType[0]);
        Assert.Equal(GridManager.FireRateType, game.Grid.CubeType[7]);

        // The fire-rate cube, carried from its cell up into its slot.
        game.Play("key Up", "key Up", "key Up", "key Enter", "key Up", "key Enter");
        Settle(game);
        Assert.Equal(GridManager.FireRateType, game.Grid.CubeType[0]);
        Assert.False(game.Grid.GridData[7]);

        // Four Up presses led from the add button to the slot; five Down presses go one step
        // further than the way back and end on GO.
        game.Play("key Down", "key Down", "key Down", "key Down", "key Down");
        Assert.Equal(HomeScreen.GoName, Focus(game));
        game.Play("key Enter");
        Assert.True(game.Host.RunUntil(() => LevelManager.instance!.isCarMoveing, 5f));

        game.Play("until Continue 120", "frames 2");
        Assert.Equal(RunScreens.ContinueName, Focus(game));
        // Confirming Continue loads the next garage; the 120 frames let that finish before the
        // stored stage and the focus are read.
        game.Play("key Enter", "frames 120");

        Assert.Equal(2, game.StoredPrefs.GetInt(PrefKeys.Stage));
        Assert.True(game.Ui.Home!.ActiveInHierarchy);
        Assert.Equal(HomeScreen.AddName, Focus(game));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Cubes_are_lifted_carried_merged_moved_deleted_and_put_back_by_keys_by_the_rules_of_a_drag()
    {
        using var game = new GameFixture();
        // Each entry is cell, type and level. Cells 4 and 8 hold a pair to merge, cells 5 and 9 a
        // pair of damage cubes, and slot 0 is filled so that it can refuse one of them.
        game.SeedGrid([(0, GridManager.FireRateType, 0), (4, GridManager.FireRateType, 0), (8, GridManager.FireRateType, 0), (5, GridManager.DamageType, 0), (9, GridManager.DamageType, 0)]);
        game.Start();

        // Two of a kind and level: merged on the target.
        Lift(game, "Cell4");
        Assert.True(game.World.Input.Focus.IsCarrying);
        Drop(game, "Cell8");
        // The source cell is emptied and two cubes of level 0 leave one of level 1 on the target.
        Assert.False(game.StoredGrid[4]);
        Assert.Equal(1, game.StoredLevels[8]);

        // Taken back with Escape: nothing changes.
        var cube = game.World.AllOfType<CubeDragHandler>().ToArray().Single(c => c.index == 5);
        // The position is taken before the lift, so the check after Escape proves that the cube
        // itself went back, not just its grid entry.
        var home = cube.Transform.Position;
        Lift(game, "Cell5");
        TabTo(game, "Cell6");
        game.Play("key Escape");
        Settle(game);
        Assert.True(game.StoredGrid[5]);
        Assert.False(game.StoredGrid[6]);
        Assert.Equal(home, cube.Transform.Position);
        // The focus returns to the source cell along with the cube, which is why the next step can
        // lift it again with a bare Enter.
        Assert.Equal("Cell5", Focus(game));

        // A damage cube is refused by the fire-rate slot, and goes back.
        game.Play("key Enter", "frames 2");
        // After the refusal the slot keeps its fire-rate type and cell 5 is still occupied, so the
        // same cube can be used again below.
        Drop(game, "Cell0");
        Assert.Equal(GridManager.FireRateType, game.StoredTypes[0]);
        Assert.True(game.StoredGrid[5]);

        // Onto a free cell, then into the delete zone (there is another damage cube, so it may go).
        Lift(game, "Cell5");
        Drop(game, "Cell6");
        Assert.False(game.StoredGrid[5]);
        Assert.Equal(GridManager.DamageType, game.StoredTypes[6]);

        // The focus stayed on cell 6 after the drop, so Enter picks the cube up again without
        // tabbing.
        game.Play("key Enter", "frames 2");
        Drop(game, "Delete");
        Assert.False(game.StoredGrid[6]);
        Assert.True(game.StoredGrid[9]);

        // The delete zone is a place to drop, not to rest on.
        game.Play("key Tab", "key Tab");
        // The selector has a side effect: each element that the assertion pulls presses Tab once
        // and yields the new focus, so the sequence is a walk of up to 30 steps.
        Assert.DoesNotContain("Delete", Enumerable.Range(0, 30).Select(_ => { game.Play("key Tab"); return Focus(game); }));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_rainbow_hint_is_modal_its_ok_has_the_focus_and_escape_closes_it()
    {
        using var game = new GameFixture();
        game.SeedGrid([(0, GridManager.FireRateType, 0)], queueTypes: [GridManager.DamageType], queueLevels: [1]);
        // At 1 this pref makes the hint due; once the hint has been brought up by a level load, it
        // is stored as 2.
        game.SeedPrefs(("RainCollectedFistTime", 1));
        game.Start();
        game.Ui.HomeScreenEnabler(true);
        game.Frames(1);
        Assert.True(game.Ui.RainbowInfo!.ActiveSelf);
        Assert.Equal("RainbowInfoOk", Focus(game));

        // Neither a finger nor the focus reaches the garage behind it.
        var tap = new ScriptDriver(game.Host, InputScript.Parse("tap Add", "test")).Run();
        // The driver is run directly here, so that a tap that fails can be examined by its exit
        // code and message.
        Assert.Equal(3, tap.ExitCode);
        Assert.Contains("\"Add\" is covered by \"RainbowInfo\"", tap.Message);
        game.World.MakeCurrent();
        game.Play("key Tab", "key Left", "key Down");
        Assert.Equal("RainbowInfoOk", Focus(game));
        // An add would have put the queued cube into a garage cell. These cells staying empty
        // shows that the keys did not get past the hint.
        Assert.False(game.StoredGrid[4] || game.StoredGrid[5] || game.StoredGrid[6] || game.StoredGrid[7]);

        game.Play("key Escape", "frames 3");
        Assert.False(game.Ui.RainbowInfo.ActiveSelf);
        Assert.Equal(HomeScreen.AddName, Focus(game));
        // The one queued cube is still waiting, so closing the hint did not also trigger the add
        // button that now has the focus.
        Assert.Single(game.StoredQueueTypes);
    }

    [Fact]
    public void The_boost_offer_opens_on_no_thanks_and_escape_answers_no()
    {
        using var game = Runs.Seeded(stage: 4, level: 3);
        game.Start();
        game.Play("tap GO", "until CloseOffer 10", "wait 1");
        Assert.Equal(RunScreens.CloseOfferName, Focus(game));

        game.Play("key Escape", "frames 3");
        Assert.False(game.Ui.UpgradesPopUps[0].ActiveSelf);
        Assert.True(game.Host.RunUntil(() => LevelManager.instance!.isCarMoveing, 3f));
        // Turning the offer down must leave the guns without any of the three multipliers, while
        // the run still starts.
        Assert.All(game.World.FindObjectsOfType<Gun>(), gun => Assert.False(gun.isDouble || gun.isTripple || gun.isPenta));
    }

    [Fact]
    public void The_level_clear_opens_on_continue()
    {
        using var levels = new AdLevels(stage: 2);
        levels.ToLevelClear();
        levels.Game.Frames(2);
        Assert.Equal(RunScreens.ContinueName, Focus(levels.Game));
    }

    [Fact]
    public void Escape_or_p_pauses_a_run_holding_game_time_and_resumes_it_and_the_panel_can_give_up()
    {
        using var game = Runs.Seeded();
        game.Start();
        // In the garage there is no run to pause, and P must not bring up the in-run screen
        // either.
        game.Play("key P", "frames 2");
        Assert.False(game.Ui.inGame!.ActiveSelf);
        game.Play("tap GO", "wait 0.5");
        var level = LevelManager.instance!;
        var car = CarManager.instance!.Transform;
        Assert.True(level.isCarMoveing);
        Assert.True(game.World.Input.Focus.IsSteering);

        // The pairs cross the keys: Escape and P can both open the pause and close it, whichever
        // opened it. Space resumes while the focus rests on the resume button.
        foreach (var (pause, resume) in new[] { ("Escape", "Escape"), ("P", "P"), ("Escape", "P"), ("P", "Space") })
        {
            game.Play($"key {pause}", "frames 2");
            Assert.True(game.World.Find(PauseScreen.Name) is not null, pause);
            Assert.Equal(PauseScreen.ResumeName, Focus(game));
            Assert.False(game.World.Input.Focus.IsSteering);
            Assert.Equal(0f, Time.TimeScale);
            var z = car.Position.Z;
            // This wait ends although the time scale is 0, so it does not count in game time. The
            // car must be at exactly the same Z afterwards.
            game.Play("wait 1");
            Assert.Equal(z, car.Position.Z);

            game.Play($"key {resume}", "frames 3");
            Assert.Null(game.World.Find(PauseScreen.Name));
            Assert.Equal(1f, Time.TimeScale);
            game.Play("wait 0.3");
            // Moving past the held position shows that the run goes on from where it stopped; the
            // message names the key that resumed it.
            Assert.True(car.Position.Z > z, resume);
        }

        game.Play("key Escape", "frames 2", $"tap {PauseScreen.GiveUpName}", "wait 2");
        Assert.False(level.isCarMoveing);
        // Giving up starts from a paused game, so the time scale has to be put back to 1 or the
        // garage would stand still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Ui.Home!.ActiveInHierarchy);
        Assert.Empty(game.Log.Errors);
    }
}
