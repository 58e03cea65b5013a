using Brisa.Engine.Logging;

namespace Brisa.Host.Tests.Net.Protocol;

/// <summary>A log capture for tests without an engine loop: reading it first delivers what is queued.</summary>
internal sealed class DeliveredLog : IDisposable
{
    private readonly LogCapture _capture = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            Log.Deliver();
            return _capture.Entries;
        }
    }

    public bool Contains(LogLevel level, string text)
    {
        Log.Deliver();
        return _capture.Contains(level, text);
    }

    public void Dispose() => _capture.Dispose();
}
