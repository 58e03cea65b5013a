/*
 * Keeps the demo game's logged-in players by connection and answers their requests. The
 * constructor registers the handlers on the session server, then may start a timer that calls
 * Tick. login fills the shared player table, the info and say handlers look the caller up in it,
 * and Online drops entries whose connection the server no longer lists. Handlers and timer can run
 * at the same time, hence the concurrent table and the interlocked uid counter.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// The demo game server's routes: login, player info, chat (a notify broadcast as a push) and a
/// periodic push of the server time and the number of players online.
/// </summary>
public sealed class GameRoutes : IDisposable
{
    public const string Login = "game.loginHandler.login";
    public const string Info = "game.playerHandler.info";
    public const string Say = "game.chatHandler.say";
    public const string OnChat = "onChat";
    public const string OnServerTick = "onServerTick";

    /// <summary>Longest player name and chat text accepted, in characters.</summary>
    public const int MaxNameLength = 32;
    public const int MaxTextLength = 200;

    private sealed record Player(int Uid, string Name, long LoginTime);

    private readonly SessionServer server;
    /// <summary>
    /// Entries are added by login and removed only when Online is read, so a closed connection can
    /// stay here for a while.
    /// </summary>
    private readonly ConcurrentDictionary<SessionConnection, Player> players = new();
    private readonly Timer? ticker;
    /// <summary>
    /// Last uid handed out; the increment comes before use, so the first player gets 1.
    /// </summary>
    private int lastUid;

    /// <summary>Registers the routes on <paramref name="server"/>; pushes every <paramref name="pushSeconds"/> (0: never).</summary>
    public GameRoutes(SessionServer server, double pushSeconds)
    {
        this.server = server;
        server.Handle(Login, (connection, message) => login(connection, message.data));
        server.Handle(Info, (connection, _) => players.TryGetValue(connection, out var p)
            ? new JsonObject { ["code"] = 200, ["uid"] = p.Uid, ["name"] = p.Name, ["loginTime"] = p.LoginTime }
            : NotLoggedIn());
        server.Handle(Say, (connection, message) => say(connection, message.data));
        if (pushSeconds > 0)
            ticker = new Timer(_ => Tick(), null, TimeSpan.FromSeconds(pushSeconds), TimeSpan.FromSeconds(pushSeconds));
    }

    /// <summary>Players logged in on a live connection.</summary>
    public int Online
    {
        get
        {
            var live = server.Connections.ToHashSet();
            foreach (var gone in players.Keys.Where(c => !live.Contains(c)))
                players.TryRemove(gone, out _);
            return players.Count;
        }
    }

    /// <summary>Pushes the server time and the players online to every connection now.</summary>
    public void Tick()
    {
        // Reading Online also prunes closed connections, so each tick keeps them from piling up in
        // the table.
        var push = new JsonObject { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ["online"] = Online };
        foreach (var connection in server.Connections)
            connection.Push(OnServerTick, (JsonObject)push.DeepClone());
    }

    public void Dispose() => ticker?.Dispose();

    private JsonObject login(SessionConnection connection, JsonObject data)
    {
        // Blank names fail, but the name is stored untrimmed and its outer spaces count toward the
        // limit.
        if (!(data["name"] is JsonValue v && v.TryGetValue(out string? name)) || name.Trim().Length == 0 || name.Length > MaxNameLength)
            return new JsonObject { ["code"] = 400, ["error"] = $"name must be a text of 1 to {MaxNameLength} characters" };
        // A second login on the same connection only renames: uid 1 as "Ann", then "Bob", stays
        // uid 1 with its first LoginTime.
        var player = players.AddOrUpdate(connection,
            _ => new Player(Interlocked.Increment(ref lastUid), name, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
            (_, old) => old with { Name = name });
        return new JsonObject { ["code"] = 200, ["uid"] = player.Uid, ["name"] = player.Name, ["online"] = Online };
    }

    private JsonObject say(SessionConnection connection, JsonObject data)
    {
        if (!players.TryGetValue(connection, out var player))
            return NotLoggedIn();
        // Empty text passes; 200 characters pass and 201 fail.
        if (!(data["text"] is JsonValue v && v.TryGetValue(out string? text)) || text.Length > MaxTextLength)
            return new JsonObject { ["code"] = 400, ["error"] = $"text must be a text of at most {MaxTextLength} characters" };
        var push = new JsonObject { ["uid"] = player.Uid, ["name"] = player.Name, ["text"] = text };
        // Goes to logged-in players, the sender included, whereas Tick also reaches connections
        // without a login. Each gets its own copy of the tree.
        foreach (var other in players.Keys)
            other.Push(OnChat, (JsonObject)push.DeepClone());
        return new JsonObject { ["code"] = 200 };
    }

    private static JsonObject NotLoggedIn() => new() { ["code"] = 401, ["error"] = "not logged in" };
}
