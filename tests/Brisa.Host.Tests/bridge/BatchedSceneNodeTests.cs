/*
 * Exercises batch id registration, the event stream that batched nodes emit, and the hash-keyed
 * controller and UI tables. A test usually builds nodes through the fixture helpers, registers
 * them to get an id, changes them, and then reads results from the dispatcher, from a
 * SerializeWriter filled by FlushData, or from the captured log. The id pool, the pending events
 * and JournalController.Journal are static, so tests must stay in the "bridge" collection, and
 * literal ids such as 1 and 2 hold only because the fixture resets the pool for each test.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;

namespace Brisa.Host.Tests.Bridge;

[Collection("bridge")]
public class BatchedSceneNodeTests : BridgeFixture
{
    /// <summary>
    /// Ids start at 1 and rise by one. Asking again for a registered node returns its existing id
    /// and adds no second component, which is what Assert.Single checks. For an id outside the
    /// handed-out range, GetBatchedSceneNode throws while TryGetBatchedSceneNode returns null.
    /// </summary>
    [Fact]
    public void Registration_hands_out_ids_once_and_caches_the_parts()
    {
        var (a, idA) = Batched("a", rect: true);
        var (b, idB) = Batched("b");
        Assert.Equal([1, 2], new[] { idA, idB });
        Assert.Equal(idA, BatchCallDispatcher.GetOrAddBatchedId(a));
        var batched = (DULuaBatchedSceneNode)BatchCallDispatcher.GetBatchedSceneNode(idA)!;
        Assert.Same(a, batched.GetSceneNode());
        Assert.Same(a.RectFrame, batched.GetRectFrame());
        Assert.Null(BatchCallDispatcher.GetBatchedSceneNode(idB)!.GetRectFrame());
        Assert.Single(a.GetComponents<DULuaBatchedSceneNode>());
        Assert.Throws<ArgumentOutOfRangeException>(() => BatchCallDispatcher.GetBatchedSceneNode(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => BatchCallDispatcher.GetBatchedSceneNode(-1));
        Assert.Null(BatchCallDispatcher.TryGetBatchedSceneNode(3));
    }

    /// <summary>
    /// A freed id goes to the next registration, so "b" receives 1. Node "a" still carries the
    /// component that once held 1, and it must not answer with that id again, since calls meant for
    /// "a" would then reach "b". It gets 2 instead.
    /// </summary>
    [Fact]
    public void A_component_whose_id_was_released_registers_again_under_a_new_id()
    {
        var (a, idA) = Batched("a");
        BatchCallDispatcher.RemoveBatchedSceneNode(idA);
        var (_, idB) = Batched("b");
        Assert.Equal(idA, idB);
        int again = BatchCallDispatcher.GetOrAddBatchedId(a);
        Assert.Equal(2, again);
        Assert.Same(a, BatchCallDispatcher.GetBatchedSceneNode(again)!.GetSceneNode());
    }

    [Fact]
    public void Registration_initialises_the_nodes_controllers_and_batched_ui()
    {
        var node = Node("panel", null, rect: true);
        var first = node.AddComponent<JournalController>();
        var second = node.AddComponent<JournalController>();
        var ui = node.AddComponent<DULuaBatchedUI>();
        // Registration is the only step here that can initialise the controllers, so a count of 1
        // for each shows that it ran Initialize exactly once per controller. The controllers come
        // back in the order they were added.
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        var batched = BatchCallDispatcher.GetBatchedSceneNode(id)!;
        Assert.Equal([first, second], batched.GetCommonControllers());
        Assert.Equal([1, 1], new[] { first.Initialized, second.Initialized });
        Assert.Same(ui, batched.GetBatchedUI());
        Assert.Equal(id, ui.BatchId);
    }

    [Fact]
    public void Enable_disable_destroy_in_one_frame_flush_as_events_1_2_3()
    {
        var (_, other) = Batched("other");
        var (node, id) = Batched("n");
        var w = new SerializeWriter(4);
        var component = node.GetComponent<DULuaBatchedSceneNode>()!;
        component.Enabled = false;
        // This flush drains the disable event recorded just above, and Clear drops its bytes. The
        // component is left disabled, so that the next assignment of true is a real change and
        // records type 1.
        DULuaBatchedSceneNode.FlushData(-2, w);
        w.Clear();
        component.Enabled = true;
        component.Enabled = false;
        // The component is already disabled when the node is destroyed, so destruction adds only
        // type 3. Destroying a node that is still enabled yields 2 and then 3, as the test on
        // reassigned ids shows.
        EngineObject.Destroy(node);
        engine.Step(1 / 30.0);
        DULuaBatchedSceneNode.FlushData(-2, w);
        // length 3n + 4, callback id -2, n = 3, types enabled, disabled, destroyed, then the int16 ids
        Assert.Equal("0D" + "FEFF" + "0300" + "01" + "02" + "03" + "0200" + "0200" + "0200", Hex(w));
        Assert.Equal(2, id);
        Assert.Equal(1, other);
        w.Clear();
        // A flush empties the pending list, so a second one with no new changes writes no bytes.
        DULuaBatchedSceneNode.FlushData(-2, w);
        Assert.Equal(0, w.DataSize);
    }

    /// <summary>
    /// Switching the node itself produces the same codes as switching the component: 2 for off, 1
    /// for on. With two events the length byte is 3 * 2 + 4 = 10, or 0A, and callback id 9 is
    /// written low byte first as 0900.
    /// </summary>
    [Fact]
    public void Node_activity_changes_are_recorded_in_order()
    {
        var (node, id) = Batched("n");
        node.SetActive(false);
        node.SetActive(true);
        var w = new SerializeWriter(4);
        DULuaBatchedSceneNode.FlushData(9, w);
        Assert.Equal(1, id);
        Assert.Equal("0A" + "0900" + "0200" + "02" + "01" + "0100" + "0100", Hex(w));
    }

    [Fact]
    public void An_empty_event_list_writes_nothing()
    {
        Batched("quiet");
        var w = new SerializeWriter(4);
        // The marker byte shows that a flush appends to what the writer already holds, and that
        // with no events it adds not even a header. Registering "quiet" therefore records no event
        // by itself.
        w.Write((byte)0xAB);
        DULuaBatchedSceneNode.FlushData(1, w);
        Assert.Equal("AB", Hex(w));
    }

    [Fact]
    public void A_node_whose_id_went_to_another_node_reports_no_events_under_it()
    {
        var (a, idA) = Batched("a");
        BatchCallDispatcher.RemoveBatchedSceneNode(idA);
        var (b, idB) = Batched("b");
        Assert.Equal(idA, idB);
        // By now the id of "a" belongs to "b". An event sent under it would tell the receiver that
        // "b" was destroyed, so destroying "a" must leave the stream empty.
        EngineObject.Destroy(a);
        engine.Step(1 / 30.0);
        var w = new SerializeWriter(4);
        DULuaBatchedSceneNode.FlushData(1, w);
        Assert.Equal(0, w.DataSize);
        EngineObject.Destroy(b);
        engine.Step(1 / 30.0);
        DULuaBatchedSceneNode.FlushData(1, w);
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        // Skips the one-byte length and the int16 callback id, which leaves the reader at the
        // event count.
        r.Jump(3);
        Assert.Equal(2, r.ReadInt16());
        Assert.Equal([2, 3], new[] { r.ReadByte(), r.ReadByte() }.Select(x => (int)x));
        Assert.Equal([idB, idB], new[] { r.ReadInt16(), r.ReadInt16() }.Select(x => (int)x));
    }

    /// <summary>
    /// The second release must log an error and leave the free ids unchanged. If the id were listed
    /// as free twice, "b" and "c" would both receive it and their calls would mix.
    /// </summary>
    [Fact]
    public void Releasing_an_id_twice_does_not_hand_it_to_two_nodes()
    {
        var (_, id) = Batched("a");
        BatchCallDispatcher.RemoveBatchedSceneNode(id);
        BatchCallDispatcher.RemoveBatchedSceneNode(id);
        Assert.True(Logged(LogLevel.Error, "already free"));
        var (_, first) = Batched("b");
        var (_, second) = Batched("c");
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// Fills pool slots without building a real node for each. The node and transform getters
    /// throw, so the test fails if adding or removing an entry ever starts to touch them.
    /// </summary>
    sealed class Placeholder : IBatchedSceneNode
    {
        public int GetBatchId() => 0;
        public SceneNode GetSceneNode() => throw new NotSupportedException();
        public Transform GetTransform() => throw new NotSupportedException();
        public RectFrame? GetRectFrame() => null;
        public Brisa.Engine.Physics.Rigidbody2D? GetRigidbody2D() => null;
        public Brisa.Engine.Animation.Animator? GetAnimator() => null;
        public void Collider2DSetScale(int id, float x, float y) { }
        public string GetAttachedString() => "";
        public ICommonController[] GetCommonControllers() => [];
        public IBatchedUI? GetBatchedUI() => null;
        public void AddDestroyEvent(Action<int> handler) { }
    }

    [Fact]
    public void Ids_stop_at_32767_because_the_call_buffer_carries_int16()
    {
        var placeholder = new Placeholder();
        // Starting at 1 and stopping before MaxBatchId adds 32766 entries, so the next add takes
        // the last id, 32767, and the one after it throws. Releasing id 100 makes room again, and
        // the following add gets exactly 100.
        for (int i = 1; i < BatchCallDispatcher.MaxBatchId; i++) BatchCallDispatcher.AddBatchedSceneNode(placeholder);
        Assert.Equal(32767, BatchCallDispatcher.AddBatchedSceneNode(placeholder));
        var e = Assert.Throws<InvalidOperationException>(() => BatchCallDispatcher.AddBatchedSceneNode(placeholder));
        Assert.Contains("32767", e.Message);
        BatchCallDispatcher.RemoveBatchedSceneNode(100);
        Assert.Equal(100, BatchCallDispatcher.AddBatchedSceneNode(placeholder));
    }

    [Fact]
    public void Collider_scale_sets_matching_parts_and_nan_disables_them()
    {
        var node = Node("body");
        var left = Node("left", node);
        var right = Node("right", node);
        var leftCollider = left.AddComponent<ColliderStandIn>();
        var rightCollider = right.AddComponent<ColliderStandIn>();
        var batched = node.AddComponent<DULuaBatchedSceneNode>();
        // The part list is assigned before GetBatchId is called, and the ids in it are what
        // Collider2DSetScale matches on. Each part scales its own target's node, not the node that
        // holds the list.
        batched.BatchedColliderList = [new() { id = 1, target = leftCollider }, new() { id = 2, target = rightCollider }];
        int id = batched.GetBatchId();
        batched.Collider2DSetScale(1, 2f, 3f);
        Assert.Equal(new Vector3(2, 3, 1), left.Transform.LocalScale);
        Assert.Equal(Vector3.One, right.Transform.LocalScale);
        // NaN in x acts as a switch: the collider is disabled and the y value of 5 is ignored, so
        // the scale stays (2, 3, 1). The next call with ordinary numbers enables the collider
        // again.
        batched.Collider2DSetScale(1, float.NaN, 5f);
        Assert.False(leftCollider.Enabled);
        Assert.Equal(new Vector3(2, 3, 1), left.Transform.LocalScale);
        batched.Collider2DSetScale(1, 1f, 1f);
        Assert.True(leftCollider.Enabled);
        batched.Collider2DSetScale(7, 1f, 1f);
        Assert.True(Logged(LogLevel.Warning, $"Failed to change scale. (batch id: {id}, part id: 7)"));
    }

    /// <summary>
    /// The value is batch * 65536 + part, so batch 5 and part 3 give 0x50003. The part id may use
    /// all 16 low bits, and the largest batch id, 32767, still leaves the sign bit of the int
    /// clear.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0x50003)]
    [InlineData(0xFFFF, 1, 0x1FFFF)]
    [InlineData(0, 32767, 0x7FFF0000)]
    public void Physics_context_values_carry_the_part_id_low_and_the_batch_id_high(int part, int batch, int expected) =>
        Assert.Equal(expected, IdCollider.ContextValue(part, batch));

    [Fact]
    public void Colliders_without_a_target_or_with_a_wide_part_id_are_skipped_with_a_log()
    {
        var node = Node("body");
        var collider = Node("c", node).AddComponent<ColliderStandIn>();
        var batched = node.AddComponent<DULuaBatchedSceneNode>();
        // Neither entry stops the registration, which still returns id 1. The first has no target
        // and gives a warning; the second has an id too wide for the 16 bits that a context value
        // reserves for the part, and gives an error.
        batched.BatchedColliderList = [new() { id = 1, target = null }, new() { id = 70000, target = collider }];
        Assert.Equal(1, batched.GetBatchId());
        Assert.True(Logged(LogLevel.Warning, "Can not find collider, failed to add DULuaPhysics2DEvents."));
        Assert.True(Logged(LogLevel.Error, "part id 70000 is outside 0..65535"));
    }

    [Fact]
    public void Main_controller_runs_every_handler_of_a_hash_in_table_order()
    {
        JournalController.Journal.Clear();
        var root = Node("root");
        var main = root.AddComponent<DULuaMainCommonController>();
        // A count of -1 means that no table has been built, as opposed to an empty one. Calls made
        // in that state do nothing and do not throw.
        Assert.Equal(-1, main.Count);
        main.CommonControl(StringHash.Fnv1a32("open"), [1f], 0, 1);
        Assert.Empty(JournalController.Journal);
        var a = Node("a", root).AddComponent<JournalController>();
        // Commands must be set before main.Initialize, because that call makes each controller
        // register its handlers from the array.
        a.Label = "a"; a.Commands = ["open", "close"];
        var b = Node("b", root).AddComponent<JournalController>();
        b.Label = "b"; b.Commands = ["spin", "open"];
        main.Initialize();
        // Both "open" entries are kept, so two controllers with two commands each give 4 rows,
        // sorted by ascending hash.
        Assert.Equal(4, main.Count);
        var hashes = Enumerable.Range(0, 4).Select(main.GetHashByIndex).ToArray();
        Assert.Equal(hashes.Order(), hashes);
        // Offset 1 and count 2 select 1 and 2 from the shared array and leave out the leading 9.
        // Both "open" handlers get the same slice, "a" before "b".
        main.CommonControl(StringHash.Fnv1a32("open"), [9f, 1f, 2f], 1, 2);
        main.CommonControl(StringHash.Fnv1a32("spin"), [], 0, 0);
        main.CommonControl(StringHash.Fnv1a32("missing"), [], 0, 0);
        Assert.Equal(["a:open:1,2", "b:open:1,2", "b:spin:"], JournalController.Journal);
        main.Initialize();
        Assert.True(Logged(LogLevel.Error, "Initialize twice!"));
    }

    [Fact]
    public void A_nested_main_controller_leaves_the_outer_one_without_a_table()
    {
        JournalController.Journal.Clear();
        var root = Node("root");
        var main = root.AddComponent<DULuaMainCommonController>();
        var inner = Node("inner", root);
        inner.AddComponent<DULuaMainCommonController>();
        var c = Node("c", inner).AddComponent<JournalController>();
        c.Label = "c"; c.Commands = ["go"];
        // The nested controller makes the outer Initialize give up: the error names the inner
        // node, Count stays at -1, and the "go" call finds nothing to run.
        main.Initialize();
        Assert.True(Logged(LogLevel.Error, "Found nested DULuaMainCommonController: inner"));
        Assert.Equal(-1, main.Count);
        main.CommonControl(StringHash.Fnv1a32("go"), [], 0, 0);
        Assert.Empty(JournalController.Journal);
    }

    [Fact]
    public void Base_controller_runs_the_first_matching_command_only()
    {
        JournalController.Journal.Clear();
        var c = Node("c").AddComponent<JournalController>();
        // Slots 0 and 2 share one hash. Unlike the main controller, which runs each match, a
        // single controller leaves only one journal line for the call and warns about the
        // duplicate while initialising.
        c.Label = "c"; c.Commands = ["go", "stop", "go"];
        c.Initialize();
        Assert.True(Logged(LogLevel.Warning, "only the first entry runs"));
        c.CommonControl(StringHash.Fnv1a32("go"), [4f], 0, 1);
        Assert.Equal(["c:go:4"], JournalController.Journal);
    }

    [Fact]
    public void Batched_ui_finds_elements_by_name_hash_inactive_ones_included()
    {
        var panel = Node("panel", null, rect: true);
        var hidden = Node("hidden", panel, rect: true);
        hidden.SetActive(false);
        var deep = Node("deep", hidden, rect: true);
        deep.AddComponent<DULuaUIElement>().Name = "title";
        var button = Node("button", panel, rect: true);
        button.AddComponent<DULuaUIElement>().Name = "ok";
        // Added last because the table is built when this component is added, so elements and
        // their names must already be in place. The key is the element's Name, not the node's,
        // which is why "button" finds nothing while "ok" finds that node.
        var ui = panel.AddComponent<DULuaBatchedUI>();
        Assert.Same(deep, ui.GetElement(StringHash.Fnv1a32("title")));
        Assert.Same(button, ui.GetElement(StringHash.Fnv1a32("ok")));
        Assert.Null(ui.GetElement(StringHash.Fnv1a32("button")));
    }

    [Fact]
    public void More_than_32767_pending_events_flush_as_several_records_losing_none()
    {
        var (node, id) = Batched("busy");
        var component = node.GetComponent<DULuaBatchedSceneNode>()!;
        // Each pass records a disable and then an enable, giving 40000 events. The count field is
        // an int16, so the flush has to split them into 32767 and 7233.
        for (int i = 0; i < 20000; i++)
        {
            component.Enabled = false;
            component.Enabled = true;
        }
        var w = new SerializeWriter(16);
        DULuaBatchedSceneNode.FlushData(6, w);
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        var counts = new List<int>();
        var firstTypes = new List<int>();
        while (!r.ReachEnd())
        {
            // A length too large for the single length byte is written as 0xFF followed by an
            // int32. The first record's length is 3 * 32767 + 4 = 98305.
            Assert.Equal(0xFF, r.ReadByte());
            int length = r.ReadInt32();
            Assert.Equal(6, r.ReadInt16());
            int n = r.ReadInt16();
            Assert.Equal(3 * n + 4, length);
            counts.Add(n);
            firstTypes.Add(r.PeekByte(0));
            // The n type bytes come first, so the first id lies n bytes ahead. Peeking does not
            // move the reader, and the jump then passes n types and 2n id bytes to reach the next
            // record.
            Assert.Equal(id, r.PeekInt16(n));
            r.Jump(3 * n);
        }
        Assert.Equal([32767, 40000 - 32767], counts);
        Assert.Equal([2, 1], firstTypes); // the second record resumes with event 32768, an enable
        Assert.Equal(0, DULuaBatchedSceneNode.PendingEventCount);
    }

    [Fact]
    public void Elements_sharing_a_name_are_reported_when_the_table_is_built()
    {
        var panel = Node("panel", null, rect: true);
        Node("a", panel, rect: true).AddComponent<DULuaUIElement>().Name = "same";
        Node("b", panel, rect: true).AddComponent<DULuaUIElement>().Name = "same";
        panel.AddComponent<DULuaBatchedUI>();
        Assert.True(Logged(LogLevel.Warning, "share the hash"));
    }
}
