namespace Convoy.Kit.Sdk;

/// <summary>What the kit needs of an analytics SDK: named events with typed parameters and a collection switch.</summary>
public interface IAnalyticsSdk
{
    bool CollectionEnabled { get; set; }

    void LogEvent(string name, params (string Name, object Value)[] parameters);
}
