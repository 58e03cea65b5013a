using System.Net;
using Brisa.DevServers.Kcp;
using Brisa.DevServers.Session;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Bench.Room;

/// <summary>
/// The far end of <see cref="LinkRoundTrips"/>: echoes every KCP message (room settings) and every
/// WebSocket message on the given address, then stops by itself after the given lifetime.
/// </summary>
public static class LinkEchoServer
{
    public const string Usage = "netns-server ADDRESS KCP_PORT WS_PORT LIFETIME_SECONDS";

    /// <summary>Runs the echo servers; the exit code for the command line.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 4 || !IPAddress.TryParse(args[0], out var address) || !int.TryParse(args[1], out var kcpPort)
            || !int.TryParse(args[2], out var wsPort) || !int.TryParse(args[3], out var lifetime) || lifetime <= 0)
        {
            Console.Error.WriteLine($"bad arguments: {string.Join(' ', args)}\nusage: {Usage}");
            return 2;
        }
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        using var kcp = new KcpListener(new IPEndPoint(address, kcpPort), KcpSettings.Room)
        {
            MessageReceived = (peer, message) => peer.Send(message),
        };
        kcp.Start();
        using var ws = new WebSocketListener(t => t.BinaryReceived += data => t.SendAsync(data), wsPort, address);
        Console.WriteLine($"echo ready: kcp udp {kcp.LocalEndPoint}, websocket {ws.Url}; stopping in {lifetime} s");
        Thread.Sleep(TimeSpan.FromSeconds(lifetime));
        Console.WriteLine("echo server lifetime over");
        return 0;
    }
}
