using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.Protobuf;

namespace Marlo.MarloLib;

/// <summary>
/// The client's protocol driver over one transport: handshake, heartbeat, kick and data packages.
/// Packages arrive on the receive thread; messages are sent from the caller's thread. A handshake
/// without a valid reply within the connection's time-out fails the connection.
/// </summary>
public sealed class Protocol
{
    private const string HandshakeError = "Handshake error! Please check your handshake config.";

    private volatile MessageProtocol? messageProtocol;
    private volatile ProtocolState state;
    private readonly Transporter transporter;
    private readonly HandShakeService handshake;
    private volatile HeartBeatService? heartBeatService;
    private readonly HandshakeWatch handshakeWatch = new();
    private readonly IProtocolConnection pc;
    private readonly Lock lifecycle = new();

    public Protocol(IProtocolConnection pc, ISessionSocket wsocket)
    {
        this.pc = pc;
        transporter = new Transporter(wsocket, processMessage);
        handshake = new HandShakeService(this);
        state = ProtocolState.start;
    }

    public ProtocolState State => state;

    /// <summary>The reassembler the owner feeds with received binary messages.</summary>
    public Transporter Transporter => transporter;

    /// <summary>The codec created by the handshake, or null before it.</summary>
    public MessageProtocol? MessageProtocol => messageProtocol;

    /// <summary>The heartbeat created by the handshake, or null before it.</summary>
    public HeartBeatService? HeartBeatService => heartBeatService;

    /// <summary>Sends the handshake request and waits for the reply, at most the connection's handshake time-out.</summary>
    public void start(JsonObject? user, Action<JsonObject>? callback)
    {
        // The state changes first: a reply may arrive on the receive thread before the send returns.
        lock (lifecycle)
        {
            if (state == ProtocolState.closed)
                return;
            state = ProtocolState.handshaking;
            handshakeWatch.Start(pc.HandshakeTimeout, pc.Clock, handshakeExpired);
        }
        handshake.request(user, callback);
    }

    /// <summary>Feeds one received binary transport message to the reassembler (receive thread).</summary>
    public void receive(byte[] data)
    {
        handshakeWatch.NoteFrame(data);
        transporter.endReceive(data);
    }

    /// <summary>Takes note of a text transport message, which the protocol does not use (receive thread).</summary>
    public void receiveText(string text) => handshakeWatch.NoteText(text);

    /// <summary>A request (id ≠ 0) or notify (id = 0); dropped unless the handshake is done.</summary>
    public void send(string route, uint id, JsonObject msg)
    {
        if (state == ProtocolState.working && messageProtocol is { } codec)
            sendData(codec.encode(route, id, msg));
    }

    public void send(string route, uint id, string msg)
    {
        if (state == ProtocolState.working && messageProtocol is { } codec)
            sendData(codec.encode(route, id, msg));
    }

    /// <summary>A notify.</summary>
    public void send(string route, JsonObject msg) => send(route, 0, msg);

    public void send(string route, string msg) => send(route, 0, msg);

    /// <summary>An empty-bodied package; dropped once closed.</summary>
    public void send(PackageType type) => send(type, Array.Empty<byte>());

    /// <summary>A package with a JSON object body.</summary>
    public void send(PackageType type, JsonObject msg) => send(type, JsonBodyEncoder.ToUtf8(msg));

    public void send(PackageType type, byte[] body)
    {
        if (state == ProtocolState.closed)
            return;
        byte[] package;
        try { package = PackageProtocol.encode(type, body); }
        catch (InvalidDataException e)
        {
            Log.Error($"Package of type {type} not sent: {e.Message}");
            return;
        }
        transporter.send(package);
    }

    private void sendData(byte[]? message)
    {
        if (message != null)
            send(PackageType.PKG_DATA, message);
    }

