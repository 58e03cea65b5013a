/*
 * Sends movement notifies from a connected client and checks what the room server pushes back:
 * accepted moves return as sent, others return with the server's own position or speed. Each test
 * opens a room without bots, calls Join for its player id, builds notifies with Move and passes
 * them to SendAll, which returns the pushes for that player. A push with isCorrectByClient true
 * means the report was accepted, and false means the server's values replaced it.
 */
using System.Text.Json.Nodes;
using Brisa.DevServers.Room;
using Brisa.Host.Net.Room;
using Routes = Brisa.Host.Net.Room.Protocol;

namespace Brisa.Host.Tests.Net.Room;

/// <summary>Movement notifies of a real room client, judged by the room server over loopback.</summary>
[Collection(RoomCollection.Name)]
public class RoomMovementTests
{
    /// <summary>A joined client without bots; answers its player id.</summary>
    private static int Join(RoomFixture room)
    {
        room.ConnectAndWait();
        // The same room id that Move writes into each notify.
        room.Component.Send(Routes.JOIN_ROOM_C2S, """{"roomId":4}""");
        room.WaitFor(() => room.Messages.Any(m => m.Route == Routes.JOIN_ROOM_C2S), "the join response");
        return (int)room.Messages.First(m => m.Route == Routes.JOIN_ROOM_C2S).Msg["playerId"]!;
    }

    /// <summary>
    /// Builds a notify with lengths scaled by 100000. Move(0, -2, -2, 3, 0) gives cx -200000,
    /// speedX 300000 and the unit direction dx 100000, dy 0. At zero speed there is no direction
    /// and the division would be by zero, so a fixed pair is sent.
    /// </summary>
    private static JsonObject Move(int index, double x, double y, double speedX, double speedY, int inWallState = 0) => new()
    {
        ["roomId"] = 4,
        ["dx"] = speedX == 0 && speedY == 0 ? -12_000_000 : (long)(speedX / Math.Sqrt(speedX * speedX + speedY * speedY) * 100000),
        ["dy"] = speedX == 0 && speedY == 0 ? 0 : (long)(speedY / Math.Sqrt(speedX * speedX + speedY * speedY) * 100000),
        ["cx"] = (long)(x * 100000),
        ["cy"] = (long)(y * 100000),
        ["speedX"] = (long)(speedX * 100000),
        ["speedY"] = (long)(speedY * 100000),
        ["inWallState"] = inWallState,
        ["index"] = index,
    };

    /// <summary>Sends the notifies in order and answers the pushes of them that came back, by index.</summary>
    private static JsonObject[] SendAll(RoomFixture room, int self, params JsonObject[] moves)
    {
        // The notifies go out back to back, without waiting for the push of one before sending the
        // next.
        foreach (var move in moves)
            NetworkManager.GetInstance().NotifyMessage(Routes.C2S_MOVE, move);
        JsonObject[] Own() => [.. room.Messages.Where(m => m.Route == Routes.S2C_MOVE && (int)m.Msg["playerId"]! == self).Select(m => m.Msg)];
        // Counts all own pushes the room has seen so far, so it suits one call per room; a second
        // call would count the earlier pushes too.
        room.WaitFor(() => Own().Length == moves.Length, $"{moves.Length} pushes of our own moves");
        return Own();
    }

    [Fact]
    public void Normal_moves_come_back_to_the_sender_as_sent_with_its_own_indexes()
    {
        // The server has bots by default; they are turned off so that nothing but the client
        // moves.
        using var room = new RoomFixture(new RoomServerOptions { BotCount = 0 });
        var self = Join(room);
        // Right, then up, then a stop. Each step of 0.3 units is 0.1 s of travel at speed 3, and
        // the server must accept it although the notifies arrive almost together.
        JsonObject[] moves = [Move(0, -2, -2, 3, 0), Move(1, -1.7, -2, 0, 3), Move(2, -1.7, -1.7, 0, 0)];

        var pushes = SendAll(room, self, moves);

        Assert.Equal([0, 1, 2], pushes.Select(p => (int)p["index"]!));
        for (int i = 0; i < moves.Length; i++)
        {
            foreach (var name in (string[])["dx", "dy", "cx", "cy", "speedX", "speedY", "inWallState", "index"])
                Assert.Equal(moves[i][name]!.ToJsonString(), pushes[i][name]!.ToJsonString());
            Assert.True((bool)pushes[i]["isCorrectByClient"]!);
            Assert.Equal(0, (long)pushes[i]["dt"]!);
        }
    }

