/*
 * Checks how UI events are collected and handed to the script side as binary records. Components
 * add to pending lists when an event arrives, whether a test calls the handler directly or
 * simulates the pointer and keyboard; a static FlushData then writes what is pending into the
 * shared buffer under a callback number. Tests read the result back through Records or as raw hex,
 * and compare counts, field order and length. A flush empties the pending list, and a source with
 * nothing pending writes no record at all.
 */
using Brisa.Engine.Input;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using DULua;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// Pending records and batch ids are reached through static members, so classes in this collection
/// must not run at the same time.
/// </summary>
[Collection("bridge")]
public class BatchedUIEventsTests : UIFixture
{
    const int Callback = 5;

    /// <summary>
    /// A context of 0 makes the component record nothing. Nodes left at the default position
    /// overlap, which does no harm where handlers are called directly; tests that use the pointer
    /// pass a position.
    /// </summary>
    DULuaUIEvents Events(string name, int context, float x = 0, float y = 0)
    {
        var events = Box(name, x, y, 100, 100).AddComponent<DULuaUIEvents>();
        events.ContextData = context;
        return events;
    }

    /// <summary>The seven groups of one flushed record: (context, id) pairs and, for ends of edit, the flag.</summary>
    static List<int[]>[] Groups(DeserializeReader r)
    {
        // Group order on the wire: click, enter, exit, down, up, end of edit, value changed. Each
        // group is an int16 count followed by its records.
        var groups = new List<int[]>[7];
        for (int g = 0; g < 7; g++)
        {
            groups[g] = [];
            int n = r.ReadInt16();
            // Records are two int32 values, except in group 5, where a third one carries the
            // confirm flag.
            for (int i = 0; i < n; i++) groups[g].Add(g == 5 ? [r.ReadInt32(), r.ReadInt32(), r.ReadInt32()] : [r.ReadInt32(), r.ReadInt32()]);
        }
        // Leftover bytes would mean that a count or record size differs between writer and reader.
        Assert.True(r.ReachEnd());
        return groups;
    }

    /// <summary>
    /// The fixed 16 bytes are the int16 callback plus seven int16 counts, 2 + 7 × 2. Each record
    /// adds 8, so three events give 16 + 24 = 40. Node Z has context 0, and its events must leave
    /// no trace.
    /// </summary>
    [Theory]
    // Operations "group:node" on nodes A (context 7) and B (context 9); expected counts per group and length.
    [InlineData("click:A click:B down:A", "2 0 0 1 0 0 0", 16 + 24)]
    [InlineData("enter:B exit:B up:A", "0 1 1 0 1 0 0", 16 + 24)]
    [InlineData("value:A value:A click:A", "1 0 0 0 0 0 2", 16 + 24)]
    [InlineData("click:Z down:Z enter:Z exit:Z up:Z value:Z", "", 0)]
    [InlineData("", "", 0)]
    public void Flushes_one_record_of_seven_groups_per_mix(string operations, string counts, int length)
    {
        var nodes = new Dictionary<string, DULuaUIEvents> { ["A"] = Events("A", 7), ["B"] = Events("B", 9), ["Z"] = Events("Z", 0) };
        foreach (var op in operations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (kind, e) = (op.Split(':')[0], nodes[op.Split(':')[1]]);
            switch (kind)
            {
                case "click": e.OnPointerClick(new PointerEventData()); break;
                case "enter": e.OnPointerEnter(new PointerEventData()); break;
                case "exit": e.OnPointerExit(new PointerEventData()); break;
                case "down": e.OnPointerDown(new PointerEventData()); break;
                case "up": e.OnPointerUp(new PointerEventData()); break;
                case "value": e.OnValueChanged("x"); break;
            }
        }
        DULuaUIEvents.FlushData(Callback, shared);
        var records = Records();
        if (length == 0)
        {
            Assert.Empty(records);
            // The context is checked before an id is handed out, so silent nodes do not use up
            // batch ids.
            Assert.False(nodes["Z"].Node.GetComponent<DULuaBatchedSceneNode>() is not null, "a node with context 0 got a batch id");
            return;
        }
        var (callback, payload, l) = Assert.Single(records);
        Assert.Equal((Callback, length), (callback, l));
        var groups = Groups(payload);
        Assert.Equal(counts, string.Join(" ", groups.Select(g => g.Count)));
        foreach (var record in groups.SelectMany(g => g))
        {
            var owner = record[0] == 7 ? nodes["A"] : nodes["B"];
            // The node already has its id from the first event, so this call only looks it up.
            Assert.Equal(BatchCallDispatcher.GetOrAddBatchedId(owner.Node), record[1]);
        }
        // A second flush must stay silent, or the script would receive the same events twice.
        DULuaUIEvents.FlushData(Callback, shared);
        Assert.Equal(0, shared.DataSize);
    }

