using System.Collections.Concurrent;

namespace Brisa.Engine.Logging;

/// <summary>
/// The log stream of one engine. Any thread may write; subscribers are called on the engine's main
/// thread when it delivers the queue (once per frame, or through <see cref="Deliver"/>).
/// </summary>
public sealed class LogStream
{
    private readonly ConcurrentQueue<LogEntry> _pending = new();
    private readonly Lock _subscribersLock = new();
    private readonly Lock _deliverLock = new();
    private Action<LogEntry>[] _subscribers = [];

    /// <summary>When false, entries are dropped as they are written.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Queues an entry (and echoes it to the console when <see cref="Log.EchoToConsole"/>); safe from any thread.</summary>
    public void Write(LogEntry entry)
    {
        if (!Enabled) return;
        _pending.Enqueue(entry);
        Log.Echo(entry);
    }

    public void Subscribe(Action<LogEntry> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (_subscribersLock) _subscribers = [.. _subscribers, subscriber];
    }

    public void Unsubscribe(Action<LogEntry> subscriber)
    {
        lock (_subscribersLock) _subscribers = _subscribers.Where(s => s != subscriber).ToArray();
    }

    /// <summary>Moves the subscribers and queued entries of <paramref name="other"/> to this stream, leaving it empty.</summary>
    internal void TakeOver(LogStream other)
    {
        Action<LogEntry>[] taken;
        lock (other._subscribersLock) (taken, other._subscribers) = (other._subscribers, []);
        lock (_subscribersLock) _subscribers = [.. taken, .. _subscribers];
        while (other._pending.TryDequeue(out var entry)) _pending.Enqueue(entry);
        Enabled = other.Enabled;
    }

    /// <summary>
    /// Hands queued entries to subscribers, in the order written. Main thread only. A subscriber that throws
    /// is reported on the console and the others still receive the entry.
    /// </summary>
    public void Deliver()
    {
        // Two threads delivering the same stream take turns, so a Deliver that returns has seen every entry
        // written before it, even one the other thread had already dequeued.
        lock (_deliverLock)
        {
            while (_pending.TryDequeue(out var entry))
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