    [Fact]
    public void A_client_pushing_into_a_wall_is_held_at_the_wall_whatever_wall_state_it_claims()
    {
        using var room = new RoomFixture(new RoomServerOptions { BotCount = 0 });
        var self = Join(room);

        // The right wall is at x = 8; the player's circle has radius 0.5. The second notify claims to be past it.
        var pushes = SendAll(room, self, Move(0, 7, 0, 3, 0), Move(1, 8.3, 0, 3, 0, inWallState: 1), Move(2, 8.6, 0, 3, 0, inWallState: 2));

        Assert.True((bool)pushes[0]["isCorrectByClient"]!);
        foreach (var held in pushes[1..])
        {
            Assert.False((bool)held["isCorrectByClient"]!);
            // From the starting point at 7 to the furthest the centre can get, 8 - 0.5 = 7.5,
            // although 8.3 and 8.6 were reported.
            Assert.InRange((long)held["cx"]!, 700000, 750000);
            Assert.Equal(0, (long)held["cy"]!);
        }
        Assert.Equal([1, 2], pushes[1..].Select(p => (int)p["index"]!));
        // The claimed wall state is passed back unchanged; it has no influence on the position.
        Assert.Equal([1, 2], pushes[1..].Select(p => (int)p["inWallState"]!));
        var member = room.Server.Members.Single();
        // The server's own record of the player is held as well, not just the numbers in the push.
        Assert.InRange(member.Motion!.Position.X, 7, 7.5);
    }

    [Fact]
    public void A_client_reporting_three_times_its_speed_is_corrected_to_the_server_position_and_speed()
    {
        using var room = new RoomFixture(new RoomServerOptions { BotCount = 0 });
        var self = Join(room);

        // The first notify puts the player at rest, so the server's position is still exactly -3,
        // -3 when the second one claims a speed of 9.
        var pushes = SendAll(room, self, Move(0, -3, -3, 0, 0), Move(1, -3, -3, 9, 0));

        Assert.True((bool)pushes[0]["isCorrectByClient"]!);
        var corrected = pushes[1];
        Assert.False((bool)corrected["isCorrectByClient"]!);
        Assert.Equal(-300000, (long)corrected["cx"]!);
        Assert.Equal(-300000, (long)corrected["cy"]!);
        // The direction is kept and the speed is cut from 9 to the server's 3.
        Assert.Equal(300000, (long)corrected["speedX"]!);
        Assert.Equal(0, (long)corrected["speedY"]!);
    }

    [Fact]
    public void A_notify_with_a_member_that_is_not_an_integer_is_dropped_and_the_next_one_goes_through()
    {
        using var room = new RoomFixture(new RoomServerOptions { BotCount = 0 });
        var self = Join(room);
        var bad = Move(0, 0, 0, 3, 0);
        // A string where the server expects a whole number; the other members remain valid.
        bad["cx"] = "far";

        NetworkManager.GetInstance().NotifyMessage(Routes.C2S_MOVE, bad);
        // SendAll waits for a single push. Had the bad notify been relayed, its index 0 would turn
        // up first instead of 1.
        var pushes = SendAll(room, self, Move(1, 0, 0, 3, 0));

        Assert.Equal(1, (int)pushes.Single()["index"]!);
        Assert.True((bool)pushes.Single()["isCorrectByClient"]!);
    }
}
