using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;

namespace Convoy.Desktop.Reports;

/// <summary>
/// Keeps what a bug report needs from the session's start: the data folder as the session found it (read
/// before the game writes), the session's log, and a recording of everything played (as <c>--record</c>
/// writes it, in memory up to <see cref="RecordingLimit"/>). A requested report is one zip in the data
/// folder's <c>reports/</c>: <c>session.script</c>, <c>start/</c>, <c>now/</c>, <c>log.txt</c>, <c>about.txt</c>.
/// </summary>
public sealed class ProblemReporter : IProblemReports, IDisposable
{
    public const string FolderName = "reports";
    public const long RecordingLimit = 32L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string dataDir;
    private readonly FolderSnapshot start;
    private readonly SessionLog log = new();
    private readonly IReadOnlyList<string> args;
    private readonly BoundedText recording = new(RecordingLimit);
    private GameHost? host;
    private InputRecorder? recorder;
    private int seed;
    private bool pending;

    private ProblemReporter(string dataDir, IReadOnlyList<string> args)
    {
        this.dataDir = Path.GetFullPath(dataDir);
        this.args = args;
        start = FolderSnapshot.Take(this.dataDir);
    }

    public event Action<ProblemReportOutcome>? Written;

    /// <summary>Before the game opens the folder: it is read as found, and the log is kept from here on.</summary>
    public static ProblemReporter Begin(string dataDir, IReadOnlyList<string> args) => new(dataDir, args);

    /// <summary>Starts recording (after the first frame, where every session starts) and writes requested reports at the end of a frame.</summary>
    public void Record(GameHost host, int seed, string note)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        this.seed = seed;
        recorder = new InputRecorder(host, seed, recording, note: note);
        host.AddEndOfFrame(OnEndOfFrame);
    }

    public void Request() => pending = true;

    public void Dispose()
    {
        recorder?.Dispose();
        log.Dispose();
    }

    private void OnEndOfFrame()
    {
        if (!pending || host is null)
        {
            return;
        }

        pending = false;
        var outcome = Write(host.World);
        Written?.Invoke(outcome);
    }

    /// <summary>Writes the zip now; a failure is logged and told, never thrown.</summary>
    public ProblemReportOutcome Write(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string? temporary = null;
        try
        {
            // At the end of a frame the preferences are handed over already; all that was handed over is
            // on the disk before the folder is read.
            world.FlushWrites();
            recorder?.WritePending();
            var now = FolderSnapshot.Take(dataDir);
            var folder = Directory.CreateDirectory(Path.Combine(dataDir, FolderName)).FullName;
            var path = FreeName(folder, "convoy-report-" + world.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            temporary = path + ".tmp";
            using (var zip = new ZipArchive(File.Create(temporary), ZipArchiveMode.Create))
            {
                Add(zip, "session.script", recording.Utf8Bytes());

                // The folders stand even when empty: a fresh data folder is a state too.
                zip.CreateEntry("start/");
                zip.CreateEntry("now/");
                foreach (var (name, bytes) in start.Files)
                {
                    Add(zip, "start/" + name, bytes);
                }

                foreach (var (name, bytes) in now.Files)
                {
                    Add(zip, "now/" + name, bytes);
                }

                Add(zip, "log.txt", Utf8.GetBytes(log.Text()));
                Add(zip, "about.txt", Utf8.GetBytes(About(world, now)));
            }

            File.Move(temporary, path);
            Log.Info($"problem report written: {path}");
            return new ProblemReportOutcome(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"the problem report could not be written in {Path.Combine(dataDir, FolderName)}: {e.Message}");
            if (temporary is not null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // The failure above is the one worth telling.
                }
            }

            return new ProblemReportOutcome(null, e.Message);
        }
    }

    private string About(World world, FolderSnapshot now)
    {
        var text = new StringBuilder();
        void Line(string line) => text.Append(line).Append('\n');
        Line($"Convoy {world.Platform.Device.AppVersion}");
        Line($"operating system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        Line(Invariant($"window: {world.ScreenWidth} x {world.ScreenHeight}"));
        Line(Invariant($"seed: {seed}"));
        Line($"session started: {world.ClockStart.ToString("u", CultureInfo.InvariantCulture)}, {Invariant($"{world.Time.FrameCount}")} frames ago");
        Line($"data folder: {dataDir}");
        Line($"command line: {string.Join(' ', args)}");
        Line(recording.IsCut
            ? Invariant($"session.script: cut at {recording.LimitBytes / (1024 * 1024)} MB; it replays the session's beginning only")
            : "session.script: the whole session so far");
        foreach (var (label, list) in new[] { ("start", start.LeftOut), ("now", now.LeftOut) })
        {
            if (list.Count > 0)
            {
                Line($"left out of {label}/: {string.Join(", ", list)}");
            }
        }

        Line("");
        Line("To replay: copy start/ to an empty folder, then run");
        Line("  Convoy.Desktop --headless --script session.script --data-dir THAT-FOLDER");
        Line("(with the --ads and --config of the command line above, if any); the folder ends as now/.");
        return text.ToString();
    }

    private static string FreeName(string folder, string stem)
    {
        var path = Path.Combine(folder, stem + ".zip");
        for (var n = 2; File.Exists(path) || File.Exists(path + ".tmp"); n++)
        {
            path = Path.Combine(folder, Invariant($"{stem}-{n}.zip"));
        }

        return path;
    }

    private static void Add(ZipArchive zip, string name, ReadOnlySpan<byte> bytes)
    {
        using var entry = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
        entry.Write(bytes);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
