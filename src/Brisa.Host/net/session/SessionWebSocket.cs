using System.Net.WebSockets;
using Brisa.Lua.Binding;

namespace Brisa.Host.Net.Session;

/// <summary>
/// The client WebSocket of a game-server session: created for a ws:// or wss:// address, connected
/// synchronously within its wait time, then a <see cref="WebSocketTransport"/>.
/// </summary>
[LuaBinding]
public sealed class SessionWebSocket : WebSocketTransport
{
    private readonly Uri uri;
    private readonly string[] protocols;
    private readonly TimeSpan waitTime;
    private int attempted;

    /// <summary>A WebSocket for <paramref name="url"/> offering <paramref name="protocols"/>; it does not connect yet.</summary>
    public SessionWebSocket(string url, string[] protocols, TimeSpan waitTime) : base(url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("ws" or "wss"))
            throw new ArgumentException($"WebSocket address \"{url}\" is not a ws:// or wss:// URL", nameof(url));
        uri = parsed;
        this.protocols = protocols;
        this.waitTime = waitTime;
    }

    /// <summary>The address this socket connects to.</summary>
    public string Url => uri.OriginalString;

    /// <summary>Raised on the connecting thread when the connection opened.</summary>
    public event Action? Opened;

    /// <summary>Whether <see cref="Connect"/> has not been called yet.</summary>
    public bool CanConnect => Volatile.Read(ref attempted) == 0;

    /// <summary>The ready state as an integer: 0 connecting, 1 open, 2 closing, 3 closed.</summary>
    public int readyState => (int)State;

    /// <summary>
    /// Connects, waiting at most the wait time; true when open. A failure raises Error and Closed.
    /// A socket connects once: a new attempt needs a new socket.
    /// </summary>
    public bool Connect()
    {
        if (Interlocked.Exchange(ref attempted, 1) != 0)
            throw new InvalidOperationException($"WebSocket to {Url} was already used; create a new one to connect again");
        var ws = new ClientWebSocket();
        foreach (var protocol in protocols)
            ws.Options.AddSubProtocol(protocol);
        try
        {
            using var timeout = new CancellationTokenSource(waitTime);
            ws.ConnectAsync(uri, timeout.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException or IOException)
        {
            ws.Dispose();
            Fail(e is OperationCanceledException
                ? $"connecting to {Url} timed out after {waitTime.TotalSeconds} s"
                : $"connecting to {Url} failed: {e.Message}");
            return false;
        }
        if (!Begin(ws))
            return false;
        try { Opened?.Invoke(); }
        catch (Exception e) { Brisa.Engine.Logging.Log.Exception(e); }
        return true;
    }
}
