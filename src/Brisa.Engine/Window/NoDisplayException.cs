namespace Brisa.Engine.Window;

/// <summary>Thrown instead of opening a window when no display can be reached.</summary>
public sealed class NoDisplayException(string reason) : Exception($"no display found: {reason}")
{
    public string Reason { get; } = reason;
}
