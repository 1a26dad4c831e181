using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Kit;

/// <summary>
/// The settings panel's "Report a problem": asks the program for a bug report and shows, over whatever
/// screen is up, where the report went (or that it could not be written) for <see cref="ShowSeconds"/>.
/// The program writes the report; the kit only asks and shows.
/// </summary>
public sealed class ProblemReportNotice : Behaviour
{
    public const string Saved = "Report saved";
    public const string Failed = "The report could not be written";

    /// <summary>How long the notice stays, in real seconds.</summary>
    public const float ShowSeconds = 10f;

    public Button? bReport;
    public GameObject? notice;
    public Text? tNotice;

    private IProblemReports? reports;
    private Action<ProblemReportOutcome>? written;
    private float hideAt = float.NegativeInfinity;

    /// <summary>What the notice says now; empty while it is hidden.</summary>
    public string Shown => notice is { ActiveSelf: true } && tNotice is not null ? tNotice.Content : "";

    protected override void Start()
    {
        reports = World.Current.Services.Get<IProblemReports>();
        if (reports is not null)
        {
            written = OnWritten;
            reports.Written += written;
        }

        bReport?.OnClick.AddListener(Request);
        notice?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (reports is not null && written is not null)
        {
            reports.Written -= written;
        }
    }

    protected override void Update()
    {
        if (notice is { ActiveSelf: true } && Time.RealTime >= hideAt)
        {
            notice.SetActive(false);
        }
    }

    public void Request()
    {
        if (reports is null)
        {
            Show(Say(Failed));
            return;
        }

        reports.Request();
    }

    private void OnWritten(ProblemReportOutcome outcome)
    {
        if (outcome.Path is not { } path)
        {
            Show(Say(Failed) + "\n" + outcome.Error);
            return;
        }

        // Folder and file on lines of their own: a path has no spaces to break at.
        var cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        Show(cut < 0 ? Say(Saved) + "\n" + path : Say(Saved) + "\n" + path[..cut] + "\n" + path[(cut + 1)..]);
    }

    private void Show(string text)
    {
        if (tNotice is not null)
        {
            tNotice.Content = text;
        }

        notice?.SetActive(true);
        hideAt = Time.RealTime + ShowSeconds;
    }

    private static string Say(string key) => World.Current.Services.Get<ILocaliser>()?.GetString(key) ?? key;
}
