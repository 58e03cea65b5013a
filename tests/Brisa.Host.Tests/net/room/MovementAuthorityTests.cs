using System.Text.Json.Nodes;
using Brisa.DevServers.Room;

namespace Brisa.Host.Tests.Net.Room;

/// <summary>The room server's own movement: the walls it reads, the checks on reported movements, its bots.</summary>
public class MovementAuthorityTests
{
    private static readonly MoveLimits Limits = new();
    private static WallMap Sample => WallMap.SampleRoom;

    [Fact]
    public void The_sample_room_walls_are_read_from_its_scenes()
    {
        // Four edges round the room and the six sides of the L-shaped pillar at (3, 0).
        Assert.Equal(10, Sample.SegmentCount);
        Assert.Equal((-8, -4.5, 8, 3.2), (Sample.MinX, Sample.MinY, Sample.MaxX, Sample.MaxY));
        Assert.False(Sample.Blocks(new Point(0, 0), 0.5));
        Assert.True(Sample.Blocks(new Point(7.6, 0), 0.5));
        Assert.True(Sample.Blocks(new Point(3.4, 0.4), 0.1)); // inside the pillar's base
        Assert.False(Sample.Blocks(new Point(4.6, 1.6), 0.1)); // the notch of the L
    }

    [Fact]
    public void Wall_shapes_follow_node_poses_and_skip_what_is_not_a_solid_wall()
    {
        var path = Write("""
            { "kind": "scene", "roots": [
              { "name": "Turned", "layer": 16, "position": [10, 0, 0], "rotation": [0, 0, 90], "scale": [2, 1, 1],
                "children": [ { "name": "Box", "layer": "wall", "components": [ { "type": "BoxCollider2D", "fields": { "Size": [1, 1], "Offset": [1, 0] } } ] } ] },
              { "name": "Sensor", "layer": "wall", "components": [ { "type": "BoxCollider2D", "fields": { "IsTrigger": true } } ] },
              { "name": "Off", "layer": "wall", "active": false, "components": [ { "type": "EdgeCollider2D" } ] },
              { "name": "Disabled", "layer": "wall", "components": [ { "type": "EdgeCollider2D", "enabled": false } ] },
              { "name": "Floor", "components": [ { "type": "EdgeCollider2D" } ] }
            ] }
            """);
        var map = WallMap.Load(path);

        // The box's offset (1, 0) is scaled by 2 and turned by 90°: its centre sits at (10, 2), 2 × 1 units lying along y.
        Assert.Equal(4, map.SegmentCount);
        Assert.True(map.Blocks(new Point(10, 2), 0.01));
        Assert.True(map.Blocks(new Point(10, 2.9), 0.01));
        Assert.False(map.Blocks(new Point(10, 3.2), 0.1));
        Assert.False(map.Blocks(new Point(10.8, 2), 0.1));
        Assert.False(map.Blocks(new Point(0, 0), 0.4));
    }

    [Theory]
    [InlineData("""{ "name": "Round", "layer": "wall", "components": [ { "type": "CircleCollider2D" } ] }""", "Round")]
    [InlineData("""{ "template": { "asset": "t.json" }, "name": "Copy", "layer": "wall" }""", "Copy")]
    [InlineData("""{ "name": "Bad", "layer": "wall", "components": [ { "type": "EdgeCollider2D", "fields": { "Points": "none" } } ] }""", "cannot be read")]
    [InlineData("""{ "name": "Short", "layer": "wall", "components": [ { "type": "EdgeCollider2D", "fields": { "Points": [[1], [2, 2]] } } ] }""", "cannot be read")]
    public void A_wall_the_server_cannot_test_is_refused_by_name(string node, string named)
    {
        var path = Write($$"""{ "kind": "scene", "roots": [ {{node}} ] }""");
        var e = Assert.Throws<InvalidDataException>(() => WallMap.Load(path));
        Assert.Contains(named, e.Message);
        Assert.StartsWith(path, e.Message);
    }

    /// <summary>A movement reported at a time: position, velocity, and whether the server should take it.</summary>
    public record Step(double Time, double X, double Y, double SpeedX, double SpeedY, bool Taken);

