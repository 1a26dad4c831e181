namespace Convoy.Contracts;

/// <summary>The analytics session report: built from what was played, posted at pause and quit.</summary>
public interface ISessionReport
{
    /// <summary>Builds the report and posts it (when an address is configured); <paramref name="reason"/> is "pause" or "quit".</summary>
    void Send(string reason);
}
