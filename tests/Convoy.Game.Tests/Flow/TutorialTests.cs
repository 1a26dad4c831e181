/*
 * Follows the tutorial's hands through the first level: onto Add, then from a cube to its slot,
 * then onto GO. The tests play script lines through GameFixture, find the Tutorial in the scene
 * and compare fingertip positions with the screen rectangles of the buttons. Setting Stage to 1
 * before Start is what turns the counting and the second hint on; the last test leaves it out and
 * expects neither. The shared rule, checked by AssertPointsOnlyAtLiveControls, is that a visible
 * hand does not rest on a button that cannot be pressed.
 */
using System.Globalization;
using System.Numerics;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

public class TutorialTests
{
    private static Tutorial Tutorial(GameFixture game) => Convoy.Engine.GameObject.FindObjectOfType<Tutorial>()!;

    [Fact]
    public void On_the_first_level_the_third_add_brings_the_drag_hint_and_a_filled_slot_the_hand_on_GO()
    {
        using var game = new GameFixture();
        // Five cubes for three taps, so that Add is still pressable when the hint moves on and an
        // empty queue cannot be the reason.
        game.SeedGrid([], queueTypes: [1, 2, 3, 1, 2], queueLevels: [1, 1, 1, 1, 1]);
        game.SeedPrefs(("Stage", 1));
        game.Start();
        var tutorial = Tutorial(game);
        Assert.True(tutorial.Pointer1!.ActiveInHierarchy);

        game.Play("tap Add", "tap Add");
        Assert.True(tutorial.Pointer1.ActiveInHierarchy);
        Assert.False(tutorial.Pointer2!.ActiveSelf);

        // Add still has cubes, but the hint moves on to the drag: a hand from a cube to its slot.
        game.Play("tap Add", "frames 2");
        Assert.False(tutorial.Pointer1.ActiveSelf);
        Assert.True(tutorial.Pointer2.ActiveSelf);
        Assert.True(tutorial.boxGenerated);
        Assert.Contains(game.Log.Entries, e => e.Message == "3 Clicked");
        var drag = tutorial.DragHand!.GetComponent<RectTransform>()!;
        Assert.True(drag.GameObject.ActiveInHierarchy);
        var grid = GridManager.instance!;
        // The slot follows from the cube's kind: type 1 belongs in slot 0, type 2 in slot 1 and
        // type 3 in slot 2.
        var cell = Enumerable.Range(4, 12).First(c => grid.GridData[c]);
        var slot = grid.CubeType[cell] - 1;
        // The script's own resolver turns cell numbers into screen points, so the hand is measured
        // against the places a scripted drag would use.
        var resolve = GameBootstrap.DragResolver(game.Host.World);
        var from = resolve(cell.ToString(CultureInfo.InvariantCulture))!.Value;
        var to = resolve(slot.ToString(CultureInfo.InvariantCulture))!.Value;
        var tips = new List<Vector2>();
        // The hand is at either end only for part of its stroke, so the tip is sampled in each of
        // 90 frames. The checks below ask that both ends were visited within 4 units, not in which
        // order.
        for (var frame = 0; frame < 90; frame++)
        {
            game.Host.Step();
            tips.Add(Tip(drag));
        }

        // The fingertip starts on a cube and ends a stroke on the slot of that cube's kind.
        Assert.Contains(tips, t => Vector2.Distance(t, from) < 4f);
        Assert.Contains(tips, t => Vector2.Distance(t, to) < 4f);
        AssertPointsOnlyAtLiveControls(tutorial);

        game.Play($"drag {cell} {slot}", "wait 1");
        Assert.False(drag.GameObject.ActiveSelf);
        Assert.False(tutorial.Pointer2.ActiveSelf);
        Assert.True(tutorial.Pointer1.ActiveInHierarchy);
        // With a slot filled, the first pointer is shown again, but its tip now lies on GO.
        Assert.True(LevelManager.instance!.GO!.RectTransform!.GetScreenRect().Contains(Tip(tutorial.Pointer1.GetComponent<RectTransform>()!)));
        AssertPointsOnlyAtLiveControls(tutorial);

        game.Play("tap Add");
        // Counting goes on after the hint has done its work: three taps before the drag and this
        // one make 4.
        Assert.Equal(4, tutorial.AddClickedCounter);
    }

