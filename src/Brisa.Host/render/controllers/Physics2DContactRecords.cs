using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using DULua;

namespace Brisa.Host.Render.Controllers;

/// <summary>The five contact kinds in the order the flush writes them.</summary>
public enum Physics2DContactKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

/// <summary>
/// The pending contact records of one launch, one <see cref="CappedRecords"/> per kind, and the map from node
/// instance ids to context values. Stay records arrive every step for every touching pair, so a long gap without a
/// flush fills a kind up to its cap; later records of that kind are dropped with one warning until the next flush.
/// </summary>
public sealed class Physics2DContactRecords
{
    /// <summary>Most records a kind keeps between two flushes.</summary>
    public const int MaxRecordsPerKind = CappedRecords.MaxCount;

    readonly CappedRecords[] kinds = [.. Enum.GetValues<Physics2DContactKind>().Select(k => new CappedRecords($"DULuaPhysics2DEvents {k}"))];

    internal CappedRecords this[Physics2DContactKind kind] => kinds[(int)kind];

    /// <summary>Node instance id → context value; one entry per node.</summary>
    internal readonly Dictionary<int, int> instanceIdToContext = [];

    /// <summary>The registered event components by node instance id, so a new launch can take their entries back.</summary>
    internal readonly Dictionary<int, DULuaPhysics2DEvents> Registered = [];

    /// <summary>Counts launches; an event component registered in an earlier one records nothing.</summary>
    internal int Launch { get; private set; }

    /// <summary>The context registered for <paramref name="node"/>, or 0.</summary>
    internal int ContextOf(SceneNode node) => instanceIdToContext.TryGetValue(node.InstanceId, out int context) ? context : 0;

    internal void AddCollision(Physics2DContactKind kind, int own, int other, float x, float y)
    {
        if (this[kind].Begin() is not { } w) return;
        w.Write(own);
        w.Write(other);
        w.Write(x);
        w.Write(y);
    }

    internal void AddTrigger(Physics2DContactKind kind, int own, int other)
    {
        if (this[kind].Begin() is not { } w) return;
        w.Write(own);
        w.Write(other);
    }

    /// <summary>Writes all pending records as one event record and empties the kinds; nothing pending writes nothing.</summary>
    internal void Flush(int callbackId, SerializeWriter serializer)
    {
        int size = 0;
        foreach (var records in kinds) size += records.DataSize;
        if (size == 0) return;
        EventRecord.WriteHeader(serializer, size + 2 * kinds.Length, callbackId);
        foreach (var records in kinds)
        {
            serializer.Write((short)records.Count);
            records.CopyTo(serializer);
        }
        Clear();
    }

    void Clear()
    {
        foreach (var records in kinds) records.Clear();
    }

    /// <summary>
    /// A new game environment: its scripts know nothing of the pending records, and the registered contexts name
    /// batch ids of the old one. Static contexts stay; a node that also carries a static component falls back to it.
    /// </summary>
    internal void BeginLaunch()
    {
        Clear();
        Launch++;
        foreach (var (instanceId, events) in Registered)
        {
            if (DULuaPhysics2DStatic.LiveOn(events.Node) is { } fallback) instanceIdToContext[instanceId] = fallback.context;
            else instanceIdToContext.Remove(instanceId);
        }
        Registered.Clear();
    }
}
