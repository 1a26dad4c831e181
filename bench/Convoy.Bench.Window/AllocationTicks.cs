/*
 * Adds up the runtime's allocation events by type between Start and Stop, for Print to show. The
 * base class reports each event source to OnEventSourceCreated, which switches on the runtime's GC
 * events; OnEventWritten then books the ticks while the flag is set. Events can arrive on other
 * threads, so the table is locked and the flag volatile.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Convoy.Bench.Window;

/// <summary>
/// The runtime's allocation ticks (about one per 100 KB allocated) by the type that crossed the line,
/// with the amount each tick stands for: a sample of what allocates, not every object.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, (int Ticks, long Bytes)> byType = new(StringComparer.Ordinal);
    private volatile bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    /// <summary>
    /// Zero frames count as one, to keep the division defined. The total covers all types, though
    /// only the 30 largest are listed.
    /// </summary>
    public void Print(int frames)
    {
        lock (byType)
        {
            var total = byType.Values.Sum(v => v.Bytes);
            Console.WriteLine($"allocation ticks while measuring: {byType.Values.Sum(v => v.Ticks)}, standing for {total} bytes ({total / (double)Math.Max(1, frames):F0} per frame)");
            foreach (var (type, (ticks, bytes)) in byType.OrderByDescending(kv => kv.Value.Bytes).Take(30))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / (double)Math.Max(1, frames),9:F0} B/frame  {ticks,6} ticks  {type}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The runtime raises allocation ticks only at the Verbose level.
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // Matched by prefix, because the event name can carry a version suffix such as _V4.
        if (!on || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is not { } payload || eventData.PayloadNames is not { } names)
        {
            return;
        }

        var typeIndex = names.IndexOf("TypeName");
        var amountIndex = names.IndexOf("AllocationAmount64");
        var type = typeIndex >= 0 ? payload[typeIndex]?.ToString() ?? "?" : "?";
        // Without the amount field, a tick counts as 100,000 bytes, about its usual size.
        var bytes = amountIndex >= 0 ? Convert.ToInt64(payload[amountIndex], CultureInfo.InvariantCulture) : 100_000L;
        lock (byType)
        {
            var (t, b) = byType.GetValueOrDefault(type);
            byType[type] = (t + 1, b + bytes);
        }
    }
}
