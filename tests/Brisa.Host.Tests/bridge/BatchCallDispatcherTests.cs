/*
 * Drives BatchCallDispatcher with binary call blocks and checks the nodes, the log and the pending
 * exception records afterwards. A block starts with five int32s, the instruction count and the
 * starts of its float, int32, int16 and byte regions; opcodes lie in the byte region and each
 * instruction takes its operands from the four regions in turn, so one wrong operand count shifts
 * what follows. Tests register a node to get its batch id, write instructions with CallBlock and
 * dispatch. A guarded failure is logged, recorded and passed over, while an unguarded one throws
 * and ends the block. Pool, cursors, records and journal are static, so a test clears or flushes
 * what it compares.
 */
using Brisa.Engine.Animation;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.I18n;
using Brisa.Host.Tests.I18n;

namespace Brisa.Host.Tests.Bridge;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the static dispatcher state needs.
/// </summary>
[Collection("bridge")]
public class BatchCallDispatcherTests : BridgeFixture
{
    /// <summary>
    /// Compares by distance, because rotations pass through float quaternions and come back
    /// slightly rounded. Euler angles get no special treatment, so 0 and 360 degrees count as
    /// different here.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }

    /// <summary>Each case writes one instruction for the node of the given id and checks the node afterwards.</summary>
    public static TheoryData<string, Action<CallBlock, int>, Action<SceneNode>> TransformCases => new()
    {
        { "1 local position", (b, id) => b.Op(1).Id(id).F(1, 2, 3), n => Near(new(1, 2, 3), n.Transform.LocalPosition) },
        { "2 local scale", (b, id) => b.Op(2).Id(id).F(2, 3, 4), n => Near(new(2, 3, 4), n.Transform.LocalScale) },
        { "3 world euler angles", (b, id) => b.Op(3).Id(id).F(0, 0, 30), n => Near(new(0, 0, 30), n.Transform.EulerAngles) },
        { "4 local quaternion", (b, id) => b.Op(4).Id(id).F(0, 0, 0.70710677f, 0.70710677f), n => Near(new(0, 0, 90), n.Transform.LocalEulerAngles) },
        { "19 local euler angles", (b, id) => b.Op(19).Id(id).F(0, 0, 45), n => Near(new(0, 0, 45), n.Transform.LocalEulerAngles) },
        { "20 translate in own space", (b, id) => b.Op(4).Id(id).F(0, 0, 0.70710677f, 0.70710677f).Op(20).Id(id).F(1, 0, 0), n => Near(new(10, 1, 0), n.Transform.Position) },
        { "24 world position", (b, id) => b.Op(24).Id(id).F(1, 2, 3), n => Near(new(-9, 2, 3), n.Transform.LocalPosition) },
        { "25 rotate in own space", (b, id) => b.Op(25).Id(id).F(0, 0, 30).Op(25).Id(id).F(0, 0, 30), n => Near(new(0, 0, 60), n.Transform.LocalEulerAngles) },
        { "27 world quaternion", (b, id) => b.Op(27).Id(id).F(0, 0, 0.70710677f, 0.70710677f), n => Near(new(0, 0, 90), n.Transform.EulerAngles) },
        { "5 anchored position", (b, id) => b.Op(5).Id(id).F(4, 5), n => Near(new(4, 5), n.RectFrame!.AnchoredPosition) },
        { "6 size delta", (b, id) => b.Op(6).Id(id).F(40, 50), n => Near(new(40, 50), n.RectFrame!.SizeDelta) },
        { "28 anchor min", (b, id) => b.Op(28).Id(id).F(0.25f, 0.5f), n => Near(new(0.25f, 0.5f), n.RectFrame!.AnchorMin) },
        { "29 anchor max", (b, id) => b.Op(29).Id(id).F(0.75f, 1), n => Near(new(0.75f, 1), n.RectFrame!.AnchorMax) },
        { "30 pivot", (b, id) => b.Op(30).Id(id).F(0, 1), n => Near(new(0, 1), n.RectFrame!.Pivot) },
        { "22 offsets", (b, id) => b.Op(29).Id(id).F(1, 1).Op(22).Id(id).F(1, 2, -3, -4), n => { Near(new(1, 2), n.RectFrame!.OffsetMin); Near(new(-3, -4), n.RectFrame!.OffsetMax); } },
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Transform_instructions_change_the_named_node(string what, Action<CallBlock, int> write, Action<SceneNode> check)
    {
        var parent = Node("parent", null, rect: true);
        // The offset makes local and world results differ. World position (1, 2, 3) must give
        // local x = 1 - 10 = -9. In the translate case the quaternion (0, 0, 0.7071, 0.7071) first
        // turns the node 90 degrees about z, so its own x axis points along y and a step of (1, 0,
        // 0) ends at world (10, 1, 0).
        parent.Transform.LocalPosition = new(10, 0, 0);
        var node = Node("node", parent, rect: true);
        var (bystander, other) = Batched("bystander", rect: true);
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        var block = new CallBlock();
        write(block, id);
        // Placed after the tested instruction in the same block: a handler that took too many or
        // too few operands would give the bystander shifted numbers or the wrong id.
        block.Op(1).Id(other).F(7, 8, 9);
        block.Dispatch();
        check(node);
        Near(new(7, 8, 9), bystander.Transform.LocalPosition);
        // A guarded failure would not throw, so the records are checked to be sure that none was
        // passed over.
        Assert.True(BatchCallDispatcherExceptionEvents.PendingCount == 0, what);
    }

    [Fact]
    public void A_zero_count_does_nothing_even_with_instructions_in_the_regions()
    {
        var (node, id) = Batched("n");
        // The explicit Count goes into the header in place of the number of instructions written,
        // so the regions hold a valid instruction that the header does not announce.
        new CallBlock { Count = 0 }.Op(1).Id(id).F(1, 2, 3).Dispatch();
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
    }

    [Fact]
    public void Mixed_instructions_leave_every_cursor_at_the_sum_of_their_operands()
    {
        // The journal is static and may still hold entries of an earlier test.
        JournalController.Journal.Clear();
        var node = Node("n");
        var c = node.AddComponent<JournalController>();
        c.Label = "c"; c.Commands = ["jump"];
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        new CallBlock()
            .Op(1).Id(id).F(1, 2, 3)
            .Op(10).B(2).Id(id).I32(11).I32(12).F(0.5f, float.PositiveInfinity)
            .Op(11).B(3).Id(id).Hash("jump").F(4, 5, 6)
            .Op(1).Id(id).F(7, 8, 9)
            .Dispatch();
        // Order is floats, int32s, int16s, bytes. The bytes are four opcodes plus the two count
        // bytes of opcodes 10 and 11. The node has no animator, so opcode 10 fails guarded, yet
        // its two hashes and two floats must still be consumed for the controller call to read 4,
        // 5, 6.
        Assert.Equal((3 + 2 + 3 + 3, 2 + 1, 4, 4 + 2), BatchCallDispatcher.Cursors);
        Assert.Equal(["c:jump:4,5,6"], JournalController.Journal);
        Near(new(7, 8, 9), node.Transform.LocalPosition);
    }

    [Fact]
    public void A_guarded_failure_is_logged_and_recorded_and_the_block_goes_on()
    {
        var (_, freed) = Batched("freed");
        var (flat, plain) = Batched("plain");
        // Freed only after "plain" was registered, so the two nodes are sure to hold different
        // ids, here 1 and 2.
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        new CallBlock()
            .Op(1).Id(freed).F(1, 1, 1)
            .Op(5).Id(plain).F(2, 2)
            .Op(1).Id(plain).F(3, 4, 5)
            .Dispatch();
        Near(new(3, 4, 5), flat.Transform.LocalPosition);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Tag == "transformSetPosition:" && e.Message.Contains("batch id " + freed + " names no object"));
        Assert.Contains(log.Entries, e => e.Tag == "transformSetAnchoredPosition:" && e.Message.Contains("no rectangle transform"));
        var w = new SerializeWriter(8);
        // Layout, little-endian: one length byte (0x10 = 16), the callback id as int16, the record
        // count as int16, then an int32 opcode and an int16 batch id per record. Opcode 1 failed
        // on id 1 and opcode 5 on id 2, in the order they ran.
        BatchCallDispatcherExceptionEvents.FlushData(300, w);
        // L = 2 + 2 + 12; callback 300 = 0x012C; two records (opcode, id)
        Assert.Equal("10" + "2C01" + "0200" + "01000000" + "0100" + "05000000" + "0200", Hex(w));
        // The first flush emptied the list, and a flush with nothing pending writes no bytes at
        // all, not a message with a count of zero.
        w.Clear();
        BatchCallDispatcherExceptionEvents.FlushData(300, w);
        Assert.Equal(0, w.DataSize);
    }

