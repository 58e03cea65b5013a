namespace Brisa.Engine.Logging;

/// <summary>Collects delivered log entries while it lives (for tests and diagnostics); dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Action<LogEntry> _handler;
    private readonly LogStream _stream;

    /// <summary>Captures the current engine's log.</summary>
    public LogCapture() : this(Log.Current) { }

    public LogCapture(LogStream stream)
    {
        _stream = stream;
        _handler = e => { lock (_entries) _entries.Add(e); };
        stream.Subscribe(_handler);
    }

    /// <summary>A copy of the entries delivered so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return [.. _entries]; } }

    /// <summary>True when an entry of <paramref name="level"/> whose message contains <paramref name="text"/> was delivered.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_entries) return _entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear() { lock (_entries) _entries.Clear(); }

    public void Dispose() => _stream.Unsubscribe(_handler);
}
