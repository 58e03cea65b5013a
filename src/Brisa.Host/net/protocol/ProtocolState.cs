namespace Marlo.MarloLib;

/// <summary>Progress of a protocol driver through its handshake.</summary>
public enum ProtocolState
{
    start = 1,
    handshaking = 2,
    working = 3,
    closed = 4,
}
