/*
 * Forwards MmpManager's start and milestone events, and any consent change, to the simulated
 * attribution SDK held by the running kit; without a kit these calls do nothing and the session
 * record is null.
 */
using System.Text.Json.Serialization;

namespace Convoy.Kit;

/// <summary>Our attribution provider, on top of the simulated attribution SDK.</summary>
public sealed class LedgerMmp : MmpBaseManager
{
    public const string Id = "ledger";

    public override string ProviderName => Id;

    public override bool IsEnabledIn(QVConfig config) => config?.useLedger ?? false;

    public override void Init()
    {
        if (QVMANAGER is { } kit)
        {
            // The identifier is read at this moment; without a data manager the SDK starts with an
            // empty one.
            kit.Sdks.Attribution.Start(kit.dataManager?.GetInstallId() ?? "");
        }
    }

    public override void SendEvent(string eventName) => QVMANAGER?.Sdks.Attribution.TrackEvent(eventName);

    public override void SetConsent(bool consent)
    {
        if (QVMANAGER is { } kit)
        {
            kit.Sdks.Attribution.Consent = consent;
        }
    }

    public override object? SessionRecord() => QVMANAGER?.Sdks.Attribution is { } sdk
        ? new LedgerRecord { install_id = sdk.InstallId, started = sdk.Started, consent = sdk.Consent }
        : null;

    /// <summary>
    /// The member names serve as JSON names unless the serializer renames them; the order
    /// attributes fix their sequence.
    /// </summary>
    public sealed class LedgerRecord
    {
        [JsonPropertyOrder(0)]
        public string install_id { get; set; } = "";

        [JsonPropertyOrder(1)]
        public bool started { get; set; }

        [JsonPropertyOrder(2)]
        public bool consent { get; set; }
    }
}
