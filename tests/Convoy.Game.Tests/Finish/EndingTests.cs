/*
 * Checks the finish area's Ending component: the pickups spread over its boxes, the high score
 * marker and the unlocking of the next car. Area copies the finish template to z = 100 and runs
 * one frame, so that the component has set itself up before a test looks at it. The record and the
 * car index live in the preferences, so tests seed them before the run starts, and one test
 * carries the record into a second run through a shared data folder.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Finish;

public class EndingTests
{
    private static readonly Vector3 AreaAt = new(0f, 0f, 100f);

    private static Ending Area(RunFixture run)
    {
        var ending = run.Spawn(FinishTemplates.FinishAreaPath, AreaAt).GetComponent<Ending>()!;
        run.Host.Step();
        return ending;
    }

    /// <summary>
    /// Children 1 to 3 of a box are its pickups, so the count skips child 0. The result has one
    /// number per box, in box order.
    /// </summary>
    private static int[] Pickups(Ending ending) =>
        [.. ending.Boxes.Select(box => Enumerable.Range(1, 3).Count(c => box.Transform.GetChild(c).GameObject.ActiveSelf))];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Six_to_ten_distinct_end_boxes_hold_one_pickup_each(int seed)
    {
        using var run = new RunFixture(seed);
        var ending = Area(run);

        var pickups = Pickups(ending);

        Assert.Equal(Ending.BoxCount, ending.Boxes.Count);
        Assert.All(ending.Boxes, box => Assert.Equal("EndBox", box.Tag));
        // With each box at 0 or 1, a sum of 6 to 10 also means that many different boxes.
        Assert.InRange(pickups.Sum(), 6, 10);
        Assert.All(pickups, count => Assert.InRange(count, 0, 1));
    }

    [Fact]
    public void A_box_list_that_is_not_45_long_switches_nothing_on_and_logs_the_error()
    {
        using var run = new RunFixture();
        var ending = Area(run);
        // The set-up has already switched some pickups on. Clearing them first means that one
        // found later came from the two rejected calls.
        foreach (var box in ending.Boxes)
        {
            for (var c = 1; c <= 3; c++)
            {
                box.Transform.GetChild(c).GameObject.SetActive(false);
            }
        }

        ending.ActiveCollectable(ending.Boxes.Take(44).ToList());
        ending.ActiveCollectable(null);

        Assert.All(Pickups(ending), count => Assert.Equal(0, count));
        Assert.Equal(["Array must have exactly 45 elements.", "Array must have exactly 45 elements."], run.Log.Errors);
    }

    [Fact]
    public void The_furthest_high_score_point_is_kept_across_runs_and_marked()
    {
        string folder;
        using (var first = new RunFixture())
        {
            folder = first.DataFolder;
            var ending = Area(first);
            Assert.False(ending.HighScore!.ActiveSelf);
            // With the boxes off, none of them can meet the car on its way to the points.
            foreach (var box in ending.Boxes)
            {
                box.SetActive(false);
            }

            first.Drive(0f, AreaAt.Z, AreaAt.Z + FinishTemplates.PointZ(4) + 1f);
            Assert.Equal(4, Prefs.GetInt(PrefKeys.HighScorePosIndex));
            ending.setNewHighScore();
            first.Seconds(0.6f);
            Assert.Equal(AreaAt.Z + FinishTemplates.PointZ(4), ending.HighScore.Transform.Position.Z, 3);
            first.Host.Quit();
            Assert.Equal(4, first.StoredInt(PrefKeys.HighScorePosIndex));

            // The second run borrows the folder and is disposed first, so the folder is deleted
            // only by the first run, which owns it.
            using var second = new RunFixture(dataFolder: folder);
            var again = Area(second);
            Assert.True(again.HighScore!.ActiveSelf);
            Assert.Equal(new Vector3(Ending.MarkerX, 0f, AreaAt.Z + FinishTemplates.PointZ(4)), again.HighScore.Transform.Position);
            foreach (var box in again.Boxes)
            {
                box.SetActive(false);
            }

            // Getting only as far as point 3 must leave the stored 4 alone.
            second.Drive(0f, AreaAt.Z, AreaAt.Z + FinishTemplates.PointZ(3) + 1f);
            Assert.Equal(4, Prefs.GetInt(PrefKeys.HighScorePosIndex));
        }
    }

    [Fact]
    public void A_record_beyond_this_layout_s_last_point_is_marked_at_its_last_point()
    {
        using var run = new RunFixture(prefs: (PrefKeys.HighScorePosIndex, FinishTemplates.Rows + 3));

        var ending = Area(run);

        Assert.Empty(run.Log.Errors);
        Assert.Equal(AreaAt.Z + FinishTemplates.PointZ(FinishTemplates.Rows), ending.HighScore!.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Index 15 is the last car: 14 moves on to 15 and 15 stays, yet the unlock flag is raised in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14, 15)]
    [InlineData(15, 15)]
    public void Reaching_the_final_box_unlocks_the_next_car_up_to_the_last(int carIndex, int next)
    {
        using var run = new RunFixture(prefs: (PrefKeys.CarIndex, carIndex));
        var ending = Area(run);
        ending.SetLastPartCar();
        Assert.Equal([carIndex], Enumerable.Range(0, ending.Cars.Count).Where(i => ending.Cars[i].ActiveSelf));

        ending.CollectedLastBox();

        Assert.Equal(next, Prefs.GetInt(PrefKeys.CarIndex));
        Assert.True(run.Car.isNewCarUnlock);
    }
}
