namespace Brisa.Host.Net.Room;

/// <summary>Handshake progress of the room session.</summary>
public enum ConnectionStatus
{
    INITED = 0,
    HANDSHAKE = 1,
    WAIT_ACK = 2,
    WORKING = 3,
}