    [Fact]
    public void Two_clicks_and_a_pointer_down_give_the_exact_bytes()
    {
        var a = Events("A", 7);
        var b = Events("B", 9);
        a.OnPointerClick(new PointerEventData());
        b.OnPointerClick(new PointerEventData());
        a.OnPointerDown(new PointerEventData());
        // A negative callback shows the sign handling: −3 as a little-endian int16 is FD FF.
        DULuaUIEvents.FlushData(-3, shared);
        // 0x28 is 40, the length without the length byte itself. Then come the callback, two
        // clicks (7, 1) and (9, 2), two empty groups, one pointer down (7, 1) and three empty
        // groups. Ids 1 and 2 follow the order in which the nodes first recorded an event.
        Assert.Equal("28" + "FDFF" + "0200" + "07000000" + "01000000" + "09000000" + "02000000" + "0000" + "0000"
            + "0100" + "07000000" + "01000000" + "0000" + "0000" + "0000", Hex(shared));
    }

    [Fact]
    public void A_real_click_records_enter_down_up_and_click()
    {
        var a = Events("A", 7, 100, 100);
        Click(150, 150);
        DULuaUIEvents.FlushData(Callback, shared);
        var (_, payload, length) = Assert.Single(Records());
        // Four records of 8 bytes; there is no exit because the pointer stays on the node.
        Assert.Equal(16 + 32, length);
        Assert.Equal("1 1 0 1 1 0 0", string.Join(" ", Groups(payload).Select(g => g.Count)));
        Assert.NotEqual(0, a.Node.GetComponent<DULuaBatchedSceneNode>()!.BatchId);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void More_than_254_bytes_switch_to_the_long_length_field(int clicks, bool longForm)
    {
        var a = Events("A", 7);
        for (int i = 0; i < clicks; i++) a.OnPointerClick(new PointerEventData());
        DULuaUIEvents.FlushData(Callback, shared);
        // 29 clicks give 16 + 232 = 248, which fits the one-byte length F8. 30 clicks give 256,
        // written as the marker FF followed by an int32.
        int length = 16 + 8 * clicks;
        string header = longForm ? "FF" + Convert.ToHexString(BitConverter.GetBytes(length)) : length.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith(header + "0500" + Convert.ToHexString(BitConverter.GetBytes((short)clicks)), Hex(shared));
        var (_, payload, l) = Assert.Single(Records());
        Assert.Equal(length, l);
        Assert.Equal(clicks, Groups(payload)[0].Count);
    }

    [Theory]
    [InlineData(Key.Return, 1)]
    [InlineData(Key.KeypadEnter, 1)]
    [InlineData(Key.None, 0)]
    public void End_of_edit_is_confirmed_by_return_or_keypad_enter_and_not_by_focus_loss(Key key, int flag)
    {
        // The input field and the event component must sit on the same node, since registration
        // looks for the field there.
        var field = Box("Field", 100, 100, 200, 50);
        var input = field.AddComponent<InputField>();
        var events = field.AddComponent<DULuaUIEvents>();
        events.ContextData = 3;
        Box("Elsewhere", 400, 100, 100, 100);
        // Registering again, as a screen opened twice does, must not record twice.
        events.RegisterUIEvent(DULuaUIEvents.EndEditType);
        events.RegisterUIEvent(DULuaUIEvents.EndEditType);
        events.RegisterUIEvent(DULuaUIEvents.ValueChangedType);
        events.RegisterUIEvent(DULuaUIEvents.ValueChangedType);
        // Registering 7 as well must leave one record each in the end-of-edit and value groups.
        events.RegisterUIEvent(7);
        Click(150, 120);
        Assert.True(input.IsFocused);
        // Both letters arrive before one frame, so they make a single value change.
        engine.Input.TypeText("ab");
        Frame();
        // A click on the other box takes the focus away, which also ends the edit but with flag 0.
        if (key == Key.None) Click(450, 150);
        else
        {
            engine.Input.PressKey(key);
            Frame();
        }
        Assert.False(input.IsFocused);
        DULuaUIEvents.FlushData(Callback, shared);
        var groups = Groups(Assert.Single(Records()).Payload);
        int id = events.Node.GetComponent<DULuaBatchedSceneNode>()!.BatchId;
        Assert.Equal([3, id, flag], Assert.Single(groups[5]));
        Assert.Equal([3, id], Assert.Single(groups[6]));
        Assert.Equal("ab", input.Content);
    }

    [Fact]
    public void Registering_on_a_node_without_an_input_field_logs_and_records_nothing()
    {
        var events = Events("A", 7);
        events.RegisterUIEvent(DULuaUIEvents.EndEditType);
        Assert.True(Logged(LogLevel.Warning, "the node has no input field"));
        DULuaUIEvents.FlushData(Callback, shared);
        Assert.Equal(0, shared.DataSize);
    }

    [Fact]
    public void Drags_report_their_root_phases_and_positions()
    {
        var strip = Box("Strip", 100, 100, 300, 100).AddComponent<DULuaUIDragEvents>();
        // Until a root is assigned, −1 is what the records carry in the root field.
        Assert.Equal(-1, strip.RootBatchId);
        DragBy(150, 150, 60, 0, steps: 3);
        DULuaUIDragEvents.FlushData(Callback, shared);
        var (callback, r, length) = Assert.Single(Records());
        int n = r.ReadInt16();
        Assert.Equal(3, r.ReadByte());
        // The head is 5 bytes: callback, count and one more byte. Each record is 25: two int32
        // ids, a phase byte and four floats, 4 + 4 + 1 + 16.
        Assert.Equal(5 + 25 * n, length);
        Assert.Equal(Callback, callback);
        var phases = new List<int>();
        (float X, float Y) last = default;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(-1, r.ReadInt32());
            Assert.Equal(strip.Node.GetComponent<DULuaBatchedSceneNode>()!.BatchId, r.ReadInt32());
            phases.Add(r.ReadByte());
            r.ReadSingle();
            r.ReadSingle();
            last = (r.ReadSingle(), r.ReadSingle());
        }
        Assert.True(r.ReachEnd());
        // Phase 1 opens the drag, 2 is repeated for the moves and 3 closes it.
        Assert.Equal(1, phases[0]);
        Assert.Equal(3, phases[^1]);
        Assert.All(phases[1..^1], p => Assert.Equal(2, p));
        // The last two floats are the current position: 150 + 60 = 210, with y unchanged.
        Assert.Equal((210f, 150f), last);

        strip.RootBatchId = 12;
        strip.OnDrag(new PointerEventData());
        DULuaUIDragEvents.FlushData(Callback, shared);
        var again = Assert.Single(Records()).Payload;
        // Skips the int16 count and the single byte after it, to reach the first record's root id.
        again.Jump(3);
        Assert.Equal(12, again.ReadInt32());
    }

