using Convoy.Engine;

namespace Convoy.Kit.Sdk;

/// <summary>Our attribution SDK: started once, it records the milestone names it receives and logs them at debug level.</summary>
public sealed class SimulatedAttribution
{
    private readonly List<string> events = [];

    public bool Started { get; private set; }

    public bool Consent { get; set; } = true;

    /// <summary>Our identifier of this install, as an attribution SDK keeps one.</summary>
    public string InstallId { get; private set; } = "";

    public IReadOnlyList<string> Events => events;

    public void Start(string installId)
    {
        Started = true;
        InstallId = installId;
        Log.Debug($"[Attribution] started for {installId}");
    }

    public void TrackEvent(string name)
    {
        events.Add(name);
        Log.Debug($"[Attribution] {name}");
    }
}
