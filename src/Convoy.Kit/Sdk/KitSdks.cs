namespace Convoy.Kit.Sdk;

/// <summary>The platform SDKs the kit talks to besides the ad mediation, one set per running game.</summary>
public sealed class KitSdks
{
    public SimulatedAnalytics Analytics { get; } = new();

    public SimulatedAttribution Attribution { get; } = new();

    public SimulatedSocial Social { get; } = new();
}
