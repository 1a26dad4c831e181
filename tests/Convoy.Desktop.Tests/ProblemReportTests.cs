/*
 * Tests the bug report from two sides. ProblemReportTests plays a scripted headless session that
 * taps the report button, unpacks the zip, and replays the recording on a copy of the zip's start
 * folder; the saves must then equal those in its now folder. ProblemReportNoticeTests runs the
 * game in a fixture with a fake report service and checks the text that the settings panel shows.
 * The first needs real files under a temporary folder, the second only a made-up path.
 */
using System.IO.Compression;
using Convoy.Contracts;
using Convoy.Desktop.Reports;
using Convoy.Game.Tests.Support;
using Convoy.Kit;
using Convoy.Testing;

namespace Convoy.Desktop.Tests;

/// <summary>The one-click bug report, through the whole program: what the zip holds, and that its recording replays to its saves.</summary>
public sealed class ProblemReportTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("convoy-report-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void A_report_from_the_settings_panel_replays_on_its_starting_folder_to_the_saves_it_holds()
    {
        var played = Dir("played");

        // A grid the session finds, with two pairs to merge: the start/ of the report must be this, not the end.
        var seeds = new GameFixture(played);
        seeds.SeedGrid([(4, 1, 0), (5, 1, 0), (6, 2, 0), (7, 2, 0)]);
        // Taken before the program runs, because the session changes these files; this is what
        // start/ is compared with later.
        var found = Snapshot(seeds.DataFolder);
        var script = Path.Combine(root.FullName, "session.txt");
        // The script makes progress first, so that start and now differ, and types a password
        // before asking for the report, so that the recording has something to leave out.
        File.WriteAllLines(script, [
            "until GO 30", "wait 1", "drag 4 5", "drag 6 7", "drag 5 0", "drag 7 1", "tap GO", "until Continue 150",
            "tap DoubleReward", "wait 5.5", "tap AdClose", "until GO 60", "wait 2", "tap Add",
            "tap Settings", "tap Version", "frames 5", "tap Version", "tap DebugPassword", "type hush-word-77", "tap PwdCancel",
            "tap ReportProblem", "frames 2", "tap SettingsClose", "wait 1",
        ]);

        Assert.Equal(0, ConvoyProgram.Run(["--headless", "--seed", "5", "--script", script, "--data-dir", played]));

        // The script taps the button once, so exactly one file may be in the reports folder.
        var zipPath = Assert.Single(Directory.GetFiles(Path.Combine(played, ProblemReporter.FolderName)));
        Assert.EndsWith(".zip", zipPath, StringComparison.Ordinal);
        var unpacked = Dir("unpacked");
        ZipFile.ExtractToDirectory(zipPath, unpacked);
        Assert.Equal(found, Snapshot(Path.Combine(unpacked, "start")));
        Assert.Contains("seed: 5", File.ReadAllText(Path.Combine(unpacked, "about.txt")), StringComparison.Ordinal);
        Assert.Contains("(tap ReportProblem)", File.ReadAllText(Path.Combine(unpacked, "log.txt")), StringComparison.Ordinal);
        var recording = File.ReadAllText(Path.Combine(unpacked, "session.script"));
        Assert.StartsWith("seed 5", recording, StringComparison.Ordinal);
        // The script typed hush-word-77, so finding even its first part would mean that password
        // input had leaked into the report.
        Assert.DoesNotContain("hush-word", recording, StringComparison.Ordinal);
        Assert.Contains("characters typed into a password field are left out", recording, StringComparison.Ordinal);

        // The session merged, ran and watched an advertisement before the report.
        var now = Path.Combine(unpacked, "now");
        var prefs = new Convoy.Engine.Storage.PreferenceStore(now);
        Assert.Equal(3, prefs.GetInt("Stage"));
        Assert.Equal(1, prefs.GetInt("REWARDEDS_NB1"));

        // The replay gets a fresh folder, which keeps the unpacked start and now folders as they
        // were in the zip.
        var replayed = Dir("replayed");
        foreach (var file in Directory.GetFiles(Path.Combine(unpacked, "start")))
        {
            File.Copy(file, Path.Combine(replayed, Path.GetFileName(file)));
        }

        // No --seed is given here: the recording opens with its own seed line, and the replay has
        // to reach the same saves from that.
        Assert.Equal(0, ConvoyProgram.Run(["--headless", "--script", Path.Combine(unpacked, "session.script"), "--data-dir", replayed]));
        Assert.Null(FolderCompare.Difference(now, replayed));
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, name)).FullName;

    /// <summary>
    /// Covers the files directly in the folder, not those in subfolders. Base64 turns each file's
    /// bytes into a string, so two snapshots compare by name and content.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}

/// <summary>The settings panel's button asks the program's service and shows its answer over the screen.</summary>
public sealed class ProblemReportNoticeTests
{
    private sealed class Reports(ProblemReportOutcome outcome) : IProblemReports
    {
        public int Requests { get; private set; }

        public event Action<ProblemReportOutcome>? Written;

        public void Request()
        {
            Requests++;
            // The answer is raised inside Request, so the notice has its text as soon as the tap
            // has been handled.
            Written?.Invoke(outcome);
        }
    }

    /// <summary>
    /// Each row is the case, the path in the service's answer, and the expected text. A written
    /// report shows its folder and its file name on separate lines; a failure adds the reason when
    /// a service gave one.
    /// </summary>
    public static TheoryData<string, string?, string> Outcomes => new()
    {
        { "written", "/home/player/.local/share/convoy/reports/convoy-report-1.zip", "Report saved\n/home/player/.local/share/convoy/reports\nconvoy-report-1.zip" },
        { "failed", null, "The report could not be written\ndisk full" },
        { "no service", null, "The report could not be written" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_button_shows_where_the_report_went_or_that_it_could_not_be_written(string way, string? path, string shown)
    {
        // The outcome for "no service" also says "disk full", but that object is not registered,
        // so the expected text has no such line.
        var reports = new Reports(new ProblemReportOutcome(path, path is null ? "disk full" : null));
        using var game = new GameFixture
        {
            BeforeStart = world =>
            {
                if (way != "no service")
                {
                    // Registered before KitBootstrap.Start, so the service is in place by the time
                    // the game's own start-up runs.
                    world.Services.Register<IProblemReports>(reports);
                }

                KitBootstrap.Start(world, new KitOptions { Seed = 1 });
            },
        };
        game.Start();
        game.Play("wait 1", "tap Settings", "tap ReportProblem");

        var notice = QVManager.instance!.settingManager!.GameObject.GetComponent<ProblemReportNotice>()!;
        Assert.Equal(shown, notice.Shown);
        Assert.Equal(way == "no service" ? 0 : 1, reports.Requests);
        // Waits a tenth of a second past the display time, so the check does not fall on the very
        // frame at which the notice goes.
        game.Play("tap SettingsClose", $"wait {ProblemReportNotice.ShowSeconds + 0.1f}");
        Assert.Equal("", notice.Shown);
    }
}
