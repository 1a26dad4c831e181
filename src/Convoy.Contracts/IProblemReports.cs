namespace Convoy.Contracts;

/// <summary>
/// The one-click bug report: what the session played, the data folder as it found it and as it stands,
/// its log and the machine's facts, put together by the program that owns them.
/// </summary>
public interface IProblemReports
{
    /// <summary>Asks for a report; it is written at the end of the frame, then <see cref="Written"/> says how it went.</summary>
    void Request();

    /// <summary>Raised once a requested report is written, or could not be.</summary>
    event Action<ProblemReportOutcome>? Written;
}

/// <summary>Where a report went (<see cref="Path"/> of the file), or null with the reason in <see cref="Error"/>.</summary>
public readonly record struct ProblemReportOutcome(string? Path, string? Error)
{
    public bool IsWritten => Path is not null;
}
