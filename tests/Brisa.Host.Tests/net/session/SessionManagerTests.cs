/*
 * Runs Lua scripts against game servers on loopback and checks what the session manager reports
 * while it connects, sends requests, receives pushes and loses its connection. LiveSession
 * supplies the Lua environment, the servers and the frame loop: Run executes a script, Watch
 * records a client's callbacks as Notes, and StepUntil advances frames until a condition holds. A
 * client is created first, then watched, then connected, so that its first state change lands in
 * the notes. States appear there as text: 0 is connecting, 1 open and 3 closed.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Engine.Platform;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

/// <summary>The manager's sessions against the development servers on loopback, driven by Lua.</summary>
[Collection(SessionCollection.Name)]
public class SessionManagerTests
{
    /// <summary>
    /// A Lua local ends with its chunk, so a script that needs the manager starts with this prefix;
    /// the trailing space lets the next statement follow directly. Clients are assigned to globals
    /// such as pc, which later scripts reach without it.
    /// </summary>
    private const string M = "local M = CS.Marlo.MarloLib.MarloClientManager ";

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]    // fixed handshake key, default body key
    [InlineData(true, false)]   // negotiated key
    public void Handshake_then_request_response_in_each_mode(bool crypto, bool fixedKey)
    {
        using var s = new LiveSession();
        // Both switches are set between creating the client and connecting, so the handshake
        // already runs with them.
        s.Run(M + $"pc = M.initVesk() pc.isUseCrypto = {Lua(crypto)} pc.isUseFixedKey = {Lua(fixedKey)}");
        s.Watch("pc");
        s.Run(M + $"M.ConnectVesk('{s.Servers.GameUrl}')");
        s.StepUntil(() => s.Has("handshake"), "the handshake");
        var server = s.GameConnection();
        Assert.Equal(crypto, server.UsesCrypto);

        s.Run(M + "assert(M.requestVesk(nil, 'dev.devHandler.echo', '{\"hello\":\"wörld\"}'))");
        s.StepUntil(() => s.Has("message"), "the echo response");
        var echo = JsonNode.Parse(s.Of("message")[0].Text)!;
        // A response carries type 2, where a push carries 3. The non-ASCII letter shows that text
        // survives the encoding in both directions.
        Assert.Equal(("wörld", "dev.devHandler.echo", 2), ((string)echo["hello"]!, (string)echo["route"]!, (int)echo["type"]!));

        Assert.Equal(["0", "1"], s.Of("state").Select(n => n.Text));   // CONNECTING, OPEN
        // The open callback falls between the two state changes: CONNECTING is noted first, then
        // open, then OPEN, and only after that the handshake.
        Assert.Equal(["state", "open", "state", "handshake", "message"], s.Notes.Select(n => n.Kind));
        Assert.True(s.Logs.Contains(LogLevel.Warning, "******** begin connect ************"));
        Assert.True(s.Logs.Contains(LogLevel.Warning, "******** connect callback _isHandShakeVesk true ************"));
        // A Lua integer arrives as a long; any other result becomes -1 and fails the comparison.
        Assert.Equal(1, s.Lua.DoString(M + "return M.getSocketStatusVesk()")[0] is long v ? (int)v : -1);
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void Two_pushes_in_one_frame_reach_onMessage_in_consecutive_frames_oldest_first()
    {
        using var s = new LiveSession();
        s.ConnectVesk();
        var server = s.GameConnection();

        server.Push("onPush", new JsonObject { ["n"] = 1 });
        server.Push("onPush", new JsonObject { ["n"] = 2 });
        var pc = MarloClientManager.vesk_pc!;
        // Both pushes have to be waiting before the first step. If the second arrived later, its
        // frame could lie more than one after the first and the consecutive-frame check would
        // depend on timing.
        LiveSession.PollUntil(() => pc.QueuedMessages == 2, "both pushes queued");
        s.Step();
        s.Step();
        // Two messages need two frames; the third step would bring out a message delivered twice.
        s.Step();
        var messages = s.Of("message");
        Assert.Equal([1, 2], messages.Select(m => (int)JsonNode.Parse(m.Text)!["n"]!));
        Assert.Equal(messages[0].Frame + 1, messages[1].Frame);
        Assert.All(messages, m => Assert.Equal(3, (int)JsonNode.Parse(m.Text)!["type"]!));
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void A_request_before_the_handshake_consumes_an_id_and_sends_nothing()
    {
        using var s = new LiveSession();
        var ids = new List<uint>();
        // Records the id the server sees for each request; the lock covers handler calls made off
        // the test's thread.
        s.Servers.Game.Handle("test.testHandler.id", (_, m) => { lock (ids) ids.Add(m.id); return new JsonObject(); });
        var pc = MarloClientManager.initVesk();
        pc.initWebsocket2(s.Servers.GameUrl);
        // Opens the socket without starting the handshake, which is left to connect further down.
        // This gives the state under test: OPEN, yet not ready for requests.
        pc.initClient(null, null);
        Assert.Equal(NetWorkState.OPEN, pc.netWorkState);

        // The refused request still takes id 1, so reqId moves to 2. The accepted request below is
        // sent with id 2, and the server's list must hold that id alone.
        Assert.False(pc.request("test.testHandler.id", "{}"));
        Assert.Equal(2u, pc.reqId);
        Assert.True(s.Logs.Contains(LogLevel.Warning, "test.testHandler.id (id 1) dropped: the handshake has not finished"));

        var done = new ManualResetEventSlim();
        Assert.True(pc.connect(_ => done.Set()));
        Assert.True(done.Wait(TimeSpan.FromSeconds(15)));
        Assert.True(pc.request("test.testHandler.id", "{}"));
        s.StepUntil(() => pc.GetMsg() != null, "the response");
        lock (ids) Assert.Equal([2u], ids);
        Assert.Equal(3u, pc.reqId);
    }

    [Fact]
    public void A_refused_connection_is_never_reported_open()
    {
        // A free port has no listener, so the connection attempt is refused.
        int port = LoopbackHttpServer.FreePort();

        using var s = new LiveSession();
        s.Run(M + "pc = M.initVesk()");
        s.Watch("pc");
        s.Run(M + $"M.ConnectVesk('ws://127.0.0.1:{port}/')");
        s.StepUntil(() => s.Has("close"), "the close event");
        Assert.DoesNotContain("1", s.Of("state").Select(n => n.Text));
        Assert.Equal("3", s.Of("state")[^1].Text);
        Assert.True(s.Has("error"));
        // This line is logged in the successful handshake test; its absence shows that the refused
        // attempt never got as far as starting the handshake.
        Assert.False(s.Logs.Contains(LogLevel.Warning, "******** begin connect ************"));
        Assert.Equal(3L, s.Lua.DoString(M + "return M.getSocketStatusVesk()")[0]);
        s.Run("assert(not pc:connect())");
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void A_server_that_upgrades_and_answers_the_handshake_with_garbage_fails_the_session_in_time()
    {
        // A WebSocket peer that is not a game server: a text frame and unframed JSON for a handshake reply.
        using var peer = new LoopbackHttpServer(async context =>
        {
            var ws = (await context.AcceptWebSocketAsync(subProtocol: null)).WebSocket;
            var request = new byte[1024];
            await ws.ReceiveAsync(request, CancellationToken.None);
            await ws.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
            // The object is 29 bytes long and begins with 7B 22 63 6F, the characters {"co. Those
            // are the figures the failure message quotes, beside the 5 characters of the text
            // frame.
            await ws.SendAsync("""{"code":200,"token":"s3cr3t"}"""u8.ToArray(), WebSocketMessageType.Binary, true, CancellationToken.None);
            await ws.ReceiveAsync(request, CancellationToken.None);   // holds the connection until the client closes it
        });
        using var s = new LiveSession();
        s.Run(M + "pc = M.initVesk()");
        // Set before connecting so that it governs this attempt; the same 1.5 s appears in the
        // expected failure text.
        MarloClientManager.vesk_pc!.HandshakeTimeout = TimeSpan.FromSeconds(1.5);
        s.Watch("pc");
        s.Run(M + $"M.ConnectVesk('ws://127.0.0.1:{peer.Port}/')");
        s.StepUntil(() => s.Has("close"), "the close event");

        // Fixes the order of the first five notes only. The close callback may follow later, and
        // Distinct below tolerates a repeated closed state.
        Assert.Equal(["state", "open", "state", "state", "error"], s.Notes.Select(n => n.Kind).Take(5));
        Assert.Equal(["0", "1", "3"], s.Of("state").Select(n => n.Text).Distinct());
        Assert.False(s.Has("handshake"));
        var failure = Assert.Single(s.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Session to ", StringComparison.Ordinal));
        Assert.Equal($"Session to ws://127.0.0.1:{peer.Port}/ failed: no handshake reply within 1.5 s (expected a package of type 1, PKG_HANDSHAKE, with code 200); "
            + "received binary frames: 1 (29 bytes, first bytes 7B22636F); bytes of an unfinished package: 29; text frames: 1 (5 characters)", failure.Message);
        Assert.Equal(3L, s.Lua.DoString(M + "return M.getSocketStatusVesk()")[0]);
        Assert.True(MarloClientManager.vesk_pc.disposed);
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void Status_is_3_without_a_session_or_socket_and_connect_without_a_session_logs()
    {
        using var s = new LiveSession();
        // No client has been created yet, which must read as closed rather than raise an error in
        // Lua.
        Assert.Equal(3L, s.Lua.DoString(M + "return M.getSocketStatusAu()")[0]);
        s.Run(M + "M.ConnectAu('ws://127.0.0.1:1/') M.ConnectVesk('ws://127.0.0.1:1/')");
        Assert.True(s.Logs.Contains(LogLevel.Error, "Au MarloClient is null."));
        Assert.True(s.Logs.Contains(LogLevel.Error, "Vesk MarloClient is null."));
        Assert.Equal(false, s.Lua.DoString(M + "return M.requestAu(nil, 'r', '{}')")[0]);
        s.Run(M + "M.initAu()");
        // The client now exists but has no socket, and the status is the same 3.
        Assert.Equal(3L, s.Lua.DoString(M + "return M.getSocketStatusAu()")[0]);
        s.Run(M + "M.resetVeskCrypto()");
        // Only initAu has run here, so resetVeskCrypto must itself leave a Vesk client in place
        // for this read to work.
        Assert.False(MarloClientManager.vesk_pc!.isUseCrypto);
    }

    [Fact]
    public void A_reachability_change_closes_both_sessions_in_the_same_frame()
    {
        using var s = new LiveSession();
        s.Run(M + "vesk = M.initVesk() au = M.initAu()");
        // The prefixes keep the two clients apart in the shared notes, as in vesk.state and
        // au.state.
        s.Watch("vesk", "vesk.");
        s.Watch("au", "au.");
        s.Run(M + $"M.ConnectVesk('{s.Servers.GameUrl}') M.ConnectAu('{s.Servers.GameUrl}')");
        s.StepUntil(() => s.Has("vesk.handshake") && s.Has("au.handshake"), "both handshakes");

        s.Engine.Platform.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // One step has to be enough: the closed states below must carry the number of this very
        // frame.
        s.Step();
        var vesk = s.Of("vesk.state")[^1];
        var au = s.Of("au.state")[^1];
        Assert.Equal(("3", "3"), (vesk.Text, au.Text));
        Assert.Equal((s.Frame, s.Frame), (vesk.Frame, au.Frame));
        Assert.Equal((3, 3), (MarloClientManager.vesk_pc!.getNetworkSate(), MarloClientManager.au_pc!.getNetworkSate()));
        Assert.True(MarloClientManager.vesk_pc.disposed);
        s.AssertAllOnMainThread();
    }

    [Fact]
    public void Reconnecting_keeps_the_old_socket_away_from_the_new_session()
    {
        // A one-second heartbeat lets the old protocol's timeout fall inside the three-second wait
        // below.
        using var s = new LiveSession(new EmbeddedServerOptions { PushSeconds = 0, HeartbeatSeconds = 1 });
        s.ConnectVesk();
        var oldServer = s.GameConnection();
        // Taken before reconnecting, because the client refers to a new protocol afterwards.
        var oldProtocol = MarloClientManager.vesk_pc!.protocol!;

        // Clears the first attempt's notes, so the states 0 and 1 expected below belong to the
        // second attempt alone.
        s.Notes.Clear();
        s.Run(M + $"M.ConnectVesk('{s.Servers.GameUrl}')");
        s.StepUntil(() => s.Has("handshake"), "the second handshake");
        LiveSession.PollUntil(() => oldServer.State == ProtocolState.closed, "the old connection closing");
        Assert.Equal(ProtocolState.closed, oldProtocol.State);

        // well past the heartbeat timeout of the old protocol: nothing of the old attempt shows up
        var until = DateTime.UtcNow.AddSeconds(3);
        s.StepUntil(() => DateTime.UtcNow > until, "three seconds of frames");
        Assert.Equal(["0", "1"], s.Of("state").Select(n => n.Text));
        Assert.False(s.Has("close"));
        Assert.Equal(NetWorkState.OPEN, MarloClientManager.vesk_pc.netWorkState);

        // GameConnection is asked again because the earlier server variable still refers to the
        // closed connection.
        s.GameConnection().Push("onPush", new JsonObject { ["n"] = 7 });
        s.StepUntil(() => s.Has("message"), "a push on the new connection");
        Assert.Equal(7, (int)JsonNode.Parse(s.Of("message")[0].Text)!["n"]!);
        s.AssertAllOnMainThread();
    }

    [Theory]
    [InlineData("silence")]
    [InlineData("kick")]
    public void Heartbeat_silence_and_kick_end_in_CLOSED(string how)
    {
        using var s = new LiveSession(new EmbeddedServerOptions { PushSeconds = 0, HeartbeatSeconds = 1 });
        s.ConnectVesk();
        var server = s.GameConnection();
        // Two routes to the same end: either the server stops answering and the client's heartbeat
        // runs out, or the server kicks the client.
        if (how == "silence")
            server.GoSilent();
        else
            _ = server.Kick();

        s.StepUntil(() => s.Of("state").LastOrDefault()?.Text == "3", "CLOSED");
        Assert.Equal(NetWorkState.CLOSED, MarloClientManager.vesk_pc!.netWorkState);
        // The heartbeat error must be logged for silence and must be absent for a kick, which
        // tells the two causes apart.
        Assert.Equal(how == "silence", s.Logs.Contains(LogLevel.Error, "==sendHeartBeat  disconnect"));
        // Waited for separately, since the close callback may come in a later frame than the
        // closed state.
        s.StepUntil(() => s.Has("close"), "onClose");
        s.AssertAllOnMainThread();
    }

    /// <summary>
    /// C# would format a bool as True or False, which Lua reads as undefined names.
    /// </summary>
    private static string Lua(bool b) => b ? "true" : "false";
}
