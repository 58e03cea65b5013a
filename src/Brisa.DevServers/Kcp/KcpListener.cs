/*
 * Serves many KCP conversations over one bound UDP socket. After Start, a single thread repeats
 * one round: it waits until a datagram arrives or a channel is due, reads what the socket holds,
 * then updates the peers and ends the finished ones. Each datagram is matched to a peer by sender
 * and conversation id, fed to that peer's channel, and the messages it completes go to
 * MessageReceived. The peer table is locked because Peers may be read from other threads, while
 * callbacks run outside the lock. Dispose stops the thread before it touches the socket or the
 * remaining peers.
 */
using System.Net;
using System.Net.Sockets;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.DevServers.Kcp;

/// <summary>
/// Server side of KCP: one UDP socket, one conversation per client endpoint and conversation id,
/// run on a thread of its own. Callbacks run on that thread.
/// </summary>
public sealed class KcpListener : IDisposable
{
    private readonly Socket _socket;
    private readonly KcpSettings _settings;
    private readonly Dictionary<(IPEndPoint Remote, uint Conv), KcpPeer> _peers = new();
    /// <summary>
    /// Larger than the biggest UDP payload, so a received datagram is not cut short.
    /// </summary>
    private readonly byte[] _datagram = new byte[65536];
    /// <summary>
    /// Reused for each message and replaced when a larger one arrives, which is why a handler must
    /// not keep its span.
    /// </summary>
    private byte[] _message = new byte[64 * 1024];
    private Thread? _thread;
    private volatile bool _stopping;
    private long _droppedDatagrams;

