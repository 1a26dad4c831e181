using System.Globalization;
using Convoy.Engine;

namespace Convoy.Kit.Sdk;

/// <summary>Our analytics SDK: it records every event it receives and logs it at debug level; nothing leaves the machine.</summary>
public sealed class SimulatedAnalytics : IAnalyticsSdk
{
    private readonly List<RecordedEvent> events = [];

    public bool CollectionEnabled { get; set; } = true;

    public IReadOnlyList<RecordedEvent> Events => events;

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters ??= [];
        if (!CollectionEnabled)
        {
            return;
        }

        events.Add(new RecordedEvent(name, parameters));
        Log.Debug($"[Analytics] {name}" + (parameters.Length == 0 ? "" : " " + string.Join(", ", parameters.Select(p => $"{p.Name}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"))));
    }
}
