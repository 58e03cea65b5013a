using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using Brisa.Host.Net.Session;
using Brisa.Lua;
using com.corvane.brisa.orbal;
using Marlo.MarloLib;
using tarnRelay;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class TarnLogTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly DiagWorld world = new();
    private readonly BlockingCollection<JsonObject> received = new();
    private readonly TaskCompletionSource<AsyncWebSocketTransport> peer = new(TaskCreationOptions.RunContinuationsAsynchronously);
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

    private AsyncWebSocketTransport Connect()
    {
        TarnLog.Init("brisa");
        Assert.Equal("action=addDevice deviceUniqueIdentifier=dev-1 deviceName=bench phone projectName=brisa deviceType=android", Members(Next()));
        Assert.True(peer.Task.Wait(Wait));
        return peer.Task.Result;
    }

    /// <summary>Orders travel as UTF-8 JSON; the relay's transport sends them as binary frames.</summary>
    private static void Order(AsyncWebSocketTransport relayEnd, string json) =>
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

    [Fact]
    public void An_unknown_order_is_ignored_without_logging_its_token()
    {
        TarnLog.RemoteRunEnabled = true;
        TarnLog.RemoteRunToken = "s3cret";
        var relayEnd = Connect();
        Order(relayEnd, """{"order":"runlua","token":"s3cret","lua":"x = 1"}""");
        Order(relayEnd, "not json");
        Order(relayEnd, """{"order":"showTree"}""");

        // The orders may arrive over several frames, so the warnings can come before or after the tree.
        var before = new List<JsonObject>();
        JsonObject reply;
        while (!((string?)(reply = UpdateUntilReceived())["info"] ?? "").StartsWith('{')) before.Add(reply);
        Log.Deliver();
        while (before.Count < 2) before.Add(Next());
        var warnings = before.OrderBy(w => w.ToJsonString().Contains("runlua") ? 0 : 1).ToArray();

        Assert.Contains("not json", (string?)warnings[1]["info"]);
        Assert.All(warnings, w => Assert.DoesNotContain("s3cret", w.ToJsonString()));
        Assert.Contains("'runlua'", (string?)warnings[0]["info"]);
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
