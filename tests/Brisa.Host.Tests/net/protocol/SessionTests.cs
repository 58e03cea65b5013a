/*
 * Runs the client protocol against the development session server over a pair of in-memory
 * sockets, from handshake through requests, notifies and pushes to heartbeat loss and kick. Open
 * builds both ends, registers the handlers and starts the sockets; a test then performs the
 * handshake through TestConnection and reads what arrives from its blocking queues. Work happens
 * on other threads, so tests wait with a time limit for a task, a queue item or a log line before
 * they look at state. The bytes recorded in ClientSocket.Sent show what really went over the wire.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class SessionTests
{
    /// <summary>
    /// Upper limit for a single wait. It must stay well above the two seconds or so that the
    /// heartbeat test needs before its silent session is dropped.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private const string Sum = "dev.devHandler.sum";
    private const string Note = "dev.devHandler.note";

    /// <summary>
    /// Both ends of one open session. Completed finishes when the server, not the client, regards
    /// the handshake as done, and Notes collects what the server's Note handler received.
    /// </summary>
    private sealed record Session(SessionServer Server, SessionConnection Connection, TestConnection Client,
        InMemorySocket ClientSocket, InMemorySocket ServerSocket, Task Completed, BlockingCollection<Message> Notes);

    /// <summary>
    /// A heartbeat of 0 is the default, so only the heartbeat test sets an interval. Only Sum has
    /// schemas, one for the request and one for the reply, so it travels in binary while Echo and
    /// Note carry JSON. In a schema, "__tags" is the inverse of the "tag" numbers and must be kept
    /// in step with them.
    /// </summary>
    private static SessionServerOptions Options(int heartbeat = 0) => new()
    {
        HeartbeatSeconds = heartbeat,
        Dict = new() { [DevRoutes.Echo] = 0x0102, ["push.compressed"] = 7 },
        ClientProtos = (JsonObject)JsonNode.Parse("""
            { "dev.devHandler.sum": { "a": { "option": "required", "type": "int32", "tag": 1 },
                                      "b": { "option": "required", "type": "int32", "tag": 2 },
                                      "__tags": { "1": "a", "2": "b" } } }
            """)!,
        ServerProtos = (JsonObject)JsonNode.Parse("""
            { "dev.devHandler.sum": { "sum": { "option": "required", "type": "int32", "tag": 1 }, "__tags": { "1": "sum" } } }
            """)!,
        User = new JsonObject { ["name"] = "dev" },
    };

    private static Session Open(SessionServerOptions options, bool crypto = false, bool fixedKey = true, int chunk = 0)
    {
        var server = new SessionServer(options);
        DevRoutes.Register(server);
        server.Handle(Sum, (_, m) => new JsonObject { ["sum"] = (int)m.data["a"]! + (int)m.data["b"]! });
        var notes = new BlockingCollection<Message>();
        server.Handle(Note, (_, m) => { notes.Add(m); return null; });
        // Continuations run asynchronously so that a waiting test does not resume on the server
        // thread that raises the event.
        var completed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.HandshakeCompleted += _ => completed.TrySetResult();

        var (clientSocket, serverSocket) = InMemorySocket.CreatePair();
        clientSocket.ChunkSize = chunk;
        serverSocket.ChunkSize = chunk;
        var connection = server.Accept(serverSocket);
        var client = new TestConnection(clientSocket) { isUseCrypto = crypto, isUseFixedKey = fixedKey };
        // The sockets start last: the routes are registered and the client has subscribed to
        // BinaryReceived by now, so no message can be delivered before there is a handler for it.
        clientSocket.Start();
        serverSocket.Start();
        return new Session(server, connection, client, clientSocket, serverSocket, completed.Task, notes);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, false, 3)]   // every transport message cut into 3-byte chunks
    public async Task Handshake_then_requests_notifies_and_pushes(bool crypto, bool fixedKey, int chunk)
    {
        var s = Open(Options(), crypto, fixedKey, chunk);
        var user = await s.Client.Handshake(new JsonObject { ["uid"] = 5 }).WaitAsync(Wait);
        // The client's callback can run before the server has read the acknowledgement, so the
        // server's state is read only after its own event.
        await s.Completed.WaitAsync(Wait);
        Assert.Equal("{\"name\":\"dev\"}", user.ToJsonString());
        Assert.Equal(ProtocolState.working, s.Client.Protocol.State);
        Assert.Equal(ProtocolState.working, s.Connection.State);
        Assert.Equal(crypto, s.Connection.UsesCrypto);
        // A secret is computed only when encryption is on and the key is not the fixed one;
        // otherwise GenerateSecretKey is not called and LastSecret stays null.
        Assert.Equal(crypto && !fixedKey, s.Client.LastSecret != null);

        // echo: compressed route, JSON body (encrypted when crypto is on)
        s.Client.Protocol.send(DevRoutes.Echo, 1, """{"hello":"wörld"}""");
        var echo = s.Client.NextMessage();
        Assert.Equal((MessageType.MSG_RESPONSE, DevRoutes.Echo, 1u, """{"hello":"w\u00F6rld"}"""),
            (echo.type, echo.route, echo.id, echo.data.ToJsonString()));

        // sum: binary both ways by the announced schemas
        s.Client.Protocol.send(Sum, 2, new JsonObject { ["a"] = 40, ["b"] = -2 });
        var sum = s.Client.NextMessage();
        // 40 + (-2) = 38; the negative operand makes the binary encoding prove that it keeps the
        // sign of an int32.
        Assert.Equal((Sum, 2u, "{\"sum\":38}"), (sum.route, sum.id, sum.data.ToJsonString()));

        s.Client.Protocol.send(Note, new JsonObject { ["n"] = 1 });
        Assert.True(s.Notes.TryTake(out var note, Wait));
        Assert.Equal((MessageType.MSG_NOTIFY, "{\"n\":1}"), (note.type, note.data.ToJsonString()));

        s.Connection.Push("push.compressed", new JsonObject { ["p"] = 1 });
        // Sends a route that has a dictionary code by its full name instead. The client must
        // report the same route for both forms, and "push.plain" has no code at all.
        s.Connection.Push("push.compressed", new JsonObject { ["p"] = 2 }, compressRoute: false);
        s.Connection.Push("push.plain", new JsonObject { ["p"] = 3 });
        foreach (var p in new[] { 1, 2, 3 })
        {
            var push = s.Client.NextMessage();
            Assert.Equal((MessageType.MSG_PUSH, p), (push.type, (int)push.data["p"]!));
            Assert.Equal(p == 3 ? "push.plain" : "push.compressed", push.route);
        }

        if (crypto && !fixedKey)
        {
            // the echo request's body on the wire is enciphered with the upper-cased shared secret
            var packages = s.ClientSocket.Sent.Where(m => m[0] == (byte)PackageType.PKG_DATA).ToList();
            // Skips the 4-byte package header and 4 bytes of message head, hence Length - 8. The
            // echo was the first data package sent, so packages[0] is the right one, and the
            // enciphered body is Base64 text, which ASCII can hold.
            var body = Encoding.ASCII.GetString(packages[0], 4 + 4, packages[0].Length - 8);  // flag, id, 2-byte code
            Assert.Equal("""{"hello":"wörld"}""", RC4Crypto.RC4.Decrypt(body, s.Client.LastSecret!.ToUpperInvariant()));
            // Makes sure that the decryption above succeeded with the negotiated secret and not
            // with the built-in default key.
            Assert.NotEqual(s.Client.LastSecret!.ToUpperInvariant(), SessionSettings.Current.DefaultKey);
        }
    }

    [Fact]
    public async Task Handshake_request_carries_version_type_user_and_the_key()
    {
        var s = Open(Options(), crypto: true, fixedKey: true);
        await s.Client.Handshake(new JsonObject { ["uid"] = 5 }).WaitAsync(Wait);
        var request = s.ClientSocket.Sent.First();
        Assert.Equal((byte)PackageType.PKG_HANDSHAKE, request[0]);
        // Compares the whole text, so the order of the JSON members is pinned along with their
        // values. The body starts after the 4-byte header.
        Assert.Equal(
            "{\"sys\":{\"version\":\"0.3.0\",\"type\":\"orbal-websocket\",\"key\":\"" + SessionSettings.Current.FixedHandshakeKey
                + "\"},\"user\":{\"uid\":5}}",
            Encoding.UTF8.GetString(request, 4, request.Length - 4));
        // A package without a body is just its header: the type byte 2 and a length of zero.
        Assert.Equal([0x02, 0, 0, 0], s.ClientSocket.Sent.ElementAt(1));   // the acknowledgement
    }

    [Fact]
    public async Task Data_before_the_handshake_is_dropped()
    {
        var s = Open(Options());
        s.Client.Protocol.send(DevRoutes.Echo, 1, "{}");
        // Nothing may reach the socket, and nothing may be queued either: the first reply after
        // the handshake has id 2, not 1.
        Assert.Empty(s.ClientSocket.Sent);
        await s.Client.Handshake().WaitAsync(Wait);
        s.Client.Protocol.send(DevRoutes.Echo, 2, "{}");
        Assert.Equal(2u, s.Client.NextMessage().id);
    }

    [Fact]
    public async Task Bad_handshake_reply_keeps_the_client_handshaking()
    {
        using var log = new DeliveredLog();
        var options = Options();
        options.BadHandshake = true;
        var s = Open(options);
        var handshake = s.Client.Handshake();
        // The handshake task does not complete on a refused reply, so the logged error is the
        // signal to wait for before checking that nothing else moved.
        Assert.True(SpinWait.SpinUntil(() => log.Contains(LogLevel.Error, "Handshake error! Please check your handshake config."), Wait));
        Assert.False(handshake.IsCompleted);
        Assert.Equal(ProtocolState.handshaking, s.Client.Protocol.State);
        Assert.Single(s.ClientSocket.Sent);   // no acknowledgement
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Kick_closes_the_session()
    {
        var s = Open(Options());
        await s.Client.Handshake().WaitAsync(Wait);
        await s.Connection.Kick();
        // Waiting for the published state comes first, because the kick reaches the client on
        // another thread; the protocol state is read only after that.
        Assert.Equal(NetWorkState.CLOSED, s.Client.NextState());
        Assert.Equal(ProtocolState.closed, s.Client.Protocol.State);
        await s.ClientSocket.Drained.WaitAsync(Wait);
        Assert.Equal(NetWorkState.CLOSED, s.ClientSocket.State);
        await s.ServerSocket.Drained.WaitAsync(Wait);   // the server forgets the connection on its own pump
        Assert.Empty(s.Server.Connections);
    }

    [Fact]
    public async Task Silence_for_twice_the_heartbeat_disconnects_while_answered_heartbeats_keep_alive()
    {
        // The two sessions have the same options and differ only in GoSilent, so whatever ends the
        // first but not the second is due to the missing answers.
        using var log = new DeliveredLog();
        var silent = Open(Options(heartbeat: 1));
        var alive = Open(Options(heartbeat: 1));
        await Task.WhenAll(silent.Client.Handshake(), alive.Client.Handshake()).WaitAsync(Wait);
        silent.Connection.GoSilent();

        Assert.Equal(NetWorkState.CLOSED, silent.Client.NextState());
        Assert.True(log.Contains(LogLevel.Error, "==sendHeartBeat  disconnect"));
        // With a heartbeat of 1 second the limit is twice that, so the elapsed time at the
        // disconnect must be beyond 2000 ms.
        Assert.True(silent.Client.Protocol.HeartBeatService!.Timeout > 2000);
        Assert.False(silent.Client.Protocol.HeartBeatService.IsRunning);

        // the answered session sent heartbeats all along and is still up
        Assert.Equal(ProtocolState.working, alive.Client.Protocol.State);
        // The silent session took more than two seconds to fail, time enough for the other one to
        // have sent at least two heartbeats at one per second.
        Assert.True(alive.ClientSocket.Sent.Count(m => m[0] == (byte)PackageType.PKG_HEARTBEAT) >= 2);
        Assert.Empty(alive.Client.States);
        alive.Client.Protocol.close();
        // Closing the protocol has to stop its heartbeat service as well, or it would go on
        // running for a finished session.
        Assert.False(alive.Client.Protocol.HeartBeatService!.IsRunning);
    }

    [Fact]
    public async Task Malformed_packages_from_the_server_leave_the_session_working()
    {
        var s = Open(Options());
        await s.Client.Handshake().WaitAsync(Wait);
        // the server pushes only once it has read the acknowledgement, which may trail the client's callback
        await s.Completed.WaitAsync(Wait);
        var garbage = new[]
        {
            PackageProtocol.encode(PackageType.PKG_DATA, Convert.FromHexString("06" + "0161" + "7B")),       // truncated JSON
            PackageProtocol.encode(PackageType.PKG_DATA, Convert.FromHexString("07" + "FFFF" + "7B7D")),     // unknown route code
            PackageProtocol.encode(PackageType.PKG_DATA, []),                                                 // empty message
            PackageProtocol.encode((PackageType)9, "??"u8),                                                   // unknown package type
            PackageProtocol.encode(PackageType.PKG_HANDSHAKE, "not json"u8),                                  // late handshake
        };
        foreach (var package in garbage)
            await s.ServerSocket.SendAsync(package);
        // This push follows the bad packages through the same socket, so its arrival shows that
        // they were passed over, and NextMessage returning it first shows that none of them was
        // delivered as a message.
        s.Connection.Push("after", new JsonObject { ["ok"] = true });
        Assert.Equal("after", s.Client.NextMessage().route);
        Assert.Equal(ProtocolState.working, s.Client.Protocol.State);
    }

    [Fact]
    public async Task Server_refuses_a_key_from_another_group()
    {
        var s = Open(Options());
        // The numbers 7919 and 7 form a small group of their own, so the key is well-formed text
        // but does not belong to the 32-byte prime of the settings.
        var dh = new DiffieHellman(7919, 7);
        dh.GenerateKeyPair();
        var request = new JsonObject { ["sys"] = new JsonObject { ["key"] = dh.PublicText }, ["user"] = new JsonObject() };
        var replies = new BlockingCollection<byte[]>();
        // The request bypasses the client protocol, so the test listens to the socket directly to
        // see the raw reply.
        s.ClientSocket.BinaryReceived += replies.Add;
        await s.ClientSocket.SendAsync(PackageProtocol.encode(PackageType.PKG_HANDSHAKE, Encoding.UTF8.GetBytes(request.ToJsonString())));
        Assert.True(replies.TryTake(out var reply, Wait));
        Assert.Equal("{\"code\":500}", Encoding.UTF8.GetString(reply, 4, reply.Length - 4));
        // A refused key leaves the server connection where it began instead of half way through a
        // handshake.
        Assert.Equal(ProtocolState.start, s.Connection.State);
    }
}
