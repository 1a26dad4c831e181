namespace Convoy.Kit.Sdk;

/// <summary>What the mediation SDK tells about one advertisement, with the revenue it paid.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int LoadFailure = -1;
    public const int NotReady = -24;
    public const int DisplayFailure = -23;

    public override string ToString() => $"{Code} {Message}";
}

/// <summary>Where the user is as far as consent goes.</summary>
public enum ConsentGeography
{
    Unknown,
    Gdpr,
    Other,
}

/// <summary>The mediation SDK's configuration, handed over when it has started.</summary>
public sealed record SdkConfiguration(string CountryCode, ConsentGeography ConsentFlowUserGeography);
