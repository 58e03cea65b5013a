using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Brisa.Host.Net.Room.Kcp;
using Brisa.Lua.Binding;
using Marlo.MarloLib;

namespace Brisa.Host.Net.Room;

/// <summary>
/// The room session: a KCP conversation run on a receive thread, with the room's handshake and
/// heartbeat, handing received messages to the scripts on every physics step.
/// </summary>
[LuaBinding]
public sealed class NetworkComponent : Behaviour
{
    /// <summary>Size of the receive buffer, the largest room message accepted.</summary>
    public const int RECV_BUFFER_SIZE = 120_000;

    private static readonly byte[] HandshakeRequest = Encoding.UTF8.GetBytes(new JsonObject
    {
        ["sys"] = new JsonObject { ["version"] = "1.1.1", ["type"] = "socket" },
        ["user"] = new JsonObject { ["userdata"] = "userdata" },
    }.ToJsonString());

    private static volatile NetworkComponent? instance;
    private static volatile int delayTime = 1;

    private readonly byte[] recv_buffer = new byte[RECV_BUFFER_SIZE];
    private readonly ConcurrentQueue<Message> recvMsgList = new();
    private readonly ConcurrentQueue<OutgoingMessage> outMsgList = new();
    private volatile ReceiveLoop? connection;
    private string host = "";
    private int port;
    private uint id_counter = 1;
    private volatile JsonObject? sys_data;
    private volatile int heartbeat;
    private int receiveLoopsRunning;
    private volatile bool is_on_connected;
    private volatile bool is_on_disconnected;
    private MessageProtocol? messageProtocol;

    /// <summary>The component created last.</summary>
    public static NetworkComponent? Instance => instance;

    /// <summary>Last measured heartbeat round trip in milliseconds, kept across sessions.</summary>
    public static int delay_time
    {
        get => delayTime;
        set => delayTime = value;
    }

    /// <summary>Receives every message: route and message JSON text.</summary>
    public Action<string, string>? onRecvMsgHandler { get; set; }
    /// <summary>Called once per session after the first heartbeat reply.</summary>
    public Action? onConnectedHandler { get; set; }
    /// <summary>Called when the session ended by itself (time-out, kick, failure, handshake error).</summary>
    public Action? onDisconnectedHandler { get; set; }

    /// <summary>Monotonic clock in seconds read by the receive thread for heartbeats and time-outs; tests drive their own.</summary>
    [LuaIgnore]
    public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Seconds a session may wait for the handshake reply and the first heartbeat reply before it times out.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 10;

    /// <summary>Handshake progress of the current session.</summary>
    public ConnectionStatus status => connection?.Status ?? ConnectionStatus.INITED;

    /// <summary>Heartbeat interval in seconds from the last handshake reply; 0 = none.</summary>
    public int HeartbeatSeconds => heartbeat;

    /// <summary>Receive threads of this component still running (at most one once <see cref="Connect"/> returns).</summary>
    public int ReceiveLoopsRunning => Volatile.Read(ref receiveLoopsRunning);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        Close();
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Starts a new session with <paramref name="host"/> (numeric IP address) and <paramref name="port"/>;
    /// an empty host or a port ≤ 0 keeps the stored value. The previous session ends without a disconnected notification.
    /// </summary>
    public void Connect(string host, int port)
    {
        if (!string.IsNullOrEmpty(host))
            this.host = host;
        if (port > 0)
            this.port = port;
        if (this.host.Length == 0 || this.port <= 0)
            return;
        try
        {
            Close();
            var session = new KcpSession { AckNoDelay = true, WriteDelay = false };
            session.Connect(this.host, this.port);
            is_on_connected = false;
            is_on_disconnected = false;
            id_counter = 1;
            var loop = new ReceiveLoop(this, session, Clock());
            Interlocked.Increment(ref receiveLoopsRunning);
            connection = loop;
            loop.Start();
        }
        catch (Exception e)
        {
            Log.Error($"Room session to {this.host}:{this.port} failed to start: {e.Message}");
            is_on_disconnected = true;
        }
    }

    /// <summary>Session exists and is connected, the handshake gave a heartbeat interval and a heartbeat reply has arrived.</summary>
    public bool IsConnected() => connection is { } c && c.Session.IsConnected && heartbeat > 0 && c.HeartbeatReplied;

    /// <summary>Queues a request with the next id; dropped unless connected.</summary>
    public void Send(string route, string msg)
    {
        if (IsConnected())
            outMsgList.Enqueue(new OutgoingMessage(route, id_counter++, msg, null));
    }

    /// <summary>Queues a notify; dropped unless connected.</summary>
    public void Notify(string route, string msg)
    {
        if (IsConnected())
            outMsgList.Enqueue(new OutgoingMessage(route, 0, msg, null));
    }

