namespace Brisa.Engine.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error, Exception, Assert }

/// <summary>One entry of the log stream, with an optional tag and the object it concerns.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace)
{
    private readonly string? _tag;

    /// <summary>Tag written before the message (e.g. a handler name), or "".</summary>
    public string Tag { get => _tag ?? ""; init => _tag = value; }

    /// <summary>The message with its tag before it, as every log sink shows the entry.</summary>
    public string Text => Tag.Length == 0 ? Message : Tag + " " + Message;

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

    /// <summary>An exception entry: its type and message, its stack trace, tied to <paramref name="context"/>.</summary>
    public static LogEntry FromException(Exception e, object? context) =>
        new(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "") { Context = context };
}

/// <summary>
/// The log of the current engine (see <see cref="GameEngine.Current"/>): the engine the writing thread last created or
/// stepped, else the last one created. While no engine exists, a stream of its own stands in.
/// </summary>
public static class Log
{
    // Process-wide, for code that runs while no engine exists at all (tools, servers, tests without an engine).
    private static readonly LogStream NoEngine = new();

    /// <summary>The current engine's stream, or the stand-in while no engine exists.</summary>
    internal static LogStream Current => GameEngine.CurrentOrNull?.Log ?? NoEngine;

    /// <summary>Also echo every entry to the console as it is written.</summary>
    // The console is one per process, so echoing to it is a process-wide choice.
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>When false, the current engine drops entries as they are written.</summary>
    public static bool Enabled
    {
        get => Current.Enabled;
        set => Current.Enabled = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");
    public static void Exception(Exception e) => Exception(e, null);

    /// <summary>Logs an exception with its message and stack trace, tied to <paramref name="context"/>.</summary>
    public static void Exception(Exception e, object? context) => Write(LogEntry.FromException(e, context));

    /// <summary>Logs at <paramref name="level"/> with a tag and an optional context object.</summary>
    public static void Tagged(LogLevel level, string tag, string message, object? context = null) =>
        Write(new LogEntry(level, message, "") { Tag = tag, Context = context });

    /// <summary>Writes an entry; safe from any thread.</summary>
    public static void Write(LogLevel level, string message, string stackTrace) => Write(new LogEntry(level, message, stackTrace));

    /// <summary>Writes an entry to the current engine's stream; safe from any thread.</summary>
    public static void Write(LogEntry entry) => Current.Write(entry);

    /// <summary>Subscribes to the current engine's stream.</summary>
    public static void Subscribe(Action<LogEntry> subscriber) => Current.Subscribe(subscriber);

    /// <summary>Unsubscribes from the current engine's stream.</summary>
    public static void Unsubscribe(Action<LogEntry> subscriber) => Current.Unsubscribe(subscriber);

    /// <summary>Delivers the current engine's queued entries (see <see cref="LogStream.Deliver"/>).</summary>
    public static void Deliver() => Current.Deliver();

    /// <summary>An engine created while none exists takes over what was subscribed and written before it.</summary>
    internal static void HandOver(LogStream engineStream) => engineStream.TakeOver(NoEngine);

    /// <summary>Gives the stand-in back what <see cref="HandOver"/> moved, when the engine it went to failed to start.</summary>
    internal static void HandBack(LogStream engineStream) => NoEngine.TakeOver(engineStream);

    internal static void Echo(LogEntry entry)
    {
        if (EchoToConsole)
            Console.Error.WriteLine($"[{entry.Level}] {entry.Text}");
    }
}
