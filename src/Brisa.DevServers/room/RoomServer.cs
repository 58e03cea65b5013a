using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.DevServers.Kcp;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Room;
using Brisa.Host.Net.Room.Kcp;
using Marlo.MarloLib;
using Protocol = Brisa.Host.Net.Room.Protocol;

namespace Brisa.DevServers.Room;

/// <summary>
/// The game room over KCP on a loopback UDP port: the room handshake, heartbeats, the room routes,
/// movement relay as "onMove" pushes, and walking bots in every room.
/// </summary>
public sealed class RoomServer : IDisposable
{
    /// <summary>Fixed-point scale of coordinates, velocities and times in movement messages.</summary>
    public const int FLOAT_CHANGE = 100000;

    /// <summary>Route codes announced in the handshake; the movement routes travel compressed.</summary>
    private static readonly (string Route, int Code)[] RouteCodes = [(Protocol.C2S_MOVE, 1), (Protocol.S2C_MOVE, 2)];

    private readonly KcpListener listener;
    private readonly Lock gate = new();
    private readonly Dictionary<KcpPeer, RoomMember> members = new();
    private readonly Dictionary<int, List<RoomBot>> bots = new();
    private readonly Dictionary<string, Func<RoomMember, Message, JsonObject>> routes;
    private readonly Random botRandom;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Timer? botTimer;
    private int nextPlayerId = 1;
    private int nextBotId = 1001;

    /// <summary>Binds 127.0.0.1 on <paramref name="port"/> (0 picks a free one); <see cref="Start"/> begins serving.</summary>
    public RoomServer(RoomServerOptions? options = null, int port = 0)
    {
        Options = options ?? new RoomServerOptions();
        botRandom = new Random(Options.BotSeed);
        listener = new KcpListener(new IPEndPoint(IPAddress.Loopback, port), KcpSettings.Room)
        {
            PeerAccepted = Accepted,
            MessageReceived = Received,
            PeerClosed = Closed,
        };
        routes = new()
        {
            [Protocol.JOIN_ROOM_C2S] = JoinRoom,
            [Protocol.START_GAME_C2S] = (m, _) => PushToRoom(m.RoomId, Protocol.START_GAME_S2C, new JsonObject { ["roomId"] = m.RoomId }),
            [Protocol.TEST_C2S] = (m, msg) => { m.Push(Protocol.TEST_S2C, (JsonObject)msg.data.DeepClone()); return new JsonObject { ["echo"] = msg.data.DeepClone() }; },
            [Protocol.C2S_USE_SKILL] = (m, msg) => PushToRoom(m.RoomId, Protocol.S2C_USE_SKILL, WithPlayer(m, msg)),
            [Protocol.C2S_GET_TASK_LIST] = (m, _) => { m.Push(Protocol.S2C_ON_TASK_LIST, new JsonObject { ["tasks"] = new JsonArray() }); return new JsonObject(); },
            [Protocol.C2S_FINISH_TASK] = (m, msg) => PushToRoom(m.RoomId, Protocol.S2C_ON_UPDATE_TASK, WithPlayer(m, msg)),
            [Protocol.C2S_TOUCH_TEAM_TASK] = (m, msg) => PushToRoom(m.RoomId, Protocol.S2C_ON_GAME_PROGRESS, WithPlayer(m, msg)),
            [Protocol.C2S_TRIGGER_OBJECT] = (m, msg) => PushToRoom(m.RoomId, Protocol.S2C_TRIGGER_OBJECT, WithPlayer(m, msg)),
            [Protocol.C2S_MOVE] = RelayMove,
        };
    }

    public RoomServerOptions Options { get; }
    /// <summary>False: handshakes get no reply (a server that never answers).</summary>
    public bool AnswerHandshakes { get; set; } = true;
    /// <summary>Whether members accepted from now on answer heartbeats (see <see cref="RoomMember.AnswerHeartbeats"/>).</summary>
    public bool AnswerHeartbeats { get; set; } = true;
    public IPEndPoint LocalEndPoint => listener.LocalEndPoint;

