using System.Net;
using System.Net.Sockets;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.DevServers.Kcp;

/// <summary>One client conversation accepted by a <see cref="KcpListener"/>; may be used from any thread.</summary>
public sealed class KcpPeer
{
    private readonly Socket _socket;
    private volatile bool _closed;

    internal KcpPeer(uint conv, IPEndPoint remote, KcpSettings settings, Socket socket)
    {
        RemoteEndPoint = remote;
        _socket = socket;
        Channel = new KcpChannel(conv, settings, SendDatagram);
        LastHeard = KcpClock.Now;
    }

    public uint Conv => Channel.Conv;
    public IPEndPoint RemoteEndPoint { get; }
    /// <summary>Open and the client still acknowledges what is sent.</summary>
    public bool IsConnected => !_closed && !Channel.IsDeadLink;

    internal KcpChannel Channel { get; }
    /// <summary>Clock time of the last well-formed datagram from the client.</summary>
    internal uint LastHeard { get; set; }

    /// <summary>Queues one message to the client; bytes queued, or negative when closed or refused.</summary>
    public int Send(ReadOnlySpan<byte> message) => IsConnected ? Channel.Send(message) : KcpSession.NotConnected;

    /// <summary>Ends the conversation; the listener forgets it on its next round.</summary>
    public void Close() => _closed = true;

    private void SendDatagram(ReadOnlySpan<byte> datagram)
    {
        try
        {
            _socket.SendTo(datagram, SocketFlags.None, RemoteEndPoint);
        }
        catch (SocketException)
        {
            // Lost datagrams are KCP's to resend.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
