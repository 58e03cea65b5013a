namespace Unique;

/// <summary>Profiling stub: keeps the sample depth and the names of numbered samples; measures no time.</summary>
public static class ClientProfiler
{
    private static int _sampleDepth;
    private static readonly Dictionary<int, string> _showNames = new();

    /// <summary>Current nesting of open samples.</summary>
    public static int SampleDepth => _sampleDepth;

    /// <summary>Name recorded for sample <paramref name="id"/>, or null.</summary>
    public static string? NameOf(int id) => _showNames.GetValueOrDefault(id);

    public static void BeginSample(int id) => _sampleDepth++;

    public static void BeginSample(int id, string? name)
    {
        _showNames[id] = name ?? "";
        _sampleDepth++;
    }

    public static void BeginSample(string name) => _sampleDepth++;

    public static void EndSample()
    {
        if (_sampleDepth > 0) _sampleDepth--;
    }
}
