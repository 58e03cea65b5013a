namespace Brisa.Host.Net.Room.Kcp;

/// <summary>Segment command codes of the KCP wire format.</summary>
public enum KcpCommand : byte
{
    /// <summary>Carries (a fragment of) a message.</summary>
    Push = 81,
    /// <summary>Acknowledges one pushed segment.</summary>
    Ack = 82,
    /// <summary>Asks the peer to tell its receive window.</summary>
    WindowProbe = 83,
    /// <summary>Tells the peer the local receive window.</summary>
    WindowTell = 84,
}
