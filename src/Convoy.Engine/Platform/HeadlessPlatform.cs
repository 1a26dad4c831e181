using System.Collections.Concurrent;
using System.Net.Http;
using System.Text;

namespace Convoy.Engine.Platform;

/// <summary>
/// The platform without a window: addresses are recorded rather than opened, and posts go through
/// <see cref="PostHandler"/> when a test sets one, otherwise over HTTP, but only to the address
/// allowed by <see cref="AllowPostsTo"/>: with none configured nothing leaves the machine. Without a data
/// folder of its own it makes a temporary one the first time something is stored, and deletes it when disposed.
/// </summary>
public class HeadlessPlatform : IPlatform, IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly ConcurrentQueue<Action> mainThread = new();
    private readonly string? givenFolder;
    private string? temporaryFolder;
    private readonly object sending = new();
    private int inFlight;
    private DateTime lastDeadline = DateTime.MinValue;

    public HeadlessPlatform(string? dataFolder = null)
    {
        givenFolder = dataFolder;
        if (dataFolder is not null)
        {
            Directory.CreateDirectory(dataFolder);
        }
    }

    /// <summary>The folder given, or else a temporary one, made when first asked for.</summary>
    public string DataFolder => givenFolder ?? (temporaryFolder ??= MakeTemporaryFolder());

    /// <summary>The temporary folder in use, or null while none was needed (or a folder was given).</summary>
    public string? TemporaryFolder => temporaryFolder;

    public string SystemLanguage { get; set; } = "English";

    public DeviceInfo Device { get; set; } = new("Desktop", Environment.OSVersion.ToString(), "headless", 1080, 1920, BuildInfo.Version);

    /// <summary>Only a debug build is a test build, unless a host says otherwise.</summary>
    public bool IsTestBuild { get; set; } = BuildInfo.IsDebugBuild;

    /// <summary>The address prefix posts may go to over HTTP; null (the default) sends nothing.</summary>
    public string? PostAddress { get; private set; }

    public bool QuitRequested { get; private set; }

    public RecordingHaptics RecordedHaptics { get; } = new();

    public IHaptics Haptics => RecordedHaptics;

    public List<string> OpenedUrls { get; } = [];

    public List<WebRequest> Posts { get; } = [];

    /// <summary>Answers posts in tests; it runs on the main thread's next drain.</summary>
    public Func<WebRequest, WebResponse>? PostHandler { get; set; }

    public virtual bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log.Warning($"refused to open '{url}': not an http or https address");
            return false;
        }

        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Lets posts under <paramref name="address"/> (an http or https address) go out; null stops them all.</summary>
    public void AllowPostsTo(string? address)
    {
        if (address is not null && !UrlPolicy.IsWebAddress(address))
        {
            Log.Warning($"posts not allowed to '{address}': not an http or https address");
            address = null;
        }

        PostAddress = address;
    }

    public void Post(WebRequest request, Action<WebResponse> done)
    {
        Posts.Add(request);
        if (PostHandler is { } handler)
        {
            mainThread.Enqueue(() => done(Safe(handler, request)));
            return;
        }

        if (!UrlPolicy.IsWebAddress(request.Url))
        {
            mainThread.Enqueue(() => done(new WebResponse(false, 0, "", $"not an http or https address: {request.Url}")));
            return;
        }

        if (PostAddress is not { } allowed || !request.Url.StartsWith(allowed, StringComparison.Ordinal))
        {
            mainThread.Enqueue(() => done(new WebResponse(false, 0, "", $"not sent: no post address configured for {request.Url}")));
            return;
        }

        lock (sending)
        {
            inFlight++;
            var deadline = DateTime.UtcNow.AddSeconds(request.TimeoutSeconds);
            if (deadline > lastDeadline)
            {
                lastDeadline = deadline;
            }
        }

        _ = SendAsync(request, done);
    }

    /// <summary>Posts sent over HTTP that have not finished yet.</summary>
    public int PostsInFlight
    {
        get
        {
            lock (sending)
            {
                return inFlight;
            }
        }
    }

    /// <summary>
    /// Blocks until every post in flight has finished, at most until the last one's time-out, then runs
    /// their completions: at quit, so that the last report is not lost with the process.
    /// </summary>
    /// <returns>Whether all of them finished.</returns>
    public bool WaitForPosts()
    {
        var all = true;
        lock (sending)
        {
            var giveUp = lastDeadline.AddSeconds(0.5);
            while (inFlight > 0)
            {
                var left = giveUp - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    all = false;
                    break;
                }

                Monitor.Wait(sending, left);
            }
        }

        DrainMainThread();
        return all;
    }

    public void DrainMainThread()
    {
        while (mainThread.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>Deletes the temporary data folder, if one was made; a given folder is never touched.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing || temporaryFolder is not { } folder)
        {
            return;
        }

        temporaryFolder = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete the temporary data folder '{folder}': {e.Message}");
        }
    }

    private static string MakeTemporaryFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "convoy-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static WebResponse Safe(Func<WebRequest, WebResponse> handler, WebRequest request)
    {
        try
        {
            return handler(request);
        }
        catch (Exception e)
        {
            return new WebResponse(false, 0, "", e.Message);
        }
    }

    private async Task SendAsync(WebRequest request, Action<WebResponse> done)
    {
        WebResponse response;
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(request.TimeoutSeconds));
            using var content = new StringContent(request.Body, Encoding.UTF8, request.ContentType);
            using var answer = await Http.PostAsync(new Uri(request.Url), content, cts.Token).ConfigureAwait(false);
            var body = await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            response = new WebResponse(answer.IsSuccessStatusCode, (int)answer.StatusCode, body, answer.IsSuccessStatusCode ? null : answer.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            response = new WebResponse(false, 0, "", $"timed out after {request.TimeoutSeconds} s");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            response = new WebResponse(false, 0, "", e.Message);
        }

        mainThread.Enqueue(() => done(response));
        lock (sending)
        {
            inFlight--;
            Monitor.PulseAll(sending);
        }
    }
}
