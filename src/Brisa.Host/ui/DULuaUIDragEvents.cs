using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>Queues the begin, move and end of drags on its node for the scripts' flush, with the root they chose.</summary>
[LuaBinding]
[Authorable]
public sealed class DULuaUIDragEvents : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Drag phases as the scripts read them.</summary>
    public const byte PhaseBegin = 1, PhaseDrag = 2, PhaseEnd = 3;

    /// <summary>Source tag written after the count.</summary>
    const byte SourceTag = 3;

    int rootBatchId = -1;

    /// <summary>The batch id reported as the events' root; -1 until the scripts set it.</summary>
    [Serialized]
    public int RootBatchId { get => rootBatchId; set => rootBatchId = value; }

    static PendingRecords drags => HostState.Current.UI.Drags;

    public void OnBeginDrag(PointerEventData data) => Record(PhaseBegin, data);
    public void OnDrag(PointerEventData data) => Record(PhaseDrag, data);
    public void OnEndDrag(PointerEventData data) => Record(PhaseEnd, data);

    void Record(byte phase, PointerEventData data)
    {
        int id = BatchCallDispatcher.GetOrAddBatchedId(Node);
        if (drags.Begin(id) is not { } w) return;
        w.Write(rootBatchId);
        w.Write(id);
        w.Write(phase);
        w.Write(data.Delta.X);
        w.Write(data.Delta.Y);
        w.Write(data.Position.X);
        w.Write(data.Position.Y);
    }

    /// <summary>Writes the pending drags as one event record (count, the byte 3, the records) and forgets them; nothing pending writes nothing.</summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        drags.DropStale();
        if (drags.DataSize == 0) return;
        EventRecord.WriteHeader(serializer, 3 + drags.DataSize, callbackId);
        serializer.Write((short)drags.Count);
        serializer.Write(SourceTag);
        drags.CopyTo(serializer);
        drags.Clear();
    }
}
