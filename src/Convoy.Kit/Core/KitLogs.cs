namespace Convoy.Kit;

/// <summary>Optional log categories of the kit (<see cref="QVConfig.activeLogs"/>).</summary>
[Flags]
public enum KitLogs
{
    None = 0,
    ResourceLoader = 1,
    Requests = 2,
    AdsVerbose = 4,
}
