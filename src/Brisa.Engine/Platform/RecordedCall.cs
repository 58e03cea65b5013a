namespace Brisa.Engine.Platform;

/// <summary>One recorded call to a stand-in facility.</summary>
public readonly record struct RecordedCall(string Facility, string Operation, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Facility}.{Operation}({string.Join(", ", Arguments.Select(a => a ?? "null"))})";
}