    /// <summary>Clients that have sent at least one valid datagram and not gone.</summary>
    public IReadOnlyList<RoomMember> Members
    {
        get { lock (gate) return [.. members.Values]; }
    }

    /// <summary>Starts the KCP thread and the bots' walk.</summary>
    public void Start()
    {
        listener.Start();
        botTimer = new Timer(_ => WalkBots(), null, Options.BotTick, Options.BotTick);
    }

    public void Dispose()
    {
        botTimer?.Dispose();
        listener.Dispose();
    }

    /// <summary>
    /// The "onMove" push: player id, direction, position and velocity in fixed point, the wall state,
    /// the movement's index and the server time since the move, in fixed-point seconds.
    /// </summary>
    public static JsonObject MovePush(int playerId, double dx, double dy, double cx, double cy, double speedX, double speedY, int inWallState, int index, double secondsSince) => new()
    {
        ["playerId"] = playerId,
        ["dx"] = Fixed(dx),
        ["dy"] = Fixed(dy),
        ["cx"] = Fixed(cx),
        ["cy"] = Fixed(cy),
        ["speedX"] = Fixed(speedX),
        ["speedY"] = Fixed(speedY),
        ["inWallState"] = inWallState,
        ["index"] = index,
        ["dt"] = Fixed(Math.Max(secondsSince, 0)),
    };

    private static long Fixed(double value) => (long)(value * FLOAT_CHANGE);

    private double Now => clock.Elapsed.TotalSeconds;

    private void Accepted(KcpPeer peer)
    {
        lock (gate) members[peer] = new RoomMember(peer, nextPlayerId++) { AnswerHeartbeats = AnswerHeartbeats };
    }

    private void Closed(KcpPeer peer)
    {
        RoomMember? member;
        lock (gate)
        {
            if (!members.Remove(peer, out member))
                return;
        }
        member.State = ProtocolState.closed;
        if (member.RoomId != 0)
            PushToRoom(member.RoomId, Protocol.S2C_PLAYER_OUT, new JsonObject { ["playerId"] = member.PlayerId });
    }