    [Fact]
    public void The_hand_leaves_add_once_the_queue_is_empty_and_after_a_restart_with_a_slot_filled_points_at_GO()
    {
        // A first level whose queue holds only two cubes: the third add cannot be pressed.
        using (var game = new GameFixture())
        {
            game.SeedGrid([], queueTypes: [1, 2], queueLevels: [1, 1]);
            game.SeedPrefs(("Stage", 1));
            game.Start();
            var tutorial = Tutorial(game);
            game.Play("tap Add", "tap Add", "frames 2");
            // The two cubes are used up, so the third tap that normally brings the drag hint
            // cannot happen; the empty queue has to bring it instead.
            Assert.False(LevelManager.instance!.Add!.Interactable);
            Assert.False(tutorial.Pointer1!.ActiveSelf);
            Assert.True(tutorial.DragHand!.ActiveSelf);
            AssertPointsOnlyAtLiveControls(tutorial);
        }

        // Started again on the first level with the slots filled and the queue empty: GO is lit, add is not.
        using (var game = new GameFixture())
        {
            game.SeedGrid([(0, GridManager.FireRateType, 0), (1, GridManager.DamageType, 0), (2, GridManager.RangeType, 0)], [], []);
            game.SeedPrefs(("Stage", 1));
            game.Start();
            var tutorial = Tutorial(game);
            // Gives the pointer time to arrive before its position is read.
            game.Host.RunSeconds(1.5f);
            Assert.False(LevelManager.instance!.Add!.Interactable);
            Assert.True(tutorial.Pointer1!.ActiveInHierarchy);
            Assert.False(tutorial.DragHand!.ActiveSelf);
            Assert.True(LevelManager.instance.GO!.RectTransform!.GetScreenRect().Contains(Tip(tutorial.Pointer1.GetComponent<RectTransform>()!)));
            AssertPointsOnlyAtLiveControls(tutorial);
        }
    }

    /// <summary>
    /// The fingertip lies at the middle of the hand's width, 6% of its height below the top edge: a
    /// rectangle with Top 200 and Height 100 gives y = 206.
    /// </summary>
    private static Vector2 Tip(RectTransform hand) =>
        new(hand.GetScreenRect().Center.X, hand.GetScreenRect().Top + (hand.GetScreenRect().Height * 0.06f));

    /// <summary>A shown hand whose fingertip rests on add or GO rests on one that can be pressed.</summary>
    private static void AssertPointsOnlyAtLiveControls(Tutorial tutorial)
    {
        foreach (var hand in new[] { tutorial.Pointer1, tutorial.DragHand })
        {
            // The pattern also skips a hand that is null, and one whose parent is hidden.
            if (hand is not { ActiveInHierarchy: true })
            {
                continue;
            }

            var tip = Tip(hand.GetComponent<RectTransform>()!);
            foreach (var button in new[] { tutorial.Add!, tutorial.Go! })
            {
                // Fails only when the tip is inside the button and the button is disabled; a tip
                // that lies over neither button passes.
                Assert.False(button.RectTransform!.GetScreenRect().Contains(tip) && !button.Interactable, $"{hand.Name} points at {button.GameObject.Name}, which cannot be pressed");
            }
        }
    }

    [Fact]
    public void The_hand_glides_onto_the_add_button()
    {
        using var game = new GameFixture();
        game.Start();
        var tutorial = Tutorial(game);
        var hand = tutorial.Pointer1!.GetComponent<Convoy.Engine.UI.RectTransform>()!;
        var target = tutorial.Pointer1Position[0].GetComponent<Convoy.Engine.UI.RectTransform>()!;
        // Measured before time passes. The check that it exceeds 100 keeps the test from passing
        // with a hand that was on the target from the start.
        var start = System.Numerics.Vector2.Distance(hand.GetScreenRect().Center, target.GetScreenRect().Center);

        game.Host.RunSeconds(2f);

        Assert.True(start > 100f);
        Assert.True(System.Numerics.Vector2.Distance(hand.GetScreenRect().Center, target.GetScreenRect().Center) < 2f);
        var add = LevelManager.instance!.Add!.RectTransform!.GetScreenRect();
        Assert.True(add.Contains(new System.Numerics.Vector2(hand.GetScreenRect().Center.X, hand.GetScreenRect().Top + 10f)));
    }

    /// <summary>
    /// Stage is not seeded here, which is the difference from the first-level tests. Four taps are
    /// one more than the three that would bring the drag hint there.
    /// </summary>
    [Fact]
    public void Later_levels_count_nothing_and_never_show_the_second_hint()
    {
        using var game = new GameFixture();
        game.SeedGrid([], queueTypes: [1, 2, 3, 1], queueLevels: [1, 1, 1, 1]);
        game.Start();
        var tutorial = Tutorial(game);

        game.Play("tap Add", "tap Add", "tap Add", "tap Add");

        Assert.Equal(0, tutorial.AddClickedCounter);
        Assert.False(tutorial.Pointer2!.ActiveSelf);
        Assert.False(tutorial.Pointer1!.ActiveSelf);
    }
}
