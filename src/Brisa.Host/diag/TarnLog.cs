using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Net.WebSockets;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using com.corvane.brisa.orbal;
using EngineLog = Brisa.Engine.Logging.Log;

namespace tarnRelay;

/// <summary>
/// Developer relay: streams log messages and the UI node tree to the configured WebSocket endpoint and takes
/// orders back. The socket's threads only queue orders; <see cref="onUpdate"/> carries them out on the main thread.
/// </summary>
public static class TarnLog
{
    /// <summary>The relay's WebSocket address (a deployment setting); null or empty leaves the relay off.</summary>
    public static string? RelayEndpoint { get => HostState.Current.RelayEndpoint; set => HostState.Current.RelayEndpoint = value; }

    /// <summary>Debug setting of the build that allows the "runLua" order.</summary>
    public static bool RemoteRunEnabled { get => HostState.Current.RemoteRunEnabled; set => HostState.Current.RemoteRunEnabled = value; }

    /// <summary>Shared secret a "runLua" order must carry in its "token" member; never sent or logged.</summary>
    public static string? RemoteRunToken { get => HostState.Current.RemoteRunToken; set => HostState.Current.RemoteRunToken = value; }

    private static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(2);
    private static readonly JsonSerializerOptions RelayJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly ConcurrentQueue<JsonObject> orders = new();
    private static readonly Lock sendGate = new();
    private static Task sending = Task.CompletedTask;
    private static string deviceUniqueIdentifier = "";
    private static string deviceName = "";

    public static string m_ProjectName = "";
    public static Action<LogEntry>? m_LogCallback;
    public static ClientWebSocket? webSocket;
    public static volatile bool showTree;

    private static bool Connected => webSocket?.State == WebSocketState.Open;

    /// <summary>Connects to <see cref="RelayEndpoint"/> without waiting and relays the engine's log from then on.</summary>
    public static void Init(string projectName)
    {
        Shutdown();
        m_ProjectName = projectName;
        if (string.IsNullOrEmpty(RelayEndpoint))
        {
            EngineLog.Warning("TarnLog: no relay endpoint is configured; the relay stays off");
            return;
        }
        if (!Uri.TryCreate(RelayEndpoint, UriKind.Absolute, out var endpoint) || endpoint.Scheme is not ("ws" or "wss"))
        {
            EngineLog.Error($"TarnLog: the relay endpoint '{RelayEndpoint}' is not a ws:// or wss:// address");
            return;
        }
        var platform = GameEngine.Current.Platform;
        deviceUniqueIdentifier = platform.DeviceUniqueIdentifier;
        deviceName = platform.DeviceName;
        var socket = new ClientWebSocket();
        webSocket = socket;
        _ = Run(socket, endpoint);
        m_LogCallback = entry => SendUDP(entry.Level == LogLevel.Info ? entry.Text : InfoWithTrace(entry), entry.TypeName);
        EngineLog.Subscribe(m_LogCallback);
    }

    /// <summary>Sends one log record of <paramref name="type"/> when connected.</summary>
    public static void SendUDP(string sendString, string type)
    {
        if (!Connected) return;
        Send(new JsonObject
        {
            ["action"] = "log",
            ["deviceUniqueIdentifier"] = deviceUniqueIdentifier,
            ["deviceName"] = deviceName,
            ["logType"] = type,
            ["info"] = sendString,
        });
    }

    /// <summary>Sends the values as one JSON-like record, keys prams_0, prams_1, ….</summary>
    public static void Log(params object?[] prams)
    {
        if (!Connected) return;
        SendUDP(Entries(prams.Select((value, i) => ("prams_" + i, value?.ToString() ?? "null")), ",\n", "{\n"), "Log");
    }

