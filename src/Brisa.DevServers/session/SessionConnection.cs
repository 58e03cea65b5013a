/*
 * Runs one client's session as a small state machine fed by its socket. Start hooks the socket's
 * events; received bytes go through the transporter to processPackage, which acts on a package
 * only in the state it belongs to. A handshake picks the codec and its key, the client's
 * acknowledgement makes the session working, and from then on data packages go to dispatch, which
 * calls the server's handler and encodes the answer. Push may come from other threads, so the
 * fields it shares with the receiving side are volatile.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// The server side of one client session: answers the handshake (with a public key when the client
/// offers Diffie-Hellman), heartbeats and requests, and sends pushes and kicks.
/// </summary>
public sealed class SessionConnection
{
    private readonly SessionServer server;
    private readonly ISessionSocket socket;
    private readonly Transporter transporter;
    private volatile ProtocolState state = ProtocolState.start;
    /// <summary>
    /// Null until a handshake is accepted; set before the state leaves start, so a working session
    /// has one.
    /// </summary>
    private volatile MessageProtocol? codec;
    private volatile bool silent;

    internal SessionConnection(SessionServer server, ISessionSocket socket)
    {
        this.server = server;
        this.socket = socket;
        transporter = new Transporter(socket, processPackage);
    }

    /// <summary>start: waiting for the handshake; handshaking: waiting for its acknowledgement; working; closed.</summary>
    public ProtocolState State => state;

    /// <summary>Whether the client asked for encrypted bodies.</summary>
    public bool UsesCrypto => codec?.UseCrypto ?? false;

    internal void Start()
    {
        // Subscribing comes before the state check, so a close that happened earlier is still
        // noticed. One that falls between the two can run onClosed twice, so its steps must bear
        // repeating.
        socket.Closed += onClosed;
        socket.BinaryReceived += transporter.endReceive;
        if (socket.State == NetWorkState.CLOSED)
            onClosed();
    }

    /// <summary>Sends a push; compressRoute false sends the route as text even when it has a code.</summary>
    public void Push(string route, JsonObject msg, bool compressRoute = true)
    {
        // Outside the working state the push is dropped, not queued, and the caller isn't told.
        if (state == ProtocolState.working && codec?.encode(MessageType.MSG_PUSH, route, 0, msg, compressRoute) is { } bytes)
            sendPackage(PackageType.PKG_DATA, bytes);
    }

    /// <summary>Sends a kick package, then closes the transport.</summary>
    public async Task Kick(string reason = "kick")
    {
        var body = Encoding.UTF8.GetBytes(new JsonObject { ["reason"] = reason }.ToJsonString());
        // Awaited so that the kick is handed to the socket before the close, after which sends may
        // be refused.
        await sendPackage(PackageType.PKG_KICK, body);
        Close();
    }

    /// <summary>From now on ignores every package (no heartbeat or response goes out).</summary>
    public void GoSilent() => silent = true;

    public void Close() => socket.Close();

    private Task<bool> sendPackage(PackageType type, byte[] body) => transporter.send(PackageProtocol.encode(type, body));

    private void onClosed()
    {
        state = ProtocolState.closed;
        transporter.close();
        server.Remove(this);
    }

    private void processPackage(byte[] bytes)
    {
        // Only incoming packages are ignored; Push and Kick still send.
        if (silent)
            return;
        try
        {
            var package = PackageProtocol.decode(bytes);
            switch (package.type)
            {
                case PackageType.PKG_HANDSHAKE when state == ProtocolState.start:
                    processHandshake(package.body);
                    break;
                case PackageType.PKG_HANDSHAKE_ACK when state == ProtocolState.handshaking:
                    // Set before Completed, so that a push made from there isn't dropped.
                    state = ProtocolState.working;
                    server.Completed(this);
                    break;
                case PackageType.PKG_HEARTBEAT when state == ProtocolState.working:
                    sendPackage(PackageType.PKG_HEARTBEAT, []);
                    break;
                case PackageType.PKG_DATA when state == ProtocolState.working:
                    if (codec!.decodeClientMessage(package.body) is { } message)
                        dispatch(message);
                    break;
                default:
                    Log.Warning($"Session server ignored package type {(int)package.type} in state {state}");
                    break;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            // A package that can't be parsed is skipped and the connection stays open; other
            // exception types go on to the caller.
            Log.Warning($"Session server dropped package: {e.Message}");
        }
    }

    private void processHandshake(byte[] body)
    {
        var options = server.Options;
        var request = MessageProtocol.parseObject(body, "handshake request");
        if (options.BadHandshake || request["sys"] is not JsonObject sys)
        {
            // The state stays start, so the client can offer another handshake on this connection.
            sendJson(PackageType.PKG_HANDSHAKE, new JsonObject { ["code"] = 500 });
            return;
        }

        // Three cases follow: no text key leaves bodies plain; the fixed key encrypts with
        // DefaultKey and sends no pubkey; another key goes through agree, whose public key goes
        // back in the reply.
        var key = sys["key"] is JsonValue k && k.GetValueKind() == JsonValueKind.String ? k.GetValue<string>() : null;
        string? pubkey = null;
        string incomingKey = SessionSettings.Current.DefaultKey;
        if (key != null && key != SessionSettings.Current.FixedHandshakeKey)
        {
            try { (pubkey, incomingKey) = agree(key); }
            catch (InvalidDataException e)
            {
                Log.Warning($"Session server refused handshake key: {e.Message}");
                sendJson(PackageType.PKG_HANDSHAKE, new JsonObject { ["code"] = 500 });
                return;
            }
        }

        MessageProtocol newCodec;
        JsonObject replySys;
        // Read under one lock, so that the codec and the reply describe the same routes and
        // protos.
        lock (server.OptionsGate)
        {
            var dict = new JsonObject();
            foreach (var (route, code) in options.Dict)
                dict[route] = code;
            newCodec = new MessageProtocol(dict, decodeProtos: options.ClientProtos, encodeProtos: options.ServerProtos, useCrypto: key != null);
            // The protos are cloned because a JsonNode can have only one parent; attaching the
            // shared ones would fail at the next handshake.
            replySys = new JsonObject
            {
                ["heartbeat"] = options.HeartbeatSeconds,
                ["dict"] = dict,
                ["protos"] = new JsonObject
                {
                    ["server"] = options.ServerProtos.DeepClone(),
                    ["client"] = options.ClientProtos.DeepClone(),
                },
            };
        }
        if (key != null)
            newCodec.UpdateIncomingKey(incomingKey);
        codec = newCodec;
        if (pubkey != null)
            replySys["pubkey"] = pubkey;
        // Set before the reply goes out, or a quick acknowledgement could arrive in state start
        // and be ignored.
        state = ProtocolState.handshaking;
        JsonNode user;
        lock (server.OptionsGate) user = options.User.DeepClone();
        sendJson(PackageType.PKG_HANDSHAKE, new JsonObject { ["code"] = 200, ["sys"] = replySys, ["user"] = user });
    }

    /// <summary>Our public key and the client's body key from a "public,prime,generator" text.</summary>
    private static (string pubkey, string incomingKey) agree(string key)
    {
        var parts = key.Split(',');
        if (parts.Length != 3)
            throw new InvalidDataException($"key has {parts.Length} comma-separated parts, expected 3");
        var dh = SharedKeyMaker.CreateDiffieHellman();
        // Both sides must use the same prime and generator, or their secrets would differ and
        // bodies couldn't be decoded.
        if (DiffieHellman.FromBase64(parts[1]) != dh.Prime || DiffieHellman.FromBase64(parts[2]) != dh.Generator)
            throw new InvalidDataException("key names a group other than the session's");
        dh.GenerateKeyPair();
        // The body key is the secret's Base64 text in upper case, so the client must derive it the
        // same way.
        return (dh.PublicKeyBase64, dh.ComputeSecretBase64(parts[0]).ToUpperInvariant());
    }

    private void dispatch(Message message)
    {
        var handler = server.FindHandler(message.route);
        JsonObject? result;
        if (handler == null)
        {
            Log.Warning($"Session server has no handler for route {message.route}");
            result = new JsonObject { ["code"] = 404, ["error"] = $"no route {message.route}" };
        }
        else
        {
            // A null result becomes {} and an exception becomes code 500, so a request can still
            // be answered and the session goes on.
            try { result = handler(this, message) ?? new JsonObject(); }
            catch (Exception e)
            {
                Log.Exception(e);
                result = new JsonObject { ["code"] = 500, ["error"] = e.Message };
            }
        }
        // Other message types get no answer; their result, such as a 404, is discarded.
        if (message.type == MessageType.MSG_REQUEST
            && codec!.encode(MessageType.MSG_RESPONSE, message.route, message.id, result) is { } bytes)
            sendPackage(PackageType.PKG_DATA, bytes);
    }

    private void sendJson(PackageType type, JsonObject msg) => sendPackage(type, Encoding.UTF8.GetBytes(msg.ToJsonString()));
}
