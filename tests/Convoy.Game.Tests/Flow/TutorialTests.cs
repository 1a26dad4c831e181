/*
 * Plays the tutorial in a started game and checks which of its two hints shows after each tap on
 * Add. A test seeds its save and preferences before Start, because the game reads them while
 * starting, and then fetches the live tutorial component from the scene. On the first level the
 * third tap swaps the hints, while on later levels the counter stays at 0 and both stay hidden.
 */
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

public class TutorialTests
{
    private static Tutorial Tutorial(GameFixture game) => Convoy.Engine.GameObject.FindObjectOfType<Tutorial>()!;

    [Fact]
    public void On_the_first_level_the_third_add_swaps_the_hand_for_the_second_hint()
    {
        using var game = new GameFixture();
        // Five pairs outlast the four taps below. An empty queue makes the Add button
        // non-interactable, so a shorter one would spoil the later taps.
        game.SeedGrid([], queueTypes: [1, 2, 3, 1, 2], queueLevels: [1, 1, 1, 1, 1]);
        game.SeedPrefs(("Stage", 1));
        game.Start();
        var tutorial = Tutorial(game);
        Assert.True(tutorial.Pointer1!.ActiveInHierarchy);

        game.Play("tap Add", "tap Add");
        Assert.True(tutorial.Pointer1.ActiveInHierarchy);
        Assert.False(tutorial.Pointer2!.ActiveSelf);

        game.Play("tap Add");
        Assert.False(tutorial.Pointer1.ActiveSelf);
        Assert.True(tutorial.Pointer2.ActiveSelf);
        Assert.True(tutorial.boxGenerated);

        // One tap past the swap: the counter goes on to 4, but the hints stay as the third tap
        // left them.
        game.Play("tap Add");
        Assert.Equal(4, tutorial.AddClickedCounter);
        Assert.False(tutorial.Pointer1.ActiveSelf);
        Assert.True(tutorial.Pointer2.ActiveSelf);
        Assert.Contains(game.Log.Entries, e => e.Message == "3 Clicked");
    }

    [Fact]
    public void The_hand_glides_onto_the_add_button()
    {
        using var game = new GameFixture();
        game.Start();
        var tutorial = Tutorial(game);
        var hand = tutorial.Pointer1!.GetComponent<Convoy.Engine.UI.RectTransform>()!;
        var target = tutorial.Pointer1Position[0].GetComponent<Convoy.Engine.UI.RectTransform>()!;
        var start = System.Numerics.Vector2.Distance(hand.GetScreenRect().Center, target.GetScreenRect().Center);

        game.Host.RunSeconds(2f);

        // Guards the next check: had the hand started on its target, ending within 2 units of it
        // would prove no movement.
        Assert.True(start > 100f);
        Assert.True(System.Numerics.Vector2.Distance(hand.GetScreenRect().Center, target.GetScreenRect().Center) < 2f);
        var add = LevelManager.instance!.Add!.RectTransform!.GetScreenRect();
        Assert.True(add.Contains(new System.Numerics.Vector2(hand.GetScreenRect().Center.X, hand.GetScreenRect().Top + 10f)));
    }

    [Fact]
    public void Later_levels_count_nothing_and_never_show_the_second_hint()
    {
        using var game = new GameFixture();
        game.SeedGrid([], queueTypes: [1, 2, 3, 1], queueLevels: [1, 1, 1, 1]);
        game.Start();
        var tutorial = Tutorial(game);

        // Four taps go past the third, which is the one that would bring up the second hint on the
        // first level.
        game.Play("tap Add", "tap Add", "tap Add", "tap Add");

        Assert.Equal(0, tutorial.AddClickedCounter);
        Assert.False(tutorial.Pointer2!.ActiveSelf);
        Assert.False(tutorial.Pointer1!.ActiveSelf);
    }
}
