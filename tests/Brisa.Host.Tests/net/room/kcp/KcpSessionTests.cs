/*
 * Runs KcpSession clients against a KcpListener over real UDP on the loopback address. The
 * listener echoes each message and works by itself once started, while a session moves only when
 * the test calls Recv and Update, which Receive does in a loop. Since the listener acts at its own
 * pace, the tests wait for a result until Patience runs out and only then assert.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brisa.DevServers.Kcp;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Host.Tests.Net.Room.Kcp;

public class KcpSessionTests
{
    /// <summary>
    /// Bounds the waiting loops, so that a lost message ends in a failed assertion and not in a
    /// hang. Loops leave as soon as they have their result.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Port 0 lets the system choose a free port, which keeps tests from colliding. The real number
    /// is read from LocalEndPoint.
    /// </summary>
    private static KcpListener EchoListener(Action<KcpPeer>? closed = null, double idleSeconds = 30) =>
        new(new IPEndPoint(IPAddress.Loopback, 0), KcpSettings.Room)
        {
            MessageReceived = (peer, message) => peer.Send(message),
            PeerClosed = closed,
            IdleTimeout = TimeSpan.FromSeconds(idleSeconds),
        };

    private static KcpSession Connect(KcpListener listener, uint conv = 42)
    {
        var session = new KcpSession(conv, KcpSettings.Room);
        session.Connect("127.0.0.1", listener.LocalEndPoint.Port);
        return session;
    }

    /// <summary>Receives and updates until <paramref name="count"/> messages arrived or patience runs out.</summary>
    private static List<byte[]> Receive(KcpSession session, int count, int bufferSize = 120_000)
    {
        var received = new List<byte[]>();
        var buffer = new byte[bufferSize];
        var clock = Stopwatch.StartNew();
        // Update has to run in the same loop as Recv, for it sends queued data, acknowledgements
        // and resends. A Recv result of 0 means nothing is ready; negative results are passed over
        // here.
        while (received.Count < count && clock.Elapsed < Patience)
        {
            var size = session.Recv(buffer, 0, buffer.Length);
            if (size > 0)
                received.Add(buffer.AsSpan(0, size).ToArray());
            session.Update();
        }
        return received;
    }

    private static byte[] Message(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Messages_of_every_size_echo_back_in_order_over_loopback_udp()
    {
        using var listener = EchoListener();
        listener.Start();
        using var session = Connect(listener);
        // Select hands Message the position in the list as its seed, so each message has its own
        // content.
        var sent = new[] { 1, 17, 1376, 1377, 5000, 64_000, 120_000, 3 }.Select(Message).ToList();
        foreach (var message in sent)
            Assert.Equal(message.Length, session.Send(message, 0, message.Length));

        var received = Receive(session, sent.Count);

        Assert.Equal(sent, received);
        Assert.True(session.IsConnected);
        var peer = Assert.Single(listener.Peers);
        Assert.Equal(42u, peer.Conv);
        Assert.Equal(session.LocalEndPoint!.Port, peer.RemoteEndPoint.Port);
    }

    [Fact]
    public void Conversations_are_kept_apart_by_endpoint_and_conv()
    {
        using var listener = EchoListener();
        listener.Start();
        using var first = Connect(listener, conv: 1);
        // Both sessions use conversation 1 on purpose. Only their local ports differ, so a
        // listener that looked at the number alone would mix them up.
        using var second = Connect(listener, conv: 1);
        first.Send([1, 1, 1], 0, 3);
        second.Send([2, 2], 0, 2);

        Assert.Equal([new byte[] { 1, 1, 1 }], Receive(first, 1));
        Assert.Equal([new byte[] { 2, 2 }], Receive(second, 1));
        Assert.Equal(2, listener.Peers.Count);
    }

    [Fact]
    public void Garbage_datagrams_are_dropped_and_the_listener_keeps_serving()
    {
        using var listener = EchoListener();
        listener.Start();
        using var vandal = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        vandal.Connect(listener.LocalEndPoint);
        var header = new byte[KcpHeader.Size];
        new KcpHeader(9, KcpCommand.Push, 0, 128, 0, 0, 0, 1000).Encode(header);
        // In turn: an empty datagram, two shorter than a header, a header that claims 1000 payload
        // bytes but brings none, and the same header with command 99 in byte 4.
        byte[][] garbage = [[], [1, 2, 3], new byte[23], header, [.. header[..4], 99, .. header[5..]]];
        foreach (var datagram in garbage)
            vandal.Send(datagram);

        using var session = Connect(listener);
        session.Send([7], 0, 1);
        Assert.Equal([new byte[] { 7 }], Receive(session, 1));
        var clock = Stopwatch.StartNew();
        // The listener counts drops in its own time, so the test waits for the number before it
        // asserts it.
        while (listener.DroppedDatagrams < garbage.Length && clock.Elapsed < Patience)
            Thread.Yield();
        Assert.Equal(garbage.Length, listener.DroppedDatagrams);
        // The one peer is the real session: a dropped datagram must not create a peer.
        Assert.Single(listener.Peers);
    }

    [Fact]
    public void A_message_larger_than_the_receive_buffer_is_dropped_and_the_next_one_arrives()
    {
        using var listener = EchoListener();
        listener.Start();
        using var session = Connect(listener);
        var big = Message(5000, 1);
        var small = Message(100, 2);
        session.Send(big, 0, big.Length);
        session.Send(small, 0, small.Length);

        var buffer = new byte[1000];
        var results = new List<int>();
        var clock = Stopwatch.StartNew();
        while (results.Count < 2 && clock.Elapsed < Patience)
        {
            var size = session.Recv(buffer, 0, buffer.Length);
            // Errors are kept along with sizes, because the -3 for the large message is part of
            // the expected result. Only 0, nothing ready, is skipped.
            if (size != 0)
                results.Add(size);
            session.Update();
        }

        // The session drops a message that doesn't fit, whereas KcpControl.Recv keeps it for a
        // larger buffer. If it stayed, -3 would come back each time and the small message would
        // never be reached.
        Assert.Equal([-3, 100], results);
        Assert.Equal(small, buffer[..100]);
    }

    [Fact]
    public void A_closed_session_refuses_to_send_and_receives_nothing()
    {
        using var listener = EchoListener();
        listener.Start();
        var session = Connect(listener);
        session.Close();

        Assert.False(session.IsConnected);
        Assert.True(session.Send([1], 0, 1) < 0);
        Assert.Equal(0, session.Recv(new byte[10], 0, 10));
        // Update on a closed session must do nothing and not throw, so a caller's loop may run on
        // after Close.
        session.Update();
        // A session that was never connected refuses in the same way.
        Assert.True(new KcpSession(1, KcpSettings.Room).Send([1], 0, 1) < 0);
    }

    [Fact]
    public void A_session_whose_peer_never_answers_dies_and_refuses_to_send()
    {
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // The socket is bound so that the datagrams have a port to go to, but nothing reads from
        // it or answers.
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Four transmissions without an acknowledgement are enough to give up, which keeps the run
        // well inside Patience.
        var settings = KcpSettings.Room with { DeadLink = 4 };
        using var session = new KcpSession(5, settings);
        session.Connect("127.0.0.1", ((IPEndPoint)silent.LocalEndPoint!).Port);
        // Without a message waiting there would be nothing unacknowledged, and the link could not
        // be found dead.
        session.Send([1], 0, 1);

        var clock = Stopwatch.StartNew();
        var buffer = new byte[16];
        while (session.IsConnected && clock.Elapsed < Patience)
        {
            session.Recv(buffer, 0, buffer.Length);
            session.Update();
        }

        Assert.False(session.IsConnected);
        Assert.True(session.Send([1], 0, 1) < 0);
    }

    /// <summary>
    /// The host must be a literal IP address, as names are not looked up. The ports lie just below
    /// and well above the valid range of 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("localhost", 1000)]
    [InlineData("", 1000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void Connect_rejects_a_host_that_is_no_ip_address_and_bad_ports(string host, int port)
    {
        using var session = new KcpSession();
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => session.Connect(host, port));
        Assert.False(session.IsConnected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_peer_closed_on_the_server_or_gone_quiet_is_reported_once(bool closeOnServer)
    {
        var closed = new List<KcpPeer>();
        // The callback may run while the test reads the list, so both sides take the lock. The
        // idle time is 0.3 seconds where silence must close the peer, and 30 where the explicit
        // Close has to come first.
        using var listener = EchoListener(p => { lock (closed) closed.Add(p); }, idleSeconds: closeOnServer ? 30 : 0.3);
        listener.Start();
        using var session = Connect(listener);
        session.Send([1], 0, 1);
        // Waiting for the echo makes sure that the listener knows the peer before Single looks for
        // it. After this the session is no longer updated and falls silent.
        Receive(session, 1);
        if (closeOnServer)
            listener.Peers.Single().Close();

        var clock = Stopwatch.StartNew();
        // The listener forgets the peer before it reports it, so wait for the report too.
        bool Reported() { lock (closed) return closed.Count > 0; }
        while ((listener.Peers.Count > 0 || !Reported()) && clock.Elapsed < Patience)
            Thread.Yield();
        Assert.Empty(listener.Peers);
        lock (closed) Assert.Equal(42u, Assert.Single(closed).Conv);
    }
}
