using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Brisa.DevServers.Room;

namespace Brisa.Bench.Room;

/// <summary>
/// The room server's handling of movement notifies: 100 players in the sample room, each sending 10 notifies
/// per second for 10 s of walking (10,000 notifies in time order). Baseline: the plain relay, which reads each
/// notify and builds its push from the reported numbers. Against it: the authority, which also moves the
/// player's held position on against the walls and judges the reported one before building the push.
/// Sending the push to the room's members is the same for both and left out.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MoveAuthorityBenchmark
{
    private const int Players = 100, NotifiesPerSecond = 10, Seconds = 10;
    private const int Notifies = Players * NotifiesPerSecond * Seconds;

    private readonly MoveLimits limits = new();
    private (int Player, double Time, JsonObject Data)[] traffic = [];
    private PlayerMotion[] motions = [];

    [GlobalSetup]
    public void Setup()
    {
        // Walks that keep to the room: the server's own bots, sampled at the notify rate.
        var random = new Random(11);
        var walkers = Enumerable.Range(0, Players).Select(i => new RoomBot(i, random, WallMap.SampleRoom, limits, 0)).ToArray();
        var list = new List<(int, double, JsonObject)>(Notifies);
        for (int tick = 1; tick <= NotifiesPerSecond * Seconds; tick++)
        {
            var now = (double)tick / NotifiesPerSecond;
            for (int p = 0; p < Players; p++)
            {
                walkers[p].Step(now);
                var (position, velocity) = (walkers[p].Motion.Position, walkers[p].Motion.Velocity);
                var speed = Math.Max(velocity.Length, 1e-9);
                // Parsed from text, as the server's codec hands notifies over.
                list.Add((p, now, (JsonObject)JsonNode.Parse(new JsonObject
                {
                    ["roomId"] = 1,
                    ["dx"] = (long)(velocity.X / speed * 100000),
                    ["dy"] = (long)(velocity.Y / speed * 100000),
                    ["cx"] = (long)(position.X * 100000),
                    ["cy"] = (long)(position.Y * 100000),
                    ["speedX"] = (long)(velocity.X * 100000),
                    ["speedY"] = (long)(velocity.Y * 100000),
                    ["inWallState"] = 0,
                    ["index"] = tick - 1,
                }.ToJsonString())!));
            }
        }
        traffic = [.. list];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Notifies)]
    public int Relay()
    {
        var members = 0;
        foreach (var (player, _, data) in traffic)
        {
            var notify = MoveNotify.Read(data);
            members += RoomServer.MovePush(player, notify, new MoveVerdict(notify.Position, notify.Velocity, IsCorrectByClient: true)).Count;
        }
        return members;
    }

    [Benchmark(OperationsPerInvoke = Notifies)]
    public int Authority()
    {
        // Fresh players each run: the traffic's clock starts again at 0.
        motions = [.. Enumerable.Range(0, Players).Select(_ => new PlayerMotion(WallMap.SampleRoom, limits))];
        var taken = 0;
        foreach (var (player, time, data) in traffic)
        {
            var notify = MoveNotify.Read(data);
            var verdict = motions[player].Move(notify.Position, notify.Velocity, time);
            if (verdict.IsCorrectByClient) taken++;
            _ = RoomServer.MovePush(player, notify, verdict);
        }
        return taken;
    }
}
