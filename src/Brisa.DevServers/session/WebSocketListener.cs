using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Session;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// Accepts WebSocket connections on a port (of the loopback address unless told otherwise) and
/// hands each one to a session server (or to any handler of transports).
/// The HTTP upgrade is answered here; the framing is the runtime's server-side WebSocket. Accepting,
/// the upgrade and every connection are async, so no thread waits on a connection.
/// </summary>
public sealed class WebSocketListener : IDisposable
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";
    private const int MaxRequestBytes = 8 * 1024;
    private static readonly TimeSpan RequestWait = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan AcceptRetryWait = TimeSpan.FromMilliseconds(100);

    private readonly TcpListener listener;
    private readonly Action<WebSocketTransport> accept;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<WebSocketTransport> transports = new();
    private readonly Lock gate = new();

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0: a free port) for <paramref name="server"/>.</summary>
    public WebSocketListener(SessionServer server, int port = 0) : this(t => server.Accept(t), port) { }

    /// <summary>Listens on <paramref name="address"/> (127.0.0.1 when null):<paramref name="port"/> (0: a free port); <paramref name="accept"/> wires each new transport before it starts.</summary>
    public WebSocketListener(Action<WebSocketTransport> accept, int port = 0, IPAddress? address = null)
    {
        this.accept = accept;
        listener = new TcpListener(address ?? IPAddress.Loopback, port);
        listener.Start();
        var local = (IPEndPoint)listener.LocalEndpoint;
        Port = local.Port;
        Url = $"ws://{local}/";
        _ = AcceptLoop();
    }

    /// <summary>The port listened on.</summary>
    public int Port { get; }

    /// <summary>The address clients connect to.</summary>
    public string Url { get; }

    /// <summary>Stops listening and closes every connection.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        List<WebSocketTransport> open;
        lock (gate) open = [.. transports];
        foreach (var transport in open)
            transport.Close();
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException e) when (!stopping.IsCancellationRequested)
            {
                // Out of descriptors, or a client gone before it was accepted: the listener goes on once there is room.
                Log.Warning($"WebSocket listener on port {Port} could not accept a connection: {e.Message}");
                try { await Task.Delay(AcceptRetryWait, stopping.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                continue;
            }
            catch (SocketException) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        client.NoDelay = true;
        var stream = client.GetStream();
        string peer = client.Client.RemoteEndPoint?.ToString() ?? "client";
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
            timeout.CancelAfter(RequestWait);
            var request = await ReadRequest(stream, timeout.Token).ConfigureAwait(false);
            var key = UpgradeKey(request);
            if (key == null)
            {
                await stream.WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), timeout.Token).ConfigureAwait(false);
                Log.Warning($"WebSocket listener on port {Port} refused a request from {peer} that is not a WebSocket upgrade");
                client.Dispose();
                return;
            }
#pragma warning disable CA5350 // the WebSocket handshake defines its accept key as SHA-1
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
#pragma warning restore CA5350
            var response = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                + $"Sec-WebSocket-Accept: {accept}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidDataException or ObjectDisposedException)
        {
            Log.Warning($"WebSocket listener on port {Port} dropped {peer}: {e.Message}");
            client.Dispose();
            return;
        }

        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        var transport = new WebSocketTransport(socket, peer);
        lock (gate) transports.Add(transport);
        transport.Closed += () =>
        {
            lock (gate) transports.Remove(transport);
            client.Dispose();
        };
        accept(transport);
        transport.Start();
    }

    /// <summary>Reads the request head byte by byte, so that no WebSocket frame is consumed with it.</summary>
    private static async Task<string> ReadRequest(NetworkStream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxRequestBytes)
        {
            if (await stream.ReadAsync(one, cancel).ConfigureAwait(false) == 0)
                throw new InvalidDataException($"connection closed after {head.Count} bytes of the request");
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray());
        }
        throw new InvalidDataException($"request head is longer than {MaxRequestBytes} bytes");
    }

    /// <summary>The Sec-WebSocket-Key of a GET upgrade to WebSocket version 13, or null.</summary>
    internal static string? UpgradeKey(string request)
    {
        var lines = request.Split("\r\n");
        if (!lines[0].StartsWith("GET ", StringComparison.Ordinal))
            return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        bool upgrade = headers.TryGetValue("Upgrade", out var u) && u.Equals("websocket", StringComparison.OrdinalIgnoreCase)
            && headers.TryGetValue("Connection", out var c) && c.Contains("upgrade", StringComparison.OrdinalIgnoreCase)
            && headers.TryGetValue("Sec-WebSocket-Version", out var v) && v == "13";
        return upgrade && headers.TryGetValue("Sec-WebSocket-Key", out var key) && key.Length > 0 ? key : null;
    }
}