    /// <summary>The fields of <paramref name="type"/> (instance and static, any visibility) with their values in <paramref name="obj"/>.</summary>
    public static string O2S(Type type, object? obj, bool expansion = false)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        return Entries(type.GetFields(all).Select(f => (f.Name, (f.IsStatic ? f.GetValue(null) : obj is null ? null : f.GetValue(obj))?.ToString() ?? "null")), ",\n", "{\n");
    }

    /// <summary>Carries out queued orders; sends the node tree when one was asked for. Main thread, once per frame.</summary>
    public static void onUpdate()
    {
        while (orders.TryDequeue(out var order))
            Obey(order);
        if (Connected && showTree)
        {
            showTree = false;
            var root = GameEngine.Current.FindNode("UIRoot(Clone)", includeInactive: true);
            Log("节点树", "{\"UIRoot\":" + (root is null ? "{}" : getChild(root)) + "}");
        }
    }

    /// <summary>Closes the connection and stops relaying the engine's log.</summary>
    public static void Shutdown()
    {
        if (m_LogCallback is { } callback)
            EngineLog.Unsubscribe(callback);
        m_LogCallback = null;
        var socket = webSocket;
        webSocket = null;
        if (socket is { State: WebSocketState.Open })
            _ = socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ContinueWith(_ => socket.Dispose(), TaskScheduler.Default);
        else
            socket?.Abort();
        orders.Clear();
        showTree = false;
    }

    /// <summary>Line breaks become "||", tabs vanish, backslashes and double quotes are escaped.</summary>
    public static string NoLineBreak(string val) =>
        val.Replace("\r\n", "||").Replace("\r", "||").Replace("\n", "||").Replace("\t", "").Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>The subtree below <paramref name="node"/> as nested objects keyed by child name.</summary>
    public static string getChild(SceneNode node) =>
        "{" + string.Join(",\n", node.Children.Select(c => "\"" + c.Name + "\":" + getChild(c))) + "}";

    /// <summary>The member name of a member-access expression such as <c>() => x.Field</c>.</summary>
    public static string GetVarName<T>(Expression<Func<T>> exp) =>
        exp.Body is MemberExpression member ? member.Member.Name : throw new ArgumentException($"'{exp}' is not a member access", nameof(exp));

    /// <summary>Announces this device to the relay.</summary>
    public static void addNewDevice() => Send(new JsonObject
    {
        ["action"] = "addDevice",
        ["deviceUniqueIdentifier"] = deviceUniqueIdentifier,
        ["deviceName"] = deviceName,
        ["projectName"] = m_ProjectName,
        ["deviceType"] = "android",
    });

    // Errors from the engine often carry no stack trace; the relay still gets the message.
    private static string InfoWithTrace(LogEntry entry) =>
        entry.StackTrace.Length == 0 ? entry.Text : entry.Text + "\n" + entry.StackTrace;

    private static string Entries(IEnumerable<(string Key, string Text)> entries, string separator, string open) =>
        open + string.Join(separator, entries.Select(e => "\"" + e.Key + "\":" + (e.Text.StartsWith('{') ? e.Text : "\"" + e.Text + "\""))) + "}";

    private static void Obey(JsonObject order)
    {
        if (order["order"]?.GetValueKind() != JsonValueKind.String)
        {
            Refuse("it names no order");
            return;
        }
        switch ((string?)order["order"])
        {
            case "showTree":
                showTree = true;
                break;
            case "runLua":
                RunLua(order);
                break;
            default:
                Refuse("unknown order; known are showTree and runLua");
                break;
        }
    }

    // Only the kind of fault is logged: any part of an order, its name included, may hold the run token,
    // and the log goes to the daily file, to every subscriber and back to the relay.
    private static void Refuse(string why) => EngineLog.Warning("TarnLog: relay order refused: " + why);

    private static void RunLua(JsonObject order)
    {
        var token = order["token"]?.GetValueKind() == JsonValueKind.String ? (string?)order["token"] : null;
        if (!RemoteRunEnabled || string.IsNullOrEmpty(RemoteRunToken) || token is null
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(RemoteRunToken)))
        {
            Refuse("runLua is off or the order is not authenticated");
            return;
        }
        if (order["lua"]?.GetValueKind() != JsonValueKind.String || veskLaunch.luaenv is not { } env)
        {
            Refuse("runLua without Lua text or without a game Lua environment");
            return;
        }
        try { env.DoString((string)order["lua"]!, "chunk"); }
        catch (Exception e) { EngineLog.Error($"TarnLog: runLua failed: {e.Message}"); }
    }

    private static async Task Run(ClientWebSocket socket, Uri endpoint)
    {
        try
        {
            using (var wait = new CancellationTokenSource(ConnectWait))
                await socket.ConnectAsync(endpoint, wait.Token).ConfigureAwait(false);
            if (webSocket != socket) return;
            addNewDevice();
            await Receive(socket).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // the relay is best effort: a failed or closed connection changes nothing
        }
    }

    private static async Task Receive(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (socket.State == WebSocketState.Open)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return;
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            Queue(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
            message.SetLength(0);
        }
    }

    // A repeated member would throw only when the order is read, on the main thread.
    private static readonly JsonDocumentOptions DistinctMembers = new() { AllowDuplicateProperties = false };

    private static bool IsJson(string text)
    {
        try { using var _ = JsonDocument.Parse(text); return true; }
        catch (JsonException) { return false; }
    }

    /// <summary>Queues one received relay message as an order; anything but a JSON object is logged and dropped.</summary>
    internal static void Queue(string text)
    {
        JsonNode? order;
        try { order = JsonNode.Parse(text, documentOptions: DistinctMembers); }
        catch (JsonException e)
        {
            // The parser's own message may quote the text; its position does not.
            Refuse(IsJson(text) ? "a member is repeated"
                : string.Create(CultureInfo.InvariantCulture, $"not JSON (line {e.LineNumber}, byte {e.BytePositionInLine})"));
            return;
        }
        if (order is JsonObject obj) orders.Enqueue(obj);
        else Refuse("not a JSON object");
    }

    // One send at a time on the socket, in call order.
    private static void Send(JsonObject message)
    {
        if (webSocket is not { } socket) return;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString(RelayJson));
        lock (sendGate)
            sending = sending.ContinueWith(async _ =>
            {
                if (socket.State != WebSocketState.Open) return;
                try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false); }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException) { }
            }, TaskScheduler.Default).Unwrap();
    }
}
