using System.Collections.Concurrent;

namespace Brisa.Engine.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One entry of the log stream.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

/// <summary>
/// The engine's log stream. Any thread may write; subscribers are called on the main
/// thread when the engine delivers the queue (once per frame, or through <see cref="Deliver"/>).
/// </summary>
public static class Log
{
    private static readonly ConcurrentQueue<LogEntry> Pending = new();
    private static readonly object SubscribersLock = new();
    private static Action<LogEntry>[] _subscribers = [];

    /// <summary>Also echo every entry to the console as it is written.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");
    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>Writes an entry; safe from any thread.</summary>
    public static void Write(LogLevel level, string message, string stackTrace)
    {
        Pending.Enqueue(new LogEntry(level, message, stackTrace));
        if (EchoToConsole)
            Console.Error.WriteLine($"[{level}] {message}");
    }

    public static void Subscribe(Action<LogEntry> subscriber)
    {
        lock (SubscribersLock) _subscribers = [.. _subscribers, subscriber];
    }

    public static void Unsubscribe(Action<LogEntry> subscriber)
    {
        lock (SubscribersLock) _subscribers = _subscribers.Where(s => s != subscriber).ToArray();
    }

    /// <summary>Hands queued entries to subscribers, in the order written. Main thread only.</summary>
    public static void Deliver()
    {
        while (Pending.TryDequeue(out var entry))
        {
            foreach (var subscriber in _subscribers)
                subscriber(entry);
        }
    }
}
