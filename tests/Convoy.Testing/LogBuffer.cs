/*
 * Hooks a list into the engine log on construction and unhooks it on disposal, so the collected
 * entries can still be read afterwards.
 */
using Convoy.Engine;

namespace Convoy.Testing;

/// <summary>Collects the log entries of the calling thread until disposed.</summary>
public sealed class LogBuffer : IDisposable
{
    private readonly IDisposable handle;

    public LogBuffer()
    {
        // Entries already exists here, since property initializers run before the constructor
        // body.
        handle = Log.AddSink(Entries.Add);
    }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => handle.Dispose();
}
