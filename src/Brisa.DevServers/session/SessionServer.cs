using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// The development server's session core: accepts transports, runs the server side of the session
/// protocol on each and routes client requests and notifies to registered handlers.
/// </summary>
public sealed class SessionServer
{
    /// <summary>Handles a request or notify; a request's result (or {} for null) is its response body.</summary>
    public delegate JsonObject? RouteHandler(SessionConnection connection, Message message);

    private readonly Dictionary<string, RouteHandler> handlers = new();
    private readonly List<SessionConnection> connections = new();
    private readonly Lock gate = new();

    public SessionServer(SessionServerOptions? options = null) => Options = options ?? new SessionServerOptions();

    public SessionServerOptions Options { get; }

    /// <summary>Raised where the connection receives (a thread-pool thread over WebSocket) when a client has acknowledged its handshake.</summary>
    public event Action<SessionConnection>? HandshakeCompleted;

    /// <summary>Live connections, as a snapshot.</summary>
    public IReadOnlyList<SessionConnection> Connections
    {
        get { lock (gate) return [.. connections]; }
    }

    /// <summary>Registers (or replaces) the handler of a route.</summary>
    public void Handle(string route, RouteHandler handler)
    {
        lock (gate) handlers[route] = handler;
    }

    /// <summary>Starts serving a connected transport.</summary>
    public SessionConnection Accept(ISessionSocket socket)
    {
        var connection = new SessionConnection(this, socket);
        lock (gate) connections.Add(connection);
        connection.Start();
        return connection;
    }

    /// <summary>Held while a handshake reads the options' JSON trees, which are not safe to read from two threads.</summary>
    internal Lock OptionsGate { get; } = new();

    internal RouteHandler? FindHandler(string route)
    {
        lock (gate) return handlers.GetValueOrDefault(route);
    }

    internal void Completed(SessionConnection connection) => HandshakeCompleted?.Invoke(connection);

    internal void Remove(SessionConnection connection)
    {
        lock (gate) connections.Remove(connection);
    }
}
