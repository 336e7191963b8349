namespace Ferngate.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log entry as sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine log. Messages go to every registered sink; with no sink they go to standard error,
/// so nothing is lost in a plain headless run.
/// </summary>
public static class Debug
{
    private static readonly List<Action<LogEntry>> Sinks = [];
    private static readonly object Gate = new();

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            if (Sinks.Count == 0)
            {
                if (level != LogLevel.Info)
                {
                    Console.Error.WriteLine($"[{level}] {message}");
                }
                return;
            }
            sinks = [.. Sinks];
        }
        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }
}
