/*
 * Hooks itself into the engine's log on construction, copies each entry that arrives into a ring,
 * and turns the ring into text, oldest line first, when asked.
 */
using Convoy.Engine;

namespace Convoy.Desktop.Reports;

/// <summary>The latest lines the session logged on this thread, in a ring of fixed room.</summary>
public sealed class SessionLog : IDisposable
{
    public const int Capacity = 20_000;

    private readonly LogEntry[] ring = new LogEntry[Capacity];
    private readonly IDisposable sink;
    /// <summary>
    /// Index of the oldest line; it stays 0 until the ring is full.
    /// </summary>
    private int start;
    private int count;

    public SessionLog()
    {
        sink = Log.AddSink(Add);
    }

    /// <summary>Lines that made way for newer ones.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Only detaches the sink, so the lines already kept can still be read through Text.
    /// </summary>
    public void Dispose() => sink.Dispose();

    public string Text()
    {
        var text = new System.Text.StringBuilder();
        if (Dropped > 0)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"({Dropped} earlier lines left out)\n");
        }

        for (var i = 0; i < count; i++)
        {
            var entry = ring[(start + i) % Capacity];
            text.Append('[').Append(entry.Level.ToString().ToLowerInvariant()).Append("] ").Append(entry.Message).Append('\n');
        }

        return text.ToString();
    }

    private void Add(LogEntry entry)
    {
        if (count < Capacity)
        {
            ring[(start + count++) % Capacity] = entry;
            return;
        }

        // In a full ring the oldest slot is the next to be overwritten: with start at 5, the new
        // line takes slot 5 and slot 6 becomes the oldest.
        ring[start] = entry;
        start = (start + 1) % Capacity;
        Dropped++;
    }
}
