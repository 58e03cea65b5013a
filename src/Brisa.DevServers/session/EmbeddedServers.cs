using Brisa.DevServers.Web;

namespace Brisa.DevServers.Session;

/// <summary>
/// The gate and the game server, each a session server behind a WebSocket listener on loopback, and their web
/// side over HTTP, started in-process. The gate's routes point clients at the game server.
/// </summary>
public sealed class EmbeddedServers : IDisposable
{
    private readonly WebSocketListener gateListener;
    private readonly WebSocketListener gameListener;

    private EmbeddedServers(EmbeddedServerOptions options)
    {
        Game = new SessionServer(new SessionServerOptions { HeartbeatSeconds = options.HeartbeatSeconds });
        DevRoutes.Register(Game);
        GameRoutes = new GameRoutes(Game, options.PushSeconds);
        FriendRoutes.Register(Game);
        gameListener = new WebSocketListener(Game, options.GamePort);

        Gate = new SessionServer(new SessionServerOptions { HeartbeatSeconds = options.HeartbeatSeconds });
        DevRoutes.Register(Gate);
        GateRoutes.Register(Gate, "127.0.0.1", gameListener.Port, options.Rsa);
        try
        {
            gateListener = new WebSocketListener(Gate, options.GatePort);
            Web = new DevWebServer(options.WebPort);
        }
        catch
        {
            gateListener?.Dispose();
            gameListener.Dispose();
            GameRoutes.Dispose();
            throw;
        }
    }

    /// <summary>Starts both servers; a port of 0 in <paramref name="options"/> picks a free one.</summary>
    public static EmbeddedServers Start(EmbeddedServerOptions? options = null) => new(options ?? new EmbeddedServerOptions());

    public SessionServer Gate { get; }
    public SessionServer Game { get; }
    public GameRoutes GameRoutes { get; }

    /// <summary>The HTTP side: web handlers register on it.</summary>
    public DevWebServer Web { get; }

    public int GatePort => gateListener.Port;
    public int GamePort => gameListener.Port;

    /// <summary>"ws://127.0.0.1:port/" of the gate.</summary>
    public string GateUrl => gateListener.Url;

    /// <summary>"ws://127.0.0.1:port/" of the game server.</summary>
    public string GameUrl => gameListener.Url;

    /// <summary>"http://127.0.0.1:port/" of the web side.</summary>
    public string WebUrl => Web.Url;

    /// <summary>Stops the pushes, the listeners and every connection.</summary>
    public void Dispose()
    {
        Web.Dispose();
        GameRoutes.Dispose();
        gateListener.Dispose();
        gameListener.Dispose();
    }
}
