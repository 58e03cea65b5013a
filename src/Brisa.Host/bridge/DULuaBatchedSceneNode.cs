using System.Globalization;
using Brisa.Engine.Animation;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;
using DULua;

namespace Brisa.Host.Bridge;

/// <summary>
/// Gives its node a batch id on first request, caches the node's parts for the batched instructions,
/// and records the node's enable, disable and destroy events for the scripts.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaBatchedSceneNode : Behaviour, IBatchedSceneNode
{
    /// <summary>Life-cycle event types as the scripts read them.</summary>
    public const byte EventEnabled = 1, EventDisabled = 2, EventDestroyed = 3;

    /// <summary>Handlers the scripts attach; this component never calls them itself.</summary>
    public Action<int>? DestroyEvent;

    /// <summary>The batch id, 0 while unregistered.</summary>
    public int BatchId;

    public Transform? BatchedTransform;
    public Rigidbody2D? BatchedRigidbody2D;
    /// <summary>The first animator of the node and its descendants, inactive ones included.</summary>
    public Animator? BatchedAnimator;
    public RectFrame? BatchedRectFrame;

    /// <summary>Colliders registered under part ids, set in the node's scene or template data.</summary>
    [Serialized] public List<IdCollider> BatchedColliderList = [];

    /// <summary>Free text handed back to the scripts with the instantiated template.</summary>
    [Serialized] public string AttachedString = "";

    ICommonController[] commonControllers = [];
    IBatchedUI? batchedUI;

    static ArrayBuffer<byte> eventTypeList => HostState.Current.NodeEventTypes;
    static ArrayBuffer<short> eventBidList => HostState.Current.NodeEventBatchIds;

    /// <summary>Registers on first use and returns the batch id.</summary>
    public int GetBatchId()
    {
        if (HoldsSlot()) return BatchId;
        BatchedTransform ??= Node.Transform;
        BatchedRectFrame ??= BatchedTransform as RectFrame;
        BatchedRigidbody2D ??= Node.GetComponent<Rigidbody2D>();
        BatchedAnimator ??= Node.GetComponentInChildren<Animator>(true);
        commonControllers = [.. Node.GetComponents<ICommonController>()];
        foreach (var c in commonControllers) c.Initialize();
        BatchId = BatchCallDispatcher.AddBatchedSceneNode(this);
        batchedUI = Node.GetComponent<IBatchedUI>();
        batchedUI?.Initialize(BatchId);
        AttachDragDrop();
        AttachPhysicsEvents();
        return BatchId;
    }

    /// <summary>True when the pool slot of <see cref="BatchId"/> still holds this component.</summary>
    bool HoldsSlot() => BatchId != 0 && ReferenceEquals(BatchCallDispatcher.TryGetBatchedSceneNode(BatchId), this);

    void AttachDragDrop()
    {
        if (Node.GetComponentInChildren<DULuaDragDropInput>(true) is { } input) input.BatchId = BatchId;
    }

    void AttachPhysicsEvents()
    {
        foreach (var entry in BatchedColliderList)
        {
            if (EngineObject.IsGone(entry.target))
            {
                Log.Warning("Can not find collider, failed to add DULuaPhysics2DEvents.");
                continue;
            }
            // The context packs the part id into the low 16 bits and the batch id (at most 32767) above, as a positive int32.
            if (entry.id < 0 || entry.id > ushort.MaxValue)
            {
                Log.Error("DULuaBatchedSceneNode on '" + Node.Path + "': part id " + entry.id + " is outside 0..65535; its collider reports no events");
                continue;
            }
            DULuaPhysics2DEvents.AddComponentTo(entry.target!.Node, IdCollider.ContextValue(entry.id, BatchId));
        }
    }

    /// <summary>Sets <see cref="BatchId"/> to 0 and leaves the pool alone; the scripts still own the old id's release.</summary>
    public void resetBatchId() => BatchId = 0;

    public void AddDestroyEvent(Action<int> handler) => DestroyEvent += handler;

    /// <summary>Scales the colliders of part <paramref name="id"/> to (x, y, 1) and enables them; NaN disables them instead.</summary>
    public void Collider2DSetScale(int id, float x, float y)
    {
        bool matched = false;
        foreach (var entry in BatchedColliderList)
        {
            if (entry.id != id || entry.target is null) continue;
            matched = true;
            bool scale = !float.IsNaN(x) && !float.IsNaN(y);
            if (scale) entry.target.Node.Transform.LocalScale = new(x, y, 1f);
            if (entry.target is Behaviour b) b.Enabled = scale;
        }
        if (!matched) Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to change scale. (batch id: {0}, part id: {1})", BatchId, id));
    }

    public SceneNode GetSceneNode() => Node;
    public Transform GetTransform() => BatchedTransform ?? Node.Transform;
    public RectFrame? GetRectFrame() => BatchedRectFrame;
    public Rigidbody2D? GetRigidbody2D() => BatchedRigidbody2D;
    public Animator? GetAnimator() => BatchedAnimator;
    public string GetAttachedString() => AttachedString;
    public ICommonController[] GetCommonControllers() => commonControllers;
    public IBatchedUI? GetBatchedUI() => batchedUI;

    /// <summary>The node's batched-object component, added if missing, and its batch id.</summary>
    public static int GetOrAddComponentTo(SceneNode node) =>
        (node.GetComponent<DULuaBatchedSceneNode>() ?? node.AddComponent<DULuaBatchedSceneNode>()).GetBatchId();

    protected override void OnEnable() => Record(EventEnabled);
    protected override void OnDisable() => Record(EventDisabled);
    protected override void OnDestroy() => Record(EventDestroyed);

    void Record(byte type)
    {
        // A freed or reused id belongs to someone else now; reporting it would name the wrong node.
        if (!HoldsSlot()) return;
        eventTypeList.Add(type);
        eventBidList.Add((short)BatchId);
    }

    /// <summary>Life-cycle events not yet flushed.</summary>
    public static int PendingEventCount => eventTypeList.Count;

    /// <summary>Writes the pending life-cycle events as event records and forgets them; nothing pending writes nothing.</summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        int total = eventTypeList.Count;
        // The count travels as int16, so a longer backlog goes out as several records.
        for (int start = 0; start < total; start += short.MaxValue)
        {
            int n = Math.Min(short.MaxValue, total - start);
            EventRecord.WriteHeader(serializer, 2 + 3 * n, callbackId);
            serializer.Write((short)n);
            serializer.Write(eventTypeList.Buffer.AsSpan(start, n));
            serializer.Write(eventBidList.Buffer, 2 * start, 2 * n);
        }
        eventTypeList.Clear();
        eventBidList.Clear();
    }
}
