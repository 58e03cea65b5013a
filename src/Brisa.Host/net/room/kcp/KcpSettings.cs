namespace Brisa.Host.Net.Room.Kcp;

/// <summary>
/// Tuning shared by both ends of a KCP conversation. The defaults are the room session's:
/// low-latency resend, no congestion window, acknowledgements and writes flushed at once.
/// </summary>
public sealed record KcpSettings
{
    /// <summary>The room session's settings; the room server uses the same.</summary>
    public static KcpSettings Room { get; } = new();

    /// <summary>0 normal, 1 or 2 low-latency retransmission (see <see cref="KcpControl.SetNoDelay"/>).</summary>
    public int NoDelay { get; init; } = 1;
    /// <summary>Flush interval in milliseconds.</summary>
    public int Interval { get; init; } = 10;
    /// <summary>Duplicate acknowledgements that trigger a fast resend; 0 turns it off.</summary>
    public int FastResend { get; init; } = 2;
    public bool NoCongestionWindow { get; init; } = true;
    public int SendWindow { get; init; } = 128;
    public int ReceiveWindow { get; init; } = 128;
    public int Mtu { get; init; } = KcpControl.DefaultMtu;
    /// <summary>Transmissions of one segment without acknowledgement after which the link counts as dead.</summary>
    public int DeadLink { get; init; } = KcpControl.DefaultDeadLink;
    /// <summary>Send acknowledgements as soon as a datagram is read instead of at the next update.</summary>
    public bool AckNoDelay { get; init; } = true;
    /// <summary>Keep sent messages until the next update instead of flushing them at once.</summary>
    public bool WriteDelay { get; init; }

    /// <summary>Applies the protocol settings to a control block.</summary>
    public void Apply(KcpControl control)
    {
        control.SetNoDelay(NoDelay, Interval, FastResend, NoCongestionWindow ? 1 : 0);
        control.SetWndSize(SendWindow, ReceiveWindow);
        control.DeadLink = DeadLink;
        switch (control.SetMtu(Mtu))
        {
            case -1:
                throw new ArgumentOutOfRangeException(nameof(control), Mtu, "a KCP MTU must be at least 50 bytes");
            case -2:
                throw new InvalidOperationException($"the control block holds segments longer than an MTU of {Mtu} allows");
        }
    }
}
