using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Launch;
using Brisa.Host.Net.Protocol;
using Brisa.Host.Net.Session;
using Brisa.Lua;
using Brisa.Lua.Binding;

namespace Marlo.MarloLib;

/// <summary>
/// One game-server session over a WebSocket: owns the socket and the protocol driver, queues every
/// incoming message as JSON text, holds the encryption switches and calls the scripts back.
/// Socket, timer and protocol notifications are queued and reach the callbacks only through
/// <see cref="DeliverEvents"/>, which the owner calls on the main thread.
/// </summary>
[LuaBinding]
public sealed class MarloClient
{
    /// <summary>How long a connect attempt may take.</summary>
    public static readonly TimeSpan WaitTime = TimeSpan.FromSeconds(3);

    /// <summary>The routes whose replies announce whether the next handshake is encrypted.</summary>
    public const string RouterEntryRoute = "gate.gateHandler.routerEntry";
    public const string SpecialRoute = "gate.gateHandler.specialRoute";

    /// <summary>Queue length at which, and at every further multiple of it, a growing backlog is logged.</summary>
    public const int QueueWarningStep = 1000;

    private static bool useFixedKey { get => HostState.Current.UseFixedKey; set => HostState.Current.UseFixedKey = value; }

    private readonly Queue<string> messageDataQueue = new();
    private readonly ConcurrentQueue<(string Name, Action Call)> pending = new();
    private readonly Lock stateGate = new();
    private readonly Lock keyGate = new();
    private readonly JsonObject emptyMsg = new();
    private volatile bool useCrypto;
    private volatile NetWorkState state = NetWorkState.CLOSED;
    private volatile Link? link;
    private DiffieHellman? clientPrivateKey;
    private int disposedFlag;
    private uint nextReqId = 1;

    /// <summary>Called when the WebSocket opens.</summary>
    public Action? onOpen;

    /// <summary>Receives one queued message as JSON text.</summary>
    public Action<string>? onMessage;

    /// <summary>Called when the WebSocket closes.</summary>
    public Action? onClose;

    /// <summary>Called on a WebSocket error.</summary>
    public Action? onError;

    /// <summary>Called after a successful handshake.</summary>
    public Action? onHandShake;

    /// <summary>Raised with every published state, on the main thread in the order published.</summary>
    public event Action<NetWorkState>? NetWorkStateChangedEvent;

    /// <summary>Fixed-key mode of the key agreement; one value for every connection of the process.</summary>
    public bool isUseFixedKey
    {
        get => useFixedKey;
        set => useFixedKey = value;
    }

    /// <summary>Encrypt bodies in the next handshake's codec and send a key in the handshake.</summary>
    public bool isUseCrypto
    {
        get => useCrypto;
        set => useCrypto = value;
    }

    /// <summary>The last published state.</summary>
    public NetWorkState netWorkState => state;

    /// <summary>How long a handshake waits for the server's reply before the session fails; the session settings' value unless set.</summary>
    [LuaIgnore]
    public TimeSpan HandshakeTimeout { get; set; } = SessionSettings.Current.HandshakeTimeout;

    /// <summary>Whether <see cref="Dispose"/> closed the connection since the last handshake start.</summary>
    public bool disposed => Volatile.Read(ref disposedFlag) != 0;

    /// <summary>Id of the next request.</summary>
    public uint reqId => Volatile.Read(ref nextReqId);

    /// <summary>The protocol driver of the current connection attempt.</summary>
    public Protocol? protocol => link?.Protocol;

    /// <summary>Messages waiting for <see cref="GetMsg"/> or <see cref="notifyLua"/>.</summary>
    public int QueuedMessages
    {
        get { lock (messageDataQueue) return messageDataQueue.Count; }
    }

    /// <summary>
    /// The WebSocket. Replacing it unsubscribes and closes the previous one first, so that no event
    /// of an old socket reaches the new protocol.
    /// </summary>
    public SessionWebSocket? wsocket
    {
        get => link?.Socket;
        set
        {
            Link? old;
            lock (stateGate)
            {
                old = link;
                if (old?.Socket == value)
                    return;
                link = value == null ? null : new Link(this, value);
            }
            old?.Detach();
            old?.Protocol?.close();
            old?.Socket.Close();
            link?.Attach();
        }
    }

