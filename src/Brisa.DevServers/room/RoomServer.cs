/*
 * Runs the room's two sources of activity, network events and a bot timer, over one shared table
 * of members and bots. A KCP message goes to Received, which splits it into packages, then to
 * Handle, which checks them against the member's handshake state, and data packages go on to Route
 * and a handler. What the handler returns becomes the response if the client sent a request, while
 * PushToRoom carries news to the whole room. The timer and the listener's callbacks can run on
 * different threads, so shared tables are touched under a lock and messages are sent after it is
 * released. Start sets both sources going and Dispose stops them.
 */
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
/// movement checked against the map's walls and the player's speed and pushed as "onMove", and walking bots in every room.
/// </summary>
public sealed class RoomServer : IDisposable
{
    /// <summary>Fixed-point scale of coordinates, velocities and times in movement messages.</summary>
    public const int FLOAT_CHANGE = 100000;

    /// <summary>Route codes announced in the handshake; the movement routes travel compressed.</summary>
    private static readonly (string Route, int Code)[] RouteCodes = [(Protocol.C2S_MOVE, 1), (Protocol.S2C_MOVE, 2)];

    private readonly KcpListener listener;
    /// <summary>
    /// Guards members, bots, the two id counters and botRandom. Random is not thread-safe, and both
    /// joining (which places bots) and the timer (which turns them) draw from it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<KcpPeer, RoomMember> members = new();
    /// <summary>
    /// Bots by room id. The key doubles as the record that a room exists, so a room configured with
    /// no bots still gets an entry with an empty list.
    /// </summary>
    private readonly Dictionary<int, List<RoomBot>> bots = new();
    private readonly Dictionary<string, Func<RoomMember, Message, JsonObject>> routes;
    private readonly Random botRandom;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Timer? botTimer;
    private int nextPlayerId = 1;
    /// <summary>
    /// Bot ids travel in the same playerId field as client ids, which count up from 1; the join
    /// list tells the two kinds apart by its "bot" flag.
    /// </summary>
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
        // A handler returns a fresh object, because Route writes the result code into it and may
        // send it as the response. Pushes made inside a handler therefore leave before that
        // response. The table is filled after the listener is built, which relies on no message
        // arriving before Start.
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
        // Copied under the lock so a caller can enumerate the list while clients come and go; the
        // members in it are the live objects.
        get { lock (gate) return [.. members.Values]; }
    }

    /// <summary>Starts the KCP thread and the bots' walk.</summary>
    public void Start()
    {
        listener.Start();
        // The due time equals the period, so bots take their first step one BotTick after Start,
        // not at once.
        botTimer = new Timer(_ => WalkBots(), null, Options.BotTick, Options.BotTick);
    }

    public void Dispose()
    {
        // The timer goes first, so no new tick is scheduled to push through a disposed listener.
        // It is null when Start was never called.
        botTimer?.Dispose();
        listener.Dispose();
    }

    /// <summary>
    /// The "onMove" push: player id, direction, position and velocity in fixed point, the wall state, whether the
    /// position is the client's own, the movement's index and the server time since the move, in fixed-point seconds.
    /// </summary>
    public static JsonObject MovePush(int playerId, double dx, double dy, double cx, double cy, double speedX, double speedY,
        long inWallState, bool isCorrectByClient, long index, double secondsSince) =>
        MovePush(playerId, Fixed(dx), Fixed(dy), Fixed(cx), Fixed(cy), Fixed(speedX), Fixed(speedY), inWallState, isCorrectByClient, index, Fixed(Math.Max(secondsSince, 0)));

    /// <summary>The "onMove" push from values already in fixed point.</summary>
    public static JsonObject MovePush(int playerId, long dx, long dy, long cx, long cy, long speedX, long speedY,
        long inWallState, bool isCorrectByClient, long index, long dt) => new()
        {
            ["playerId"] = playerId,
            ["dx"] = dx,
            ["dy"] = dy,
            ["cx"] = cx,
            ["cy"] = cy,
            ["speedX"] = speedX,
            ["speedY"] = speedY,
            ["inWallState"] = inWallState,
            ["isCorrectByClient"] = isCorrectByClient,
            ["index"] = index,
            ["dt"] = dt,
        };

    /// <summary>
    /// The push answering a client's movement: its own numbers when the server took them, else the server's
    /// position and velocity; direction, wall state and index as sent, and no time since (the move is now).
    /// </summary>
    public static JsonObject MovePush(int playerId, MoveNotify notify, MoveVerdict verdict) => verdict.IsCorrectByClient
        ? MovePush(playerId, notify.Dx, notify.Dy, notify.Cx, notify.Cy, notify.SpeedX, notify.SpeedY, notify.InWallState, true, notify.Index, 0)
        : MovePush(playerId, notify.Dx, notify.Dy, Fixed(verdict.Position.X), Fixed(verdict.Position.Y),
            Fixed(verdict.Velocity.X), Fixed(verdict.Velocity.Y), notify.InWallState, false, notify.Index, 0);

    /// <summary>
    /// The cast cuts toward zero and does not round: 1.234567 becomes 123456 and -1.234567 becomes
    /// -123456.
    /// </summary>
    private static long Fixed(double value) => (long)(value * FLOAT_CHANGE);

    /// <summary>
    /// Seconds since this server was built, from a monotonic clock that system time changes do not
    /// move. Bots and client movements are both timed by it, so values from another clock must not
    /// be mixed in.
    /// </summary>
    private double Now => clock.Elapsed.TotalSeconds;

    private void Accepted(KcpPeer peer)
    {
        lock (gate) members[peer] = new RoomMember(peer, nextPlayerId++) { AnswerHeartbeats = AnswerHeartbeats };
    }

    private void Closed(KcpPeer peer)
    {
        RoomMember? member;
        // Removing the member before the push below keeps the leaver out of its own "player out"
        // broadcast. A peer with no entry, such as one closed twice, ends here. A member that
        // never joined has room 0, so nobody is told.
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
        // One KCP message may hold several packages. The try sits inside the loop so that a
        // malformed one is logged and dropped while those after it are still handled.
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
        // The state moves from start to handshaking to working, and the guards enforce that order.
        // A package that comes at the wrong time, such as data before the acknowledgement or a
        // second handshake, matches no guarded case and is logged by the default.
        switch (package.type)
        {
            case PackageType.PKG_HANDSHAKE when member.State == ProtocolState.start:
                // With answers off the state stays at start, so a later handshake can still
                // succeed once they are turned on.
                if (AnswerHandshakes)
                    Handshake(member);
                break;
            case PackageType.PKG_HANDSHAKE_ACK when member.State == ProtocolState.handshaking:
                member.State = ProtocolState.working;
                member.SendPackage(PackageType.PKG_HANDSHAKE_ACK, []);
                break;
            case PackageType.PKG_HEARTBEAT when member.State == ProtocolState.working:
                // Tested inside the case, not in its guard, so an unanswered heartbeat does not
                // fall to the default and log a warning.
                if (member.AnswerHeartbeats)
                    member.SendPackage(PackageType.PKG_HEARTBEAT, []);
                break;
            case PackageType.PKG_DATA when member.State == ProtocolState.working:
                // Codec is set here because Handshake creates it before the state leaves start. A
                // message that decodes to null is skipped.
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
        // The codec must use the same route codes and empty protos that the reply announces, or
        // the two ends would read messages differently. It gets a clone because dict itself
        // becomes part of the reply.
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
            // Keeps a code the handler has set, such as 400 from PushToRoom for a member without a
            // room; otherwise the result counts as 200.
            result["code"] ??= 200;
        }
        // A notify gets no response, so its result, even an error, is discarded here. The
        // request's id is echoed for the client to match the two.
        if (message.type == MessageType.MSG_REQUEST
            && member.Codec!.encode(MessageType.MSG_RESPONSE, message.route, message.id, result) is { } bytes)
            member.SendPackage(PackageType.PKG_DATA, bytes);
    }

    private JsonObject JoinRoom(RoomMember member, Message message)
    {
        // A missing, non-integer or non-positive id falls back to room 1, so {"roomId": -3} joins
        // room 1. This keeps 0 free to mean "no room".
        var roomId = message.data["roomId"] is JsonValue v && v.TryGetValue(out int id) && id > 0 ? id : 1;
        bool created;
        var players = new JsonArray();
        lock (gate)
        {
            member.RoomId = roomId;
            // Leaving does not remove the entry, so this is true for the first join of a room and
            // false for later ones, even if the room emptied in between.
            created = !bots.ContainsKey(roomId);
            if (created)
                bots[roomId] = [.. Enumerable.Range(0, Options.BotCount).Select(_ => new RoomBot(nextBotId++, botRandom, Options.Walls, Options.Limits, Now))];
            // The joining member's RoomId was set above, so the list includes the member itself.
            foreach (var other in members.Values.Where(m => m.RoomId == roomId))
                players.Add(new JsonObject { ["playerId"] = other.PlayerId, ["bot"] = false });
            foreach (var bot in bots[roomId])
                players.Add(new JsonObject { ["playerId"] = bot.PlayerId, ["bot"] = true });
        }
        if (created)
            member.Push(Protocol.ROOM_CREATE_S2C, new JsonObject { ["roomId"] = roomId });
        // A JSON node can have one parent only, and the same list also goes into the returned
        // result, so the push takes a clone.
        PushToRoom(roomId, Protocol.S2C_PLAYER_IN, new JsonObject { ["roomId"] = roomId, ["playerId"] = member.PlayerId, ["players"] = players.DeepClone() });
        return new JsonObject { ["roomId"] = roomId, ["playerId"] = member.PlayerId, ["players"] = players };
    }

    private JsonObject RelayMove(RoomMember member, Message message)
    {
        var notify = MoveNotify.Read(message.data);
        // Created on the first movement and kept, since later moves are judged against the state
        // it holds.
        member.Motion ??= new PlayerMotion(Options.Walls, Options.Limits);
        var verdict = member.Motion.Move(notify.Position, notify.Velocity, Now);
        member.MovesRelayed++;
        // The sender is in the room too and receives this push, which is how it learns that its
        // position was corrected.
        return PushToRoom(member.RoomId, Protocol.S2C_MOVE, MovePush(member.PlayerId, notify, verdict));
    }

    private static JsonObject WithPlayer(RoomMember member, Message message)
    {
        // The server's id replaces one the client may have sent: {"playerId": 9} from player 4
        // goes out with playerId 4.
        var push = (JsonObject)message.data.DeepClone();
        push["playerId"] = member.PlayerId;
        return push;
    }

    /// <summary>Pushes to every member of the room; an empty result object for the request's response.</summary>
    private JsonObject PushToRoom(int roomId, string route, JsonObject msg)
    {
        // Without this check, room 0 would match every member that has not joined a room yet.
        if (roomId == 0)
            return new JsonObject { ["code"] = 400, ["error"] = "not in a room" };
        RoomMember[] seated;
        // Takes a snapshot under the lock and sends outside it. A member that closes in between is
        // no longer in the working state, so its Push returns false, which is ignored.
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
            // One time for the whole tick, so all bots advance to the same moment. Their pushes
            // are collected here and sent once the lock is free.
            var now = Now;
            foreach (var (room, walkers) in bots)
                foreach (var bot in walkers)
                    pushes.Add((room, bot.Step(now)));
        }
        foreach (var (room, push) in pushes)
            PushToRoom(room, Protocol.S2C_MOVE, push);
    }
}
