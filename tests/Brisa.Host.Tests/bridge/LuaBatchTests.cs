/*
 * Runs the Lua batch writer and event pump against the real host, from the bytes they write to the
 * effects on nodes. The first tests compare the writer's finished block with one built in C#,
 * using a hand-built layout and then the host's own call buffer. The later tests go the whole way:
 * C# hands node ids to Lua as globals, a script queues calls and dispatches them, and the test
 * inspects the nodes and the events that the pump delivered. Opcodes, argument order and name
 * hashes must agree on both sides, so a change to one writer needs the same change in the other.
 */
using System.Runtime.InteropServices;
using System.Text;
using Brisa.Engine.Animation;
using Brisa.Engine.Maths;
using Brisa.Host.Bridge;
using Brisa.Lua;
using Brisa.Lua.Modules;

namespace Brisa.Host.Tests.Bridge;

/// <summary>The scripts' side: content/game/engine/batch.lua and events.lua in a real Lua environment.</summary>
[Collection("bridge")]
public class LuaBatchTests : BridgeFixture
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so globals such as "keep" or "hero" do not
    /// leak from one case into the next.
    /// </summary>
    readonly LuaEnv env = new();

    public LuaBatchTests()
    {
        // Both steps must come before any script runs, since the scripts begin by requiring the
        // engine modules that the loader finds.
        NativeModules.Register(env);
        GameEngineScripts.AddLoader(env);
    }

    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_lua_writer_produces_the_bytes_of_the_layout()
    {
        // The expected block, in the order of the script's calls below. In op 10 the value true
        // travels as positive infinity, and in op 11 the byte 3 is the number of arguments to
        // "jump".
        var expected = new CallBlock()
            .Op(1).Id(3).F(1, 2, 3)
            .Op(10).B(1).Id(3).I32(11).F(float.PositiveInfinity)
            .Op(11).B(3).Id(3).Hash("jump").F(4, 5, 6)
            .Op(13).Id(3).Hash("标题").Text("héllo")
            .Op(0).Id(3).B(0)
            .Op(9).Id(3).Id(4).F(1, 2)
            .Op(17).Id(3).Hash("Ok").Hash("press").B(2).F(1, 2)
            .Op(18).Id(3).Text("hi")
            .Op(26).Id(3).I32(-3)
            .Op(21).Id(0).Text("Lobby")
            .Op(22).Id(3).F(1, 2, 3, 4);
        // The exact element counts become the Lua batch's starting capacities, so this script fits
        // without growing.
        var (floats, ints, shorts, bytes) = expected.Sizes;
        // The script returns an address and a size. The global "keep" holds the batch after the
        // chunk ends, because its memory is read only afterwards.
        var r = env.DoString($$"""
            local Batch = require "engine.batch"
            local b = Batch.new({ floats = {{floats}}, int32s = {{ints}}, int16s = {{shorts}}, bytes = {{bytes}} })
            b:setPosition(3, 1, 2, 3)
            b:setAnimatorValues(3, { [11] = true })
            b:control(3, "jump", 4, 5, 6)
            b:setElementText(3, "标题", "héllo")
            b:setActive(3, false)
            b:setColliderScale(3, 4, 1, 2)
            b:controlElement(3, "Ok", "press", 1, 2)
            b:setText(3, "hi")
            b:addSortingOrder(3, -3)
            b:setActiveScene("Lobby")
            b:setOffsets(3, 1, 2, 3, 4)
            keep = b
            return b:finish()
            """);
        // Lua integers arrive as boxed longs, so each must be unboxed as a long before it is
        // narrowed.
        var actual = new byte[(int)(long)r[1]!];
        Marshal.Copy(new IntPtr((long)r[0]!), actual, 0, actual.Length);
        Assert.Equal(Convert.ToHexString(expected.Build()), Convert.ToHexString(actual));
    }

    /// <summary>
    /// The same text that the script makes with string.rep, so the C# side writes an equal 255
    /// bytes.
    /// </summary>
    static readonly string Long = new('x', 255);

    /// <summary>
    /// Each case writes the same instructions through the Lua writers (self-free writers and bulk runs) and through the
    /// C# call buffer; together the cases use every opcode.
    /// </summary>
    public static TheoryData<string, string, Action<CallBuffer>> WriterMixes => new()
    {
        { "transforms at the id limits", """
            put.setPosition(0, 1, 2, 3) put.setScale(32767, 2, 3, 4) put.setEulerAngles(1, 0, 0, 30)
            put.setRotation(32767, 0, 0, 0.5, 0.75) put.setLocalEulerAngles(2, 1, 2, 3) put.translate(3, -1, -2, -3)
            put.setWorldPosition(4, 1.5, 2.5, 3.5) put.rotate(5, 10, 20, 30) put.setWorldRotation(6, 0, 1, 0, 0)
            """, c => {
                // Ids 0 and 32767 are the ends of the non-negative 16-bit range. The calls stand
                // in the script's order, which the comparison depends on.
                IdFloats(c, 1, 0, 1, 2, 3); IdFloats(c, 2, 32767, 2, 3, 4); IdFloats(c, 3, 1, 0, 0, 30);
                IdFloats(c, 4, 32767, 0, 0, 0.5f, 0.75f); IdFloats(c, 19, 2, 1, 2, 3); IdFloats(c, 20, 3, -1, -2, -3);
                IdFloats(c, 24, 4, 1.5f, 2.5f, 3.5f); IdFloats(c, 25, 5, 10, 20, 30); IdFloats(c, 27, 6, 0, 1, 0, 0);
            } },
        { "rectangles, bodies, colliders and alpha", """
            put.setAnchoredPosition(7, 4, 5) put.setSizeDelta(7, 40, 50) put.setOffsets(7, 1, 2, -3, -4)
            put.setAnchorMin(7, 0.25, 0.5) put.setAnchorMax(7, 0.75, 1) put.setPivot(7, 0, 1)
            put.setBodyPosition(8, -4, 6) put.moveBodyPosition(8, 10.5, 10.25) put.setColliderScale(8, 32767, 2, 3)
            put.setCanvasGroupAlpha(9, 0.25)
            """, c => {
                IdFloats(c, 5, 7, 4, 5); IdFloats(c, 6, 7, 40, 50); IdFloats(c, 22, 7, 1, 2, -3, -4);
                IdFloats(c, 28, 7, 0.25f, 0.5f); IdFloats(c, 29, 7, 0.75f, 1); IdFloats(c, 30, 7, 0, 1);
                IdFloats(c, 7, 8, -4, 6); IdFloats(c, 8, 8, 10.5f, 10.25f);
                // Op 9 carries a second id, the collider's, ahead of its two floats, so the
                // IdFloats helper does not fit it.
                c.Op(9); c.Int16(8); c.Int16(32767); c.Float(2); c.Float(3);
                IdFloats(c, 23, 9, 0.25f);
            } },
        { "texts of 0, 1 and 255 bytes and the active scene", $$"""
            put.setText(1, "") put.setText(32767, "a") put.setText(0, string.rep("x", 255))
            put.setElementText(2, "Title", "") put.setElementText(2, "Title", "é") put.setActiveScene("Lobby")
            """, c => {
                c.Op(18); c.Int16(1); c.Text(Encoding.UTF8.GetBytes("")); c.Op(18); c.Int16(32767); c.Text(Encoding.UTF8.GetBytes("a")); c.Op(18); c.Int16(0); c.Text(Encoding.UTF8.GetBytes(Long));
                // The element name goes out as a 32-bit hash, while the text itself goes out as
                // UTF-8; "é" is therefore one character but two bytes.
                c.Op(13); c.Int16(2); c.Int32(StringHash.Fnv1a32("Title")); c.Text(Encoding.UTF8.GetBytes(""));
                c.Op(13); c.Int16(2); c.Int32(StringHash.Fnv1a32("Title")); c.Text(Encoding.UTF8.GetBytes("é"));
                // Setting the active scene concerns no node, yet the instruction still has an id
                // field, which holds 0.
                c.Op(21); c.Int16(0); c.Text(Encoding.UTF8.GetBytes("Lobby"));
            } },
        { "animators, controllers, elements, activity and sorting", """
            put.setAnimatorValues(3, { [11] = true }) put.setAnimatorValues(3, { speed = 1.5 })
            put.control(3, "jump") put.control(32767, "jump", 1, 2, 3, 4, 5, 6, 7, 8)
            put.setElementActive(3, "Ok", false) put.setElementAnchoredPosition(3, "Ok", 3, 4)
            put.setElementSizeDelta(3, "Ok", 30, 40) put.setElementScale(3, "Ok", 2, 3)
            put.controlElement(3, "Ok", "press", 1, 2) put.setActive(0, true) put.setActive(32767, false)
            put.addSortingOrder(3, -3)
            """, c => {
                // A number used as a key is taken as a finished hash (11 stays 11), while a string
                // key such as "speed" is hashed first. A boolean true becomes positive infinity,
                // which sets it apart from ordinary float values.
                c.Op(10); c.Byte(1); c.Int16(3); c.Int32(11); c.Float(float.PositiveInfinity);
                c.Op(10); c.Byte(1); c.Int16(3); c.Int32(StringHash.Fnv1a32("speed")); c.Float(1.5f);
                // The byte after the opcode counts the float arguments: 0 for a bare "jump", 8 for
                // the longest call tried here.
                c.Op(11); c.Byte(0); c.Int16(3); c.Int32(StringHash.Fnv1a32("jump"));
                c.Op(11); c.Byte(8); c.Int16(32767); c.Int32(StringHash.Fnv1a32("jump"));
                for (int i = 1; i <= 8; i++) c.Float(i);
                c.Op(12); c.Int16(3); c.Int32(StringHash.Fnv1a32("Ok")); c.Byte(0);
                c.Op(14); c.Int16(3); c.Int32(StringHash.Fnv1a32("Ok")); c.Float(3); c.Float(4);
                c.Op(15); c.Int16(3); c.Int32(StringHash.Fnv1a32("Ok")); c.Float(30); c.Float(40);
                c.Op(16); c.Int16(3); c.Int32(StringHash.Fnv1a32("Ok")); c.Float(2); c.Float(3);
                // Two hashes are needed, one for the element and one for the action, followed by
                // the argument count 2 and the two floats.
                c.Op(17); c.Int16(3); c.Int32(StringHash.Fnv1a32("Ok")); c.Int32(StringHash.Fnv1a32("press")); c.Byte(2); c.Float(1); c.Float(2);
                c.Op(0); c.Int16(0); c.Byte(1); c.Op(0); c.Int16(32767); c.Byte(0);
                c.Op(26); c.Int16(3); c.Int32(-3);
            } },
        { "bulk runs between single writers keep their order", """
            put.setActive(5, true)
            b:each("setPosition", { 0, 32767, 9 }, { 1, 2, 3, 4, 5, 6, 7, 8, 9 })
            put.setText(5, "a")
            b:each("setRotation", { 4, 6 }, { 0, 0, 0.5, 0.75, 1, 0, 0, 0 }, 2)
            b:each("setPivot", {}, {})
            b:setPosition(5, 1, 1)
            """, c => {
                c.Op(0); c.Int16(5); c.Byte(1);
                // A bulk run becomes one ordinary instruction per id, with the flat value list cut
                // into threes: id 0 takes 1 to 3, id 32767 takes 4 to 6 and id 9 takes 7 to 9.
                IdFloats(c, 1, 0, 1, 2, 3); IdFloats(c, 1, 32767, 4, 5, 6); IdFloats(c, 1, 9, 7, 8, 9);
                c.Op(18); c.Int16(5); c.Text(Encoding.UTF8.GetBytes("a"));
                // Rotations take four values per id, and the script's trailing 2 matches the two
                // ids. The setPivot run with empty lists writes nothing, so no op 30 is expected
                // after these.
                IdFloats(c, 4, 4, 0, 0, 0.5f, 0.75f); IdFloats(c, 4, 6, 1, 0, 0, 0);
                // The script leaves out z, which must be written as 0 rather than dropped, or the
                // fields after it would shift.
                IdFloats(c, 1, 5, 1, 1, 0);
            } },
    };

    /// <summary>
    /// Writes the commonest instruction shape: opcode, one 16-bit id, then the floats in the order
    /// given. The caller must pass as many floats as the opcode takes, since nothing here checks
    /// the number.
    /// </summary>
    static void IdFloats(CallBuffer c, int op, int id, params float[] values)
    {
        c.Op(op);
        c.Int16(id);
        foreach (float v in values) c.Float(v);
    }

    [Theory]
    [MemberData(nameof(WriterMixes))]
    public void Lua_writers_and_the_csharp_call_buffer_write_the_same_bytes(string what, string lua, Action<CallBuffer> write)
    {
        // The batch starts with room for one element per region, so most cases also grow it while it holds content.
        var r = env.DoString("""
            local b = require("engine.batch").new({ floats = 1, int32s = 1, int16s = 1, bytes = 1 })
            local put = b.put
            """ + "\n" + lua + "\n" + """
            keep = b
            local address, size = b:finish()
            return address, size, b:count(), b.caps[1], b.caps[2], b.caps[3], b.caps[4]
            """);
        // Results 0 to 2 are the address, size and count; the next four are the capacities after
        // any growth, for floats, int32s, int16s and bytes.
        var caps = r.Skip(3).Select(v => (int)(long)v!).ToArray();
        // The C# buffer gets the capacities that the Lua batch ended with, so both blocks are
        // compared with equal room per region. It must stay undisposed until its bytes are copied
        // below.
        using var expected = new CallBuffer(caps[0], caps[1], caps[2], caps[3]);
        write(expected);
        long address = expected.Finish(out int size);
        Assert.Equal((long)expected.Count(), r[2]);
        // Sizes are compared before copying because both copies use the C# size; with a shorter
        // Lua block the copy would read past its end.
        Assert.True(size == (long)r[1]!, what + ": sizes differ");
        var actual = new byte[size];
        var wanted = new byte[size];
        Marshal.Copy(new IntPtr((long)r[0]!), actual, 0, size);
        Marshal.Copy(new IntPtr(address), wanted, 0, size);
        Assert.Equal(Convert.ToHexString(wanted), Convert.ToHexString(actual));
    }

    [Theory]
    [InlineData("")]
    [InlineData("foobar")]
    [InlineData("中文")]
    [InlineData("\U0001F600 ok")]
    public void Lua_hashes_names_like_the_host(string name)
    {
        env.Globals.Set("name", name);
        var r = env.DoString("return require('engine.batch').hash(name)");
        // The Lua hash is a non-negative integer, so the uint is widened without a sign: "foobar"
        // must give 3214735720, not a negative number.
        Assert.Equal((long)StringHash.Fnv1a32(name), r[0]);
    }

    [Fact]
    public void Scripts_move_nodes_and_hear_failures_and_life_cycle_through_the_pump()
    {
        var (a, idA) = Batched("a");
        var (b, idB) = Batched("b");
        var (_, freed) = Batched("freed");
        // The id stays known to the test but no longer has a node, which gives the script a call
        // that is bound to fail.
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        env.Globals.Set("a", idA);
        env.Globals.Set("b", idB);
        env.Globals.Set("freed", freed);
        // With a batch exception handler registered, the failed call reaches the pump as an event
        // and dispatch does not raise. The pump is updated twice to show that an event is heard
        // only once.
        var r = env.DoString("""
            local batch = require("engine.batch").new({ floats = 64, int32s = 8, int16s = 16, bytes = 32 })
            local pump = require("engine.events").new(8)
            local heard = {}
            pump:addBatchExceptions(1, function(op, id) heard[#heard + 1] = "failed " .. op .. " " .. id end)
            pump:addLifecycle(2, function(kind, id) heard[#heard + 1] = kind .. " " .. id end)
            for frame = 1, 2 do
              batch:setPosition(a, frame, 2, 3)
              batch:setRotation(b, 0, 0, 0.70710677, 0.70710677)
              batch:dispatch()
            end
            batch:setPosition(freed, 1, 1, 1)
            batch:setActive(b, false)
            batch:dispatch()
            pump:update()
            pump:update()
            return table.concat(heard, ", "), batch:count()
            """);
        // Both frames move the node, and x = 2 comes from the second.
        Assert.Equal(new Vector3(2, 2, 3), a.Transform.LocalPosition);
        // The quaternion (0, 0, 0.7071, 0.7071) is a quarter turn about z. Converting it to angles
        // rounds, hence the tolerance.
        Assert.True(Vector3.Distance(new(0, 0, 90), b.Transform.LocalEulerAngles) < 1e-3f);
        Assert.False(b.ActiveSelf);
        // setActive was queued after the failing setPosition and still took effect, so one bad
        // instruction does not stop the rest of the batch.
        Assert.Equal($"failed 1 {freed}, disabled {idB}", r[0]);
        Assert.Equal(0L, r[1]);
    }

    [Fact]
    public void Scripts_drive_animators_bodies_and_texts_by_name()
    {
        var node = Node("hero", null, rect: true);
        var animator = node.AddComponent<Brisa.Engine.Animation.Animator>();
        animator.AddParameter("speed", Brisa.Engine.Animation.AnimatorParameterType.Float);
        animator.AddParameter("run", Brisa.Engine.Animation.AnimatorParameterType.Bool);
        var body = node.AddComponent<Brisa.Engine.Physics.Rigidbody2D>();
        var text = node.AddComponent<Brisa.Engine.UI.Text>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        env.Globals.Set("hero", id);
        // One table sets parameters of two types: the number goes to the float "speed" and true
        // goes to the bool "run", each found through the hash of its name.
        env.DoString("""
            local batch = require("engine.batch").new({ floats = 16, int32s = 8, int16s = 8, bytes = 32 })
            batch:setAnimatorValues(hero, { speed = 1.5, run = true })
            batch:setBodyPosition(hero, 3, 4)
            batch:setText(hero, "héros")
            batch:dispatch()
            """);
        Assert.Equal((1.5f, true), (animator.GetFloat("speed"), animator.GetBool("run")));
        Assert.Equal(new Vector2(3, 4), body.Position);
        Assert.Equal("héros", text.Content);
        // Failures would be queued rather than thrown, so an empty queue is part of the proof that
        // the calls reached their targets.
        Assert.Equal(0, BatchCallDispatcherExceptionEvents.PendingCount);
    }

    [Fact]
    public void Scripts_hash_names_as_the_animator_does_and_their_values_drive_its_state_machine()
    {
        var node = Node("hero");
        var animator = node.AddComponent<Animator>();
        // The smallest state machine that can show an effect: "idle" moves to "walk" once the bool
        // "walk" is set.
        animator.Controller = new AnimatorController
        {
            Parameters = [new() { Name = "walk", Type = AnimatorParameterType.Bool }, new() { Name = "pace", Type = AnimatorParameterType.Float }],
            Layers = [new() { Name = "Base", States = [
                new() { Name = "idle", Transitions = [new() { Destination = "walk", Conditions = [new() { Parameter = "walk", Mode = AnimatorConditionMode.If }] }] },
                new() { Name = "walk" }] }],
        };
        env.Globals.Set("hero", BatchCallDispatcher.GetOrAddBatchedId(node));
        // StringToHash gives a signed int, so the script masks it to 32 bits before comparing it
        // with Lua's unsigned hash. As a table key it is used unmasked, so the writer has to
        // accept that form as well.
        var r = env.DoString("""
            local Batch = require "engine.batch"
            local Animator = CS.Brisa.Engine.Animation.Animator
            local differ = {}
            for _, name in ipairs({ "walk", "pace", "idle", "攻击", "😀" }) do
              if Batch.hash(name) ~= Animator.StringToHash(name) & 0xFFFFFFFF then differ[#differ + 1] = name end
            end
            local batch = Batch.new({ floats = 8, int32s = 8, int16s = 4, bytes = 8 })
            batch:setAnimatorValues(hero, { [Animator.StringToHash("walk")] = true, pace = 0.75 })
            batch:dispatch()
            return table.concat(differ, ","), Animator.StringToHash("walk")
            """);
        Assert.Equal("", r[0]);
        Assert.Equal((long)Animator.StringToHash("walk"), r[1]);
        // Dispatch only sets the parameters; the transition is taken when the engine steps.
        engine.Step(0.1);
        Assert.Equal((true, 0.75f), (animator.GetBool("walk"), animator.GetFloat("pace")));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("walk"));
        Assert.Equal(0, BatchCallDispatcherExceptionEvents.PendingCount);
    }

    [Fact]
    public void An_unguarded_failure_raises_in_lua_and_the_buffer_starts_empty_again()
    {
        var (node, id) = Batched("n");
        env.Globals.Set("id", id);
        // No exception handler is registered here, so dispatch raises and pcall catches it. The
        // count is read straight afterwards, because a batch that kept the bad call would fail
        // again on the next dispatch.
        var r = env.DoString("""
            local batch = require("engine.batch").new({ floats = 16, int32s = 4, int16s = 4, bytes = 8 })
            batch:setScale(id + 5, 1, 1, 1)
            local ok, err = pcall(batch.dispatch, batch)
            local left = batch:count()
            batch:setPosition(id, 4, 5, 6)
            batch:dispatch()
            return ok, tostring(err), left
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("batch id " + (id + 5) + " is outside the pool", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(0L, r[2]);
        Assert.Equal(new Vector3(4, 5, 6), node.Transform.LocalPosition);
    }

    [Fact]
    public void A_frame_larger_than_the_block_grows_it_and_later_frames_reuse_it()
    {
        // The script addresses the nodes as first + i, so the test depends on the pool handing out
        // 50 consecutive ids.
        var nodes = Enumerable.Range(0, 50).Select(i => Batched("n" + i)).ToArray();
        env.Globals.Set("first", nodes[0].Id);
        var r = env.DoString("""
            local batch = require("engine.batch").new({ floats = 3, int32s = 1, int16s = 1, bytes = 1 })
            for frame = 1, 3 do
              for i = 0, 49 do batch:setPosition(first + i, i, frame, 0) end
              batch:dispatch()
            end
            return batch.caps[1], batch.caps[3]
            """);
        // One frame needs 50 * 3 = 150 floats and 50 ids, and the capacities end at twice that,
        // 300 and 100. Another growth in frame 2 or 3 would have pushed them higher.
        Assert.Equal([300L, 100L], r);
        Assert.All(nodes.Select((n, i) => (n.Node, i)), p => Assert.Equal(new Vector3(p.i, 3, 0), p.Node.Transform.LocalPosition));
    }

    [Fact]
    public void A_failing_parser_does_not_lose_the_other_records()
    {
        var (_, id) = Batched("n");
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        env.Globals.Set("id", id);
        env.Globals.Set("freed", freed);
        // The handler for failures raises on the first record, while the "disabled" record belongs
        // to another handler. The update has to deliver that one too and still report the error,
        // which pcall captures.
        var r = env.DoString("""
            local batch = require("engine.batch").new({ floats = 16, int32s = 4, int16s = 4, bytes = 8 })
            local pump = require("engine.events").new(8)
            local heard = {}
            pump:addBatchExceptions(1, function() error("parser broke") end)
            pump:addLifecycle(2, function(kind, who) heard[#heard + 1] = kind .. " " .. who end)
            batch:setPosition(freed, 1, 1, 1)
            batch:setActive(id, false)
            batch:dispatch()
            local ok, err = pcall(pump.update, pump)
            return ok, tostring(err), table.concat(heard, ", ")
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("parser broke", (string)r[1]!);
        Assert.Equal($"disabled {id}", r[2]);
    }
}
