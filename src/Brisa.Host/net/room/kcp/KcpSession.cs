using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Brisa.Host.Net.Room.Kcp;

/// <summary>
/// Client side of a KCP conversation over a connected UDP socket. One thread may receive and
/// update while another sends or closes.
/// </summary>
public sealed class KcpSession : IDisposable
{
    /// <summary>Returned by <see cref="Send"/> when the session is not connected.</summary>
    public const int NotConnected = -1;

    private const int MaxDatagram = 65536;

    private readonly KcpSettings _settings;
    private readonly byte[] _datagram = new byte[MaxDatagram];
    private Socket? _socket;
    private volatile KcpChannel? _channel;
    private volatile bool _closed;

    /// <summary>Creates a session with a random conversation id and the room settings.</summary>
    public KcpSession() : this(NewConv(), KcpSettings.Room)
    {
    }

    public KcpSession(uint conv, KcpSettings settings)
    {
        Conv = conv;
        _settings = settings;
        AckNoDelay = settings.AckNoDelay;
        WriteDelay = settings.WriteDelay;
    }

    public uint Conv { get; }
    /// <summary>Acknowledge received data as soon as it is read; set before <see cref="Connect"/>.</summary>
    public bool AckNoDelay { get; set; }
    /// <summary>Hold sent messages until the next update; set before <see cref="Connect"/>.</summary>
    public bool WriteDelay { get; set; }
    /// <summary>Datagrams dropped as malformed (too short, another conversation, bad lengths).</summary>
    public long DroppedDatagrams => _channel?.DroppedDatagrams ?? 0;
    /// <summary>Local endpoint of the socket, once connected.</summary>
    public IPEndPoint? LocalEndPoint => _socket?.LocalEndPoint as IPEndPoint;

    /// <summary>Connected, not closed, and the peer still acknowledges what is sent.</summary>
    public bool IsConnected => !_closed && _channel is { IsDeadLink: false };

    /// <summary>Opens the socket towards <paramref name="host"/> (a numeric IP address) and <paramref name="port"/>.</summary>
    public void Connect(string host, int port)
    {
        if (_socket != null || _closed)
            throw new InvalidOperationException("a KCP session connects once");
        if (!IPAddress.TryParse(host, out var address))
            throw new ArgumentException($"KCP host must be a numeric IP address: \"{host}\"", nameof(host));
        if (port is <= 0 or > IPEndPoint.MaxPort)
            throw new ArgumentOutOfRangeException(nameof(port), port, "KCP port out of range");
        var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Connect(new IPEndPoint(address, port));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _socket = socket;
        _channel = new KcpChannel(Conv, _settings with { AckNoDelay = AckNoDelay, WriteDelay = WriteDelay }, SendDatagram);
    }

    /// <summary>Queues one message; the number of bytes queued, or a negative number on failure.</summary>
    public int Send(byte[] buffer, int offset, int length)
    {
        if (!IsConnected)
            return NotConnected;
        return _channel!.Send(buffer.AsSpan(offset, length));
    }

    /// <summary>
    /// Takes one received message into the buffer and returns its size; 0 when none arrived before
    /// the next update is due. A message too large for the buffer is dropped and gives -3.
    /// </summary>
    public int Recv(byte[] buffer, int offset, int length)
    {
        var channel = _channel;
        if (channel == null || _closed)
            return 0;
        var target = buffer.AsSpan(offset, length);
        var size = channel.Receive(target);
        if (size != 0)
            return size;
        if (!WaitAndRead(channel, channel.MillisecondsToUpdate(KcpClock.Now)))
            return 0;
        return channel.Receive(target);
    }

    /// <summary>Runs the periodic work: retransmissions, window probes, delayed writes.</summary>
    public void Update()
    {
        if (!_closed)
            _channel?.Update(KcpClock.Now);
    }

    /// <summary>Closes the socket; later sends fail and receives return 0.</summary>
    public void Close()
    {
        _closed = true;
        _socket?.Dispose();
    }

    public void Dispose() => Close();

    private bool WaitAndRead(KcpChannel channel, int waitMilliseconds)
    {
        var socket = _socket!;
        try
        {
            if (!socket.Poll(Math.Max(waitMilliseconds, 0) * 1000, SelectMode.SelectRead))
                return false;
            var any = false;
            do
            {
                var received = socket.Receive(_datagram);
                channel.Input(_datagram.AsSpan(0, received));
                any = true;
            }
            while (socket.Available > 0);
            return any;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.ConnectionReset)
        {
            // An earlier datagram found no listener; the peer may still come up, so keep trying.
            return false;
        }
        catch (Exception e) when (_closed && e is ObjectDisposedException or SocketException)
        {
            return false;
        }
    }

    private void SendDatagram(ReadOnlySpan<byte> datagram)
    {
        try
        {
            _socket?.Send(datagram);
        }
        catch (SocketException)
        {
            // UDP gives no delivery promise; a lost datagram is resent by KCP.
        }
        catch (ObjectDisposedException) when (_closed)
        {
        }
    }

    private static uint NewConv()
    {
        uint conv;
        do conv = (uint)RandomNumberGenerator.GetInt32(int.MaxValue);
        while (conv == 0);
        return conv;
    }
}
