using System.Globalization;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using DULua;

namespace Brisa.Host.Render.Controllers;

/// <summary>The five contact kinds in the order the flush writes them.</summary>
public enum Physics2DContactKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

/// <summary>
/// The pending contact records of one launch and the map from node instance ids to context values.
/// Each kind holds at most <see cref="MaxRecordsPerKind"/> records, the most its int16 count can carry:
/// stay records arrive every step for every touching pair, so a long gap without a flush would otherwise grow
/// without bound and wrap the count. Further records are dropped, with one log per kind until the next flush.
/// </summary>
public sealed class Physics2DContactRecords
{
    /// <summary>Most records a kind keeps between two flushes.</summary>
    public const int MaxRecordsPerKind = short.MaxValue;

    static readonly Physics2DContactKind[] Kinds = Enum.GetValues<Physics2DContactKind>();
    const int KindCount = 5;
    const int InitialWriterSize = 1024;

    internal int collisionEnterCount, collisionStayCount, collisionExitCount, triggerEnterCount, triggerExitCount;
    internal readonly SerializeWriter collisionEnterWriter = new(InitialWriterSize), collisionStayWriter = new(InitialWriterSize),
        collisionExitWriter = new(InitialWriterSize), triggerEnterWriter = new(InitialWriterSize), triggerExitWriter = new(InitialWriterSize);
    readonly bool[] dropReported = new bool[KindCount];

    /// <summary>Node instance id → context value; one entry per node.</summary>
    internal readonly Dictionary<int, int> instanceIdToContext = [];

    /// <summary>The registered event components by node instance id, so a new launch can take their entries back.</summary>
    internal readonly Dictionary<int, DULuaPhysics2DEvents> Registered = [];

    /// <summary>Counts launches; an event component registered in an earlier one records nothing.</summary>
    internal int Launch { get; private set; }

    ref int Count(Physics2DContactKind kind)
    {
        switch (kind)
        {
            case Physics2DContactKind.CollisionEnter: return ref collisionEnterCount;
            case Physics2DContactKind.CollisionStay: return ref collisionStayCount;
            case Physics2DContactKind.CollisionExit: return ref collisionExitCount;
            case Physics2DContactKind.TriggerEnter: return ref triggerEnterCount;
            default: return ref triggerExitCount;
        }
    }

    SerializeWriter Writer(Physics2DContactKind kind) => kind switch
    {
        Physics2DContactKind.CollisionEnter => collisionEnterWriter,
        Physics2DContactKind.CollisionStay => collisionStayWriter,
        Physics2DContactKind.CollisionExit => collisionExitWriter,
        Physics2DContactKind.TriggerEnter => triggerEnterWriter,
        _ => triggerExitWriter,
    };

    /// <summary>The context registered for <paramref name="node"/>, or 0.</summary>
    internal int ContextOf(SceneNode node) => instanceIdToContext.TryGetValue(node.InstanceId, out int context) ? context : 0;

    internal void AddCollision(Physics2DContactKind kind, int own, int other, float x, float y)
    {
        if (!Reserve(kind)) return;
        var w = Writer(kind);
        w.Write(own);
        w.Write(other);
        w.Write(x);
        w.Write(y);
    }

    internal void AddTrigger(Physics2DContactKind kind, int own, int other)
    {
        if (!Reserve(kind)) return;
        var w = Writer(kind);
        w.Write(own);
        w.Write(other);
    }

    bool Reserve(Physics2DContactKind kind)
    {
        ref int count = ref Count(kind);
        if (count < MaxRecordsPerKind)
        {
            count++;
            return true;
        }
        if (!dropReported[(int)kind])
        {
            dropReported[(int)kind] = true;
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"DULuaPhysics2DEvents: {MaxRecordsPerKind} {kind} records wait for a flush; further ones are dropped until the scripts flush"));
        }
        return false;
    }

    /// <summary>Writes all pending records as one event record and empties the kinds; nothing pending writes nothing.</summary>
    internal void Flush(int callbackId, SerializeWriter serializer)
    {
        int size = collisionEnterWriter.DataSize + collisionStayWriter.DataSize + collisionExitWriter.DataSize
            + triggerEnterWriter.DataSize + triggerExitWriter.DataSize;
        if (size == 0) return;
        EventRecord.WriteHeader(serializer, size + 2 * KindCount, callbackId);
        foreach (var kind in Kinds)
        {
            var w = Writer(kind);
            serializer.Write((short)Count(kind));
            serializer.Write(w.Buffer.AsSpan(0, w.DataSize));
        }
        Clear();
    }

    void Clear()
    {
        foreach (var kind in Kinds)
        {
            Count(kind) = 0;
            Writer(kind).Clear();
        }
        Array.Clear(dropReported);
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
