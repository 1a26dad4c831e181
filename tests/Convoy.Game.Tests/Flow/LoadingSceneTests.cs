/*
 * Checks the loading scene: how the bar turns load progress into a fill and a label, how it
 * follows the real load into the garage, and how long its routine outlives the scene change. The
 * first test builds the scene alone and sets progress directly. The others start the game through
 * GameBootstrap on a host of their own and step it, taking nothing but a data folder from the
 * fixture.
 */
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Flow;

public sealed class LoadingSceneTests
{
    /// <summary>
    /// The fill is progress divided by 0.9 and capped at 1: 0.45 gives 0.5, and 1 still gives 1.
    /// The label drops the fraction, so 0.5, which fills 0.5556, reads 55% and not 56%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.5f, 0.5555556f, "55%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void The_bar_shows_the_progress_over_nine_tenths_clamped_in_whole_percent(float progress, float fill, string label)
    {
        var host = new GameHost();
        host.World.MakeCurrent();
        host.World.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        host.World.Scenes.LoadNow(LoadingScene.Name);
        var bar = GameObject.FindObjectsOfType<LoadingBarScript>().Single();

        bar.Show(progress);

        Assert.Equal(fill, bar.sliderBar!.Value, 5);
        Assert.Equal(label, bar.loadingText!.Content);
    }

    [Fact]
    public void The_program_opens_on_the_bar_which_follows_the_game_scene_load_to_the_garage()
    {
        using var game = new Support.GameFixture();
        var host = new GameHost(new WorldOptions { DataFolder = game.DataFolder, Seed = 1 });
        host.World.MakeCurrent();
        GameBootstrap.StartWithLoading(host.World);
        var bar = GameObject.FindObjectsOfType<LoadingBarScript>().Single();
        Assert.False(bar.sliderBar!.GameObject.ActiveSelf);

        // What each frame that ends on the loading scene draws: the label and the bar.
        var shown = new List<string>();
        var fills = new List<float>();
        // The cap of 60 frames ends the loop if the load hangs; the scene name checked after it
        // then fails the test.
        for (var frame = 0; frame < 60 && host.World.ActiveScene.Name == LoadingScene.Name; frame++)
        {
            host.Step();
            // The step may have swapped the scene, so the name is checked again and that frame is
            // left out of the record.
            if (host.World.ActiveScene.Name == LoadingScene.Name)
            {
                shown.Add(bar.loadingText!.Content);
                fills.Add(bar.sliderBar.Value);
            }
        }

        Assert.Equal(GameScene.Name, host.World.ActiveScene.Name);
        var percents = shown.Select(s => int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(percents.Distinct().Count() >= 5, string.Join(" ", shown));
        // Equal to its own sorted copy means that the percentage never went backwards.
        Assert.Equal(percents.Order(), percents);

        // The full bar is drawn before the game scene replaces it.
        Assert.Equal(100, percents[^1]);
        Assert.Equal(1f, fills[^1]);

        // The bar's object lives on for its last two seconds; a script waits for the garage as a player would.
        Assert.True(bar.IsActiveAndEnabled);
        // The script waits for GO before it taps, as the garage may need a few more frames after
        // the scene change.
        var script = new ScriptDriver(host, InputScript.Parse("until GO 5\ntap Add", "test")).Run();
        Assert.True(script.IsOk, script.Message);
        Assert.NotNull(GameObject.Find(HomeScreen.GoName)?.GetComponent<Button>());
    }

    [Fact]
    public void Once_the_game_scene_is_in_the_bar_s_routine_lives_on_for_its_two_seconds()
    {
        using var game = new Support.GameFixture();
        var host = new GameHost(new WorldOptions { DataFolder = game.DataFolder, Seed = 1 });
        host.World.MakeCurrent();
        GameBootstrap.StartWithLoading(host.World);
        var bar = GameObject.FindObjectsOfType<LoadingBarScript>().Single();

        // The test holds the routine: the bar's own first frame starts none.
        bar.loadScene = true;
        var routine = bar.StartRoutine(bar.LoadNewScene(GameScene.Name));
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == GameScene.Name, 5f));

        // Stops 0.1 s short of the delay after the load, then goes 0.1 s past it, so the routine
        // may end neither early nor late.
        host.RunSeconds(LoadingBarScript.AfterLoadSeconds - 0.1f);
        Assert.False(routine.IsDone);
        host.RunSeconds(0.2f);
        Assert.True(routine.IsDone);
    }
}
