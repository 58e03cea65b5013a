using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>
/// Queues pointer down, drag, drop and up on its node for the scripts' flush, naming the batched node above it;
/// the batched-object registration of that node sets <see cref="BatchId"/>, and until then nothing is recorded.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaDragDropInput : Behaviour, IDragHandler, IDropHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Phases as the scripts read them.</summary>
    public const byte PhaseDown = 0, PhaseDrag = 1, PhaseDrop = 2, PhaseUp = 3;

    int batchId;

    /// <summary>
    /// The batch id of the batched node above, 0 until set. Records carry it as int16, so an id above 32767 is
    /// refused with an error and the input records nothing.
    /// </summary>
    public int BatchId
    {
        get => batchId;
        set
        {
            if (value is < 0 or > short.MaxValue)
            {
                Log.Error("DULuaDragDropInput on '" + Node.Path + "': batch id " + value + " does not fit its int16 records; the input records nothing");
                value = 0;
            }
            batchId = value;
        }
    }

    static PendingRecords inputs => HostState.Current.UI.DragDrops;

    public void OnPointerDown(PointerEventData data) => Record(PhaseDown, data);
    public void OnDrag(PointerEventData data) => Record(PhaseDrag, data);
    public void OnDrop(PointerEventData data) => Record(PhaseDrop, data);
    public void OnPointerUp(PointerEventData data) => Record(PhaseUp, data);

    void Record(byte phase, PointerEventData data)
    {
        if (batchId == 0 || inputs.Begin(batchId) is not { } w) return;
        w.Write(data.PointerId);
        w.Write(data.Position.X);
        w.Write(data.Position.Y);
        w.Write((short)batchId);
        w.Write(phase);
        w.Write((byte)Math.Clamp(data.ClickCount, 0, byte.MaxValue));
    }

    /// <summary>Writes the pending inputs as one event record (count, records) and forgets them; nothing pending writes nothing.</summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        inputs.DropStale();
        if (inputs.Count == 0) return;
        EventRecord.WriteHeader(serializer, 2 + inputs.DataSize, callbackId);
        serializer.Write((short)inputs.Count);
        inputs.CopyTo(serializer);
        inputs.Clear();
    }
}
