using System.Globalization;
using System.Text;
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
    [Fact]
    public void Between_layout_swaps_the_game_allocates_nothing_outside_the_frames_that_make_things()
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
        var found = new StringBuilder();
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
            if (bot.GameFrameBytes != 0 && found.Length < 2000)
            {
                found.Append(CultureInfo.InvariantCulture, $"frame {bot.FramesStepped} ({(run ? "run" : "garage")}): {bot.GameFrameBytes} bytes; ");
            }
        }

        Assert.Equal(Levels, bot.LevelsFinished);

        // The next layout is read beside the frames: on a busy machine building ahead lasts into the runs.
        Assert.True(measured > Levels * 100, $"only {measured} of {bot.FramesStepped} frames were measured; left out: {string.Join(", ", excused.Select(e => $"{e.Key} {e.Value}"))}");
        Assert.True(found.Length == 0, found.ToString());
    }
}
