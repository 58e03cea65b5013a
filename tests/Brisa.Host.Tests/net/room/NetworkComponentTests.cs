/*
 * Exercises NetworkComponent's session over real loopback sockets against a RoomServer: handshake,
 * heartbeats, timeouts, reconnects, broken packages and the Lua binding. A RoomFixture supplies
 * the engine, the server and a hand-set clock, so limits given in seconds are tested without
 * waiting for them. Connect starts a receive loop, WaitFor pumps the engine until a condition
 * holds, and Rounds lets the loop go round a few more times before a test asserts that something
 * did not happen. Tests that need a server reply at an exact moment switch off the server's own
 * answers and send the package by hand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Brisa.DevServers.Room;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Room;
using Brisa.Host.Tests.Net.Protocol;
using Brisa.Lua;
using Marlo.MarloLib;
using Routes = Brisa.Host.Net.Room.Protocol;

namespace Brisa.Host.Tests.Net.Room;

[Collection(RoomCollection.Name)]
public class NetworkComponentTests
{
    /// <summary>
    /// Frames a UTF-8 body as one package; without json the body is empty, which is how the
    /// heartbeats here are sent.
    /// </summary>
    private static byte[] Package(PackageType type, string json = "") => PackageProtocol.encode(type, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Joins framed packages into one byte array, so that SendRaw delivers them as a single
    /// message.
    /// </summary>
    private static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    [Fact]
    public void The_handshake_runs_in_sequence_and_gives_one_connected_notification()
    {
        using var room = new RoomFixture();
        var member = room.ConnectAndWait();
        // The extra rounds leave time for a surplus package or a second notification to show up
        // before the exact lists and counts are compared.
        room.Rounds(10);

        Assert.Equal([PackageType.PKG_HANDSHAKE, PackageType.PKG_HANDSHAKE_ACK, PackageType.PKG_HEARTBEAT], member.ReceivedPackages);
        Assert.Equal(1, room.Connected);
        Assert.Equal(0, room.Disconnected);
        Assert.Equal(ConnectionStatus.WORKING, room.Component.status);
        // The heartbeat interval is the one the server announced in its handshake reply.
        Assert.Equal(room.Server.Options.HeartbeatSeconds, room.Component.HeartbeatSeconds);
        // The driven clock stood still, so the measured round trip is exactly zero.
        Assert.Equal(0, NetworkComponent.delay_time);
    }

    [Fact]
    public void A_send_before_the_first_heartbeat_reply_is_dropped_and_one_after_it_goes_out()
    {
        using var room = new RoomFixture();
        // With the server silent, the session stays between its handshake and the first heartbeat
        // reply, the state in which sends must be dropped.
        room.Server.AnswerHeartbeats = false;
        room.Connect();
        var member = room.WaitForPackages(PackageType.PKG_HEARTBEAT);
        // Both ways of sending are tried too early. Their payloads 1 and 2 must never reach the
        // server; only payload 3, sent after the reply, may.
        room.Component.Send(Routes.TEST_C2S, """{"n":1}""");
        room.Component.Notify(Routes.TEST_C2S, """{"n":2}""");
        Assert.False(room.Component.IsConnected());

        // The withheld heartbeat reply, sent by hand; it is what turns the session into a
        // connected one.
        member.SendRaw(Package(PackageType.PKG_HEARTBEAT));
        room.WaitFor(() => room.Connected == 1, "the connected notification");
        room.Component.Send(Routes.TEST_C2S, """{"n":3}""");
        room.WaitFor(() => room.Messages.Count >= 2, "the test push and the response");
        room.Rounds();

        // One data package in all proves that the early sends were dropped and not queued until
        // the connection was up.
        Assert.Single(member.ReceivedPackages, p => p == PackageType.PKG_DATA);
        // The server answers the test route with a push and a response. The push carries n at the
        // top level and the response carries it under echo, hence the fallback; both must show 3.
        Assert.Equal([(Routes.TEST_S2C, 3), (Routes.TEST_C2S, 3)], room.Messages.Select(m => (m.Route, (int)(m.Msg["n"] ?? m.Msg["echo"]!["n"])!)));
    }

    [Fact]
    public void With_a_5_second_heartbeat_one_goes_out_after_more_than_5_s_and_the_session_times_out_after_more_than_10_s()
    {
        using var room = new RoomFixture();
        // Set before connecting, so that the first heartbeat and its reply both fall at 100 and
        // the limits below are 105 and 110.
        room.Clock.Set(100);
        var member = room.ConnectAndWait();
        // Switched off only after the first reply made the session connected; from here on nothing
        // more arrives from the server.
        member.AnswerHeartbeats = false;
        // Counts what the server received, so a heartbeat is seen only once it has crossed the
        // socket.
        int Heartbeats() => member.ReceivedPackages.Count(p => p == PackageType.PKG_HEARTBEAT);

        // Exactly 5 s have passed and the limit is strict, so the count stays at one; a
        // millisecond later the second heartbeat is due.
        room.Clock.Set(105.000);
        room.Rounds();
        Assert.Equal(1, Heartbeats());

        room.Clock.Set(105.001);
        room.WaitFor(() => Heartbeats() == 2, "the second heartbeat");

        // Exactly 10 s of silence, twice the interval, still keeps the session alive; 110.001 ends
        // it.
        room.Clock.Set(110.000);
        room.Rounds();
        Assert.Equal(0, room.Disconnected);
        Assert.True(room.Component.IsConnected());

        room.Clock.Set(110.001);
        room.WaitFor(() => room.Disconnected == 1, "the disconnected notification");
        // The second heartbeat left at 105.001, so no third one is due by the time the session
        // ends.
        Assert.Equal(2, Heartbeats());
        Assert.Equal(1, room.Connected);
        Assert.False(room.Component.IsConnected());
        Assert.Equal(0, room.Component.ReceiveLoopsRunning);
    }

    [Fact]
    public void A_server_that_never_answers_the_handshake_times_the_session_out()
    {
        using var room = new RoomFixture();
        room.Server.AnswerHandshakes = false;
        room.Connect();
        // Waits until the request has reached the server, so the timeout tested is that of an
        // unanswered handshake and not of one that was never sent.
        room.WaitForPackages(PackageType.PKG_HANDSHAKE);

        // The limit itself does not expire the session; only going past it does, here by 0.001 s.
        room.Clock.Set(room.Component.HandshakeTimeoutSeconds);
        room.Rounds();
        Assert.Equal(0, room.Disconnected);

        room.Clock.Set(room.Component.HandshakeTimeoutSeconds + 0.001);
        room.WaitFor(() => room.Disconnected == 1, "the disconnected notification");
        Assert.Equal(0, room.Connected);
        // The status still names the stage in which the session died, as no reply ever moved it
        // on.
        Assert.Equal(ConnectionStatus.HANDSHAKE, room.Component.status);
    }

    [Fact]
    public void Two_connects_in_a_row_leave_exactly_one_receive_thread()
    {
        using var room = new RoomFixture();
        room.Connect();
        room.Connect();

        // Checked without pumping in between: the second Connect must have ended the first loop by
        // the time it returns.
        Assert.Equal(1, room.Component.ReceiveLoopsRunning);
        room.WaitFor(() => room.Connected == 1, "the connected notification");
        room.Rounds();
        Assert.Equal(1, room.Component.ReceiveLoopsRunning);
        Assert.Equal(1, room.Connected);
        // The session that was replaced ends silently, so scripts do not take a reconnect for a
        // lost connection.
        Assert.Equal(0, room.Disconnected);
    }

    [Fact]
    public void Disconnect_then_connect_gives_no_disconnected_notification()
    {
        using var room = new RoomFixture();
        room.ConnectAndWait();

        // Disconnect is static and acts on the process-wide component. Its effects are asserted
        // before any pump, so they must be in place when it returns.
        NetworkComponent.Disconnect();
        Assert.False(room.Component.IsConnected());
        Assert.Equal(0, room.Component.HeartbeatSeconds);
        room.Connect();
        // The fixture counts notifications over all sessions, so the second connection brings the
        // count to 2.
        room.WaitFor(() => room.Connected == 2, "the second connected notification");
        room.Rounds();

        Assert.Equal(0, room.Disconnected);
        Assert.True(room.Component.IsConnected());
    }

    [Fact]
    public void A_heartbeat_before_the_new_handshake_reply_after_a_reconnect_changes_nothing()
    {
        using var room = new RoomFixture();
        room.ConnectAndWait();
        // Only the second handshake is left unanswered; the first session is already connected at
        // this point.
        room.Server.AnswerHandshakes = false;
        room.Connect();
        room.WaitFor(() => room.Server.Members.Count(m => m.ReceivedPackages.Contains(PackageType.PKG_HANDSHAKE)) == 2, "the second handshake");
        // Both members are still listed, and the test takes the one with the highest player id as
        // the newer.
        var second = room.Server.Members.MaxBy(m => m.PlayerId)!;

        // This same package completes a connection once the handshake has been answered. Before
        // that it must be ignored, or the component would report a session that has no handshake
        // data.
        second.SendRaw(Package(PackageType.PKG_HEARTBEAT));
        room.Rounds(10);

        Assert.Equal(ConnectionStatus.HANDSHAKE, room.Component.status);
        Assert.False(room.Component.IsConnected());
        Assert.Equal(1, room.Connected);
    }

    [Fact]
    public void A_heartbeat_and_data_packages_in_one_kcp_message_all_arrive_in_order()
    {
        using var room = new RoomFixture();
        // Keeps the server from sending a heartbeat of its own, so the only reply is the one
        // packed between the two pushes.
        room.Server.AnswerHeartbeats = false;
        room.Connect();
        var member = room.WaitForPackages(PackageType.PKG_HEARTBEAT);

        // The first push stands before the heartbeat reply, so data must be delivered even while
        // the session is not yet connected, and reading must go on after each package to reach the
        // last one.
        member.SendRaw(Concat(
            member.EncodePush(Routes.TEST_S2C, new JsonObject { ["n"] = 1 })!,
            Package(PackageType.PKG_HEARTBEAT),
            member.EncodePush(Routes.S2C_MOVE, new JsonObject { ["n"] = 2 })!));
        room.WaitFor(() => room.Messages.Count == 2 && room.Connected == 1, "both pushes and the connected notification");

        Assert.Equal([(Routes.TEST_S2C, 1), (Routes.S2C_MOVE, 2)], room.Messages.Select(m => (m.Route, (int)m.Msg["n"]!)));
        Assert.Equal(1, room.Connected);
        Assert.True(room.Component.IsConnected());
    }

    [Fact]
    public void A_package_whose_length_runs_past_the_end_of_its_message_is_dropped_and_the_session_lives()
    {
        using var room = new RoomFixture();
        using var log = new LogCapture();
        var member = room.ConnectAndWait();

        // A whole push comes first in the same message, followed by a header that announces more
        // body than the few bytes behind it. The push must survive, and only the broken tail is
        // lost.
        member.SendRaw(Concat(
            member.EncodePush(Routes.TEST_S2C, new JsonObject { ["n"] = 1 })!,
            [4, 0, 0x03, 0xE8, 0x06, 1, 2, 3, 4, 5, 6, 7, 8, 9]));
        // Travels in a message of its own and shows that the next message is read from a clean
        // start after the broken one.
        member.Push(Routes.TEST_S2C, new JsonObject { ["n"] = 2 });
        room.WaitFor(() => room.Messages.Count == 2, "the pushes around the broken package");
        room.Rounds();

        Assert.Equal([1, 2], room.Messages.Select(m => (int)m.Msg["n"]!));
        Assert.True(log.Contains(LogLevel.Warning, "exceeds the"));
        Assert.True(room.Component.IsConnected());
        Assert.Equal(0, room.Disconnected);
    }

    /// <summary>
    /// Packages that end a session which is already connected. The name appears in the timeout text
    /// and also selects the extra log check in the test, so the two must be kept in step.
    /// </summary>
    public static TheoryData<string, byte[]> Endings => new()
    {
        { "kick", Package(PackageType.PKG_KICK, """{"reason":"test"}""") },
        { "refused handshake", Package(PackageType.PKG_HANDSHAKE, """{"code":500}""") },
        { "second handshake reply", Package(PackageType.PKG_HANDSHAKE, """{"code":200,"sys":{"heartbeat":5}}""") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_session_ended_by_the_server_gives_one_disconnected_notification(string name, byte[] package)
    {
        using var room = new RoomFixture();
        using var log = new LogCapture();
        var member = room.ConnectAndWait();

        member.SendRaw(package);
        room.WaitFor(() => room.Disconnected == 1, $"the disconnected notification after a {name}");
        // Plain pumps would bring out a duplicate notification. Rounds is no use here, as it waits
        // for a receive loop that has ended.
        for (int i = 0; i < 5; i++)
            room.Pump();

        Assert.Equal(1, room.Disconnected);
        Assert.False(room.Component.IsConnected());
        Assert.Equal(0, room.Component.ReceiveLoopsRunning);
        // The reply is valid in itself, with code 200, but it comes when the session is past its
        // handshake, so it is rejected for its timing.
        if (name == "second handshake reply")
            Assert.True(log.Contains(LogLevel.Error, "Handshake error! status not match！！"));
    }

    [Fact]
    public void A_refused_first_handshake_is_logged_and_reported_as_disconnected()
    {
        using var room = new RoomFixture();
        using var log = new LogCapture();
        // The server's normal reply is withheld, so the refusal sent below is the first answer the
        // client sees.
        room.Server.AnswerHandshakes = false;
        room.Connect();
        var member = room.WaitForPackages(PackageType.PKG_HANDSHAKE);

        member.SendRaw(Package(PackageType.PKG_HANDSHAKE, """{"code":500}"""));
        room.WaitFor(() => room.Disconnected == 1, "the disconnected notification");

        Assert.True(log.Contains(LogLevel.Error, "Handshake error! Please check your handshake config."));
        Assert.Equal(0, room.Connected);
    }

    [Fact]
    public void A_joined_client_sees_the_bots_walk_and_its_own_moves_relayed()
    {
        // The short tick makes the bots push often, which keeps the real-time wait below short.
        using var room = new RoomFixture(new RoomServerOptions { BotCount = 2, BotTick = TimeSpan.FromMilliseconds(20) });
        room.ConnectAndWait();
        room.Component.Send(Routes.JOIN_ROOM_C2S, """{"roomId":3}""");
        // Positions and speeds are whole numbers of 1/100000 unit: cx 150000 is 1.5 units and
        // speedX 300000 is 3 units per second.
        var move = new JsonObject { ["roomId"] = 3, ["dx"] = 100000, ["dy"] = 0, ["cx"] = 150000, ["cy"] = -250000, ["speedX"] = 300000, ["speedY"] = 0, ["inWallState"] = 0, ["index"] = 0 };
        // The join must be answered before the move goes out, since the answer also gives the
        // player ids used to tell the pushes apart.
        room.WaitFor(() => room.Messages.Any(m => m.Route == Routes.JOIN_ROOM_C2S), "the join response");
        NetworkManager.GetInstance().NotifyMessage(Routes.C2S_MOVE, move);

        var joined = room.Messages.First(m => m.Route == Routes.JOIN_ROOM_C2S).Msg;
        var self = (int)joined["playerId"]!;
        var bots = ((JsonArray)joined["players"]!).Where(p => (bool)p!["bot"]!).Select(p => (int)p!["playerId"]!).ToHashSet();
        List<JsonObject> Moves() => [.. room.Messages.Where(m => m.Route == Routes.S2C_MOVE).Select(m => m.Msg)];
        // More than two different dt values per bot show that it keeps moving and is not repeating
        // one push. All also holds for an empty set, which is why the number of bots is asserted
        // afterwards.
        room.WaitFor(() => Moves().Any(m => (int)m["playerId"]! == self)
            && bots.All(bot => Moves().Where(m => (int)m["playerId"]! == bot).Select(m => (long)m["dt"]!).Distinct().Count() > 2), "pushes from both bots and our own move");

        Assert.Equal(2, bots.Count);
        // Single also fails if the move was relayed to its sender twice.
        var own = Moves().Single(m => (int)m["playerId"]! == self);
        foreach (var name in (string[])["dx", "dy", "cx", "cy", "speedX", "speedY", "inWallState", "index"])
            Assert.Equal(move[name]!.ToJsonString(), own[name]!.ToJsonString());
        Assert.True((bool)own["isCorrectByClient"]!);
        foreach (var push in Moves().Where(m => bots.Contains((int)m["playerId"]!)))
        {
            // Inside the sample room's walls.
            Assert.InRange((long)push["cx"]!, -8 * 100000, 8 * 100000);
            Assert.InRange((long)push["cy"]!, -450000, 320000);
            Assert.False((bool)push["isCorrectByClient"]!);
            // The length of the speed vector in units per second. A diagonal of 141421 by 141421
            // gives about 1.99999, so the range leaves room for components cut to whole numbers.
            var speed = Math.Sqrt(Math.Pow((long)push["speedX"]!, 2) + Math.Pow((long)push["speedY"]!, 2)) / 100000;
            Assert.InRange(speed, 1.99, 2.01);
            Assert.True((long)push["index"]! >= 0);
        }
    }

    /// <summary>
    /// A host name is not resolved: "localhost" with a usable port counts as a failed connection
    /// and is reported. An empty host or port 0 means there is no endpoint, and the call returns
    /// without any notification.
    /// </summary>
    [Theory]
    [InlineData("localhost", 5000, 1)]
    [InlineData("", 5000, 0)]
    [InlineData("127.0.0.1", 0, 0)]
    public void A_connect_that_cannot_start_reports_disconnected_and_one_without_an_endpoint_does_nothing(string host, int port, int disconnected)
    {
        using var room = new RoomFixture();
        room.Component.Connect(host, port);
        // No receive loop runs here, so Rounds would time out; a few pumps are enough to deliver a
        // waiting notification.
        for (int i = 0; i < 3; i++)
            room.Pump();

        Assert.Equal(disconnected, room.Disconnected);
        Assert.Equal(0, room.Connected);
        Assert.Equal(0, room.Component.ReceiveLoopsRunning);
    }

    [Fact]
    public void Scripts_connect_send_and_receive_through_the_lua_binding()
    {
        using var room = new RoomFixture(new RoomServerOptions { BotTick = TimeSpan.FromMilliseconds(20) });
        using var lua = new LuaEnv();
        // The script replaces the fixture's connected and message handlers, so room.Connected and
        // room.Messages stay empty and the results are read back from Lua globals.
        lua.DoString("""
            local Room = CS.Brisa.Host.Net.Room
            local net = Room.NetworkComponent.Instance
            connected, moves, joined = 0, 0, nil
            net.onConnectedHandler = function()
                connected = connected + 1
                Room.NetworkComponent.SendMsg(Room.Protocol.JOIN_ROOM_C2S, '{"roomId":5}')
            end
            net.onRecvMsgHandler = function(route, msg)
                if route == Room.Protocol.S2C_MOVE then moves = moves + 1 end
                if route == Room.Protocol.JOIN_ROOM_C2S then joined = msg end
            end
            Room.NetworkComponent.delay_time = 77
            """, "room script");
        Assert.Equal(77, NetworkComponent.delay_time);
        // The colon call passes the component itself as the first argument; the port is written
        // into the script because the server picks a free one at start.
        lua.DoString($"CS.Brisa.Host.Net.Room.NetworkComponent.Instance:Connect('127.0.0.1', {room.Server.LocalEndPoint.Port})");

        // Bot pushes may overtake the join response, so wait for both.
        room.WaitFor(() => Convert.ToInt64(lua.DoString("return moves")[0], CultureInfo.InvariantCulture) >= 3 && lua.DoString("return joined")[0] != null, "the join response and movement pushes in the script");

        // Convert accepts whichever numeric type the Lua bridge boxes the value in, where a direct
        // cast would demand one exact type.
        Assert.Equal(1L, Convert.ToInt64(lua.DoString("return connected")[0], CultureInfo.InvariantCulture));
        var joined = JsonNode.Parse((string)lua.DoString("return joined")[0]!)!;
        Assert.Equal(5, (int)joined["roomId"]!);
        // The driven clock stood still, so the script's value was replaced by a zero round trip.
        Assert.Equal(0, NetworkComponent.delay_time);
    }
}
