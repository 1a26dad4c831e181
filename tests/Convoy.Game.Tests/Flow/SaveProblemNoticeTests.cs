/*
 * Makes the replacing of stored files fail through the static AtomicFile.BeforeReplace hook and
 * follows the notice strip from hidden, to shown with the exception's own message, to hidden again
 * while play goes on. The hook is set after Start and cleared in the finally block, so it covers
 * only the writes made during play.
 */
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

/// <summary>The player hears once that progress cannot be saved, and the game plays on.</summary>
public class SaveProblemNoticeTests
{
    [Fact]
    public void A_folder_that_stops_taking_writes_shows_the_strip_once_with_the_reason_and_logs_one_error()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 0), (6, 1, 0)], queueTypes: [2, 2, 2], queueLevels: [1, 1, 1]);
        game.Start();
        var strip = GameObject.Find("SaveProblemNotice")!.GetComponent<SaveProblemNotice>()!;
        Assert.False(strip.strip!.ActiveSelf);

        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        try
        {
            game.Play("tap Add");
            // Writes run behind the frames, so the flush makes the failure happen before the two
            // frames in which the strip can react.
            game.World.FlushWrites();
            game.Play("frames 2");

            Assert.True(strip.strip.ActiveSelf, $"problem {game.World.WriteProblem}; {string.Join(" | ", game.Log.Entries.Select(e => e.Message))}");
            Assert.Equal("No space left on device", strip.reason!.Content);
            // These moves cause further failing writes, yet the strip must be gone after the wait
            // and the log must still hold one error.
            game.Play("tap Add", "drag 5 6", "tap Add");
            game.World.FlushWrites();
            game.Play("wait 9");
            Assert.False(strip.strip.ActiveSelf);
            Assert.Single(game.Log.Errors, e => e.Contains("progress cannot be saved", StringComparison.Ordinal));

            // The game reads what it holds in memory, not the older files on the disk.
            Assert.Equal(1, game.Grid.cubeLvl[6]);
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }
    }
}
