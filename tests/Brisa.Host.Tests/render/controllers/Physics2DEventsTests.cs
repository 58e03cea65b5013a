/*
 * Checks the contact records of registered colliders, from the physics step to the decoded bytes
 * of a flush and on to the Lua event pump. Tests build bodies through ContactScene, step the
 * engine, and compare the text from Flush: length, callback id, then collision enter, stay and
 * exit, trigger enter and exit. Pending records, their counts and the map from instance id to
 * context are static members of DULuaPhysics2DEvents, shared by everything in a test. A flush
 * empties the records; a new launch also drops the registrations.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.Render.Controllers;
using Brisa.Host.Tests.Bridge;
using Brisa.Lua;
using Brisa.Lua.Modules;
using DULua;

namespace Brisa.Host.Tests.Render.Controllers;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the records and the context map are static.
/// </summary>
[Collection("bridge")]
public class Physics2DEventsTests : BridgeFixture
{
    readonly LuaEnv lua = new();
    readonly ContactScene scene;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own Lua environment
    /// and scene. Modules and the script loader are in place before a test runs Lua.
    /// </summary>
    public Physics2DEventsTests()
    {
        scene = new ContactScene(engine, lua);
        NativeModules.Register(lua);
        GameEngineScripts.AddLoader(lua);
    }

    public override void Dispose()
    {
        lua.Dispose();
        base.Dispose();
    }

    /// <summary>Context of the first registered ball (batch id 1, part id 2) and of the second (batch id 2).</summary>
    const int A = 2 | (1 << 16), B = 2 | (2 << 16);

    /// <summary>
    /// Builds the stay group of the two length scenarios. The length counts 2 bytes of id, 10 of
    /// group counts and 16 per collision record: 15 records give 252 and fit one byte, while 16
    /// give 268, written as 255 followed by an int32.
    /// </summary>
    static string Repeat(string record, int n) => string.Join(" ", Enumerable.Repeat(record, n));

    /// <summary>A scene, then per frame what happens before its physics step and the decoded flush after it.</summary>
    public static TheoryData<string, Action<ContactScene>, (Action<ContactScene>? Before, string Flush)[]> Scenarios => new()
    {
        { "nothing touching writes nothing at all", s => { s.RegisteredBall("A", 0); s.Wall("W", 3); }, [(null, ""), (null, "")] },
        { "one trigger enter, and no record while inside", s => { s.RegisteredBall("A", 0); s.Zone("Z", 0); },
            [(null, $"20 9 | 0 | 0 | 0 | 1 {A}>0 | 0"), (null, "")] },
        { "a collision held three steps: enter, a stay per step, exit, each at the own body", s =>
            {
                // The ball reaches x = 0.5 and the wall's near face is at 0.55 - 0.1 = 0.45, so
                // they overlap from the first step; the pusher then holds the contact. One
                // collision record makes the length 12 + 16 = 28.
                ContactScene.Push(s.RegisteredBall("A", 0));
                s.Wall("W", 0.55f);
            },
            [
                (null, $"28 9 | 1 {A}>0@{{A}} | 0 | 0 | 0 | 0"),
                (null, $"28 9 | 0 | 1 {A}>0@{{A}} | 0 | 0 | 0"),
                (null, $"28 9 | 0 | 1 {A}>0@{{A}} | 0 | 0 | 0"),
                (s => { s["A"].GetComponent<ContactScene.Pusher>()!.Enabled = false; s["A"].GetComponent<Rigidbody2D>()!.Position = new Vector2(-5, 0); },
                    $"28 9 | 0 | 0 | 1 {A}>0@{{A}} | 0 | 0"),
                (null, ""),
            ] },
        { "both parties registered give one record per side", s =>
            {
                // Registration order decides the contexts: A gets batch id 1 and B gets 2. With
                // radii of 0.5 and centres 0.95 apart they overlap by 0.05, and the two records
                // give 12 + 32 = 44.
                ContactScene.Push(s.RegisteredBall("A", 0));
                s.RegisteredBall("B", 0.95f);
            },
            [(null, $"44 9 | 2 {A}>{B}@{{A}} {B}>{A}@{{B}} | 0 | 0 | 0 | 0")] },
        { "fifteen collision records keep the one-byte length", s => { s.RegisteredWall("W", 0.55f, 5); ContactScene.Push(s.Ball("P", 0)); },
            [.. Enumerable.Repeat<(Action<ContactScene>?, string)>((null, "skip"), 14),
                (null, $"252 9 | 1 5>0@{{W}} | 14 {Repeat("5>0@{W}", 14)} | 0 | 0 | 0")] },
        { "sixteen collision records switch to 255 and an int32 length", s => { s.RegisteredWall("W", 0.55f, 5); ContactScene.Push(s.Ball("P", 0)); },
            [.. Enumerable.Repeat<(Action<ContactScene>?, string)>((null, "skip"), 15),
                (null, $"255:268 9 | 1 5>0@{{W}} | 15 {Repeat("5>0@{W}", 15)} | 0 | 0 | 0")] },
        { "scenery under a static root reports its context, a bare collider 0", s =>
            {
                var root = new SceneNode(s.Engine, "Scenery");
                // The context is set before the first step, so it is there when the root starts.
                root.AddComponent<DULuaPhysics2DStaticRoot>().context = 7;
                s.Wall("Right", 0.55f, parent: root);
                // This wall has no static root above it and reports 0. The ball touches both walls
                // at once, and the decoder sorts by the other party's context, which puts 0 before
                // 7.
                s.Wall("Left", -0.55f);
                s.RegisteredBall("A", 0);
            },
            [(null, $"44 9 | 2 {A}>0@{{A}} {A}>7@{{A}} | 0 | 0 | 0 | 0")] },
        { "a collider activated under a static root after it started reports 0", s =>
            {
                var root = new SceneNode(s.Engine, "Scenery");
                root.AddComponent<DULuaPhysics2DStaticRoot>().context = 7;
                // Inactive before the root's first frame, so the root does not give this wall its
                // context. Activating it in frame two does not make up for that, and the record
                // shows 0 instead of 7.
                s.Wall("Late", 0.55f, parent: root).SetActive(false);
                // Starts out of reach, so the first frame writes nothing; frame two moves it to
                // the wall.
                s.RegisteredBall("A", -3);
            },
            [
                (null, ""),
                (s => { s["Late"].SetActive(true); s["A"].GetComponent<Rigidbody2D>()!.Position = Vector2.Zero; }, $"28 9 | 1 {A}>0@{{A}} | 0 | 0 | 0 | 0"),
            ] },
        { "a body destroyed mid-contact: the exit carries the collider's node position", s =>
            {
                // Frame two destroys the pusher together with the body, because the pusher's
                // FixedUpdate dereferences the body. That frame still records a stay and the exit
                // follows one frame later, when Resolve too falls back to the node's position for
                // {A}.
                ContactScene.Push(s.RegisteredBall("A", 0));
                s.Wall("W", 0.55f);
            },
            [
                (null, $"28 9 | 1 {A}>0@{{A}} | 0 | 0 | 0 | 0"),
                (s => { EngineObject.Destroy(s["A"].GetComponent<ContactScene.Pusher>()); EngineObject.Destroy(s["A"].GetComponent<Rigidbody2D>()); },
                    $"28 9 | 0 | 1 {A}>0@{{A}} | 0 | 0 | 0"),
                (null, $"28 9 | 0 | 0 | 1 {A}>0@{{A}} | 0 | 0"),
            ] },
        { "two sensors touching enter and exit as triggers", s =>
            {
                // Both colliders are triggers here, and the pair must still be reported. Trigger
                // records have no position and take 8 bytes, hence the length 12 + 8 = 20.
                s.RegisteredBall("A", 0, trigger: true);
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => s["A"].GetComponent<Rigidbody2D>()!.Position = new Vector2(5, 0), $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>4"),
            ] },
        { "a zone disabled while inside sends the exit", s =>
            {
                s.RegisteredBall("A", 0);
                // Disabling the collider yields the exit in the same frame, still with context 4,
                // because the static component and its entry remain.
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => s["Z"].GetComponent<BoxCollider2D>()!.Enabled = false, $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>4"),
            ] },
        { "a zone destroyed while inside sends the exit once it is gone, without its entry", s =>
            {
                s.RegisteredBall("A", 0);
                // Unlike disabling, destroying the node takes two frames: nothing is written in
                // the first, and by the time the exit comes the entry is gone, so the zone reports
                // 0 instead of 4.
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => EngineObject.Destroy(s["Z"]), ""),
                (null, $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>0"),
            ] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Contact_scenarios_flush_as_decoded(string what, Action<ContactScene> build, (Action<ContactScene>? Before, string Flush)[] frames)
    {
        build(scene);
        for (int i = 0; i < frames.Length; i++)
        {
            // The change is applied before the step, so the flush after it shows that change's
            // effect.
            frames[i].Before?.Invoke(scene);
            scene.Steps();
            // Leaves the records unflushed so that they gather for a later frame. Fourteen skipped
            // frames and a fifteenth step give one enter and 14 stays.
            if (frames[i].Flush == "skip") continue;
            // Placeholders are filled in after the step, when a body has the position its newest
            // record carries. Records gathered over several frames match only for a party that
            // stands still, which is why the length scenarios register the wall and not the ball.
            string expected = scene.Resolve(frames[i].Flush), actual = scene.Flush();
            Assert.True(expected == actual, $"{what}, frame {i + 1}:\n expected {expected}\n actual   {actual}");
        }
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
    /// <summary>Takes batch ids 1 .. count - 1 with plain nodes so the next registration gets <paramref name="count"/>.</summary>
    void TakeBatchIdsBelow(int count)
    {
        // The same filler can be added repeatedly, and each call takes a new slot. The loop relies
        // on the next id being equal to SlotCount: for count 3 it stops at 3 slots, and the next
        // registration gets id 3.
        var filler = Node("filler").AddComponent<DULuaBatchedSceneNode>();
        while (BatchCallDispatcher.SlotCount < count) BatchCallDispatcher.AddBatchedSceneNode(filler);
    }

    /// <summary>
    /// The second case is the upper limit of both halves: 65535 | (32767 &lt;&lt; 16) is
    /// 2147483647, the largest int. The third is one past the part id's 16 bits.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(32767, 65535, true)]
    [InlineData(3, 65536, false)]
    public void Context_values_pack_the_part_id_low_and_the_batch_id_above(int batchId, int partId, bool accepted)
    {
        TakeBatchIdsBelow(batchId);
        var ball = scene.RegisteredBall("A", 0, partId: partId);
        Assert.Equal(batchId, ball.GetComponent<DULuaBatchedSceneNode>()!.BatchId);
        scene.Zone("Z", 0);
        scene.Steps();
        // For batch 3 and part 2 this is 196608 + 2 = 196610. Part id 65536 would spill into the
        // batch bits and give 196608, the same value as part 0, so it has to be rejected.
        int context = partId | (batchId << 16);
        Assert.Equal(accepted ? $"20 9 | 0 | 0 | 0 | 1 {context}>0 | 0" : "", scene.Flush());
        // The entry belongs to the child node that holds the collider, not to the ball's root.
        var shape = ball.Find("Shape")!;
        Assert.Equal(accepted, DULuaPhysics2DEvents.InstanceIdToContext.TryGetValue(shape.InstanceId, out int entry));
        if (accepted) Assert.Equal(context, entry);
        else Assert.True(Logged(LogLevel.Error, $"part id {partId} is outside 0..65535"));
    }

    [Fact]
    public void A_batch_id_that_would_make_a_negative_context_is_never_handed_out()
    {
        // The next id would be 32768, and 32768 << 16 overflows an int to a negative number.
        // Registration must throw before it leaves an entry in the map.
        TakeBatchIdsBelow(32768);
        var e = Assert.Throws<InvalidOperationException>(() => scene.RegisteredBall("A", 0));
        Assert.Contains("ids above 32767", e.Message, StringComparison.Ordinal);
        Assert.Empty(DULuaPhysics2DEvents.InstanceIdToContext);
    }

    [Fact]
    public void Registering_a_node_without_a_collider_warns_and_adds_nothing()
    {
        var bare = Node("bare");
        DULuaPhysics2DEvents.AddComponentTo(bare, 5);
        Assert.True(Logged(LogLevel.Warning, "Can not find collider, failed to add DULuaPhysics2DEvents."));
        Assert.Null(bare.GetComponent<DULuaPhysics2DEvents>());
        Assert.Empty(DULuaPhysics2DEvents.InstanceIdToContext);
    }

    /// <summary>What is on the wall node, what goes, and the entry left (null = none).</summary>
    public static TheoryData<string, bool, bool, string, int?> Removals => new()
    {
        { "registered only, its component destroyed", true, false, "events", null },
        { "static only, its component destroyed", false, true, "static", null },
        { "both, the event component destroyed: the static context comes back", true, true, "events", 3 },
        { "both, the static component destroyed: the registered context stays", true, true, "static", 5 },
        { "both, the node destroyed", true, true, "node", null },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Destroying_a_component_removes_its_entry_or_leaves_the_survivors(string what, bool registered, bool isStatic, string destroy, int? left)
    {
        var wall = scene.Wall("W", 0);
        var other = scene.Wall("Other", 5);
        // An unrelated registration whose entry must survive the removal, which catches clean-up
        // that reaches too far.
        DULuaPhysics2DEvents.AddComponentTo(other, 9);
        if (isStatic) wall.AddComponent<DULuaPhysics2DStatic>().context = 3;
        // Gives the static component a frame to start, so its context 3 is in place before the
        // registration puts 5 over it.
        scene.Steps();
        if (registered) DULuaPhysics2DEvents.AddComponentTo(wall, 5);
        EngineObject.Destroy(destroy switch
        {
            "events" => wall.GetComponent<DULuaPhysics2DEvents>(),
            "static" => wall.GetComponent<DULuaPhysics2DStatic>(),
            _ => wall,
        });
        // Destruction takes effect during a frame, so the map is read only after this step.
        scene.Steps();
        // A missing entry is turned into null, which lets one comparison cover both removal and a
        // surviving context.
        Assert.True(left == (DULuaPhysics2DEvents.InstanceIdToContext.TryGetValue(wall.InstanceId, out int v) ? v : null), what);
        Assert.Equal(9, DULuaPhysics2DEvents.InstanceIdToContext[other.InstanceId]);
    }

    [Fact]
    public void Registering_again_replaces_the_context_in_the_map_and_in_the_records()
    {
        var zone = scene.Zone("Z", 0);
        var ball = scene.Ball("P", 0);
        DULuaPhysics2DEvents.AddComponentTo(ball, 5);
        // The second registration reuses the component already on the node; a second component
        // could report each contact twice.
        DULuaPhysics2DEvents.AddComponentTo(ball, 6);
        zone.AddComponent<DULuaPhysics2DStatic>().context = 4;
        scene.Steps();
        Assert.Single(ball.GetComponents<DULuaPhysics2DEvents>());
        Assert.Equal(6, DULuaPhysics2DEvents.InstanceIdToContext[ball.InstanceId]);
        Assert.Equal("20 9 | 0 | 0 | 0 | 1 6>4 | 0", scene.Flush());
        // Changed while the ball is still inside: the enter record carried 4, and the exit carries
        // 8, the context at the time of the exit.
        zone.GetComponent<DULuaPhysics2DStatic>()!.SetupContext(8);
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(9, 0);
        scene.Steps();
        Assert.Equal("20 9 | 0 | 0 | 0 | 0 | 1 6>8", scene.Flush());
    }

    /// <summary>
    /// Both helpers list the kinds in the order of the flush, so a tuple can be read against the
    /// decoded groups.
    /// </summary>
    static (int, int, int, int, int) Counts() => (DULuaPhysics2DEvents.collisionEnterCount, DULuaPhysics2DEvents.collisionStayCount,
        DULuaPhysics2DEvents.collisionExitCount, DULuaPhysics2DEvents.triggerEnterCount, DULuaPhysics2DEvents.triggerExitCount);

    static (int, int, int, int, int) Sizes() => (DULuaPhysics2DEvents.collisionEnterWriter.DataSize, DULuaPhysics2DEvents.collisionStayWriter.DataSize,
        DULuaPhysics2DEvents.collisionExitWriter.DataSize, DULuaPhysics2DEvents.triggerEnterWriter.DataSize, DULuaPhysics2DEvents.triggerExitWriter.DataSize);

    [Fact]
    public void Records_gather_across_frames_until_a_flush_that_empties_every_kind()
    {
        var ball = scene.RegisteredBall("A", 0);
        ContactScene.Push(ball);
        scene.Wall("W", 0.55f);
        scene.Zone("Z", 0);
        scene.Steps(3);
        // The first step gives the two enters and the next two give the stays; a trigger has no
        // stay record. At 16 bytes per collision and 8 per trigger, the sizes are 16, 32 and 8.
        Assert.Equal((1, 2, 0, 1, 0), Counts());
        Assert.Equal((16, 32, 0, 8, 0), Sizes());
        // Moves the ball clear of both the wall and the zone, which adds one exit of each kind to
        // the records still waiting.
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(-9, 0);
        ball.GetComponent<ContactScene.Pusher>()!.Enabled = false;
        scene.Steps();
        string all = scene.Flush();
        // Four collision records, two trigger records and 12 fixed bytes make 64 + 16 + 12 = 92.
        // Positions are left out of the check because the records come from different frames.
        Assert.StartsWith($"{4 * 16 + 2 * 8 + 12} 9 | 1 {A}>0@", all);
        Assert.Contains($" | 1 {A}>0 | 1 {A}>0", all);
        Assert.Equal((0, 0, 0, 0, 0), Counts());
        Assert.Equal((0, 0, 0, 0, 0), Sizes());
        Assert.Equal("", scene.Flush());
    }

    [Fact]
    public void A_backlog_stops_at_the_int16_count_with_one_log_and_a_new_launch_drops_it()
    {
        // 256 balls pressed against registered walls: 512 stay records a step, both sides.
        for (int i = 0; i < 256; i++)
        {
            // Rows are 3 apart and walls 4 high, so neighbouring walls overlap, but the next wall
            // starts 1 above a ball's centre and the ball reaches only 0.5. Each ball therefore
            // touches its own wall alone.
            var wall = scene.Wall("W" + i, 0.55f, 3 * i);
            DULuaPhysics2DEvents.AddComponentTo(wall, 1000 + i);
            var ball = scene.Ball("P" + i, 0, 3 * i);
            DULuaPhysics2DEvents.AddComponentTo(ball, 2000 + i);
            ContactScene.Push(ball);
        }
        // The first step records enters and the other 65 record stays: 65 * 512 = 33,280, which is
        // past the limit of 32,767. The surplus must be dropped with a single warning.
        scene.Steps(66);
        Assert.Equal(Physics2DContactRecords.MaxRecordsPerKind, DULuaPhysics2DEvents.collisionStayCount);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("CollisionStay records wait for a flush", StringComparison.Ordinal));
        var w = new SerializeWriter(16);
        DULuaPhysics2DEvents.FushData(1, w);
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        Assert.Equal(255, r.ReadByte());
        // The length leaves out the marker byte and its own four bytes.
        Assert.Equal(w.DataSize - 5, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());
        Assert.Equal(512, r.ReadInt16());
        // Skips the enter group's 16-byte records to reach the count of stays.
        r.Jump(512 * 16);
        Assert.Equal(short.MaxValue, r.ReadInt16());

        // Once flushed, the bound starts again; a new launch forgets what was pending and the old registrations.
        scene.Steps();
        Assert.Equal(512, DULuaPhysics2DEvents.collisionStayCount);
        HostState.Current.BeginLaunch();
        Assert.Equal(0, DULuaPhysics2DEvents.collisionStayCount);
        Assert.Empty(DULuaPhysics2DEvents.InstanceIdToContext);
        // The bodies still touch, but with the registrations gone neither side has an entry and
        // nothing is recorded.
        scene.Steps();
        Assert.Equal("", scene.Flush());
        DULuaPhysics2DEvents.AddComponentTo(scene["P0"], 7);
        scene.Steps();
        // The contact was never broken, so the new registration begins with a stay and no enter.
        // The wall's old context is gone and reads 0. Here the actual position is replaced by the
        // placeholder, the reverse of what Resolve does.
        Assert.Equal($"28 9 | 0 | 1 7>0@{{P0}} | 0 | 0 | 0", scene.Flush().Replace(scene.Resolve("{P0}"), "{P0}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_launch_keeps_static_contexts_and_falls_back_to_them()
    {
        var zone = scene.Zone("Z", 0);
        zone.AddComponent<DULuaPhysics2DStatic>().context = 4;
        var plain = scene.Zone("Plain", 9);
        plain.AddComponent<DULuaPhysics2DStatic>().context = 3;
        // Lets both static contexts enter the map before the registration covers one of them with
        // 5.
        scene.Steps();
        DULuaPhysics2DEvents.AddComponentTo(zone, 5);
        // The launch removes the registered 5, which brings back the zone's static 4; the zone
        // that was never registered keeps its 3.
        HostState.Current.BeginLaunch();
        Assert.Equal(4, DULuaPhysics2DEvents.InstanceIdToContext[zone.InstanceId]);
        Assert.Equal(3, DULuaPhysics2DEvents.InstanceIdToContext[plain.InstanceId]);
    }
    [Fact]
    public void The_event_pump_hands_each_contact_to_its_kind_and_reads_past_kinds_without_a_handler()
    {
        var ball = scene.RegisteredBall("A", 0);
        ContactScene.Push(ball);
        scene.Wall("W", 0.55f).AddComponent<DULuaPhysics2DStatic>().context = 11;
        scene.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 31;
        // The handlers append to seen, and frame() clears it before each update, so the returned
        // text covers one update only. Trigger handlers get no x and y, which note allows for.
        // Collision stay and exit deliberately have no handler.
        lua.DoString("""
            local pump = require("engine.events").new(8)
            seen = {}
            local function note(kind) return function(own, other, x, y)
              seen[#seen + 1] = kind .. " " .. own .. ">" .. other .. (x and string.format("@%.3f,%.3f", x, y) or "")
            end end
            pump:addPhysics2D(3, { collisionEnter = note("bump"), triggerEnter = note("enter"), triggerExit = note("leave") })
            pump:addLifecycle(2, function(kind, batchId) seen[#seen + 1] = kind .. " " .. batchId end)
            function frame() seen = {} pump:update() return table.concat(seen, "; ") end
            """);
        string Frame() { scene.Steps(); return (string)lua.DoString("return frame()")[0]!; }
        string first = Frame();
        Assert.Equal(scene.Resolve($"bump {A}>11@{{A}}; enter {A}>31"), first);
        // Stays have no handler here: the pump reads past them to the next source's records.
        ball.GetComponent<DULuaBatchedSceneNode>()!.Enabled = false;
        // The ball still presses on the wall, so a stay record precedes the lifecycle record.
        // Reading it at the wrong size would garble what follows; the 1 is the ball's batch id.
        Assert.Equal("disabled 1", Frame());
        ball.GetComponent<ContactScene.Pusher>()!.Enabled = false;
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(-9, 0);
        // Leaving also ends the wall contact, but that exit has no handler, so only the trigger
        // exit behind it shows up.
        Assert.Equal($"leave {A}>31", Frame());
    }
}