    public static TheoryData<string, Step[], double, double> Journeys => new()
    {
        // A walk at the player's speed, turning: every movement taken.
        { "normal walk", [new(0, 0, 0, 3, 0, true), new(0.2, 0.6, 0, 3, 0, true), new(0.4, 0.6, 0.6, 0, 3, true), new(1.4, 0.6, 3.2 - 0.6, 0, 0, true)], 0.6, 2.6 },
        // Pushing into the right wall (x = 8): the server holds the player where its circle touches it.
        { "into a wall", [new(0, 7, 0, 3, 0, true), new(0.5, 8.3, 0, 3, 0, false)], 7.5, 0 },
        // Through the pillar's left side (x = 3) at a legal speed and distance.
        { "through the pillar", [new(0, 2, 0.5, 3, 0, true), new(0.4, 3.2, 0.5, 3, 0, false)], 2.5, 0.5 },
        // Three times the speed as a velocity: the server keeps its position and cuts the velocity to the speed.
        { "three times the speed", [new(0, 0, 0, 3, 0, true), new(0.2, 0.6, 0, 9, 0, false)], 0.6, 0 },
        // Three times the speed as distance with a legal velocity: the banked half second runs out.
        { "three times the distance", [new(0, -6, -2, 3, 0, true), new(0.2, -4.2, -2, 3, 0, true), new(0.4, -2.4, -2, 3, 0, true), new(0.6, -0.6, -2, 3, 0, false)], -1.8, -2 },
        // Starting inside the pillar: placed at the centre of the map instead.
        { "placed in a wall", [new(0, 3.5, 0.5, 0, 0, false)], 0, -0.65 },
        // Touching a wall, a player may step away from it.
        { "away from a wall", [new(0, 7.52, 0, 0, 0, true), new(0.2, 6.92, 0, -3, 0, true)], 6.92, 0 },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Reported_movements_are_taken_or_answered_with_the_server_position(string journey, Step[] steps, double endX, double endY)
    {
        var motion = new PlayerMotion(Sample, Limits);
        MoveVerdict verdict = default;
        foreach (var step in steps)
        {
            verdict = motion.Move(new Point(step.X, step.Y), new Point(step.SpeedX, step.SpeedY), step.Time);
            Assert.True(step.Taken == verdict.IsCorrectByClient, $"{journey}: the movement at {step.Time} s");
            Assert.True(verdict.Velocity.Length <= Limits.Speed + 1e-9, $"{journey}: velocity {verdict.Velocity}");
        }
        Assert.Equal(endX, verdict.Position.X, 2);
        Assert.Equal(endY, verdict.Position.Y, 2);
        Assert.False(Sample.Blocks(verdict.Position, Limits.Radius - Limits.WallMargin), $"{journey}: ends in a wall");
    }

    [Fact]
    public void The_held_position_moves_on_with_the_velocity_and_stops_at_walls_until_a_movement_leaves_them()
    {
        var motion = new PlayerMotion(Sample, Limits);
        motion.Move(new Point(0, -2), new Point(3, 0), 0);

        motion.Advance(1);
        Assert.Equal(3, motion.Position.X, 6);
        Assert.False(motion.IsBlocked);
        motion.Advance(10);
        Assert.True(motion.IsBlocked);
        Assert.InRange(motion.Position.X, 7.499, 7.5);
        Assert.Equal(default, motion.Velocity);

        // Still pushing into it: answered standing at the wall, not walking on into it.
        var held = motion.Move(new Point(8.3, -2), new Point(3, 0), 11);
        Assert.Equal(new MoveVerdict(motion.Position, default, IsCorrectByClient: false), held);
        // Turned along it, the answer keeps the player's velocity.
        var along = motion.Move(new Point(8.3, -1), new Point(0, 3), 11.2);
        Assert.False(along.IsCorrectByClient);
        Assert.Equal(new Point(0, 3), along.Velocity);
    }

    [Fact]
    public void Bots_never_pass_walls_over_many_steps()
    {
        var random = new Random(3);
        var bots = Enumerable.Range(0, 6).Select(i => new RoomBot(1001 + i, random, Sample, Limits, 0)).ToArray();
        var blocked = 0;
        var wallTurns = 0;
        var lastTurn = bots.Select(_ => (Index: 0L, Time: 0.0)).ToArray();
        for (int tick = 1; tick <= 20_000; tick++)
        {
            var now = tick * 0.05;
            for (int b = 0; b < bots.Length; b++)
            {
                var bot = bots[b];
                var push = bot.Step(now);
                if ((long)push["index"]! != lastTurn[b].Index)
                {
                    // A turn before the line's two seconds are up: a wall (or the map's edge) stopped it.
                    if (now - lastTurn[b].Time < 1.9) wallTurns++;
                    lastTurn[b] = ((long)push["index"]!, now);
                }
                var p = bot.Motion.Position;
                Assert.False(Sample.Blocks(p, Limits.Radius - Limits.WallMargin), $"bot {bot.PlayerId} at {p} after {now} s");
                Assert.InRange(p.X, -7.5, 7.5);
                Assert.InRange(p.Y, -4, 2.7);
                // What the push says the bot is at now agrees with where it is.
                var (dt, cx, speedX) = ((long)push["dt"]! / 1e5, (long)push["cx"]! / 1e5, (long)push["speedX"]! / 1e5);
                Assert.True(Math.Abs(p.X - (cx + speedX * dt)) < 1e-3, $"bot {bot.PlayerId} is at {p.X}, its push says {cx + speedX * dt}");
                Assert.False((bool)push["isCorrectByClient"]!);
                if (bot.Motion.IsBlocked) blocked++;
            }
        }
        // The walk reaches the walls, so the stops were tested, and the bots keep walking.
        Assert.True(wallTurns > 20, $"only {wallTurns} turns at walls");
        Assert.True(blocked == 0, "a bot's step ended blocked without turning");
        Assert.All(bots, bot => Assert.True(bot.Motion.Velocity.Length > 1.9));
    }

    [Fact]
    public void Legal_walks_sampled_at_the_notify_rate_are_taken()
    {
        // The bots' walks (2 units/s, stopping at walls) reported ten times a second, arriving in order but up to
        // 0.3 s late, so that delayed ones come in bursts.
        var random = new Random(5);
        var walkers = Enumerable.Range(0, 20).Select(i => new RoomBot(i, random, Sample, Limits, 0)).ToArray();
        var judges = walkers.Select(_ => new PlayerMotion(Sample, Limits)).ToArray();
        var arrived = new double[walkers.Length];
        int sent = 0, taken = 0;
        for (int tick = 1; tick <= 300; tick++)
        {
            var now = tick * 0.1;
            for (int i = 0; i < walkers.Length; i++)
            {
                walkers[i].Step(now);
                arrived[i] = Math.Max(arrived[i], now + random.NextDouble() * 0.3);
                sent++;
                if (judges[i].Move(walkers[i].Motion.Position, walkers[i].Motion.Velocity, arrived[i]).IsCorrectByClient) taken++;
            }
        }
        Assert.Equal(sent, taken);
    }

    [Theory]
    [InlineData("""{"dx":1,"dy":-2,"cx":300000,"cy":-450000,"speedX":5,"speedY":6,"inWallState":1,"index":8}""", null)]
    [InlineData("""{"dx":1,"dy":-2,"cx":300000,"cy":-450000,"speedX":5,"speedY":6,"inWallState":1}""", "\"index\" is missing")]
    [InlineData("""{"dx":1,"dy":-2,"cx":3.5,"cy":-450000,"speedX":5,"speedY":6,"inWallState":1,"index":8}""", "\"cx\" is 3.5")]
    [InlineData("""{"dx":1,"dy":"-2","cx":300000,"cy":-450000,"speedX":5,"speedY":6,"inWallState":1,"index":8}""", "\"dy\" is \"-2\"")]
    public void Notifies_are_read_as_integers_or_refused_naming_the_member(string json, string? refusal)
    {
        var parsed = (JsonObject)JsonNode.Parse(json)!;
        if (refusal != null)
        {
            Assert.Contains(refusal, Assert.Throws<InvalidDataException>(() => MoveNotify.Read(parsed)).Message);
            return;
        }
        // Built in code, the numbers are ints rather than parsed JSON numbers: read the same.
        var built = new JsonObject();
        foreach (var (name, value) in parsed)
            built[name] = (int)value!;
        foreach (var data in (JsonObject[])[parsed, built])
        {
            var notify = MoveNotify.Read(data);
            Assert.Equal(new MoveNotify(1, -2, 300000, -450000, 5, 6, 1, 8), notify);
            Assert.Equal(new Point(3, -4.5), notify.Position);
        }
    }

    private static string Write(string json)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("brisa-walls-").FullName, "Scene.json");
        File.WriteAllText(path, json);
        return path;
    }
}