    /// <summary>Creates the WebSocket for <paramref name="url"/> (no sub-protocols, 3 s wait); does not connect.</summary>
    public void initWebsocket2(string url) => wsocket = new SessionWebSocket(url, [], WaitTime);

    /// <summary>
    /// Connects synchronously, creates this attempt's protocol, publishes OPEN and calls
    /// <paramref name="callback"/>. A refused or timed-out connection publishes CLOSED (through the
    /// socket's error and close events) and does not call back. <paramref name="ws"/> is not used.
    /// </summary>
    public void initClient(object? ws, Action? callback)
    {
        try
        {
            var current = link ?? throw new InvalidOperationException("no WebSocket: call initWebsocket2 first");
            if (current.Socket.State == NetWorkState.OPEN)
                return;
            if (!current.Socket.CanConnect)
                throw new InvalidOperationException($"the WebSocket to {current.Socket.Url} was used before; call initWebsocket2 for a new one");
            NetWorkChanged(NetWorkState.CONNECTING);
            // The protocol exists before the socket opens, so nothing the server sends can miss it.
            var previous = current.Protocol;
            current.Protocol = new Protocol(current, current.Socket);
            previous?.close();
            if (!current.Socket.Connect())
                return;
            NetWorkChanged(NetWorkState.OPEN);
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"initClient err : {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Starts the handshake with an empty user object.</summary>
    public bool connect() => connect((JsonObject?)null, null);

    /// <summary>Starts the handshake with the user object given as JSON text (nil: empty).</summary>
    public bool connect(string? user) => ParseUser(user, out var parsed) && connect(parsed, null);

    /// <summary>Starts the handshake; the script function receives the reply's user object as JSON text on the main thread.</summary>
    public bool connect(LuaFunction handshakeCallback) => connect((JsonObject?)null, ScriptCallback(handshakeCallback));

    /// <summary>Starts the handshake with a user object as JSON text and a script callback.</summary>
    public bool connect(string? user, LuaFunction handshakeCallback) =>
        ParseUser(user, out var parsed) && connect(parsed, ScriptCallback(handshakeCallback));

    /// <summary>Starts the handshake; a host callback runs on the receive thread with the reply's user object.</summary>
    [LuaIgnore]
    public bool connect(Action<JsonObject> handshakeCallback) => connect(null, handshakeCallback);

    /// <summary>
    /// Starts the handshake; false (and an error log) when the socket is not open or sending fails.
    /// Without a valid reply within <see cref="HandshakeTimeout"/> the session fails as a refused
    /// connection does: an error log saying what arrived instead, CLOSED, onError, then onClose.
    /// </summary>
    [LuaIgnore]
    public bool connect(JsonObject? user, Action<JsonObject>? handshakeCallback)
    {
        try
        {
            var current = link;
            if (current?.Protocol is not { } p || current.Socket.State != NetWorkState.OPEN)
                throw new InvalidOperationException($"the WebSocket is not open (state {state})");
            Volatile.Write(ref disposedFlag, 0);
            p.start(user, handshakeCallback);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"connect err : {e.Message}");
            return false;
        }
    }

    /// <summary>Sends a request with the next id; false when it was dropped (not open, or handshake unfinished).</summary>
    public bool request(string route, string? msg) => Send(route, true, (p, id) => p.send(route, id, msg ?? "{}"));

    public bool request(string route, JsonObject msg) => Send(route, true, (p, id) => p.send(route, id, msg));

    /// <summary>As <see cref="request(string, string)"/>; <paramref name="action"/> is not used: responses arrive through the queue.</summary>
    public bool request(string route, string? msg, LuaFunction? action) => request(route, msg);

    public bool request(string route, JsonObject msg, LuaFunction? action) => request(route, msg);

    /// <summary>Sends a request with an empty body.</summary>
    public bool request(string route, LuaFunction? action) => request(route, emptyMsg);

    /// <summary>Sends a notify (id 0); false when it was dropped.</summary>
    public bool notify(string route, string? msg) => Send(route, false, (p, _) => p.send(route, msg ?? "{}"));

    public bool notify(string route, JsonObject msg) => Send(route, false, (p, _) => p.send(route, msg));

    /// <summary>Removes and returns the oldest queued message, or null.</summary>
    public string? GetMsg()
    {
        lock (messageDataQueue)
            return messageDataQueue.TryDequeue(out var text) ? text : null;
    }

    /// <summary>Passes the oldest queued message to <see cref="onMessage"/> when it is set.</summary>
    public void notifyLua()
    {
        var callback = onMessage;
        if (callback == null || GetMsg() is not { } text)
            return;
        Call("onMessage", () => callback(text));
    }

    /// <summary>Calls <see cref="onHandShake"/> when set.</summary>
    public void OnHandShake()
    {
        if (onHandShake is { } callback)
            Call("onHandShake", callback);
    }

    /// <summary>The last published state as an integer.</summary>
    public int getNetworkSate() => (int)state;

    /// <summary>Draws a new private exponent: its Base64, and "public,prime,generator" in Base64.</summary>
    public void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey)
    {
        lock (keyGate)
        {
            var dh = this.clientPrivateKey ??= SharedKeyMaker.CreateDiffieHellman();
            dh.GenerateKeyPair();
            clientPrivateKey = dh.PrivateKeyBase64;
            clientPublicKey = dh.PublicText;
        }
    }

