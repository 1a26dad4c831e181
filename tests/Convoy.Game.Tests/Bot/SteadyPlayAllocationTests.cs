using System.Globalization;
using Convoy.Game.Bot;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Bot;

public class SteadyPlayAllocationTests
{
    private const int Levels = 6;

    /// <summary>
    /// The bot's own deciding is left out (the game's frame is measured around the host's step), and so
    /// are the frames that make things by design: a layout swap; the garage frames that build the next
    /// layout ahead and park this one's effect copies (with the frame they end in); a frame in which a
    /// finger goes down or up (a tap runs its button's work; in the garage a bought, placed or merged cube
    /// is a new object, with its tweens); a frame in which objects join or leave (a car gate's copy of the
    /// car); the run's first frame (the track's pieces take the car's statistics, the finish area shows
    /// the car's model, routines start); the run's end, the frame after it and the one the level-clear
    /// screen comes up in (its texts and routines, the kit's report of the level); and the first level's tutorial hand, a fresh
    /// tween each frame. Every other frame, the run and the garage alike, makes nothing.
    /// </summary>
    /// <remarks>
    /// A seeded headless game allocates in the same frames every time it is played, while the runtime and
    /// the threads beside the game (the thread pool's queues, a method compiled again, a layout read that
    /// ends a frame later on a busy machine) make a little in a frame chosen by the timing. So the game is
    /// played twice and a frame counts against it only when it allocated in both plays.
    /// </remarks>
    [Fact]
    public void Between_layout_swaps_the_game_allocates_nothing_outside_the_frames_that_make_things()
    {
        var first = Play();
        var second = Play();

        var both = first.Allocated.Keys.Where(second.Allocated.ContainsKey).Order().ToList();
        Assert.True(both.Count == 0, string.Join("; ", both.Take(40).Select(f => $"frame {f}: {first.Allocated[f]} and {second.Allocated[f]} bytes")));
    }

    private static (int Measured, Dictionary<int, long> Allocated) Play()
    {
        using var game = new GameFixture();
        game.Start(seed: 1);
        var world = game.World;
        var bot = new AutoplayBot(game.Host) { LevelLimit = Levels, FrameLimit = Levels * 6000 };
        var layout = GameManager.instance!.level;
        var structure = world.StructureVersion;
        var building = GameManager.instance!.BuildingAhead;
        var fingerDown = false;
        var over = LevelManager.instance!.isGameover;
        var running = false;
        var afterEnd = false;
        var cleared = false;
        var excused = new Dictionary<string, int>(StringComparer.Ordinal);
        var measured = 0;
        var allocated = new Dictionary<int, long>();
        while (bot.Step())
        {
            world.MakeCurrent();
            var gm = GameManager.instance!;
            var level = LevelManager.instance!;
            var finger = world.Input.GetFinger(bot.FingerIndex) is not null;
            var run = level.isCarMoveing && !level.isGameover;
            var ended = level.isGameover && !over;
            var ui = UIManager.instance!;
            var clear = ui.LevelClear is { ActiveInHierarchy: true } || ui.LevelClearWithNewcar is { ActiveInHierarchy: true };
            var excuse =
                gm.level != layout ? "swap"
                : building || gm.BuildingAhead ? "building ahead"
                : finger != fingerDown ? "finger down or up"
                : world.StructureVersion != structure ? "objects joined or left"
                : run && !running ? "run start"
                : ended || afterEnd || (clear && !cleared) ? "run end"
                : world.FindObjectOfType<Tutorial>()?.Pointer1 is { ActiveInHierarchy: true } ? "tutorial"
                : null;
            layout = gm.level;
            structure = world.StructureVersion;
            building = gm.BuildingAhead;
            if (building)
            {
                // The next layout is read on a pool thread; on a machine busy with other tests this loop
                // would otherwise outrun it and leave few frames to measure. The game does not wait on it.
                Thread.Sleep(1);
            }

            fingerDown = finger;
            running = run;
            over = level.isGameover;
            afterEnd = ended;
            cleared = clear;
            if (excuse is not null)
            {
                excused[excuse] = excused.GetValueOrDefault(excuse) + 1;
                continue;
            }

            measured++;
            if (bot.GameFrameBytes != 0)
            {
                allocated[bot.FramesStepped] = bot.GameFrameBytes;
            }
        }

        Assert.Equal(Levels, bot.LevelsFinished);

        // The next layout is read beside the frames: on a busy machine building ahead lasts into the runs.
        Assert.True(measured > Levels * 100, $"only {measured} of {bot.FramesStepped} frames were measured; left out: {string.Join(", ", excused.Select(e => $"{e.Key} {e.Value}"))}");
        return (measured, allocated);
    }
}