    [Fact]
    public void Drag_drop_input_reports_the_mouse_as_pointer_minus_one_under_its_batched_node()
    {
        var tile = Box("Tile", 100, 100, 100, 100);
        var input = Box("Face", 100, 100, 100, 100, tile).AddComponent<DULuaDragDropInput>();
        var loose = Box("Loose", 300, 100, 100, 100).AddComponent<DULuaDragDropInput>();
        // The tile gets its id after the input was created, so the input must look up its batched
        // ancestor when asked and not once at creation.
        int id = BatchCallDispatcher.GetOrAddBatchedId(tile);
        Assert.Equal(id, input.BatchId);
        Click(150, 160);
        Click(350, 160);
        // No ancestor has a batch id here, so the result is 0 and the click on this box leaves no
        // record.
        Assert.Equal(0, loose.BatchId);
        DULuaDragDropInput.FlushData(Callback, shared);
        var (_, r, length) = Assert.Single(Records());
        Assert.Equal(2, r.ReadInt16());
        // A head of 4 bytes and two records of 16: int32 pointer, two floats, int16 id, phase byte
        // and click byte.
        Assert.Equal(4 + 2 * 16, length);
        // The press counts the click after its down event went out, so down still carries the count before it.
        foreach (var (phase, clicks) in new[] { (DULuaDragDropInput.PhaseDown, 0), (DULuaDragDropInput.PhaseUp, 1) })
        {
            Assert.Equal((-1, 150f, 160f, (short)id, (int)phase, clicks), (r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadInt16(), (int)r.ReadByte(), (int)r.ReadByte()));
        }
        Assert.True(r.ReachEnd());
    }