    private void Received(KcpPeer peer, ReadOnlySpan<byte> message)
    {
        RoomMember? member;
        lock (gate) members.TryGetValue(peer, out member);
        if (member == null)
            return;
        var bytes = message.ToArray();
        foreach (var package in PackageProtocol.decode(bytes, bytes.Length))
        {
            member.Received(package.type);
            try
            {
                Handle(member, package);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
            {
                Log.Warning($"Room server dropped package type {(int)package.type} from player {member.PlayerId}: {e.Message}");
            }
        }
    }

    private void Handle(RoomMember member, Package package)
    {
        switch (package.type)
        {
            case PackageType.PKG_HANDSHAKE when member.State == ProtocolState.start:
                if (AnswerHandshakes)
                    Handshake(member);
                break;
            case PackageType.PKG_HANDSHAKE_ACK when member.State == ProtocolState.handshaking:
                member.State = ProtocolState.working;
                member.SendPackage(PackageType.PKG_HANDSHAKE_ACK, []);
                break;
            case PackageType.PKG_HEARTBEAT when member.State == ProtocolState.working:
                if (member.AnswerHeartbeats)
                    member.SendPackage(PackageType.PKG_HEARTBEAT, []);
                break;
            case PackageType.PKG_DATA when member.State == ProtocolState.working:
                if (member.Codec!.decodeClientMessage(package.body) is { } message)
                    Route(member, message);
                break;
            default:
                Log.Warning($"Room server ignored package type {(int)package.type} from player {member.PlayerId} in state {member.State}");
                break;
        }
    }

    private void Handshake(RoomMember member)
    {
        var dict = new JsonObject();
        foreach (var (route, code) in RouteCodes)
            dict[route] = code;
        member.Codec = new MessageProtocol((JsonObject)dict.DeepClone(), decodeProtos: new JsonObject(), encodeProtos: new JsonObject(), useCrypto: false);
        member.State = ProtocolState.handshaking;
        var reply = new JsonObject
        {
            ["code"] = 200,
            ["sys"] = new JsonObject
            {
                ["heartbeat"] = Options.HeartbeatSeconds,
                ["dict"] = dict,
                ["protos"] = new JsonObject { ["server"] = new JsonObject(), ["client"] = new JsonObject() },
            },
            ["user"] = new JsonObject { ["playerId"] = member.PlayerId },
        };
        member.SendPackage(PackageType.PKG_HANDSHAKE, Encoding.UTF8.GetBytes(reply.ToJsonString()));
    }

    private void Route(RoomMember member, Message message)
    {
        JsonObject result;
        if (!routes.TryGetValue(message.route, out var handler))
        {
            Log.Warning($"Room server has no handler for route {message.route}");
            result = new JsonObject { ["code"] = 404, ["error"] = $"no route {message.route}" };
        }
        else
        {
            result = handler(member, message);
            result["code"] ??= 200;
        }
        if (message.type == MessageType.MSG_REQUEST
            && member.Codec!.encode(MessageType.MSG_RESPONSE, message.route, message.id, result) is { } bytes)
            member.SendPackage(PackageType.PKG_DATA, bytes);
    }

    private JsonObject JoinRoom(RoomMember member, Message message)
    {
        var roomId = message.data["roomId"] is JsonValue v && v.TryGetValue(out int id) && id > 0 ? id : 1;
        bool created;
        var players = new JsonArray();
        lock (gate)
        {
            member.RoomId = roomId;
            created = !bots.ContainsKey(roomId);
            if (created)
                bots[roomId] = [.. Enumerable.Range(0, Options.BotCount).Select(_ => new RoomBot(nextBotId++, botRandom, Now))];
            foreach (var other in members.Values.Where(m => m.RoomId == roomId))
                players.Add(new JsonObject { ["playerId"] = other.PlayerId, ["bot"] = false });
            foreach (var bot in bots[roomId])
                players.Add(new JsonObject { ["playerId"] = bot.PlayerId, ["bot"] = true });
        }
        if (created)
            member.Push(Protocol.ROOM_CREATE_S2C, new JsonObject { ["roomId"] = roomId });
        PushToRoom(roomId, Protocol.S2C_PLAYER_IN, new JsonObject { ["roomId"] = roomId, ["playerId"] = member.PlayerId, ["players"] = players.DeepClone() });
        return new JsonObject { ["roomId"] = roomId, ["playerId"] = member.PlayerId, ["players"] = players };
    }

    private JsonObject RelayMove(RoomMember member, Message message)
    {
        var data = message.data;
        var push = new JsonObject { ["playerId"] = member.PlayerId };
        foreach (var name in (string[])["dx", "dy", "cx", "cy", "speedX", "speedY", "inWallState", "index"])
        {
            if (data[name] is not JsonValue value || !value.TryGetValue(out long number))
                throw new InvalidDataException($"movement notify member \"{name}\" is {data[name]?.ToJsonString() ?? "missing"}, not an integer");
            push[name] = number;
        }
        push["dt"] = 0;
        member.MovesRelayed++;
        return PushToRoom(member.RoomId, Protocol.S2C_MOVE, push);
    }

    private static JsonObject WithPlayer(RoomMember member, Message message)
    {
        var push = (JsonObject)message.data.DeepClone();
        push["playerId"] = member.PlayerId;
        return push;
    }

    /// <summary>Pushes to every member of the room; an empty result object for the request's response.</summary>
    private JsonObject PushToRoom(int roomId, string route, JsonObject msg)
    {
        if (roomId == 0)
            return new JsonObject { ["code"] = 400, ["error"] = "not in a room" };
        RoomMember[] seated;
        lock (gate) seated = [.. members.Values.Where(m => m.RoomId == roomId)];
        foreach (var member in seated)
            member.Push(route, (JsonObject)msg.DeepClone());
        return new JsonObject();
    }

    private void WalkBots()
    {
        List<(int Room, JsonObject Push)> pushes = [];
        lock (gate)
        {
            var now = Now;
            foreach (var (room, walkers) in bots)
                foreach (var bot in walkers)
                    pushes.Add((room, bot.Step(now)));
        }
        foreach (var (room, push) in pushes)
            PushToRoom(room, Protocol.S2C_MOVE, push);
    }
}