    /// <summary>Queues a message with an explicit id (0 = notify); it leaves with the next round of the receive thread once the session works.</summary>
    public void Send(string route, uint id, string msg) => outMsgList.Enqueue(new OutgoingMessage(route, id, msg, null));

    /// <summary>Same, with the message as a JSON object.</summary>
    public void Send(string route, uint id, JsonObject msg) => outMsgList.Enqueue(new OutgoingMessage(route, id, null, msg));

    /// <summary>Queues a notify of a JSON object (id 0).</summary>
    public void Send(string route, JsonObject msg) => Send(route, 0, msg);

    /// <summary><see cref="Send(string, string)"/> on <see cref="Instance"/>; nothing without one.</summary>
    public static void SendMsg(string route, string jsonMsg) => instance?.Send(route, jsonMsg);

    /// <summary><see cref="Notify"/> on <see cref="Instance"/>; nothing without one.</summary>
    public static void NotifyMessage(string route, string jsonMsg) => instance?.Notify(route, jsonMsg);

    /// <summary>Closes <see cref="Instance"/>'s session and forgets the handshake.</summary>
    public static void Disconnect()
    {
        var component = instance;
        if (component == null)
            return;
        component.Close();
        component.ForgetHandshake();
    }

    /// <summary>Stops the receive thread and waits for it, closes the session and empties both queues; no notification.</summary>
    public void Close()
    {
        var loop = connection;
        connection = null;
        if (loop != null)
        {
            loop.Stop(fromMain: true);
            if (Thread.CurrentThread != loop.Thread)
                loop.Thread.Join();
            loop.Session.Close();
        }
        recvMsgList.Clear();
        outMsgList.Clear();
    }

    /// <summary>Calls <see cref="onRecvMsgHandler"/>.</summary>
    public void OnRecvMsg(string route, string msg)
    {
        try
        {
            onRecvMsgHandler?.Invoke(route, msg);
        }
        catch (Exception e)
        {
            Log.Error($"onRecvMsgHandler err : {e.Message}\n{e.StackTrace}");
        }
    }

    protected override void FixedUpdate()
    {
        if (is_on_connected)
        {
            is_on_connected = false;
            Call(onConnectedHandler, "onConnectedHandler");
        }
        while (recvMsgList.TryDequeue(out var message))
            OnRecvMsg(message.route, JsonBodyEncoder.ToText(message.data));
        if (is_on_disconnected)
        {
            is_on_disconnected = false;
            Call(onDisconnectedHandler, "onDisconnectedHandler");
        }
    }