    [Fact]
    public void A_guarded_failure_does_not_guard_the_instruction_after_it()
    {
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        // Local scale (2) is unguarded: its failure stops the block even right after a guarded one failed.
        Assert.ThrowsAny<Exception>(new CallBlock().Op(1).Id(freed).F(1, 1, 1).Op(2).Id(freed).F(2, 2, 2).Dispatch);
        // Only the guarded failure leaves a record; the unguarded one shows itself by the
        // exception alone.
        Assert.Equal([(1, freed)], FlushExceptions());
    }

    /// <summary>
    /// Each function receives the id of the live node. The test registers the freed node directly
    /// after it, so id + 1 is the free slot. Opcode 31 is the first number past the table, which
    /// covers 0 to 30.
    /// </summary>
    public static TheoryData<string, Func<int, CallBlock>> UnguardedFailures => new()
    {
        { "scale of a free slot", id => new CallBlock().Op(2).Id(id + 1).F(1, 1, 1) },
        { "id outside the pool", id => new CallBlock().Op(0).Id(999).B(1) },
        { "negative id", id => new CallBlock().Op(25).Id(-5).F(1, 1, 1) },
        { "unknown opcode", id => new CallBlock().Op(31) },
        { "nine controller arguments", id => new CallBlock().Op(11).B(9).Id(id).Hash("x").F(1, 2, 3, 4, 5, 6, 7, 8, 9) },
        { "offsets of a free slot", id => new CallBlock().Op(22).Id(id + 1).F(1, 2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(UnguardedFailures))]
    public void An_unguarded_failure_stops_the_block(string what, Func<int, CallBlock> first)
    {
        var (node, id) = Batched("n");
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        var block = first(id);
        // Written behind the failing instruction, so the node keeps its zero position only if the
        // block really ended there.
        block.Op(1).Id(id).F(7, 8, 9);
        Assert.ThrowsAny<Exception>(block.Dispatch);
        Assert.True(Vector3.Zero == node.Transform.LocalPosition, what);
        Assert.Equal(0, BatchCallDispatcherExceptionEvents.PendingCount);
        // The next block must start with fresh cursors, although the last one ended halfway
        // through.
        new CallBlock().Op(1).Id(id).F(1, 2, 3).Dispatch();
        Near(new(1, 2, 3), node.Transform.LocalPosition);
    }

    /// <summary>Unguarded instructions whose id lies outside the pool; they raised ArgumentOutOfRangeException from the pool's list.</summary>
    public static TheoryData<string, CallBlock> IdsOutsideThePool => new()
    {
        { "set active, id past the pool", new CallBlock().Op(0).Id(999).B(1) },
        { "set active, negative id", new CallBlock().Op(0).Id(-5).B(1) },
        { "scale, negative id", new CallBlock().Op(2).Id(-1).F(1, 1, 1) },
        { "animator values", new CallBlock().Op(10).Id(999).B(0) },
        { "sorting order", new CallBlock().Op(26).Id(-2).I32(1) },
        { "canvas group alpha", new CallBlock().Op(23).Id(999).F(0.5f) },
        { "rotate", new CallBlock().Op(25).Id(-32768).F(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(IdsOutsideThePool))]
    public void An_id_outside_the_pool_raises_as_a_missing_object_does(string what, CallBlock block)
    {
        // Exactly one registration, which makes the valid range the 1..1 that the message has to
        // name. The cases lie on both sides of it, down to -32768, the lowest value the int16
        // operand can hold.
        Batched("n");
        // Assert.Throws accepts this exact type only, so an exception of a derived type, or an
        // index error raised by a list, would fail the test.
        var e = Assert.Throws<InvalidOperationException>(block.Dispatch);
        Assert.True(e.Message.Contains("is outside the pool of ids 1..1"), what + ": " + e.Message);
    }

    [Fact]
    public void Set_active_logs_a_free_slot_and_a_destroyed_node()
    {
        var (node, id) = Batched("n");
        var (gone, goneId) = Batched("gone");
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        // Destroyed without being removed from the pool, so its slot is still taken but the node
        // behind it is gone. That is a different case from the freed slot, with a log text of its
        // own.
        EngineObject.Destroy(gone);
        engine.Step(1 / 30.0);
        // The live node comes last, so its change proves that neither failure stopped the block.
        new CallBlock().Op(0).Id(freed).B(0).Op(0).Id(goneId).B(0).Op(0).Id(id).B(0).Dispatch();
        Assert.False(node.ActiveSelf);
        Assert.True(Logged(LogLevel.Error, "batchedSceneNode == null, batch_id=" + freed));
        Assert.True(Logged(LogLevel.Error, "sceneNode == null, batch_id=" + goneId));
        // Any byte other than zero has to count as true, so 7 activates the node.
        new CallBlock().Op(0).Id(id).B(7).Dispatch();
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void Offsets_of_a_node_without_a_rectangle_do_nothing_and_consume_four_floats()
    {
        var (node, id) = Batched("n");
        // Opcode 22 must use up its four floats even though it has nothing to change; otherwise
        // the position would read 1, 2, 3 in place of 5, 6, 7.
        new CallBlock().Op(22).Id(id).F(1, 2, 3, 4).Op(1).Id(id).F(5, 6, 7).Dispatch();
        Near(new(5, 6, 7), node.Transform.LocalPosition);
    }

    [Fact]
    public void Ui_element_instructions_reach_elements_by_name_hash()
    {
        JournalController.Journal.Clear();
        var panel = Node("panel", null, rect: true);
        var title = Node("title", panel, rect: true);
        title.AddComponent<DULuaUIElement>().Name = "Title";
        var button = Node("button", panel, rect: true);
        button.AddComponent<DULuaUIElement>().Name = "Ok";
        var c = button.AddComponent<JournalController>();
        c.Label = "ok"; c.Commands = ["press"];
        c.Initialize();
        panel.AddComponent<DULuaBatchedUI>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(panel);
        var (plainNode, plain) = Batched("plain");
        // The hash after the id picks the element within the panel, and opcode 17 adds a second
        // hash for the command. The last three instructions name an unknown element, a node
        // without a batched UI, and a plain position; the first two are passed over without a
        // record but must still consume their operands, or the position would come out wrong.
        new CallBlock()
            .Op(12).Id(id).Hash("Title").B(0)
            .Op(14).Id(id).Hash("Ok").F(3, 4)
            .Op(15).Id(id).Hash("Ok").F(30, 40)
            .Op(16).Id(id).Hash("Ok").F(2, 3)
            .Op(17).Id(id).Hash("Ok").Hash("press").B(2).F(1, 2)
            .Op(14).Id(id).Hash("Nobody").F(9, 9)
            .Op(16).Id(plain).Hash("Ok").F(9, 9)
            .Op(1).Id(plain).F(1, 1, 1)
            .Dispatch();
        Assert.False(title.ActiveSelf);
        Near(new(3, 4), button.RectFrame!.AnchoredPosition);
        Near(new(30, 40), button.RectFrame!.SizeDelta);
        // The instruction carries two floats only, so z keeps its 1.
        Near(new(2, 3, 1), button.Transform.LocalScale);
        Assert.Equal(["ok:press:1,2"], JournalController.Journal);
        Near(new(1, 1, 1), plainNode.Transform.LocalPosition);
        Assert.Equal(Vector3.One, plainNode.Transform.LocalScale);
        Assert.Equal(0, BatchCallDispatcherExceptionEvents.PendingCount);
    }

    [Fact]
    public void Collider_scale_instruction_passes_the_part_id()
    {
        var node = Node("body");
        var collider = Node("c", node).AddComponent<ColliderStandIn>();
        var batched = node.AddComponent<DULuaBatchedSceneNode>();
        // The part id is looked up in this list. Opcode 9 therefore takes two int16s, first the
        // batch id and then the part id.
        batched.BatchedColliderList = [new() { id = 4, target = collider }];
        int id = batched.GetBatchId();
        // NaN as the first float switches the collider off and leaves the scale alone. After NaN,
        // (2, 2), NaN the collider is disabled but still has the scale 2, 2 of the middle
        // instruction.
        new CallBlock().Op(9).Id(id).Id(4).F(float.NaN, 1).Op(9).Id(id).Id(4).F(2, 2).Op(9).Id(id).Id(4).F(float.NaN, 1).Dispatch();
        Assert.False(collider.Enabled);
        Assert.Equal(new Vector3(2, 2, 1), collider.Node.Transform.LocalScale);
    }

    /// <summary>
    /// Each function returns the finished bytes, so a case can also damage the header afterwards.
    /// Byte 16 is the low byte of the fifth header int, the start of the byte region; 0xFF moves
    /// that start to 255, beyond the end of so small a block.
    /// </summary>
    public static TheoryData<string, Func<int, byte[]>, string> MalformedBlocks => new()
    {
        { "count beyond the instructions", id => new CallBlock { Count = 3 }.Op(1).Id(id).F(1, 2, 3).Build(), "reads past the block" },
        { "operands missing", id => new CallBlock().Op(1).Id(id).F(1).Build(), "reads past the block" },
        { "text longer than the block", id => new CallBlock().Op(18).Id(id).I32(1 << 30).B(65).Build(), "does not fit" },
        { "negative text length", id => new CallBlock().Op(21).Id(0).I32(-4).Build(), "does not fit" },
        { "negative count", id => new CallBlock { Count = -1 }.Op(1).Id(id).F(1, 2, 3).Build(), "negative" },
        { "region outside", id => { var b = new CallBlock().Op(1).Id(id).F(1, 2, 3).Build(); b[16] = 0xFF; return b; }, "byte region starts" },
    };

    [Theory]
    [MemberData(nameof(MalformedBlocks))]
    public void A_malformed_block_raises_a_clear_error_instead_of_reading_outside(string what, Func<int, byte[]> build, string message)
    {
        var (_, id) = Batched("n");
        var e = Assert.ThrowsAny<Exception>(() => CallBlock.Dispatch(build(id)));
        Assert.True(e.Message.Contains(message), what + ": " + e.Message);
        // Twelve bytes cannot even hold the 20-byte header.
        Assert.Throws<InvalidDataException>(() => CallBlock.Dispatch(new byte[12]));
        // A good block must still run after the refused ones.
        new CallBlock().Op(1).Id(id).F(1, 2, 3).Dispatch();
    }

    /// <summary>
    /// A 32-byte block whose one float ends the block: opcode at byte 20, id at 22, the float at 28..31. Followed in
    /// memory by bytes that read as floats, which an instruction reading past the block would apply.
    /// </summary>
    static (byte[] Memory, int Size) ShortFloatRegion(int id)
    {
        var memory = new byte[48];
        var ints = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(memory.AsSpan(0, 20));
        // One instruction; floats start at int 7 (byte 28), int32s at int 8 (byte 32, so none),
        // int16s at short 11 (byte 22) and bytes at 20. Each start is counted in elements of its
        // own region, not in bytes.
        ints[0] = 1; ints[1] = 28 / 4; ints[2] = 32 / 4; ints[3] = 22 / 2; ints[4] = 20;
        memory[20] = 1;
        BitConverter.TryWriteBytes(memory.AsSpan(22), (short)id);
        BitConverter.TryWriteBytes(memory.AsSpan(28), 5f);
        for (int at = 32; at < 48; at += 4) BitConverter.TryWriteBytes(memory.AsSpan(at), 77f);
        // The dispatcher is told 32 although the array has 48. Opcode 1 needs twelve bytes from 28
        // on, so reading y and z would pick up the 77s.
        return (memory, 32);
    }

    /// <summary>
    /// Passes the true length, for cases whose fault lies in the instructions and not in the size
    /// given.
    /// </summary>
    static (byte[], int) Whole(CallBlock block) { var data = block.Build(); return (data, data.Length); }

    /// <summary>Each case: a block whose bad instruction targets the victim (after a good one for the bystander), and the error text that names it.</summary>
    public static TheoryData<string, Func<int, int, (byte[] Memory, int Size)>, string> BadInstructions => new()
    {
        { "float region too short, bytes beyond the block", (_, victim) => ShortFloatRegion(victim), "instruction 0 (opcode 1) reads past the block" },
        { "operands cut short", (ok, victim) => Whole(new CallBlock().Op(1).Id(ok).F(1, 2, 3).Op(1).Id(victim).F(5)), "instruction 1 (opcode 1) reads past the block" },
        { "instruction count past the end", (ok, _) => Whole(new CallBlock { Count = 3 }.Op(1).Id(ok).F(1, 2, 3)), "instruction 1 reads past the block" },
        // Regions end only at the block's end, so the count must pass that to be caught.
        { "animator value count past the end", (ok, victim) => Whole(new CallBlock().Op(1).Id(ok).F(1, 2, 3).Op(10).B(255).Id(victim).I32(11).F(1)),
            "animatorSetValue: 255 values, only 2 int32s and 3 floats left in the block, at call buffer instruction 1 (opcode 10)" },
        { "unknown opcode", (ok, _) => Whole(new CallBlock().Op(1).Id(ok).F(1, 2, 3).Op(200).Id(1)), "batched opcode 200 at instruction 1" },
        { "text length past the end", (ok, victim) => Whole(new CallBlock().Op(1).Id(ok).F(1, 2, 3).Op(18).Id(victim).I32(300).B(65)), "batched text of 300 bytes does not fit the 1 bytes left in the block, at call buffer instruction 1 (opcode 18)" },
        { "element text length past the end", (ok, victim) => Whole(new CallBlock().Op(1).Id(ok).F(1, 2, 3).Op(13).Id(victim).Hash("Title").I32(2).B(65)), "at call buffer instruction 1 (opcode 13)" },
    };

    /// <summary>
    /// The index in each message counts from 0, so "instruction 1" is the second one. The animator
    /// case shows how room is measured: one int32 and one unread float were written, but 2 and 3
    /// are reported as left, because whole elements are counted up to the end of the block, across
    /// the regions behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInstructions))]
    public unsafe void A_bad_instruction_applies_nothing_and_names_itself_and_the_next_frame_works(string what, Func<int, int, (byte[] Memory, int Size)> build, string message)
    {
        JournalController.Journal.Clear();
        var (_, ok) = Batched("bystander");
        // The victim has a rectangle, a text and a controller, so an instruction that ran in spite
        // of its fault would leave a visible trace in one of the checks below.
        var victim = Node("victim", null, rect: true);
        var text = victim.AddComponent<Text>();
        var controller = victim.AddComponent<JournalController>();
        controller.Commands = ["jump"];
        int victimId = BatchCallDispatcher.GetOrAddBatchedId(victim);
        var (memory, size) = build(ok, victimId);
        // Calls the pointer overload directly so that the size can differ from the array's length.
        // The fixed statement keeps the garbage collector from moving the array during the call.
        var e = Assert.ThrowsAny<Exception>(() => { fixed (byte* p = memory) BatchCallDispatcher.Dispatch((IntPtr)p, size); });
        Assert.True(e.Message.Contains(message), what + ": " + e.Message);
        Assert.Equal(Vector3.Zero, victim.Transform.LocalPosition);
        Assert.Equal("", text.Content);
        Assert.Empty(JournalController.Journal);
        Assert.Empty(FlushExceptions());
        // Uses the same victim again, which shows that the refused block left neither the node nor
        // the dispatcher unusable.
        new CallBlock().Op(1).Id(victimId).F(4, 5, 6).Op(18).Id(victimId).Text("next").Dispatch();
        Assert.Equal((new Vector3(4, 5, 6), "next"), (victim.Transform.LocalPosition, text.Content));
    }

    /// <summary>
    /// What every opcode takes besides its opcode byte, with counts and text lengths of 0: floats, int32s, int16s, bytes
    /// (from the instruction table).
    /// </summary>
    static readonly (int Floats, int Int32s, int Int16s, int Bytes)[] FixedShapes =
    [
        (0, 0, 1, 1), (3, 0, 1, 0), (3, 0, 1, 0), (3, 0, 1, 0), (4, 0, 1, 0), (2, 0, 1, 0), (2, 0, 1, 0), (2, 0, 1, 0),
        (2, 0, 1, 0), (2, 0, 2, 0), (0, 0, 1, 1), (0, 1, 1, 1), (0, 1, 1, 1), (0, 2, 1, 0), (2, 1, 1, 0), (2, 1, 1, 0),
        (2, 1, 1, 0), (0, 2, 1, 1), (0, 1, 1, 0), (3, 0, 1, 0), (3, 0, 1, 0), (0, 1, 1, 0), (4, 0, 1, 0), (1, 0, 1, 0),
        (3, 0, 1, 0), (3, 0, 1, 0), (0, 1, 1, 0), (4, 0, 1, 0), (2, 0, 1, 0), (2, 0, 1, 0), (2, 0, 1, 0),
    ];

    /// <summary>
    /// One instruction of <paramref name="op"/> with zeroed operands (the id in the int16 region set to
    /// <paramref name="id"/>), its regions laid out so that region <paramref name="last"/> (0 floats, 1 int32s,
    /// 2 int16s, 3 bytes) ends the block, that region cut <paramref name="cut"/> elements short.
    /// </summary>
    static byte[] OneInstruction(int op, int id, int last, int cut)
    {
        var (floats, ints, shorts, bytes) = FixedShapes[op];
        // The opcode itself takes one byte, which the table leaves out.
        int[] counts = [floats, ints, shorts, 1 + bytes];
        int[] sizes = [4, 4, 2, 1];
        counts[last] -= cut;
        var starts = new int[4];
        int at = 20;
        // The chosen region goes last so that its missing element lies beyond the block. Anywhere
        // else, the bytes of the next region would fill the gap and the block would look long
        // enough.
        foreach (int r in new[] { 0, 1, 2, 3 }.Where(r => r != last).Append(last))
        {
            // Rounds up to a multiple of the element size, since starts are stored in elements.
            // Opcode 1 with floats last and cut by 1: the id takes bytes 20 and 21, the opcode
            // byte 22, and the floats start at (23 + 3) / 4 * 4 = 24. Two floats make a block of
            // 32 bytes.
            at = (at + sizes[r] - 1) / sizes[r] * sizes[r];
            starts[r] = at;
            at += counts[r] * sizes[r];
        }
        var data = new byte[at];
        var header = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(data.AsSpan(0, 20));
        header[0] = 1; header[1] = starts[0] / 4; header[2] = starts[1] / 4; header[3] = starts[2] / 2; header[4] = starts[3];
        // Cutting the only int16 leaves no room for the id, and writing it anyway would spill into
        // whatever follows or throw.
        if (counts[2] > 0) BitConverter.TryWriteBytes(data.AsSpan(starts[2]), (short)id);
        if (counts[3] > 0) data[starts[3]] = (byte)op;
        return data;
    }

    [Fact]
    public void Every_opcode_is_checked_for_all_its_operands_before_its_handler_reads_one()
    {
        // The rectangle and the canvas group give more of the handlers something to work on.
        var node = Node("n", null, rect: true);
        node.AddComponent<CanvasGroup>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        for (int op = 0; op < BatchCallDispatcher.InstructionCount; op++)
        {
            var shape = FixedShapes[op];
            // Exact operands: the handler consumes what the check covered, no more (some handlers fail on zeroes).
            try { CallBlock.Dispatch(OneInstruction(op, id, 3, 0)); }
            catch (Exception e) when (e is not InvalidDataException) { }
            // This must hold even when the handler threw, because the operands count as consumed
            // either way. The count byte and text length are zero here, so the fixed shape is all
            // that is taken.
            Assert.True((shape.Floats, shape.Int32s, shape.Int16s, 1 + shape.Bytes) == BatchCallDispatcher.Cursors, "opcode " + op + " consumed " + BatchCallDispatcher.Cursors);
            int[] counts = [shape.Floats, shape.Int32s, shape.Int16s, shape.Bytes];
            for (int region = 0; region < 4; region++)
            {
                // There is no operand to cut in such a region. For bytes, the cut would remove the
                // opcode itself, and the error would no longer be about its operands.
                if (counts[region] == 0) continue;
                // One element short in the region that ends the block: refused with no operand read.
                var e = Assert.Throws<InvalidDataException>(() => CallBlock.Dispatch(OneInstruction(op, id, region, 1)));
                Assert.Contains("instruction 0 (opcode " + op + ") reads past the block", e.Message);
                // The 1 is the opcode byte. Any other number would mean that an operand was read
                // before the whole instruction was checked.
                Assert.True((0, 0, 0, 1) == BatchCallDispatcher.Cursors, "opcode " + op + ", region " + region + ": " + BatchCallDispatcher.Cursors);
            }
        }
    }

    /// <summary>The (opcode, batch id) pairs of the pending exception records, flushed.</summary>
    static List<(int Op, int Id)> FlushExceptions()
    {
        // Flushing also empties the pending list, so a second call returns only what failed since
        // the first.
        var w = new SerializeWriter(8);
        BatchCallDispatcherExceptionEvents.FlushData(5, w);
        var records = new List<(int, int)>();
        // With nothing pending no bytes are written, so there is no header or count to read.
        if (w.DataSize == 0) return records;
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        // Skips the length byte and the two bytes of the callback id to reach the record count.
        r.Jump(3);
        int n = r.ReadInt16();
        // Tuple elements are evaluated from left to right, which matches the stored order of
        // opcode before id.
        for (int i = 0; i < n; i++) records.Add((r.ReadInt32(), r.ReadInt16()));
        return records;
    }

    [Fact]
    public void Bodies_are_placed_with_zero_velocity_and_moved_by_the_physics_step()
    {
        var (placed, placedId) = Batched("placed");
        var placedBody = placed.AddComponent<Rigidbody2D>();
        placed.AddComponent<CircleCollider2D>();
        var (moved, movedId) = Batched("moved");
        moved.Transform.Position = new(10, 10, 0);
        var movedBody = moved.AddComponent<Rigidbody2D>();
        moved.AddComponent<CircleCollider2D>();
        // The bodies were added after registration: a fresh lookup caches them.
        ((DULuaBatchedSceneNode)BatchCallDispatcher.GetBatchedSceneNode(placedId)!).BatchedRigidbody2D = placedBody;
        ((DULuaBatchedSceneNode)BatchCallDispatcher.GetBatchedSceneNode(movedId)!).BatchedRigidbody2D = movedBody;
        var (_, bodiless) = Batched("bodiless");
        // Starts with a velocity other than zero, so the zero checked after the placement is a
        // real change.
        placedBody.Velocity = new(3, 0);
        engine.Step(0.02);

        // Opcode 7 places a body and opcode 8 asks the next physics step to move it. Both are also
        // sent to a node without a body, which must add two records in this order and not stop the
        // block.
        new CallBlock().Op(7).Id(placedId).F(-4, 6).Op(8).Id(movedId).F(10.5f, 10.25f).Op(8).Id(bodiless).F(1, 1).Op(7).Id(bodiless).F(1, 1).Dispatch();
        Near(new(-4, 6), placedBody.Position);
        Near(Vector2.Zero, placedBody.Velocity);
        // Still at the old place: the move only takes effect in the step below, while the placed
        // body has already changed.
        Near(new(10, 10), movedBody.Position);
        Assert.Equal([(8, bodiless), (7, bodiless)], FlushExceptions());
        Assert.True(Logged(LogLevel.Error, "has no 2D body"));

        engine.Step(0.02);
        Near(new Vector2(-4, 6), (Vector2)placed.Transform.Position);
        Near(new Vector2(10.5f, 10.25f), (Vector2)moved.Transform.Position);
        Near(Vector2.Zero, movedBody.Velocity);
    }

    [Fact]
    public void Animator_values_set_floats_and_bools_by_infinity_and_stop_at_the_first_failure()
    {
        var node = Node("actor");
        // The animator sits on a child while the batch id belongs to the parent, so the lookup has
        // to search below the node.
        var animator = Node("skin", node).AddComponent<Animator>();
        animator.AddParameter("speed", AnimatorParameterType.Float);
        animator.AddParameter("run", AnimatorParameterType.Bool);
        // This and "open" start as true, so a change to false can be seen.
        animator.AddParameter("hidden", AnimatorParameterType.Bool, 1);
        animator.AddParameter("open", AnimatorParameterType.Bool, 1);
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        // Instructions carry the hash of a parameter name, never the name itself.
        int H(string name) => Animator.StringToHash(name);
        // A finite number sets a float, positive infinity sets a bool to true and negative
        // infinity to false. In the second instruction "speed" becomes 7 before "run" fails, so
        // values already set are kept. All three hashes and floats are still consumed, which the
        // position that follows depends on.
        new CallBlock()
            .Op(10).B(3).Id(id).I32(H("speed")).I32(H("run")).I32(H("hidden")).F(2.5f, float.PositiveInfinity, float.NegativeInfinity)
            // "run" is a bool: a finite value fails there and "open" is left alone.
            .Op(10).B(3).Id(id).I32(H("speed")).I32(H("run")).I32(H("open")).F(7, 0.5f, float.NegativeInfinity)
            .Op(1).Id(id).F(1, 2, 3)
            .Dispatch();
        Assert.Equal(7f, animator.GetFloat("speed"));
        Assert.True(animator.GetBool("run"));
        Assert.False(animator.GetBool("hidden"));
        Assert.True(animator.GetBool("open"));
        Near(new(1, 2, 3), node.Transform.LocalPosition);
        // One record for the whole instruction, however many of its values were not reached.
        Assert.Equal([(10, id)], FlushExceptions());
        Assert.Contains(log.Entries, e => e.Tag == "animatorSetValue:" && e.Message.Contains("'run'"));
    }

    [Fact]
    public void Animator_values_of_a_node_without_animator_are_recorded_and_a_free_slot_stops_the_block()
    {
        var (node, id) = Batched("plain");
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        // A live node that lacks an animator is a guarded failure: it is recorded and the position
        // after it is set.
        new CallBlock().Op(10).B(1).Id(id).I32(1).F(1).Op(1).Id(id).F(1, 2, 3).Dispatch();
        Near(new(1, 2, 3), node.Transform.LocalPosition);
        Assert.Equal([(10, id)], FlushExceptions());
        // The same opcode on a free slot is unguarded, so it throws.
        Assert.ThrowsAny<Exception>(new CallBlock().Op(10).B(1).Id(freed).I32(1).F(1).Dispatch);
    }

    [Fact]
    public void Sorting_orders_change_on_the_node_and_its_active_descendants_only()
    {
        var root = Node("root");
        var own = root.AddComponent<SpriteRenderer>();
        own.SortingOrder = 5;
        var active = Node("active", root).AddComponent<SpriteRenderer>();
        var disabled = Node("disabled", root).AddComponent<SpriteRenderer>();
        disabled.Enabled = false;
        var hiddenNode = Node("hidden", root);
        var hidden = hiddenNode.AddComponent<SpriteRenderer>();
        hidden.SortingOrder = 2;
        var below = Node("below", hiddenNode).AddComponent<SpriteRenderer>();
        hiddenNode.SetActive(false);
        int id = BatchCallDispatcher.GetOrAddBatchedId(root);
        new CallBlock().Op(26).Id(id).I32(-3).Dispatch();
        // The operand is added to the present order: 5 - 3 = 2 and 0 - 3 = -3. A disabled renderer
        // on an active node changes too. The hidden node keeps its 2, and the node below it keeps
        // 0 because its parent is inactive.
        Assert.Equal((2, -3, -3, 2, 0), (own.SortingOrder, active.SortingOrder, disabled.SortingOrder, hidden.SortingOrder, below.SortingOrder));
    }

    [Fact]
    public void Set_text_refreshes_the_language_font_and_size()
    {
        var manager = Node("i18n").AddComponent<I18nManager>();
        var english = I18nFonts.Make("english");
        // The font that applies to texts without a font of their own for the language.
        manager.m_fontSetting["lang_en"] = english;
        manager.SetLangType("lang_en");
        var label = Node("label", null, rect: true);
        var text = label.AddComponent<Text>();
        var sized = Node("sized", null, rect: true);
        var sizedText = sized.AddComponent<Text>();
        var own = I18nFonts.Make("own");
        var localised = sized.AddComponent<I18nLuaText>();
        localised.m_LangFont["lang_en"] = own;
        localised.m_LangFontSize["lang_en"] = 30;
        int id = BatchCallDispatcher.GetOrAddBatchedId(label);
        int sizedId = BatchCallDispatcher.GetOrAddBatchedId(sized);
        var (bare, bareId) = Batched("bare");
        // The accented letter shows that text outside ASCII arrives intact.
        new CallBlock().Op(18).Id(id).Text("héllo").Op(18).Id(sizedId).Text("big").Op(18).Id(bareId).Text("nowhere").Dispatch();
        Assert.Equal(("héllo", english), (text.Content, text.Font));
        // The label had no I18nLuaText before, so setting the text must have added one. The "bare"
        // node has no text and must not get one.
        Assert.NotNull(label.GetComponent<I18nLuaText>());
        // The component's own font and size for the language win over the manager's font.
        Assert.Equal(("big", own, 30), (sizedText.Content, sizedText.Font, sizedText.FontSize));
        Assert.Null(bare.GetComponent<I18nLuaText>());
        Assert.Empty(FlushExceptions());
    }

    [Fact]
    public void Set_text_without_a_manager_sets_the_text_and_a_free_slot_is_recorded()
    {
        var label = Node("label", null, rect: true);
        var text = label.AddComponent<Text>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(label);
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        // The failing instruction comes first, so its text must be skipped in full before "plain"
        // can be read correctly.
        new CallBlock().Op(18).Id(freed).Text("lost").Op(18).Id(id).Text("plain").Dispatch();
        Assert.Equal("plain", text.Content);
        Assert.Equal([(18, freed)], FlushExceptions());
        Assert.Contains(log.Entries, e => e.Tag == "setText: " && e.Message.Contains("names no object"));
    }

    [Fact]
    public void Element_texts_are_set_through_the_batched_ui()
    {
        var panel = Node("panel", null, rect: true);
        var title = Node("title", panel, rect: true);
        title.AddComponent<DULuaUIElement>().Name = "Title";
        // The text sits on a child of the element and must be found there.
        var caption = Node("caption", title, rect: true).AddComponent<Text>();
        Node("icon", panel, rect: true).AddComponent<DULuaUIElement>().Name = "Icon";
        panel.AddComponent<DULuaBatchedUI>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(panel);
        // The icon element has no text and "None" matches no element. Both are passed over without
        // a record, and their text bytes are consumed so that the position after them is read
        // correctly.
        new CallBlock().Op(13).Id(id).Hash("Title").Text("第一").Op(13).Id(id).Hash("Icon").Text("x").Op(13).Id(id).Hash("None").Text("y").Op(1).Id(id).F(1, 1, 1).Dispatch();
        Assert.Equal("第一", caption.Content);
        Assert.Empty(FlushExceptions());
        Near(new(1, 1, 1), panel.Transform.LocalPosition);
    }

    [Fact]
    public void The_active_scene_is_switched_by_name_and_an_unknown_name_stops_the_block()
    {
        var scenes = engine.Scenes();
        scenes.Register(SceneAsset.Parse("Lobby", """{"kind":"scene","roots":[]}"""u8.ToArray()));
        // Loaded additively, so it joins the scenes already there and still has to be made active
        // by the instruction.
        scenes.LoadScene("Lobby", LoadSceneMode.Additive);
        var (node, id) = Batched("n");
        // The instruction carries an id like the others, but 0 names no node and is accepted,
        // since the scene is found by its name.
        new CallBlock().Op(21).Id(0).Text("Lobby").Op(1).Id(id).F(1, 2, 3).Dispatch();
        Assert.Equal("Lobby", engine.ActiveScene.Name);
        Near(new(1, 2, 3), node.Transform.LocalPosition);
        var e = Assert.ThrowsAny<Exception>(new CallBlock().Op(21).Id(0).Text("Nowhere").Op(1).Id(id).F(4, 4, 4).Dispatch);
        Assert.Contains("Nowhere", e.Message);
        // Still the values of the first block, so the position behind the unknown scene name was
        // not applied.
        Near(new(1, 2, 3), node.Transform.LocalPosition);
    }

    [Fact]
    public void Canvas_group_alpha_is_set_a_free_slot_does_nothing_and_a_missing_group_stops_the_block()
    {
        var (panel, id) = Batched("panel", rect: true);
        var group = panel.AddComponent<CanvasGroup>();
        var (_, freed) = Batched("freed");
        var (plain, plainId) = Batched("plain");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        // A freed slot is passed over here, unlike in most opcodes tested above, and the position
        // after it is still set.
        new CallBlock().Op(23).Id(id).F(0.25f).Op(23).Id(freed).F(0.5f).Op(1).Id(plainId).F(1, 2, 3).Dispatch();
        Assert.Equal(0.25f, group.Alpha);
        Near(new(1, 2, 3), plain.Transform.LocalPosition);
        // A live node without the group throws, and the position written after it must not be
        // applied.
        var e = Assert.ThrowsAny<Exception>(new CallBlock().Op(23).Id(plainId).F(0.5f).Op(1).Id(plainId).F(4, 4, 4).Dispatch);
        Assert.Contains("canvas group", e.Message);
        Near(new(1, 2, 3), plain.Transform.LocalPosition);
    }
}