    /// <summary>Base64 of the shared secret with the server's Base64 key, once per key pair; "" without one.</summary>
    public string GenerateSecretKey(string serverPublicKey)
    {
        lock (keyGate)
        {
            if (clientPrivateKey is not { } dh)
                return "";
            try { return dh.ComputeSecretBase64(serverPublicKey); }
            finally { clientPrivateKey = null; }
        }
    }

    /// <summary>Turns encryption off for the next handshake.</summary>
    public void resetCrypto() => isUseCrypto = false;

    /// <summary>Dispose, then publish CLOSED.</summary>
    public void disconnect()
    {
        Dispose();
        NetWorkChanged(NetWorkState.CLOSED);
    }

    /// <summary>Closes the protocol and the WebSocket once and marks the connection disposed.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposedFlag, 1) != 0)
            return;
        var current = link;
        try
        {
            current?.Protocol?.close();
            current?.Socket.Close();
        }
        catch (Exception e)
        {
            Log.Warning($"Closing the session to {current?.Socket.Url} failed: {e.Message}");
        }
    }

    /// <summary>Publishes a state: stored at once, announced to the subscribers by the next delivery.</summary>
    [LuaIgnore]
    public void NetWorkChanged(NetWorkState state)
    {
        lock (stateGate)
        {
            this.state = state;
            Post("NetWorkStateChangedEvent", () => RaiseStateChanged(state));
        }
    }

    /// <summary>Takes a decoded message (receive thread): adds "route" and "type", applies the gate's encryption switch, queues its text.</summary>
    [LuaIgnore]
    public void processMessage(Message message)
    {
        var data = message.data;
        data["route"] = message.route;
        data["type"] = (int)message.type;
        if (message.route is RouterEntryRoute or SpecialRoute
            && protocol?.MessageProtocol is { UseCrypto: false }
            && data["info"] is JsonObject info && info.ContainsKey("rsa"))
            isUseCrypto = info["rsa"] is JsonObject rsa && rsa.ContainsKey("prime");
        var text = JsonBodyEncoder.ToText(data);
        int count;
        lock (messageDataQueue)
        {
            messageDataQueue.Enqueue(text);
            count = messageDataQueue.Count;
        }
        if (count % QueueWarningStep == 0)
            Log.Warning($"Session to {wsocket?.Url} has {count} undelivered messages; drain them with GetMsg");
    }

    /// <summary>Runs the queued notifications (state changes, open, close, error, script handshake callbacks) in the order raised. Main thread only.</summary>
    public void DeliverEvents()
    {
        while (pending.TryDequeue(out var item))
            Call(item.Name, item.Call);
    }

    private void RaiseStateChanged(NetWorkState value)
    {
        if (NetWorkStateChangedEvent is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Call("NetWorkStateChangedEvent", () => ((Action<NetWorkState>)handler)(value));
    }

    private bool Send(string route, bool isRequest, Action<Protocol, uint> send)
    {
        string kind = isRequest ? "request" : "notify";
        if (state != NetWorkState.OPEN)
        {
            Log.Warning($"{kind} {route} dropped: the session is {state}");
            return false;
        }
        uint id = isRequest ? Interlocked.Increment(ref nextReqId) - 1 : 0;
        if (protocol is not { State: ProtocolState.working } p)
        {
            Log.Warning($"{kind} {route} (id {id}) dropped: the handshake has not finished");
            return false;
        }
        send(p, id);
        return true;
    }

    private Action<JsonObject> ScriptCallback(LuaFunction function) =>
        user => Post("handshakeCallback", () =>
        {
            try { function.Call(JsonBodyEncoder.ToText(user)); }
            finally { function.Dispose(); }
        });

    private static bool ParseUser(string? user, out JsonObject? parsed)
    {
        parsed = null;
        if (user == null)
            return true;
        try
        {
            parsed = MessageProtocol.parseObject(Encoding.UTF8.GetBytes(user), "the user object");
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Log.Error($"connect err : user {user} is not a JSON object: {e.Message}");
            parsed = null;
            return false;
        }
    }

    private void Post(string name, Action call) => pending.Enqueue((name, call));

    private static void Call(string name, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{name} err : {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>
    /// One WebSocket and the protocols made for it. It stands between them and the client, and
    /// forwards only while its socket is the client's current one.
    /// </summary>
    private sealed class Link(MarloClient client, SessionWebSocket socket) : IProtocolConnection
    {
        public SessionWebSocket Socket { get; } = socket;
        public volatile Protocol? Protocol;

        private bool Current => client.link == this;

        public void Attach()
        {
            Socket.Opened += OnOpen;
            Socket.BinaryReceived += OnBinary;
            Socket.TextReceived += OnText;
            Socket.Error += OnError;
            Socket.Closed += OnClosed;
        }

        public void Detach()
        {
            Socket.Opened -= OnOpen;
            Socket.BinaryReceived -= OnBinary;
            Socket.TextReceived -= OnText;
            Socket.Error -= OnError;
            Socket.Closed -= OnClosed;
        }

        private void OnOpen()
        {
            if (Current)
                client.Post("onOpen", () => client.onOpen?.Invoke());
        }

        private void OnBinary(byte[] data)
        {
            if (Current)
                Protocol?.receive(data);
        }

        private void OnText(string text)
        {
            if (Current)
                Protocol?.receiveText(text);
        }

        private void OnError(string message)
        {
            if (!Current)
                return;
            Log.Warning($"WebSocket error: {message}");
            client.NetWorkChanged(NetWorkState.CLOSED);
            client.Post("onError", () => client.onError?.Invoke());
        }

        private void OnClosed()
        {
            if (!Current)
                return;
            client.NetWorkChanged(NetWorkState.CLOSED);
            client.Post("OnWebSocketClose", () => client.onClose?.Invoke());
        }

        public bool isUseCrypto => client.isUseCrypto;
        public bool isUseFixedKey => client.isUseFixedKey;
        public TimeSpan HandshakeTimeout => client.HandshakeTimeout;

        /// <summary>Reported as a failed connection is: the reason logged, CLOSED, onError, then the socket closes (onClose).</summary>
        public void ConnectionFailed(string reason)
        {
            if (!Current)
            {
                Socket.Close();
                return;
            }
            Log.Error($"Session to {Socket.Url} failed: {reason}");
            client.NetWorkChanged(NetWorkState.CLOSED);
            client.Post("onError", () => client.onError?.Invoke());
            client.Dispose();
        }

        public void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey) =>
            client.GenerateClientKey(out clientPrivateKey, out clientPublicKey);

        public string GenerateSecretKey(string serverPublicKey) => client.GenerateSecretKey(serverPublicKey);

        public void processMessage(Message message)
        {
            if (Current)
                client.processMessage(message);
        }

        public void Dispose()
        {
            if (Current)
                client.Dispose();
            else
            {
                Protocol?.close();
                Socket.Close();
            }
        }

        public void NetWorkChanged(NetWorkState state)
        {
            if (Current)
                client.NetWorkChanged(state);
        }
    }
}