    /// <summary>Binds a UDP socket to <paramref name="endpoint"/> (port 0 picks a free one).</summary>
    public KcpListener(IPEndPoint endpoint, KcpSettings settings)
    {
        _settings = settings;
        _socket = new Socket(endpoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.Bind(endpoint);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        // Read back after binding, so a request for port 0 shows the port really assigned.
        LocalEndPoint = (IPEndPoint)_socket.LocalEndPoint!;
    }

    public IPEndPoint LocalEndPoint { get; }
    /// <summary>A conversation silent for longer than this is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public Action<KcpPeer>? PeerAccepted { get; init; }
    public KcpMessageHandler? MessageReceived { get; init; }
    /// <summary>Called once for every accepted peer that closes, dies or goes idle, and for each left at dispose.</summary>
    public Action<KcpPeer>? PeerClosed { get; init; }
    /// <summary>Datagrams dropped as malformed or foreign.</summary>
    public long DroppedDatagrams => Interlocked.Read(ref _droppedDatagrams);

    /// <summary>The conversations currently open.</summary>
    public IReadOnlyList<KcpPeer> Peers
    {
        get { lock (_peers) return [.. _peers.Values]; }
    }

    /// <summary>Starts the receive and update thread.</summary>
    public void Start()
    {
        // The field is not reset, so a listener starts at most once, even after Dispose.
        if (_thread != null)
            throw new InvalidOperationException("the KCP listener is already started");
        _thread = new Thread(Run) { IsBackground = true, Name = "kcp-listener " + LocalEndPoint };
        _thread.Start();
    }

    /// <summary>Stops the thread, closes every conversation and the socket.</summary>
    public void Dispose()
    {
        _stopping = true;
        // Waits for the current round to end, so Dispose must be called from outside the
        // callbacks; afterwards nothing else reads the socket or changes the table.
        _thread?.Join();
        _socket.Dispose();
        foreach (var peer in Peers)
        {
            peer.Close();
            Notify(PeerClosed, peer);
        }
        lock (_peers) _peers.Clear();
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                // Poll takes microseconds: a 4 ms wait becomes 4000. The wait is capped by the
                // settings' interval, so an idle thread still notices a stop request.
                if (_socket.Poll(MillisecondsToNextUpdate() * 1000, SelectMode.SelectRead))
                    ReadAvailable();
                UpdatePeers();
            }
            catch (Exception e) when (!_stopping)
            {
                Log.Exception(e);
            }
        }
    }

    private int MillisecondsToNextUpdate()
    {
        var now = KcpClock.Now;
        var wait = _settings.Interval;
        lock (_peers)
        {
            foreach (var peer in _peers.Values)
                wait = Math.Min(wait, peer.Channel.MillisecondsToUpdate(now));
        }
        // An overdue channel must give 0, since a negative wait would make Poll block
        // indefinitely.
        return Math.Max(wait, 0);
    }

    private void ReadAvailable()
    {
        do
        {
            EndPoint from = new IPEndPoint(LocalEndPoint.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
            int received;
            try
            {
                received = _socket.ReceiveFrom(_datagram, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
            {
                // An earlier send to a closed port can surface here as an error; it concerns one
                // client, so reading goes on while data is available.
                continue;
            }
            Accept((IPEndPoint)from, _datagram.AsSpan(0, received));
        }
        while (_socket.Available > 0);
    }

    private void Accept(IPEndPoint from, ReadOnlySpan<byte> datagram)
    {
        if (!KcpHeader.TryReadConv(datagram, out var conv))
        {
            Interlocked.Increment(ref _droppedDatagrams);
            return;
        }
        KcpPeer? peer;
        lock (_peers) _peers.TryGetValue((from, conv), out peer);
        var isNew = peer == null;
        if (isNew && !CarriesPush(datagram))
        {
            // Only data opens a conversation; a late acknowledgement of one just closed must not reopen it.
            Interlocked.Increment(ref _droppedDatagrams);
            return;
        }
        peer ??= new KcpPeer(conv, from, _settings, _socket);
        // A new peer enters the table only after its channel takes the datagram, so a rejected
        // first datagram leaves no conversation behind.
        if (!peer.Channel.Input(datagram))
        {
            Interlocked.Increment(ref _droppedDatagrams);
            return;
        }
        peer.LastHeard = KcpClock.Now;
        if (isNew)
        {
            lock (_peers) _peers[(from, conv)] = peer;
            // Announced before delivery, so PeerAccepted precedes the peer's first message.
            Notify(PeerAccepted, peer);
        }
        Deliver(peer);
    }

    /// <summary>
    /// Walks the segments packed in one datagram: an acknowledgement of length 0 followed by a push
    /// skips one header, then returns true.
    /// </summary>
    private static bool CarriesPush(ReadOnlySpan<byte> datagram)
    {
        while (KcpHeader.TryDecode(datagram, out var header))
        {
            if (header.Command == KcpCommand.Push)
                return true;
            // Checked before the cast and slice, which keeps both within the datagram.
            if (header.Length > datagram.Length - KcpHeader.Size)
                return false;
            datagram = datagram[(KcpHeader.Size + (int)header.Length)..];
        }
        return false;
    }

    private void Deliver(KcpPeer peer)
    {
        // Size 0 is still a message; only a negative size ends the loop.
        while (peer.Channel.PeekSize() is var size and >= 0)
        {
            if (size > _message.Length)
                _message = new byte[size];
            var taken = peer.Channel.Receive(_message);
            try
            {
                MessageReceived?.Invoke(peer, _message.AsSpan(0, taken));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void UpdatePeers()
    {
        var now = KcpClock.Now;
        var idleMs = (long)IdleTimeout.TotalMilliseconds;
        List<KcpPeer>? ended = null;
        lock (_peers)
        {
            foreach (var (key, peer) in _peers)
            {
                peer.Channel.Update(now);
                // Unsigned subtraction survives clock wraparound: last heard at 4294967290 and now
                // 10 gives 16 ms.
                if (!peer.IsConnected || (int)(now - peer.LastHeard) > idleMs)
                    (ended ??= []).Add(peer);
            }
            foreach (var peer in ended ?? [])
                _peers.Remove((peer.RemoteEndPoint, peer.Conv));
        }
        // Runs after the lock is released and the peers are removed, so PeerClosed no longer finds
        // them in Peers.
        foreach (var peer in ended ?? [])
        {
            peer.Close();
            Notify(PeerClosed, peer);
        }
    }

    /// <summary>
    /// Logs a callback's exception instead of passing it on, so the remaining peers are still
    /// handled.
    /// </summary>
    private static void Notify(Action<KcpPeer>? callback, KcpPeer peer)
    {
        try
        {
            callback?.Invoke(peer);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
