using Marlo.MarloLib;

namespace Brisa.Host.Net.Protocol;

/// <summary>
/// The message transport under a session: a WebSocket, or an in-memory pair in tests.
/// Sends are delivered in call order; received binary messages are raised one at a time.
/// </summary>
public interface ISessionSocket
{
    /// <summary>Ready state of the transport.</summary>
    NetWorkState State { get; }

    /// <summary>Raised for every binary message received, on the transport's receive thread.</summary>
    event Action<byte[]>? BinaryReceived;

    /// <summary>Raised once when the transport closes, from either side.</summary>
    event Action? Closed;

    /// <summary>Sends one binary message; the result tells whether it was handed to the peer.</summary>
    Task<bool> SendAsync(byte[] data);

    /// <summary>Closes the transport; idempotent.</summary>
    void Close();
}
