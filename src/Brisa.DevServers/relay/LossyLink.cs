namespace Brisa.DevServers.Relay;

/// <summary>What a <see cref="LossyUdpRelay"/> does to each datagram, by seeded chance.</summary>
public sealed record LossyLink
{
    /// <summary>Chance in 0..1 that a datagram is dropped.</summary>
    public double Loss { get; init; }
    /// <summary>Chance in 0..1 that a delivered datagram is delivered twice.</summary>
    public double Duplicate { get; init; }
    /// <summary>Delay of each delivery, drawn evenly from this range; a spread reorders datagrams.</summary>
    public int MinDelayMilliseconds { get; init; }
    public int MaxDelayMilliseconds { get; init; }
    public int Seed { get; init; } = 1;
}
