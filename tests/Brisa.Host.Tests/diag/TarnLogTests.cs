using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Diag;
using Brisa.Host.Launch;
using Brisa.Host.Net.Session;
using Brisa.Lua;
using com.corvane.brisa.orbal;
using Marlo.MarloLib;
using tarnRelay;
using HostLogCapture = Brisa.Host.Diag.LogCapture;
using LogCapture = Brisa.Engine.Logging.LogCapture;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class TarnLogTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly DiagWorld world = new();
    private readonly BlockingCollection<JsonObject> received = new();
    private readonly TaskCompletionSource<WebSocketTransport> peer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WebSocketListener relay;

    public TarnLogTests()
    {
        relay = new WebSocketListener(t =>
        {
            t.TextReceived += text => received.Add((JsonObject)JsonNode.Parse(text)!);
            peer.TrySetResult(t);
        });
        world.Engine.Platform.DeviceUniqueIdentifier = "dev-1";
        world.Engine.Platform.DeviceName = "bench phone";
        TarnLog.RelayEndpoint = relay.Url;
    }

    public void Dispose()
    {
        HostState.Reset();
        relay.Dispose();
        world.Dispose();
    }

    private JsonObject Next()
    {
        Assert.True(received.TryTake(out var message, Wait), "the relay received nothing");
        return message;
    }

    private static string Members(JsonObject o) => string.Join(" ", o.Select(m => $"{m.Key}={m.Value}"));

    private WebSocketTransport Connect()
    {
        TarnLog.Init("brisa");
        Assert.Equal("action=addDevice deviceUniqueIdentifier=dev-1 deviceName=bench phone projectName=brisa deviceType=android", Members(Next()));
        Assert.True(peer.Task.Wait(Wait));
        return peer.Task.Result;
    }

    /// <summary>Orders travel as UTF-8 JSON; the relay's transport sends them as binary frames.</summary>
    private static void Order(WebSocketTransport relayEnd, string json) =>
        Assert.True(relayEnd.SendAsync(Encoding.UTF8.GetBytes(json)).Wait(Wait));

    /// <summary>Runs frames until the relay has sent something back or the wait ends.</summary>
    private JsonObject UpdateUntilReceived()
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            TarnLog.onUpdate();
            Log.Deliver();
            if (received.TryTake(out var message, 20)) return message;
        }
        throw new TimeoutException("the relay received nothing");
    }

    [Fact]
    public void Log_messages_and_the_ui_tree_on_demand_reach_the_relay()
    {
        var relayEnd = Connect();

        Log.Info("hello relay");
        Log.Write(LogLevel.Error, "it broke", "at h()");
        Log.Deliver();
        Assert.Equal("action=log deviceUniqueIdentifier=dev-1 deviceName=bench phone logType=Log info=hello relay", Members(Next()));
        var error = Next();
        Assert.Equal(("Error", "it broke\nat h()"), ((string?)error["logType"], (string?)error["info"]));

        var ui = new SceneNode(world.Engine, "UIRoot(Clone)");
        var top = new SceneNode(world.Engine, "Top", ui);
        _ = new SceneNode(world.Engine, "Button", top);
        _ = new SceneNode(world.Engine, "Bottom", ui);
        Order(relayEnd, """{"order":"showTree"}""");
        var tree = UpdateUntilReceived();

        Assert.Equal("Log", (string?)tree["logType"]);
        Assert.Equal("{\n\"prams_0\":\"节点树\",\n\"prams_1\":{\"UIRoot\":{\"Top\":{\"Button\":{}},\n\"Bottom\":{}}}}", (string?)tree["info"]);
    }

    [Theory]
    [InlineData(true, "s3cret", "s3cret", true)]
    [InlineData(true, "s3cret", "guess", false)]
    [InlineData(true, "s3cret", null, false)]
    [InlineData(true, null, null, false)]
    [InlineData(false, "s3cret", "s3cret", false)]
    public void RunLua_runs_only_when_enabled_and_authenticated(bool enabled, string? configured, string? sent, bool runs)
    {
        TarnLog.RemoteRunEnabled = enabled;
        TarnLog.RemoteRunToken = configured;
        veskLaunch.luaenv = new LuaEnv();
        var relayEnd = Connect();
        var order = new JsonObject { ["order"] = "runLua", ["lua"] = "ran = 'yes'" };
        if (sent != null) order["token"] = sent;
        Order(relayEnd, order.ToJsonString());
        Order(relayEnd, """{"order":"showTree"}""");

        UpdateUntilReceived();   // the tree answer shows that the earlier order was handled

        Assert.Equal(runs ? "yes" : null, veskLaunch.luaenv.DoString("return ran")[0]);
    }

    /// <summary>
    /// Runs frames until the relay has the node tree, sent after every earlier order was handled, and then the
    /// <paramref name="logs"/> log records those orders caused; returns those records.
    /// </summary>
    private List<JsonObject> LogsUpToTheTree(WebSocketTransport relayEnd, int logs)
    {
        Order(relayEnd, """{"order":"showTree"}""");
        var records = new List<JsonObject>();
        JsonObject reply;
        while (!((string?)(reply = UpdateUntilReceived())["info"] ?? "").StartsWith("{\n\"prams_0\"", StringComparison.Ordinal)) records.Add(reply);
        Log.Deliver();
        while (records.Count < logs) records.Add(Next());
        return records;
    }

    [Fact]
    public void Refused_orders_log_only_their_kind_and_no_sink_sees_the_token()
    {
        const string token = "s3cret";
        TarnLog.RemoteRunEnabled = true;
        TarnLog.RemoteRunToken = token;
        (string Order, string Kind)[] refused =
        [
            ("not json " + token, "not JSON (line 0, byte 1)"),
            ("""{"order":"runLua","token":"s3cret","lua":"x = 1" """, "not JSON (line 0, byte 49)"),
            ("""["s3cret"]""", "not a JSON object"),
            ("\"s3cret\"", "not a JSON object"),
            ("""{"order":"showTree","order":"runLua","token":"s3cret"}""", "a member is repeated"),
            ("""{"token":"s3cret","lua":"x = 1"}""", "it names no order"),
            ("""{"order":{"token":"s3cret"}}""", "it names no order"),
            ("""{"order":"runlua","token":"s3cret","lua":"x = 1"}""", "unknown order; known are showTree and runLua"),
            ("""{"order":"s3cret"}""", "unknown order; known are showTree and runLua"),
            ("""{"order":"runLua","token":"s3cret-not","lua":"x = 1"}""", "runLua is off or the order is not authenticated"),
        ];
        var dailyFile = new SceneNode(world.Engine, "log").AddComponent<DULuaWriteLog>();
        var captured = new List<string>();
        Action<string, string, int> capture = (message, trace, _) => captured.Add(message + trace);
        HostLogCapture.LogCallback += capture;
        using var subscriber = new LogCapture();
        try
        {
            var relayEnd = Connect();
            foreach (var (order, _) in refused) Order(relayEnd, order);
            var relayed = LogsUpToTheTree(relayEnd, refused.Length);

            string[] expected = [.. refused.Select(r => "TarnLog: relay order refused: " + r.Kind).Order(StringComparer.Ordinal)];
            Assert.Equal(expected, subscriber.Entries.Select(e => e.Text).Order(StringComparer.Ordinal));
            Assert.Equal(expected, captured.Order(StringComparer.Ordinal));
            Assert.Equal(expected, relayed.Select(r => (string?)r["info"]).Order(StringComparer.Ordinal));
            Assert.All(subscriber.Entries, e => Assert.DoesNotContain(token, e.Tag + e.Message + e.StackTrace));
            Assert.DoesNotContain(token, File.ReadAllText(dailyFile.logPath));
            Assert.All(received, r => Assert.DoesNotContain(token, r.ToJsonString()));
        }
        finally { HostLogCapture.LogCallback -= capture; }
    }

    // Tags as the language manager and the batched handlers write them; one entry carries a stack trace.
    private static readonly LogEntry[] Tagged =
    [
        new(LogLevel.Warning, "lang_xx", "") { Tag = "unvalid lang type:" },
        new(LogLevel.Error, "batch id 9 names no object", "at dispatch()") { Tag = "setText: " },
    ];

    [Theory]
    [InlineData("daily log file")]
    [InlineData("LogCapture")]
    [InlineData("relay")]
    public void Every_host_log_sink_keeps_the_tag_as_the_engine_writes_it(string sink)
    {
        Func<IReadOnlyList<string>> read = sink switch
        {
            "daily log file" => DailyFileLines(),
            "LogCapture" => CapturedMessages(),
            _ => RelayedInfos(),
        };
        using var engineForm = new LogCapture();
        foreach (var entry in Tagged) Log.Write(entry);
        Log.Deliver();

        Assert.Equal(["unvalid lang type: lang_xx", "setText:  batch id 9 names no object"], engineForm.Entries.Select(e => e.Text));
        Assert.Equal(engineForm.Entries.Select(e => e.Text), read());
    }

    private Func<IReadOnlyList<string>> DailyFileLines()
    {
        var writer = new SceneNode(world.Engine, "log").AddComponent<DULuaWriteLog>();
        // "[stamp] text \n stackTrace = …": the text is what stands between the stamp and the line break.
        return () => [.. File.ReadAllLines(writer.logPath).Where(l => l.StartsWith('[')).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..^1])];
    }

    private static Func<IReadOnlyList<string>> CapturedMessages()
    {
        var messages = new List<string>();
        Action<string, string, int> capture = (message, _, _) => messages.Add(message);
        HostLogCapture.LogCallback += capture;
        return () =>
        {
            HostLogCapture.LogCallback -= capture;
            return messages;
        };
    }

    private Func<IReadOnlyList<string>> RelayedInfos()
    {
        Connect();
        // The relay sends an entry's stack trace after its text, on the next line.
        return () => [.. Tagged.Select(_ => ((string?)Next()["info"] ?? "").Split('\n')[0])];
    }

    [Fact]
    public void Nothing_is_sent_while_disconnected()
    {
        TarnLog.SendUDP("lost", "Log");
        TarnLog.Log("lost");
        var relayEnd = Connect();
        Log.Info("after connecting");
        Log.Deliver();
        Assert.Equal("after connecting", (string?)Next()["info"]);
        Assert.NotNull(relayEnd);
    }

    [Theory]
    [InlineData("a\r\nb", "a||b")]
    [InlineData("a\rb\nc", "a||b||c")]
    [InlineData("t\tab", "tab")]
    [InlineData("say \"hi\" \\ ok", "say \\\"hi\\\" \\\\ ok")]
    public void NoLineBreak_flattens_and_escapes(string raw, string expected) =>
        Assert.Equal(Unescape(expected), TarnLog.NoLineBreak(Unescape(raw)));

    private static string Unescape(string s) => s.Replace("\\r", "\r").Replace("\\n", "\n").Replace("\\t", "\t");

    private sealed class Sample
    {
        public int count = 3;
        private readonly string inner = "{\"x\":1}";
        public static string shared = "s";
        public override string ToString() => inner;
    }

    [Fact]
    public void O2S_lists_every_field_with_object_texts_unquoted()
    {
        Assert.Equal("{\n\"count\":\"3\",\n\"inner\":{\"x\":1},\n\"shared\":\"s\"}", TarnLog.O2S(typeof(Sample), new Sample(), false));
        var sample = new Sample();
        Assert.Equal("count", TarnLog.GetVarName(() => sample.count));
    }
}
