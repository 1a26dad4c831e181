namespace Convoy.Kit.Sdk;

/// <summary>One event as one of our SDKs received it.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<(string Name, object Value)> Parameters)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter).Value;
}
