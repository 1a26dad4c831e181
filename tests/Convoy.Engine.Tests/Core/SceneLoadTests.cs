/*
 * Checks that loading a scene runs its preparation before its build action, either spread over
 * frames or in one go. Register takes a function yielding progress and an action that builds the
 * scene; LoadSceneAsync leaves the work to later steps, while LoadNow finishes before it returns.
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
        // Holds the load short of building, so the end of preparation can be seen apart from
        // activation.
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(load.Progress);
        }

        // One piece runs per Step, and its progress is scaled by 0.9: 0.5 gives 0.45 and 0.75
        // gives 0.675. It then rests at 0.9 until activation is allowed.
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
    public void Loading_at_once_runs_the_whole_preparation_first()
    {
        var host = new GameHost();
        var pieces = 0;
        // Starts at -1 so that a build that never ran differs from one that ran before any piece.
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
        Assert.Equal(2, piecesWhenBuilt);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within tolerance must not differ in hash, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
