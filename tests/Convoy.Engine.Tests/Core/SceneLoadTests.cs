/*
 * Checks how registered scenes are prepared, built and given their reserves. A preparation is an
 * iterator that does a piece of work and then yields the share done so far; an asynchronous load
 * advances it as the host steps, while LoadNow runs it to the end before building. The build
 * callback follows the preparation, and an optional capacity plan is asked for after the build.
 * The tests count callbacks and compare free pools to pin down that order.
 */
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void An_asynchronous_load_reports_the_preparation_piece_by_piece_then_builds_once()
    {
        var host = new GameHost();
        var built = 0;
        var work = new List<string>();
        host.World.Scenes.Register("Next", Prepare, _ => built++);

        IEnumerable<float> Prepare()
        {
            work.Add("pictures");
            yield return 0.5f;
            work.Add("layouts");
            yield return 0.75f;
            work.Add("objects");
            yield return 1f;
        }

        var load = host.World.Scenes.LoadSceneAsync("Next");
        // Holding activation back keeps the finished preparation apart from the build, so the two
        // can be checked separately.
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        // Five steps for three pieces: the last two show that progress stands still and no piece
        // runs again while activation is held back.
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(load.Progress);
        }

        // Preparation fills the first 0.9 of the progress: 0.5 reads as 0.45, 0.75 as 0.675 and 1
        // as 0.9. The rest comes with the build.
        Assert.Equal([0.45f, 0.675f, 0.9f, 0.9f, 0.9f], seen, new ToleranceComparer(1e-5f));
        Assert.Equal(["pictures", "layouts", "objects"], work);
        Assert.Equal(0, built);
        Assert.False(load.IsDone);

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, built);
        Assert.Equal("Next", host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_s_capacity_plan_is_applied_once_it_is_built_and_a_second_load_makes_nothing_more()
    {
        var host = new GameHost();
        host.World.MakeCurrent();
        var spark = GameObject.CreateTemplate("spark");
        spark.AddComponent<Convoy.Engine.Rendering.ParticleEffect>();
        // Starts at -1 so that a plan never asked for can't pass as one asked for in an empty
        // world.
        var objectsWhenPlanned = -1;
        host.World.Scenes.Register("Next", () => [1f], scene => scene.Adopt(new GameObject("root")), () =>
        {
            objectsWhenPlanned = host.World.Objects.Count;
            // The method name is one Camera lacks, so that the plan has something to warn about
            // while its other entries are still applied.
            return new CapacityPlan
            {
                Routines = 5,
                DelayedCalls = 7,
                DelayedCallMethods = [new CallName(typeof(Convoy.Engine.Rendering.Camera), "NoSuchMethod")],
                Effects = [new EffectCopies(spark, 3)],
                KeptTypes = [CapacityPlan.Keep<Convoy.Engine.Rendering.Camera>()],
            };
        });

        using var log = new LogBuffer();
        host.World.Scenes.LoadNow("Next");
        Assert.Contains(log.Warnings, w => w.Contains("Camera has no method NoSuchMethod", StringComparison.Ordinal));
        // The one object is the root, so the plan was asked for after the build, and the spark
        // template does not count among the world's objects.
        Assert.Equal(1, objectsWhenPlanned);
        Assert.Equal((5, 7), (host.World.Scheduler.FreeRoutines, host.World.Scheduler.FreeCalls));
        Assert.Equal(3, host.World.Effects.CopiesOf(spark));

        host.World.Scenes.LoadNow("Next");
        // The plan's numbers are totals to reach, not amounts to add: a second load that added
        // them again would show 10, 14 and 6 copies.
        Assert.Equal((5, 7), (host.World.Scheduler.FreeRoutines, host.World.Scheduler.FreeCalls));
        Assert.Equal(3, host.World.Effects.CopiesOf(spark));
    }

    [Fact]
    public void Loading_at_once_runs_the_whole_preparation_first()
    {
        var host = new GameHost();
        var pieces = 0;
        var piecesWhenBuilt = -1;
        host.World.Scenes.Register("Next", Prepare, _ => piecesWhenBuilt = pieces);

        IEnumerable<float> Prepare()
        {
            pieces++;
            yield return 0.5f;
            pieces++;
            yield return 1f;
        }

        host.World.Scenes.LoadNow("Next");
        // Two pieces counted at build time means the iterator also ran past its first yield before
        // the scene was built.
        Assert.Equal(2, piecesWhenBuilt);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
