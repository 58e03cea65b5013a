/*
 * Runs MarloClient against the embedded gate and game servers over loopback websockets, first from
 * C# and then from Lua through LiveSession. A session is set up by initWebsocket2, initClient and
 * connect, in that order. The C# tests then poll GetMsg for replies, while the scripted ones run
 * engine frames so that callbacks arrive on the main thread. A session's encryption is settled at
 * its handshake, so a gate reply that changes isUseCrypto takes effect at the next connect.
 */
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Lua;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

/// <summary>One session against the development servers: the gate's encryption switch and the script-facing calls.</summary>
[Collection(SessionCollection.Name)]
public class MarloClientTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>A session to <paramref name="url"/> whose handshake finished, with bodies encrypted when <paramref name="encrypted"/>.</summary>
    private static MarloClient Open(string url, bool encrypted)
    {
        // The flag has to be set before connect, because the handshake fixes the encryption for
        // the whole session.
        var pc = new MarloClient { isUseCrypto = encrypted };
        pc.initWebsocket2(url);
        pc.initClient(null, null);
        var done = new ManualResetEventSlim();
        Assert.True(pc.connect(_ => done.Set()));
        // A true result from connect does not mean the handshake is done; the callback does. No
        // engine frames run here, so it has to arrive without them.
        Assert.True(done.Wait(Wait), "handshake");
        return pc;
    }

    /// <summary>
    /// Takes the oldest queued message, waiting up to 15 seconds. GetMsg removes what it returns,
    /// so the lambda keeps the text; a second call would lose the message.
    /// </summary>
    private static JsonObject Next(MarloClient pc)
    {
        string? text = null;
        LiveSession.PollUntil(() => (text = pc.GetMsg()) != null, "a message");
        return (JsonObject)JsonNode.Parse(text!)!;
    }

    /// <summary>
    /// The columns after rsa are the mode the session is opened with, the flag just before the
    /// request, and the flag expected after the reply. Two "missing" rows with opposite starting
    /// values show that such a reply leaves the flag alone, where "null" turns it off.
    /// </summary>
    [Theory]
    [InlineData(GateRoutes.SpecialRoute, "prime", false, false, true)]
    [InlineData(GateRoutes.SpecialRoute, "null", false, true, false)]
    [InlineData(GateRoutes.SpecialRoute, "missing", false, true, true)]     // "info" without "rsa"
    [InlineData(GateRoutes.SpecialRoute, "missing", false, false, false)]
    [InlineData(GateRoutes.SpecialRoute, "noinfo", false, true, true)]      // no "info"
    [InlineData(GateRoutes.SpecialRoute, "prime", true, false, false)]      // an encrypted session ignores the switch
    [InlineData(GateRoutes.RouterEntry, "", false, false, true)]            // the gate's configured announcement
    [InlineData(DevRoutes.Echo, "prime", false, false, false)]              // another route saying the same is ignored
    public void Gate_replies_switch_encryption_for_the_next_handshake(string route, string rsa, bool encrypted, bool before, bool after)
    {
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0, Rsa = GateRsa.Prime });
        var pc = Open(servers.GateUrl, encrypted);
        // Changed after the handshake, this gives the reply a known flag to act on and leaves the
        // running session's encryption as it was.
        pc.isUseCrypto = before;
        // Echo sends the body back, so this reply carries the same announcement as the gate's but
        // on a route that must not be obeyed.
        var body = route == DevRoutes.Echo
            ? """{"info":{"rsa":{"prime":"AQ=="}}}"""
            : new JsonObject { ["rsa"] = rsa }.ToJsonString();
        Assert.True(pc.request(route, body));
        var reply = Next(pc);
        Assert.Equal((route, 2), ((string)reply["route"]!, (int)reply["type"]!));
        // The flag is read as soon as the reply leaves the queue, so the client has to switch
        // before it queues the message.
        Assert.Equal(after, pc.isUseCrypto);
        pc.Dispose();
    }

    [Fact]
    public void The_gate_points_at_the_game_server_and_its_reply_encrypts_the_game_session()
    {
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
        var pc = Open(servers.GateUrl, encrypted: false);
        Assert.True(pc.request(GateRoutes.RouterEntry, "{}"));
        var reply = Next(pc);
        Assert.True(pc.isUseCrypto);

        var game = $"ws://{(string)reply["host"]!}:{(int)reply["port"]!}/";
        Assert.Equal(servers.GameUrl, game);
        // The same client is pointed at the game server and keeps the flag the gate's reply set,
        // so this second handshake is the encrypted one.
        pc.initWebsocket2(game);
        pc.initClient(null, null);
        var done = new ManualResetEventSlim();
        Assert.True(pc.connect(_ => done.Set()));
        Assert.True(done.Wait(Wait));
        // The client's callback can run before the server has handled the acknowledgement, so the
        // server's own state is awaited before its connection is examined.
        LiveSession.PollUntil(() => servers.Game.Connections.Any(c => c.State == Marlo.MarloLib.ProtocolState.working), "game handshake");
        Assert.True(servers.Game.Connections.Single().UsesCrypto);

        Assert.True(pc.request(GameRoutes.Login, """{"name":"ana"}"""));
        var login = Next(pc);
        Assert.Equal((200, "ana", GameRoutes.Login), ((int)login["code"]!, (string)login["name"]!, (string)login["route"]!));
        // A notify has no reply of its own. The next message is the chat push it causes, with type
        // 3 where replies have type 2; PushSeconds = 0 keeps server ticks out of the queue.
        Assert.True(pc.notify(GameRoutes.Say, """{"text":"hi"}"""));
        var chat = Next(pc);
        Assert.Equal((GameRoutes.OnChat, 3, "hi"), ((string)chat["route"]!, (int)chat["type"]!, (string)chat["text"]!));
        pc.Dispose();
    }

    [Fact]
    public void Scripts_drive_a_session_with_their_own_functions_on_the_main_thread()
    {
        using var s = new LiveSession(new EmbeddedServerOptions { PushSeconds = 0.05 });
        s.Servers.Game.Options.User = new JsonObject { ["name"] = "dev" };
        // The session connects from inside the initClient callback, once the socket is open.
        // onMessage raises an error on its first call only, to show that one script failure does
        // not stop later deliveries.
        s.Run($$"""
            pc = CS.Marlo.MarloLib.MarloClientManager.initVesk()
            local failed = false
            pc.onMessage = function(text)
              if not failed then failed = true error('boom') end
              note('message', text)
            end
            pc:initWebsocket2('{{s.Servers.GameUrl}}')
            pc:initClient(nil, function()
              note('opened', tostring(pc:getNetworkSate()))
              assert(pc:connect('{"uid":5}', function(user) note('user', user) end))
            end)
            """);
        // No frame has run since the script started, so initClient has to call its callback before
        // it returns.
        Assert.Equal("1", s.Of("opened").Single().Text);
        s.StepUntil(() => s.Has("user"), "the script's handshake callback");
        Assert.Equal("""{"name":"dev"}""", s.Of("user")[0].Text);
        // the first server tick fails in the script; the next one is delivered all the same
        s.StepUntil(() => s.Of("message").Any(m => m.Text.Contains(GameRoutes.OnServerTick)), "a server tick");

        // Covers a request with no body, a request with a body, and a notify. Both replies also
        // reach onMessage although each request passes its own callback.
        s.Run("""
            assert(pc:request('dev.devHandler.echo', function() end))
            assert(pc:request('dev.devHandler.echo', '{"a":1}', function() end))
            assert(pc:notify('dev.devHandler.echo', '{}'))
            """);
        s.StepUntil(() => s.Of("message").Count(m => m.Text.Contains("dev.devHandler.echo")) == 2, "both echoes");
        var echoes = s.Of("message").Where(m => m.Text.Contains("dev.devHandler.echo")).Select(m => JsonNode.Parse(m.Text)!).ToList();
        Assert.Null(echoes[0]["a"]);
        Assert.Equal(1, (int)echoes[1]["a"]!);
        Assert.True(s.Logs.Contains(LogLevel.Error, "onMessage err : "));
        Assert.Contains(s.Logs.Entries, e => e.Message.StartsWith("onMessage err : ", StringComparison.Ordinal) && e.Message.Contains("boom"));

        // Arguments that fit no overload come back to the script as a Lua error, not as a false
        // result.
        var e = Assert.Throws<LuaException>(() => s.Run("pc:request(1)"));
        Assert.Contains("invalid arguments to MarloClient.request!", e.Message);
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void Script_texts_in_any_script_travel_as_utf8_and_lone_surrogates_come_back_as_replacement_characters()
    {
        using var s = new LiveSession();
        s.ConnectVesk();
        // "d" holds the bytes Lua makes of \u{D800}; "e" an escaped lone half that only JSON can express.
        s.Run("""
            assert(pc:request('dev.devHandler.echo',
              '{"a":"u\u{E9}","b":"\u{4F60}\u{597D}\u{FF0C}\u{4E16}\u{754C}","c":"\u{1F600}","d":"\u{D800}","e":"\\ud800",'
              .. '"f":"q\\"b\\\\c\\n\\u0001/"}'))
            """);
        s.StepUntil(() => s.Has("message"), "the echo");
        Assert.Equal(
            "{\"a\":\"u\u00E9\",\"b\":\"\u4F60\u597D\uFF0C\u4E16\u754C\",\"c\":\"\uD83D\uDE00\",\"d\":\"\uFFFD\uFFFD\uFFFD\",\"e\":\"\uFFFD\","
            + "\"f\":\"q\\\"b\\\\c\\n\\u0001/\",\"route\":\"dev.devHandler.echo\",\"type\":2}",
            s.Of("message").Single().Text);

        // The session goes on.
        s.Run("assert(pc:request('dev.devHandler.echo', '{\"n\":2}'))");
        s.StepUntil(() => s.Of("message").Count == 2, "the second echo");
        Assert.Equal(2, (int)JsonNode.Parse(s.Of("message")[1].Text)!["n"]!);
    }
}
