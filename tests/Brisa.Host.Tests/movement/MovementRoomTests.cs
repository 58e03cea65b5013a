/*
 * Drives two engines against a loopback room server and compares where each shows the other player
 * with where that player really is. The test connects and joins both sessions, then steps the
 * engines together while A's controller and B's hand-made notifies feed the server. Pushes come
 * back through Received, which records them in the receiving Client and moves its controllers. The
 * assertions read those records, so joining has to finish before walking starts, and walking
 * before the comparison.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Assets.Scripts.Game.MoveModule;
using Brisa.DevServers.Room;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using Brisa.Host.Movement;
using Brisa.Host.Net.Room;
using Brisa.Host.Tests.Net.Room;

namespace Brisa.Host.Tests.Movement;

/// <summary>
/// Two clients in one room of the development room server on loopback, each an engine with its own room session,
/// stepped in real time: A walks with its probe (its notifies leave through the process-wide session, A's); B sends
/// the notifies of a straight walk from its own session. Each shows the other as a remote player fed by the pushes.
/// </summary>
[Collection(RoomCollection.Name)]
public sealed class MovementRoomTests : IDisposable
{
    /// <summary>
    /// Seconds of engine time per step; the pacing in StepBoth and B's computed position both
    /// depend on it.
    /// </summary>
    const double Step = 0.02;
    const float Speed = 3f;   // the development room server's player speed: faster moves are corrected
    /// <summary>
    /// Real-time limit for one WaitFor call, not for the whole test.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Each engine gets its own subfolders below this directory, so the two share no data paths.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("brisa-move-room-").FullName;
    readonly RoomServer server = new(new RoomServerOptions { BotCount = 0 });
    readonly Client a, b;

    /// <summary>
    /// What one side of the test knows; Received fills it as messages come in, and the test waits
    /// on it and asserts from it.
    /// </summary>
    sealed class Client(GameEngine engine, NetworkComponent session)
    {
        public GameEngine Engine = engine;
        public NetworkComponent Session = session;
        /// <summary>
        /// Stays -1 until the join reply arrives, which is why the test waits for a value above 0.
        /// </summary>
        public int PlayerId = -1;
        /// <summary>
        /// Holds the player's own pushes as well as the other's, in order of arrival; the index
        /// checks at the end rely on that order.
        /// </summary>
        public readonly List<JsonObject> Pushes = [];
        public readonly Dictionary<int, MoveController> Remotes = [];
        /// <summary>
        /// Set for A alone. B has no local controller, so its own pushes are recorded but move
        /// nothing.
        /// </summary>
        public MoveController? Local;
    }

    public MovementRoomTests()
    {
        Log.EchoToConsole = false;
        HostState.Reset();
        server.Start();
        // B's session first: the session made last (A's) carries the probe's notifies.
        b = Open("b");
        a = Open("a");
    }

    /// <summary>
    /// The engines are disposed while the server still runs, and the directory holding their data
    /// paths is deleted last.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in new[] { a, b }) c.Engine.Dispose();
        server.Dispose();
        HostState.Reset();
        Directory.Delete(root, true);
    }

    Client Open(string name)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(root, name, "data"),
            PersistentDataPath = Path.Combine(root, name, "persistent"),
            TemporaryCachePath = Path.Combine(root, name, "temp"),
        });
        var session = new SceneNode(engine, "room").AddComponent<NetworkComponent>();
        var client = new Client(engine, session);
        session.onRecvMsgHandler = (route, text) => Received(client, route, (JsonObject)JsonNode.Parse(text)!);
        return client;
    }

    /// <summary>
    /// Numbers travel as integers scaled by 100000, so 300000 becomes 3. A missing member throws
    /// instead of reading as zero.
    /// </summary>
    static float Unfixed(JsonObject msg, string member) => (long)msg[member]! / 100000f;

    /// <summary>
    /// Turns a move push into calls on the right controller: the player's own pushes go to Local,
    /// all others to a remote player looked up by id. Routes other than join and move are ignored.
    /// </summary>
    void Received(Client client, string route, JsonObject msg)
    {
        if (route == Protocol.JOIN_ROOM_C2S) client.PlayerId = (int)msg["playerId"]!;
        if (route != Protocol.S2C_MOVE) return;
        client.Pushes.Add(msg);
        int id = (int)msg["playerId"]!;
        var dir = new Vector2(Unfixed(msg, "dx"), Unfixed(msg, "dy"));
        var pos = new Vector2(Unfixed(msg, "cx"), Unfixed(msg, "cy"));
        var velocity = new Vector2(Unfixed(msg, "speedX"), Unfixed(msg, "speedY"));
        // An absent, null or non-boolean member counts as false.
        bool byClient = msg["isCorrectByClient"] is JsonValue v && v.TryGetValue(out bool flag) && flag;
        int index = (int)msg["index"]!;
        float dt = Unfixed(msg, "dt");
        if (id == client.PlayerId)
        {
            client.Local?.OnRecMove(dir, pos, velocity, byClient, index, dt);
            return;
        }
        // A remote player is created on its first push and at the pushed position, so it has no
        // distance to make up at the start.
        if (!client.Remotes.TryGetValue(id, out var remote))
            client.Remotes[id] = remote = Player(client.Engine, pos, local: false);
        // A stop is sent as a direction whose x lies far outside the range of a unit vector. The
        // absolute value accepts the marker with either sign, and the 1 taken off leaves room for
        // rounding.
        if (MathF.Abs(dir.X) > LogicMove.STOP_DIR_DIS - 1) remote.StopMove();
        else remote.StartMove(dir, velocity);
        remote.OnRecMove(dir, pos, velocity, byClient, index, dt);
    }

    /// <summary>
    /// Builds a body, its controller and a separate ghost node for the server's position. A local
    /// player also gets a probe node with a LogicMove, which the test later reads back through
    /// _logicMove.
    /// </summary>
    static MoveController Player(GameEngine engine, Vector2 at, bool local)
    {
        var node = new SceneNode(engine, local ? "Local" : "Remote") { Layer = LayerNames.NameToLayer("Players") };
        node.AddComponent<Rigidbody2D>();
        node.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var mc = node.AddComponent<MoveController>();
        mc.SetSpeed(Speed);
        mc.SetServerMove(new SceneNode(engine, "Ghost").AddComponent<ServerMove>());
        if (local)
        {
            var probe = new SceneNode(engine, "Probe") { Layer = LayerNames.NameToLayer("MainPlayer") };
            probe.AddComponent<Rigidbody2D>();
            probe.AddComponent<CircleCollider2D>();
            // As the sample's project settings have it: the probe meets walls only (not the body, not the ghost).
            var matrix = engine.Physics2D().Matrix;
            for (int layer = 0; layer < 32; layer++)
                if (layer != LayerNames.NameToLayer("wall")) matrix.IgnoreLayerCollision(probe.Layer, layer);
            probe.AddComponent<LogicMove>().SetMoveController(mc);
        }
        mc.SetPosition(at);
        return mc;
    }

    /// <summary>One step of both engines, paced to the real clock so the server's times agree with the engines'.</summary>
    void StepBoth(Stopwatch clock, ref long steps)
    {
        a.Engine.Step(Step);
        b.Engine.Step(Step);
        // The wait is measured against the total, not the last step: step 50 is due at 1.0 s, and
        // after a slow step the next ones run without sleeping until the count has caught up.
        steps++;
        while (clock.Elapsed.TotalSeconds < steps * Step) Thread.Sleep(1);
    }

    /// <summary>
    /// Checks the condition before stepping, so one that already holds costs no step. Both engines
    /// keep running during the wait, on a clock and counter of its own.
    /// </summary>
    void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        long steps = 0;
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"timed out waiting for {what}");
            StepBoth(clock, ref steps);
        }
    }

    [Fact]
    public void Two_clients_walk_and_see_each_other_within_the_correct_distance()
    {
        foreach (var c in new[] { a, b }) c.Session.Connect("127.0.0.1", server.LocalEndPoint.Port);
        WaitFor(() => a.Session.IsConnected() && b.Session.IsConnected(), "both sessions");
        foreach (var c in new[] { a, b }) c.Session.Send(Protocol.JOIN_ROOM_C2S, "{\"roomId\":1}");
        WaitFor(() => a.PlayerId > 0 && b.PlayerId > 0, "both joined");

        var input = new SceneNode(a.Engine, "Input").AddComponent<PlayerInput>();
        // Made after the join, so PlayerId is known and A's own pushes can be told from B's when
        // they reach this controller.
        a.Local = Player(a.Engine, Vector2.Zero, local: true);
        var probe = a.Local._logicMove!;
        input.curDir = new Vector2(1, 0);
        a.Local.StartLocalMove(input.curDir);

        // B walks right along y = 2, clear of the sample map's walls, telling the server every 0.2 s.
        var bStart = new Vector2(-6, 2);
        var bVelocity = new Vector2(Speed, 0);
        // Incremented before use, so the first notify carries index 0, and the ten sent in the
        // loop end at 9.
        int bIndex = -1;
        var clock = Stopwatch.StartNew();
        long steps = 0;
        // B has no body of its own, so its true position is computed from the steps taken: after
        // 100 steps it is -6 + 3 * 2 = 0, at (0, 2).
        Vector2 BAt() => bStart + bVelocity * (float)(steps * Step);
        // 100 steps make 2 s. B reports on steps 0, 10, up to 90, and A turns from right to down
        // at step 50, after 1 s.
        for (int i = 0; i < 100; i++)
        {
            if (i % 10 == 0)
            {
                var at = BAt();
                b.Session.Notify(Protocol.C2S_MOVE, new JsonObject
                {
                    ["roomId"] = 1, ["dx"] = 100000, ["dy"] = 0, ["cx"] = (int)(at.X * 100000), ["cy"] = (int)(at.Y * 100000),
                    ["speedX"] = (int)(Speed * 100000), ["speedY"] = 0, ["inWallState"] = 0, ["index"] = ++bIndex,
                }.ToJsonString());
            }
            if (i == 50)
            {
                input.curDir = new Vector2(0, -1);
                a.Local.StartLocalMove(input.curDir);
            }
            StepBoth(clock, ref steps);
        }
        // Let the last pushes arrive while both keep walking.
        WaitFor(() => a.Pushes.Count(p => (int)p["playerId"]! == a.PlayerId) == probe.moveIndex + 1, "A's own pushes");

        // At least two notifies are needed, one for the start and one for the turn.
        Assert.True(probe.moveIndex >= 1, $"A sent {probe.moveIndex + 1} notifies");
        var aOwn = a.Pushes.Where(p => (int)p["playerId"]! == a.PlayerId).Select(p => (int)p["index"]!);
        // Equal to the full range only if each of A's notifies came back once and in order, with
        // no gap.
        Assert.Equal(Enumerable.Range(0, probe.moveIndex + 1), aOwn);
        var bOwn = b.Pushes.Where(p => (int)p["playerId"]! == b.PlayerId).Select(p => (int)p["index"]!);
        Assert.Equal(Enumerable.Range(0, bIndex + 1), bOwn);

        var aView = a.Remotes[b.PlayerId].GetPosition();
        var bView = b.Remotes[a.PlayerId].GetPosition();
        var aAt = a.Local.GetPosition();
        // One second each way at speed 3 would give about (3, -3); the bounds of 1 leave room for
        // start-up delay and corrections.
        Assert.True(aAt.X > 1f && aAt.Y < -1f, $"A walked right then down to {aAt}; " + string.Join(" ", a.Pushes.Where(p => (int)p["playerId"]! == a.PlayerId).Select(p => p.ToJsonString())));
        Assert.True(Vector2.Distance(aView, BAt()) < MoveController.CORRECT_DISTANCE, $"A sees B at {aView}, B is at {BAt()}");
        Assert.True(Vector2.Distance(bView, aAt) < MoveController.CORRECT_DISTANCE, $"B sees A at {bView}, A is at {aAt}");
    }
}
