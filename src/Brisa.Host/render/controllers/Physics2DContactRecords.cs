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

    /// <summary>Bytes of one collision record: own context, other context, x, y.</summary>
    public const int CollisionRecordSize = 16;

    /// <summary>Bytes of one trigger record: own context, other context.</summary>
    public const int TriggerRecordSize = 8;

    const int KindCount = 5;
    const int InitialWriterSize = 1024;

    readonly int[] counts = new int[KindCount];
    readonly bool[] dropReported = new bool[KindCount];
    readonly SerializeWriter[] writers = new SerializeWriter[KindCount];

    /// <summary>Node instance id → context value; one entry per node.</summary>
    internal readonly Dictionary<int, int> InstanceIdToContext = [];

    /// <summary>The registered event components by node instance id, so a new launch can take their entries back.</summary>
    internal readonly Dictionary<int, DULuaPhysics2DEvents> Registered = [];

    /// <summary>Counts launches; an event component registered in an earlier one records nothing.</summary>
    internal int Launch { get; private set; }

    public Physics2DContactRecords()
    {
        for (int i = 0; i < KindCount; i++) writers[i] = new SerializeWriter(InitialWriterSize);
    }

    internal int Count(Physics2DContactKind kind) => counts[(int)kind];
    internal SerializeWriter Writer(Physics2DContactKind kind) => writers[(int)kind];

    /// <summary>The context registered for <paramref name="node"/>, or 0.</summary>
    internal int ContextOf(SceneNode node) => InstanceIdToContext.TryGetValue(node.InstanceId, out int context) ? context : 0;

    internal void AddCollision(Physics2DContactKind kind, int own, int other, float x, float y)
    {
        if (!Reserve(kind)) return;
        var w = writers[(int)kind];
        w.Write(own);
        w.Write(other);
        w.Write(x);
        w.Write(y);
    }

    internal void AddTrigger(Physics2DContactKind kind, int own, int other)
    {
        if (!Reserve(kind)) return;
        var w = writers[(int)kind];
        w.Write(own);
        w.Write(other);
    }

    bool Reserve(Physics2DContactKind kind)
    {
        int i = (int)kind;
        if (counts[i] < MaxRecordsPerKind)
        {
            counts[i]++;
            return true;
        }
        if (!dropReported[i])
        {
            dropReported[i] = true;
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"DULuaPhysics2DEvents: {MaxRecordsPerKind} {kind} records wait for a flush; further ones are dropped until the scripts flush"));
        }
        return false;
    }

    /// <summary>Writes all pending records as one event record and empties the kinds; nothing pending writes nothing.</summary>
    internal void Flush(int callbackId, SerializeWriter serializer)
    {
        int size = 0;
        foreach (var w in writers) size += w.DataSize;
        if (size == 0) return;
        EventRecord.WriteHeader(serializer, size + 2 * KindCount, callbackId);
        for (int i = 0; i < KindCount; i++)
        {
            serializer.Write((short)counts[i]);
            serializer.Write(writers[i].Buffer.AsSpan(0, writers[i].DataSize));
        }
        Clear();
    }

    void Clear()
    {
        for (int i = 0; i < KindCount; i++)
        {
            counts[i] = 0;
            dropReported[i] = false;
            writers[i].Clear();
        }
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
            if (DULuaPhysics2DStatic.LiveOn(events.Node) is { } fallback) InstanceIdToContext[instanceId] = fallback.context;
            else InstanceIdToContext.Remove(instanceId);
        }
        Registered.Clear();
    }
}