    /// <summary>Handles one whole package; malformed ones are dropped with a warning.</summary>
    public void processMessage(byte[] bytes)
    {
        try
        {
            var package = PackageProtocol.decode(bytes);
            handshakeWatch.NotePackage(package.type, bytes.Length);
            switch (package.type)
            {
                case PackageType.PKG_HANDSHAKE:
                    if (state != ProtocolState.handshaking)
                        return;
                    processHandshakeData(package.body);
                    break;
                case PackageType.PKG_HEARTBEAT:
                    if (state == ProtocolState.working)
                        heartBeatService?.resetTimeout();
                    break;
                case PackageType.PKG_DATA:
                    if (state != ProtocolState.working)
                        return;
                    heartBeatService?.resetTimeout();
                    if (messageProtocol?.decode(package.body) is { } message)
                        pc.processMessage(message);
                    break;
                case PackageType.PKG_KICK:
                    connectionLost();
                    break;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Log.Warning($"Dropped package: {e.Message}");
        }
    }

    private void processHandshakeData(byte[] body)
    {
        JsonObject? data;
        try { data = MessageProtocol.parseObject(body, "handshake reply"); }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Log.Warning($"Handshake reply refused: {e.Message}");
            handshakeWatch.NoteRefusedReply(e is JsonException ? "not JSON" : e.Message);
            Log.Error(HandshakeError);
            return;
        }
        if (data["sys"] is not JsonObject sys || !IsCode200(data["code"]))
        {
            handshakeWatch.NoteRefusedReply(data["sys"] is JsonObject ? "its code is not 200" : "no \"sys\" object");
            Log.Error(HandshakeError);
            return;
        }

        var dict = sys["dict"] as JsonObject ?? new JsonObject();
        var protos = sys["protos"] as JsonObject;
        var serverProtos = protos?["server"] as JsonObject ?? new JsonObject();
        var clientProtos = protos?["client"] as JsonObject ?? new JsonObject();
        bool useCrypto = pc.isUseCrypto;
        var codec = new MessageProtocol(dict, serverProtos, clientProtos, useCrypto);

        if (useCrypto && !pc.isUseFixedKey && sys["pubkey"] is JsonValue pub
            && pub.GetValueKind() == JsonValueKind.String && pub.GetValue<string>() is { Length: > 0 } pubkey)
        {
            string secret;
            try { secret = pc.GenerateSecretKey(pubkey); }
            catch (InvalidDataException e)
            {
                // Without the shared key the server could not read a single body.
                Log.Warning($"Handshake reply refused: {e.Message}");
                handshakeWatch.NoteRefusedReply(e.Message);
                Log.Error(HandshakeError);
                return;
            }
            if (secret.Length > 0)
                codec.UpdateKey(secret.ToUpperInvariant());
        }

        int seconds = Util.tryGetNumber(sys["heartbeat"], out double value) ? (int)Math.Clamp(Math.Floor(value), 0, int.MaxValue) : 0;
        messageProtocol = codec;
        var heartbeat = new HeartBeatService(seconds, this);
        lock (lifecycle)
        {
            // Closed, or timed out while this reply was read.
            if (state != ProtocolState.handshaking)
                return;
            handshakeWatch.Stop();
            heartBeatService = heartbeat;
            heartbeat.start();
        }

        handshake.ack();
        state = ProtocolState.working;
        heartbeat.resetTimeout();
        handshake.invokeCallback(data["user"] as JsonObject ?? new JsonObject());
    }

    private static bool IsCode200(JsonNode? code) => Util.tryGetNumber(code, out double n) && n == 200;

    /// <summary>Stops assembling, sending, heartbeats and the handshake deadline.</summary>
    public void close()
    {
        transporter.close();
        lock (lifecycle)
        {
            state = ProtocolState.closed;
            heartBeatService?.stop();
            handshakeWatch.Stop();
        }
    }

    /// <summary>The deadline of handshake <paramref name="started"/> passed (timer thread): close and fail the connection with what arrived.</summary>
    private void handshakeExpired(int started)
    {
        string summary;
        lock (lifecycle)
        {
            if (state != ProtocolState.handshaking || !handshakeWatch.IsRunning(started))
                return;
            summary = handshakeWatch.Summary();
            state = ProtocolState.closed;
            handshakeWatch.Stop();
        }
        close();
        pc.ConnectionFailed(summary);
    }

    public bool IsUseCrypto() => pc.isUseCrypto;

    /// <summary>The "key" text of the handshake request: the fixed key, or a fresh Diffie-Hellman public text.</summary>
    internal string HandshakeKey()
    {
        if (pc.isUseFixedKey)
            return SessionSettings.Current.FixedHandshakeKey;
        pc.GenerateClientKey(out _, out var publicText);
        return publicText;
    }

    /// <summary>The session ended (kick or silence): close the transport, publish CLOSED, close.</summary>
    internal void connectionLost()
    {
        pc.Dispose();
        pc.NetWorkChanged(NetWorkState.CLOSED);
        close();
    }
}
