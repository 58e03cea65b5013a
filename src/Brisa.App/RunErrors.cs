using Brisa.Engine.Logging;

namespace Brisa.App;

/// <summary>Counts the errors logged while the App runs (a script that failed to load or raised, among others).</summary>
public sealed class RunErrors : IDisposable
{
    private readonly Action<LogEntry> _onEntry;

    public RunErrors()
    {
        _onEntry = entry =>
        {
            if (entry.Level is not (LogLevel.Error or LogLevel.Exception)) return;
            Count++;
            First ??= entry.Text;
        };
        Log.Subscribe(_onEntry);
    }

    /// <summary>Errors delivered so far.</summary>
    public int Count { get; private set; }

    /// <summary>The first error's text with its tag, as the log prints it, or null.</summary>
    public string? First { get; private set; }

    /// <summary>Why the run failed, for standard error; null when nothing was logged.</summary>
    public string? Failure()
    {
        if (Count == 0) return null;
        string first = First!.Split('\n')[0];
        return Count == 1 ? $"an error was logged during the run: {first}" : $"{Count} errors were logged during the run; the first: {first}";
    }

    public void Dispose() => Log.Unsubscribe(_onEntry);
}
