/*
 * Tests the WebSocket transport directly over loopback TCP, without the session manager or Lua.
 * Pair joins a client and a server transport and attaches the test's event handlers before
 * starting either; the tests then send, close and count what the handlers saw. The last test
 * instead writes raw HTTP to the development server's listener to see which requests it refuses.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Brisa.DevServers.Session;
using Brisa.Host.Net.Protocol;
using Brisa.Host.Net.Session;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

public class WebSocketTransportTests
{
    /// <summary>
    /// Upper bound for each blocking wait, so a lost message or event fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>Client and server transports over one real loopback TCP connection, started.</summary>
    private static async Task<(WebSocketTransport client, WebSocketTransport server)> Pair(Action<WebSocketTransport, WebSocketTransport> wire)
    {
        // Port 0 lets the system choose a free port, which the client reads back from
        // LocalEndpoint. The connection completes in the listen backlog, so connecting before
        // accepting does not deadlock.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var accepted = await listener.AcceptTcpClientAsync();
        listener.Stop();
        // CreateFromStream starts on an established stream and performs no HTTP upgrade. The two
        // ends must differ in IsServer, because WebSocket clients mask their frames and servers do
        // not. A zero interval turns keep-alive frames off.
        var options = new WebSocketCreationOptions { KeepAliveInterval = TimeSpan.Zero };
        var c = new WebSocketTransport(WebSocket.CreateFromStream(client.GetStream(), options), "client");
        var s = new WebSocketTransport(WebSocket.CreateFromStream(accepted.GetStream(),
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero }), "server");
        // Handlers are attached before Start, so no early message or close can be missed.
        wire(c, s);
        c.Start();
        s.Start();
        return (c, s);
    }

    [Fact]
    public async Task Sends_from_several_threads_arrive_whole_and_in_each_thread_s_order()
    {
        var received = new BlockingCollection<byte[]>();
        var (client, _) = await Pair((_, server) => server.BinaryReceived += received.Add);

        const int threads = 4, each = 200;
        var sends = Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
        {
            var results = new List<Task<bool>>();
            for (int i = 0; i < each; i++)
            {
                // sizes cross the receive buffer so that some messages arrive in several frames
                var data = new byte[8 + i * 97 % 40_000];
                // Bytes 0 to 3 hold the sending thread and bytes 4 to 7 its message index. The
                // smallest message, at i = 0, is exactly these 8 bytes; the largest, at i = 199,
                // is 19,311.
                BitConverter.TryWriteBytes(data.AsSpan(0, 4), t);
                BitConverter.TryWriteBytes(data.AsSpan(4, 4), i);
                // The task is kept rather than awaited, so one thread has many sends outstanding
                // while the others do the same.
                results.Add(client.SendAsync(data));
            }
            return await Task.WhenAll(results);
        })).ToArray();
        Assert.All(await Task.WhenAll(sends).WaitAsync(Wait), r => Assert.All(r, Assert.True));

        // Holds the next index expected from each thread. Threads may interleave freely, but
        // within one thread a gap, a repeat or a swap breaks the comparison, and so does a wrong
        // length.
        var next = new int[threads];
        for (int n = 0; n < threads * each; n++)
        {
            Assert.True(received.TryTake(out var data, Wait));
            int t = BitConverter.ToInt32(data, 0), i = BitConverter.ToInt32(data, 4);
            Assert.Equal((next[t]++, 8 + i * 97 % 40_000), (i, data.Length));
        }
        client.Close();
    }

    [Fact]
    public async Task Closing_one_side_raises_Closed_once_on_both_and_later_sends_fail()
    {
        int clientClosed = 0, serverClosed = 0;
        // Reaches zero after two signals from either side, so the separate counters are needed to
        // show that each side raised Closed once.
        var bothClosed = new CountdownEvent(2);
        var (client, server) = await Pair((client, server) =>
        {
            client.Closed += () => { Interlocked.Increment(ref clientClosed); bothClosed.Signal(); };
            server.Closed += () => { Interlocked.Increment(ref serverClosed); bothClosed.Signal(); };
        });

        Assert.True(await client.SendAsync([1, 2, 3]));
        client.Close();
        // The repeated call must not raise Closed again.
        client.Close();
        Assert.True(bothClosed.Wait(Wait));
        Assert.False(await client.SendAsync([4]));
        Assert.False(await server.SendAsync([5]));
        Assert.Equal((NetWorkState.CLOSED, NetWorkState.CLOSED), (client.State, server.State));
        Assert.Equal((1, 1), (clientClosed, serverClosed));
    }

    /// <summary>
    /// Each request breaks one condition of the upgrade: no upgrade headers, the wrong method,
    /// version 8 instead of 13, or a missing key.
    /// </summary>
    [Theory]
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\n\r\n")]                                                                       // plain GET
    [InlineData("POST / HTTP/1.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: a\r\n\r\n")]
    [InlineData("GET / HTTP/1.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Version: 8\r\nSec-WebSocket-Key: a\r\n\r\n")]
    [InlineData("GET / HTTP/1.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Version: 13\r\n\r\n")]         // no key
    public async Task The_listener_answers_anything_but_a_websocket_upgrade_with_400(string request)
    {
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, servers.GamePort);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var reply = new byte[64];
        int n = await stream.ReadAsync(reply).AsTask().WaitAsync(Wait);
        Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(reply, 0, n));
        // A refused request must not leave a connection registered with the game server.
        Assert.Empty(servers.Game.Connections);
    }
}