    /// <summary>
    /// Ids travel as int16, so 32767 is the last that fits; 32768 would wrap to a negative number.
    /// A refused id leaves the property at 0 and logs an error.
    /// </summary>
    [Theory]
    [InlineData(short.MaxValue, true)]
    [InlineData(short.MaxValue + 1, false)]
    [InlineData(-1, false)]
    public void A_drag_drop_input_refuses_batch_ids_its_int16_records_cannot_carry(int batchId, bool kept)
    {
        var input = Box("Tile", 100, 100, 100, 100).AddComponent<DULuaDragDropInput>();
        input.BatchId = batchId;
        Assert.Equal(kept ? batchId : 0, input.BatchId);
        Assert.Equal(!kept, Logged(LogLevel.Error, "batch id " + batchId + " does not fit its int16 records"));
        Click(150, 150);
        DULuaDragDropInput.FlushData(Callback, shared);
        if (!kept)
        {
            Assert.Equal(0, shared.DataSize);
            return;
        }
        var r = Assert.Single(Records()).Payload;
        Assert.Equal(2, r.ReadInt16());
        // Offset 12 lies behind the int32 pointer id and the two float coordinates, where the
        // batch id is stored.
        Assert.Equal(short.MaxValue, r.PeekInt16(12));
    }

    [Fact]
    public void Every_source_with_nothing_pending_writes_nothing()
    {
        // This tile has no batch id and the other node has context 0, so the clicks reach both
        // components without leaving anything to flush.
        Box("Tile", 100, 100, 100, 100).AddComponent<DULuaDragDropInput>();
        Events("A", 0, 300, 100);
        Click(150, 150);
        Click(350, 150);
        DULuaUIEvents.FlushData(1, shared);
        DULuaUIDragEvents.FlushData(2, shared);
        DULuaDragDropInput.FlushData(3, shared);
        UISliderControl.FlushData(4, shared);
        Assert.Equal(0, shared.DataSize);
    }

    [Fact]
    public void Records_of_a_released_id_are_dropped_and_those_of_a_destroyed_node_kept()
    {
        var released = Events("Released", 7);
        var destroyed = Events("Destroyed", 8);
        released.OnPointerClick(new PointerEventData());
        destroyed.OnPointerClick(new PointerEventData());
        int releasedId = BatchCallDispatcher.GetOrAddBatchedId(released.Node);
        BatchCallDispatcher.RemoveBatchedSceneNode(releasedId);
        var (_, reused) = Batched("Newcomer");
        // The freed id goes straight to the newcomer. Had the old record been kept, the script
        // would take the released node's click for one on the newcomer.
        Assert.Equal(releasedId, reused);
        EngineObject.Destroy(destroyed.Node);
        // The frame lets the destruction take effect before the flush; the click made before it
        // must still arrive.
        Frame();
        DULuaUIEvents.FlushData(Callback, shared);
        var click = Assert.Single(Groups(Assert.Single(Records()).Payload)[0]);
        Assert.Equal(8, click[0]);
    }

    [Fact]
    public void A_backlog_stops_at_the_int16_limit_with_one_warning_and_a_relaunch_forgets_it()
    {
        var a = Events("A", 7);
        // Ten events more than the list holds: the surplus is dropped with one warning, and the
        // flushed count stays at MaxCount.
        for (int i = 0; i < PendingRecords.MaxCount + 10; i++) a.OnPointerDown(new PointerEventData());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("wait for a flush"));
        DULuaUIEvents.FlushData(Callback, shared);
        var (_, payload, length) = Assert.Single(Records());
        Assert.Equal(16 + 8 * PendingRecords.MaxCount, length);
        Assert.Equal(PendingRecords.MaxCount, Groups(payload)[3].Count);

        a.OnPointerDown(new PointerEventData());
        // A new launch discards pending records, so events from before it never reach the new
        // session's callbacks.
        HostState.Current.BeginLaunch();
        DULuaUIEvents.FlushData(Callback, shared);
        Assert.Equal(0, shared.DataSize);
    }
}
