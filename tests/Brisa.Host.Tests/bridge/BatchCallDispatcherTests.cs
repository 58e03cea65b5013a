using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;

namespace Brisa.Host.Tests.Bridge;

[Collection("bridge")]
public class BatchCallDispatcherTests : BridgeFixture
{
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
        parent.Transform.LocalPosition = new(10, 0, 0);
        var node = Node("node", parent, rect: true);
        var (bystander, other) = Batched("bystander", rect: true);
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        var block = new CallBlock();
        write(block, id);
        block.Op(1).Id(other).F(7, 8, 9);
        block.Dispatch();
        check(node);
        Near(new(7, 8, 9), bystander.Transform.LocalPosition);
        Assert.True(BatchCallDispatcherExceptionEvents.PendingCount == 0, what);
    }

    [Fact]
    public void A_zero_count_does_nothing_even_with_instructions_in_the_regions()
    {
        var (node, id) = Batched("n");
        new CallBlock { Count = 0 }.Op(1).Id(id).F(1, 2, 3).Dispatch();
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
    }

    [Fact]
    public void Mixed_instructions_leave_every_cursor_at_the_sum_of_their_operands()
    {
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
        Assert.Equal((3 + 2 + 3 + 3, 2 + 1, 4, 4 + 2), BatchCallDispatcher.Cursors);
        Assert.Equal(["c:jump:4,5,6"], JournalController.Journal);
        Near(new(7, 8, 9), node.Transform.LocalPosition);
    }

    /// <summary>Instructions whose engine facility this build lacks: each must still consume exactly its operands.</summary>
    public static TheoryData<int, Action<CallBlock, int>> MissingFacilities => new()
    {
        { 7, (b, id) => b.Op(7).Id(id).F(1, 2) },
        { 8, (b, id) => b.Op(8).Id(id).F(1, 2) },
        { 10, (b, id) => b.Op(10).B(3).Id(id).I32(1).I32(2).I32(3).F(float.PositiveInfinity, float.NegativeInfinity, 2) },
        { 13, (b, id) => b.Op(13).Id(id).Hash("title").Text("héllo") },
        { 18, (b, id) => b.Op(18).Id(id).Text("hello there") },
        { 21, (b, id) => b.Op(21).Id(0).Text("Lobby") },
        { 23, (b, id) => b.Op(23).Id(id).F(0.5f) },
        { 26, (b, id) => b.Op(26).Id(id).I32(-3) },
    };

    [Theory]
    [MemberData(nameof(MissingFacilities))]
    public void Instructions_without_their_facility_consume_operands_and_record_a_failure(int op, Action<CallBlock, int> write)
    {
        var (node, id) = Batched("n");
        var block = new CallBlock();
        write(block, id);
        block.Op(1).Id(id).F(7, 8, 9).Dispatch();
        Near(new(7, 8, 9), node.Transform.LocalPosition);
        Assert.True(Logged(LogLevel.Error, "not available in this build; instruction " + op));
        var w = new SerializeWriter(8);
        BatchCallDispatcherExceptionEvents.FlushData(5, w);
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        r.Jump(3);
        Assert.Equal(1, r.ReadInt16());
        Assert.Equal(op, r.ReadInt32());
        Assert.Equal(op == 21 ? 0 : id, r.ReadInt16());
    }

    [Fact]
    public void A_guarded_failure_is_logged_and_recorded_and_the_block_goes_on()
    {
        var (_, freed) = Batched("freed");
        var (flat, plain) = Batched("plain");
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
        BatchCallDispatcherExceptionEvents.FlushData(300, w);
        // L = 2 + 2 + 12; callback 300 = 0x012C; two records (opcode, id)
        Assert.Equal("10" + "2C01" + "0200" + "01000000" + "0100" + "05000000" + "0200", Hex(w));
        w.Clear();
        BatchCallDispatcherExceptionEvents.FlushData(300, w);
        Assert.Equal(0, w.DataSize);
    }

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
        block.Op(1).Id(id).F(7, 8, 9);
        Assert.ThrowsAny<Exception>(block.Dispatch);
        Assert.True(Vector3.Zero == node.Transform.LocalPosition, what);
        Assert.Equal(0, BatchCallDispatcherExceptionEvents.PendingCount);
        new CallBlock().Op(1).Id(id).F(1, 2, 3).Dispatch();
        Near(new(1, 2, 3), node.Transform.LocalPosition);
    }

    [Fact]
    public void Set_active_logs_a_free_slot_and_a_destroyed_node()
    {
        var (node, id) = Batched("n");
        var (gone, goneId) = Batched("gone");
        var (_, freed) = Batched("freed");
        BatchCallDispatcher.RemoveBatchedSceneNode(freed);
        EngineObject.Destroy(gone);
        engine.Step(1 / 30.0);
        new CallBlock().Op(0).Id(freed).B(0).Op(0).Id(goneId).B(0).Op(0).Id(id).B(0).Dispatch();
        Assert.False(node.ActiveSelf);
        Assert.True(Logged(LogLevel.Error, "batchedSceneNode == null, batch_id=" + freed));
        Assert.True(Logged(LogLevel.Error, "sceneNode == null, batch_id=" + goneId));
        new CallBlock().Op(0).Id(id).B(7).Dispatch();
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void Offsets_of_a_node_without_a_rectangle_do_nothing_and_consume_four_floats()
    {
        var (node, id) = Batched("n");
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
        batched.BatchedColliderList = [new() { id = 4, target = collider }];
        int id = batched.GetBatchId();
        new CallBlock().Op(9).Id(id).Id(4).F(float.NaN, 1).Op(9).Id(id).Id(4).F(2, 2).Op(9).Id(id).Id(4).F(float.NaN, 1).Dispatch();
        Assert.False(collider.Enabled);
        Assert.Equal(new Vector3(2, 2, 1), collider.Node.Transform.LocalScale);
    }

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
        Assert.Throws<InvalidDataException>(() => CallBlock.Dispatch(new byte[12]));
        new CallBlock().Op(1).Id(id).F(1, 2, 3).Dispatch();
    }
}
