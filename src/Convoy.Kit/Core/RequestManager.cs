using Convoy.Engine;
using Convoy.Engine.Platform;

namespace Convoy.Kit;

/// <summary>
/// Web posts to the publisher's server. Only https addresses are posted to, and plain http only to a
/// loopback address (tests, local receivers): any other address is refused with one configuration warning.
/// </summary>
public sealed class RequestManager : BaseManager
{
    public const string LogPrefix = "[PublisherKit - Request]";

    private readonly HashSet<string> refused = new(StringComparer.Ordinal);

    public int Sent { get; private set; }

    protected override void Awake()
    {
        if (QVMANAGER is { } kit)
        {
            kit.requestManager = this;
        }

        // The one address the platform may post to is the configured one, once it passes the rule.
        if (World.Current.Platform is HeadlessPlatform platform && IsAllowed(Config.publisherApiBase, out _))
        {
            platform.AllowPostsTo(Config.publisherApiBase);
        }
    }

    /// <summary>https anywhere, http only to this machine.</summary>
    public static bool IsAllowed(string address, out string problem)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            problem = "is not an absolute address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            problem = "";
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip))))
        {
            problem = "";
            return true;
        }

        problem = uri.Scheme == Uri.UriSchemeHttp ? "uses plain http to another machine (only https, or http to a loopback address)" : $"uses {uri.Scheme} (only https, or http to a loopback address)";
        return false;
    }

    /// <summary>Posts <paramref name="json"/>; false (and one warning per address) when the address is refused.</summary>
    public bool PostJson(string url, string json, Action<WebResponse>? done = null)
    {
        if (!IsAllowed(url, out var problem))
        {
            if (refused.Add(url))
            {
                QVConfig.LogWarning($"refused to post to '{url}': it {problem}");
            }

            return false;
        }

        var logRequests = (Config.activeLogs & KitLogs.Requests) != 0;
        if (logRequests)
        {
            Log.Info($"{LogPrefix}[POST] {url} = {json}");
        }

        Sent++;
        World.Current.Platform.Post(new WebRequest(url, json, "application/json", Config.requestTimeout), response =>
        {
            if (!response.Success && logRequests)
            {
                Log.Info($"{LogPrefix}[{nameof(RequestManager)}][ERROR] {url} {response.Error ?? response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }

            done?.Invoke(response);
        });
        return true;
    }

    /// <summary>The advertising identifier, as cached; a desktop has none.</summary>
    public string GetAdvertisingId() => QVMANAGER?.dataManager?.GetAdvertisingId() ?? "";
}
