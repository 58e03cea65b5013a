using System.Diagnostics;
using System.Net.WebSockets;
using Brisa.Host.Net.Room.Kcp;
using Brisa.Host.Net.Session;
using Marlo.MarloLib;

namespace Brisa.Bench.Room;

/// <summary>
/// Round trips of the room message to a <see cref="LinkEchoServer"/> over one transport: the KCP
/// session with the room settings, or the session's WebSocket transport. A few unmeasured round
/// trips come first (start-up and compilation); the payload sent both ways is printed with the
/// percentiles so that the caller can set the bytes it saw on the wire against it.
/// </summary>
public static class LinkRoundTrips
{
    public const string Usage = "netns-client kcp|ws HOST PORT COUNT";
    private const int WarmUp = 20;
    private static readonly TimeSpan EchoWait = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    /// <summary>Runs the round trips and prints one result line; the exit code for the command line.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 4 || args[0] is not ("kcp" or "ws") || !int.TryParse(args[2], out var port)
            || !int.TryParse(args[3], out var count) || count <= 0)
        {
            Console.Error.WriteLine($"bad arguments: {string.Join(' ', args)}\nusage: {Usage}");
            return 2;
        }
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        Func<double> echo;
        IDisposable connection;
        if (args[0] == "kcp")
        {
            var session = new KcpSession(7, KcpSettings.Room);
            session.Connect(args[1], port);
            var buffer = new byte[120_000];
            echo = () => RoomLatencyBenchmark.EchoOnce(session, buffer);
            connection = session;
        }
        else
        {
            var ws = new WebSocketEcho(new Uri($"ws://{args[1]}:{port}/"));
            echo = ws.EchoOnce;
            connection = ws;
        }
        using (connection)
        {
            var run = Stopwatch.StartNew();
            var stats = new RoundTripStats();
            for (int i = 0; i < WarmUp + count; i++)
            {
                if (run.Elapsed > RunLimit)
                {
                    Console.Error.WriteLine($"{args[0]}: stopped after {RunLimit.TotalSeconds} s with {stats.Count} of {count} round trips");
                    return 1;
                }
                var ms = echo();
                if (i >= WarmUp)
                    stats.Add(ms);
            }
            var payload = 2L * RoomLatencyBenchmark.Message.Length * (WarmUp + count);
            Console.WriteLine($"{args[0]}: {stats} payload={payload} bytes");
        }
        return 0;
    }

    /// <summary>The room message over a client WebSocket driven by the session's <see cref="WebSocketTransport"/>.</summary>
    private sealed class WebSocketEcho : IDisposable
    {
        private readonly WebSocketTransport transport;
        private readonly SemaphoreSlim echoed = new(0);
        private int lastSize;

        public WebSocketEcho(Uri url)
        {
            var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
            using var connecting = new CancellationTokenSource(EchoWait);
            socket.ConnectAsync(url, connecting.Token).GetAwaiter().GetResult();
            transport = new WebSocketTransport(socket, url.ToString());
            transport.BinaryReceived += data =>
            {
                lastSize = data.Length;
                echoed.Release();
            };
            transport.Start();
        }

        public double EchoOnce()
        {
            var clock = Stopwatch.StartNew();
            if (!transport.SendAsync(RoomLatencyBenchmark.Message).GetAwaiter().GetResult())
                throw new InvalidOperationException("the WebSocket transport refused to send");
            if (!echoed.Wait(EchoWait))
                throw new TimeoutException($"no echo within {EchoWait.TotalSeconds} s");
            if (lastSize != RoomLatencyBenchmark.Message.Length)
                throw new InvalidOperationException($"echo of {lastSize} bytes, sent {RoomLatencyBenchmark.Message.Length}");
            return clock.Elapsed.TotalMilliseconds;
        }

        public void Dispose() => transport.Close();
    }
}
