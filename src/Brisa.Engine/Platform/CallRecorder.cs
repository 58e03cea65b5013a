namespace Brisa.Engine.Platform;

/// <summary>Ordered record of calls to the facilities the engine only simulates (Java bridge, video, audio, open URL, ...). Thread-safe.</summary>
public sealed class CallRecorder
{
    private readonly List<RecordedCall> _calls = [];
    private readonly Lock _lock = new();

    public void Record(string facility, string operation, params object?[] arguments)
    {
        lock (_lock) _calls.Add(new RecordedCall(facility, operation, arguments));
    }

    /// <summary>A copy of the calls so far, in order.</summary>
    public IReadOnlyList<RecordedCall> Calls { get { lock (_lock) return [.. _calls]; } }

    /// <summary>The calls of one facility, in order.</summary>
    public IReadOnlyList<RecordedCall> Of(string facility) { lock (_lock) return _calls.Where(c => c.Facility == facility).ToArray(); }

    public void Clear() { lock (_lock) _calls.Clear(); }
}
