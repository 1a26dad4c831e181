namespace Convoy.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// One log for the engine and everything built on it. Lines go to stderr (from <see cref="ConsoleLevel"/> up) and to every
/// sink attached on the calling thread, which is how a headless test reads what its own world logged.
/// </summary>
public static class Log
{
    [ThreadStatic] private static List<Action<LogEntry>>? sinks;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            Console.Error.WriteLine($"[{Label(level)}] {message}");
        }

        if (sinks is null)
        {
            return;
        }

        var entry = new LogEntry(level, message);
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i](entry);
        }
    }

    /// <summary>Attaches a sink on this thread until the returned handle is disposed.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        sinks ??= [];
        sinks.Add(sink);
        return new SinkHandle(sink);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    private sealed class SinkHandle(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() => sinks?.Remove(sink);
    }
}