    private static void Call(Action? handler, string name)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"{name} err : {e.Message}\n{e.StackTrace}");
        }
    }

    private void ForgetHandshake()
    {
        heartbeat = 0;
        sys_data = null;
    }

    private readonly record struct OutgoingMessage(string Route, uint Id, string? Text, JsonObject? Json);

    /// <summary>
    /// One session's receive thread and the state only it writes. Each <see cref="Connect"/> makes a
    /// new one, so a loop stopped from within can never run on a later session.
    /// </summary>
    private sealed class ReceiveLoop
    {
        private readonly NetworkComponent owner;
        private readonly double startedAt;
        private volatile bool stopped;
        private volatile bool stoppedFromMain;
        private volatile bool heartbeatReplied;
        private volatile ConnectionStatus state = ConnectionStatus.INITED;
        private bool heartbeat_able;
        private double last_package_seconds;
        private long send_heart_time;

        public ReceiveLoop(NetworkComponent owner, KcpSession session, double now)
        {
            this.owner = owner;
            Session = session;
            startedAt = now;
            Thread = new Thread(Run) { IsBackground = true, Name = "room-receive" };
        }

        public KcpSession Session { get; }
        public Thread Thread { get; }
        public ConnectionStatus Status => state;
        /// <summary>A heartbeat reply arrived in this session.</summary>
        public bool HeartbeatReplied => heartbeatReplied;

        public void Start() => Thread.Start();

        public void Stop(bool fromMain)
        {
            if (fromMain)
                stoppedFromMain = true;
            stopped = true;
        }

        private void Run()
        {
            try
            {
                while (!stopped)
                {
                    var now = owner.Clock();
                    if (!Session.IsConnected)
                    {
                        Log.Warning($"Room session to {owner.host}:{owner.port} lost");
                        break;
                    }
                    if (TimedOut(now))
                        break;
                    if (state == ConnectionStatus.INITED)
                    {
                        SendPackage(PackageType.PKG_HANDSHAKE, HandshakeRequest);
                        state = ConnectionStatus.HANDSHAKE;
                    }
                    if (state == ConnectionStatus.WORKING)
                        SendQueued();
                    if (heartbeat_able && owner.heartbeat > 0 && now - last_package_seconds > owner.heartbeat)
                        SendHeartbeat(now);
                    if (stopped)
                        break;
                    var size = Session.Recv(owner.recv_buffer, 0, owner.recv_buffer.Length);
                    if (size > 0)
                        Process(size);
                    Session.Update();
                }
            }
            catch (Exception e)
            {
                Log.Error($"Room session receive loop failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally
            {
                if (!stoppedFromMain)
                {
                    Session.Close();
                    owner.is_on_disconnected = true;
                }
                Interlocked.Decrement(ref owner.receiveLoopsRunning);
            }
        }

        private bool TimedOut(double now)
        {
            var heartbeat = owner.heartbeat;
            if (heartbeatReplied && heartbeat > 0)
            {
                if (now - last_package_seconds <= 2.0 * heartbeat)
                    return false;
                Log.Warning($"Room session timed out: no heartbeat reply for {now - last_package_seconds:0.###} s (heartbeat {heartbeat} s)");
                return true;
            }
            if (heartbeatReplied || now - startedAt <= owner.HandshakeTimeoutSeconds)
                return false;
            Log.Warning($"Room session timed out: no handshake and heartbeat reply within {owner.HandshakeTimeoutSeconds} s (status {state})");
            return true;
        }

        private void SendQueued()
        {
            var codec = owner.messageProtocol!;
            while (!stopped && owner.outMsgList.TryDequeue(out var message))
            {
                var bytes = message.Json != null
                    ? codec.encode(message.Route, message.Id, message.Json)
                    : codec.encode(message.Route, message.Id, message.Text!);
                if (bytes != null)
                    SendPackage(PackageType.PKG_DATA, bytes);
            }
        }

        private void SendHeartbeat(double now)
        {
            send_heart_time = (long)(now * 1000);
            SendPackage(PackageType.PKG_HEARTBEAT, []);
            heartbeat_able = false;
        }

        private void SendPackage(PackageType type, byte[] body)
        {
            if (stopped)
                return;
            var package = PackageProtocol.encode(type, body);
            if (Session.Send(package, 0, package.Length) < 0)
            {
                Log.Warning($"Room session send of package type {(int)type} failed; the session ends");
                EndFromWithin();
            }
        }

        /// <summary>Kick or send failure: the loop leaves at its next check and reports the disconnection.</summary>
        private void EndFromWithin()
        {
            stopped = true;
            Session.Close();
            owner.ForgetHandshake();
            heartbeatReplied = false;
        }

        private void Process(int size)
        {
            foreach (var package in PackageProtocol.decode(owner.recv_buffer, size))
            {
                if (stopped)
                    return;
                try
                {
                    Handle(package);
                }
                catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or OverflowException)
                {
                    Log.Warning($"Room session dropped package type {(int)package.type} of {package.length} bytes: {e.Message}");
                }
            }
        }

        private void Handle(Package package)
        {
            switch (package.type)
            {
                case PackageType.PKG_HANDSHAKE:
                    if (!HandshakeReply(package.body))
                        stopped = true;
                    break;
                case PackageType.PKG_HANDSHAKE_ACK:
                    SendHeartbeat(owner.Clock());
                    break;
                case PackageType.PKG_HEARTBEAT:
                    HeartbeatReply();
                    break;
                case PackageType.PKG_DATA:
                    if (owner.messageProtocol is { } codec && state >= ConnectionStatus.WAIT_ACK)
                    {
                        if (codec.decode(package.body) is { } message)
                            owner.recvMsgList.Enqueue(message);
                    }
                    else
                        Log.Warning($"Room session dropped a data package received before the handshake reply (status {state})");
                    break;
                case PackageType.PKG_KICK:
                    Log.Warning($"Room session kicked by {owner.host}:{owner.port}");
                    EndFromWithin();
                    break;
            }
        }

        private void HeartbeatReply()
        {
            if (state == ConnectionStatus.WAIT_ACK)
                state = ConnectionStatus.WORKING;
            // Only a reply to this session's handshake counts; an early heartbeat changes nothing.
            if (state != ConnectionStatus.WORKING)
                return;
            var now = owner.Clock();
            delayTime = (int)Math.Clamp((long)(now * 1000) - send_heart_time, 0, int.MaxValue);
            if (!heartbeatReplied)
                owner.is_on_connected = true;
            last_package_seconds = now;
            heartbeatReplied = true;
            heartbeat_able = true;
        }

        private bool HandshakeReply(byte[] body)
        {
            if (state != ConnectionStatus.HANDSHAKE)
            {
                Log.Error("Handshake error! status not match！！");
                return false;
            }
            if (RoomHandshakeReply.Read(body) is not { } reply)
            {
                Log.Error("Handshake error! Please check your handshake config.");
                return false;
            }
            owner.sys_data = reply.Sys;
            owner.messageProtocol = reply.Codec;
            if (reply.HeartbeatSeconds is { } seconds)
                owner.heartbeat = seconds;
            SendPackage(PackageType.PKG_HANDSHAKE_ACK, []);
            state = ConnectionStatus.WAIT_ACK;
            return true;
        }
    }
}
