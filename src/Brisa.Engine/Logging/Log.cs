using System.Collections.Concurrent;

namespace Brisa.Engine.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error, Exception, Assert }

/// <summary>One entry of the log stream, with an optional tag and the object it concerns.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace)
{
    private readonly string? _tag;

    /// <summary>Tag written before the message (e.g. a handler name), or "".</summary>
    public string Tag { get => _tag ?? ""; init => _tag = value; }

    /// <summary>The engine object or other value the entry is about, if any.</summary>
    public object? Context { get; init; }

    /// <summary>Numeric message type: Error 0, Assert 1, Warning 2, Log 3 (information), Exception 4.</summary>
    public int TypeCode => Level switch
    {
        LogLevel.Error => 0,
        LogLevel.Assert => 1,
        LogLevel.Warning => 2,
        LogLevel.Exception => 4,
        _ => 3,
    };

    /// <summary>Name of the message type: "Error", "Assert", "Warning", "Log" or "Exception".</summary>
    public string TypeName => Level == LogLevel.Info ? "Log" : Level.ToString();
}

/// <summary>
/// The engine's log stream. Any thread may write; subscribers are called on the main
/// thread when the engine delivers the queue (once per frame, or through <see cref="Deliver"/>).
/// </summary>
public static class Log
{
    private static readonly ConcurrentQueue<LogEntry> Pending = new();
    private static readonly object SubscribersLock = new();
    private static readonly object DeliverLock = new();
    private static Action<LogEntry>[] _subscribers = [];

    /// <summary>Also echo every entry to the console as it is written.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>When false, entries are dropped as they are written.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");
    public static void Exception(Exception e) => Exception(e, null);

    /// <summary>Logs an exception with its message and stack trace, tied to <paramref name="context"/>.</summary>
    public static void Exception(Exception e, object? context) =>
        Write(new LogEntry(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "") { Context = context });

    /// <summary>Logs at <paramref name="level"/> with a tag and an optional context object.</summary>
    public static void Tagged(LogLevel level, string tag, string message, object? context = null) =>
        Write(new LogEntry(level, message, "") { Tag = tag, Context = context });

    /// <summary>Writes an entry; safe from any thread.</summary>
    public static void Write(LogLevel level, string message, string stackTrace) => Write(new LogEntry(level, message, stackTrace));

    /// <summary>Writes an entry; safe from any thread.</summary>
    public static void Write(LogEntry entry)
    {
        if (!Enabled) return;
        Pending.Enqueue(entry);
        if (EchoToConsole)
            Console.Error.WriteLine(entry.Tag.Length == 0 ? $"[{entry.Level}] {entry.Message}" : $"[{entry.Level}] {entry.Tag} {entry.Message}");
    }

    public static void Subscribe(Action<LogEntry> subscriber)
    {
        lock (SubscribersLock) _subscribers = [.. _subscribers, subscriber];
    }

    public static void Unsubscribe(Action<LogEntry> subscriber)
    {
        lock (SubscribersLock) _subscribers = _subscribers.Where(s => s != subscriber).ToArray();
    }

    /// <summary>
    /// Hands queued entries to subscribers, in the order written. Main thread only. A subscriber that throws
    /// is reported on the console and the others still receive the entry.
    /// </summary>
    public static void Deliver()
    {
        // Engines stepped on several threads (parallel tests) deliver one at a time, so a Deliver that
        // returns has seen every entry written before it, even one another thread had already dequeued.
        lock (DeliverLock)
        {
            while (Pending.TryDequeue(out var entry))
            {
                foreach (var subscriber in _subscribers)
                {
                    try { subscriber(entry); }
                    catch (Exception e) { Console.Error.WriteLine($"[Log] a subscriber failed on '{entry.Message}': {e}"); }
                }
            }
        }
    }
}
