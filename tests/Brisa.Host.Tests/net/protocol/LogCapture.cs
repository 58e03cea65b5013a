using Brisa.Engine.Logging;

namespace Brisa.Host.Tests.Net.Protocol;

/// <summary>Collects log entries written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    // Tests run in parallel and each capture hands out the shared log queue; one at a time, so an
    // entry another capture took off the queue has reached every subscriber before we read ours.
    private static readonly Lock DeliverGate = new();
    private readonly List<LogEntry> entries = new();

    public LogCapture() => Log.Subscribe(Add);

    /// <summary>Entries so far, after handing over what is queued.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (DeliverGate) Log.Deliver();
            lock (entries) return [.. entries];
        }
    }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text));

    public void Dispose() => Log.Unsubscribe(Add);

    private void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }
}
