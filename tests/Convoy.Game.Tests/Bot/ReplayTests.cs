/*
 * Records a bot's level played with uneven frame times, replays the recording on a second host,
 * and expects the same game. Both runs begin from copies of one folder that already has a finished
 * level in it. They are compared by a state line, the exact game time and the files they leave
 * behind.
 */
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Game.Bot;

namespace Convoy.Game.Tests.Bot;

public class ReplayTests
{
    [Fact]
    public void A_windowed_style_bot_level_with_uneven_frame_times_replays_headless_to_the_same_game()
    {
        var start = Folder();
        var played = Folder();
        var replayed = Folder();
        try
        {
            // The folder both runs start from: a level already behind it.
            var first = Game(start, seed: 2, width: 1080, height: 1920);
            new AutoplayBot(first) { LevelLimit = 1, FrameLimit = 4000 }.Run();
            // The first game quits before the copying, so both copies hold everything it stored.
            first.Quit();
            Copy(start, played);
            Copy(start, replayed);

            // A window's frames: never quite 1/60 s, now and then a stall.
            var host = Game(played, seed: 31, width: 540, height: 960);
            var text = new StringWriter();
            var recorder = new InputRecorder(host, 31, text);
            var bot = new AutoplayBot(host) { LevelLimit = 1, FrameLimit = 6000 };
            var random = new Random(5);
            // About one frame in forty lasts 0.09 s, the others between 0.008 and 0.028 s. The
            // fixed random seed repeats the same pattern on each test run.
            while (bot.Step(random.Next(40) == 0 ? 0.09f : 0.008f + (random.NextSingle() * 0.02f)))
            {
            }

            host.Quit();
            // The recorder is closed before its text is parsed below.
            recorder.Dispose();
            Assert.Equal(1, bot.LevelsFinished);
            var playedState = State(host);

            var script = InputScript.Parse(text.ToString(), "level.script");
            // Screen size and seed come from the recording, so the script alone must be enough to
            // set up the replay.
            var (width, height) = InputScript.StartScreenOf(script)!.Value;
            var again = Game(replayed, InputScript.SeedOf(script)!.Value, width, height);
            var driver = new ScriptDriver(again, script);
            // Only the fixed step is passed in, yet the game times must match exactly, so the
            // uneven frame lengths have to come from the script.
            Assert.True(driver.Run(GameHost.FixedStep).IsOk);
            again.Quit();

            Assert.Equal(playedState, State(again));
            Assert.Equal(host.World.Time.GameTimeExact, again.World.Time.GameTimeExact);
            Assert.Null(Convoy.Testing.FolderCompare.Difference(played, replayed));
        }
        finally
        {
            foreach (var dir in new[] { start, played, replayed })
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>The program's start: the game built, its first frame stepped, then the session.</summary>
    private static GameHost Game(string folder, int seed, int width, int height)
    {
        var host = new GameHost(new WorldOptions { DataFolder = folder, Seed = seed });
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        GameBootstrap.Start(host.World);
        // Both runs step this first frame before recording or replay begins, which keeps their
        // frame counts aligned.
        host.Step();
        return host;
    }

    private static string State(GameHost host)
    {
        host.World.MakeCurrent();
        var car = CarManager.instance!.ActiveCar!.Transform.Position;
        // The R format writes floats so that they read back exactly; a tiny drift in the car's
        // position therefore changes the string.
        return FormattableString.Invariant(
            $"frame {host.Frame}, car {car.X:R} {car.Z:R}, cubes {UIManager.instance!.CubeAvailable}, stage {host.World.Prefs.GetInt(PrefKeys.Stage)}, level {host.World.Prefs.GetInt(PrefKeys.Level)}");
    }

    private static string Folder() => Directory.CreateTempSubdirectory("convoy-replay-").FullName;

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
