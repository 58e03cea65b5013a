using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.Render.Controllers;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>
/// Records the collisions and trigger contacts of its node's collider for the scripts, who collect all of them
/// with one <see cref="FushData"/> per frame. Records name both parties by context value: <see cref="ContextData"/>
/// for this node, the map entry of the other collider's node (or 0) for the other. Only a component registered through
/// <see cref="AddComponentTo"/> in the running launch records.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaPhysics2DEvents : Behaviour
{
    /// <summary>The value reported as "own" in this node's records.</summary>
    public int ContextData;

    /// <summary>
    /// The body the collider moved with at registration; collision records carry its position. Without one they
    /// carry the position of the collider's node.
    /// </summary>
    public Rigidbody2D? AttachedRigidbody;

    int registeredIn = -1;

    static Physics2DContactRecords records => HostState.Current.PhysicsContacts;

    /// <summary>Node instance id → context value of every registered or static node.</summary>
    public static IReadOnlyDictionary<int, int> InstanceIdToContext => instanceIdToContext;

    internal static Dictionary<int, int> instanceIdToContext => records.instanceIdToContext;

    // The pending records, one count and writer per kind in the order the flush writes them.
    internal static int collisionEnterCount => records[Physics2DContactKind.CollisionEnter].Count;
    internal static SerializeWriter collisionEnterWriter => records[Physics2DContactKind.CollisionEnter].Writer;
    internal static int collisionStayCount => records[Physics2DContactKind.CollisionStay].Count;
    internal static SerializeWriter collisionStayWriter => records[Physics2DContactKind.CollisionStay].Writer;
    internal static int collisionExitCount => records[Physics2DContactKind.CollisionExit].Count;
    internal static SerializeWriter collisionExitWriter => records[Physics2DContactKind.CollisionExit].Writer;
    internal static int triggerEnterCount => records[Physics2DContactKind.TriggerEnter].Count;
    internal static SerializeWriter triggerEnterWriter => records[Physics2DContactKind.TriggerEnter].Writer;
    internal static int triggerExitCount => records[Physics2DContactKind.TriggerExit].Count;
    internal static SerializeWriter triggerExitWriter => records[Physics2DContactKind.TriggerExit].Writer;

    /// <summary>
    /// Registers the collider of <paramref name="target"/> under <paramref name="contextData"/>; registering a node
    /// again replaces its context. A node without a 2D collider is not registered.
    /// </summary>
    public static void AddComponentTo(SceneNode target, int contextData)
    {
        var collider = EngineObject.IsGone(target) ? null : target.GetComponent<Collider2D>();
        if (EngineObject.IsGone(collider))
        {
            Log.Warning("Can not find collider, failed to add DULuaPhysics2DEvents.");
            return;
        }
        var events = Live(target.GetComponent<DULuaPhysics2DEvents>()) ?? target.AddComponent<DULuaPhysics2DEvents>();
        events.AttachedRigidbody = collider!.AttachedRigidbody;
        events.ContextData = contextData;
        events.registeredIn = records.Launch;
        instanceIdToContext[target.InstanceId] = contextData;
        records.Registered[target.InstanceId] = events;
    }

    /// <summary>Appends all pending records to <paramref name="serializer"/> as one event record, then forgets them.</summary>
    public static void FushData(int callbackId, SerializeWriter serializer) => records.Flush(callbackId, serializer);

    /// <summary>The component unless it is destroyed or about to be.</summary>
    internal static DULuaPhysics2DEvents? Live(DULuaPhysics2DEvents? events) =>
        events is { IsDestroyed: false, IsDestroyPending: false } ? events : null;

    /// <summary>True while the context belongs to the running launch.</summary>
    internal bool IsRegistered => registeredIn == records.Launch;

    void OnCollisionEnter2D(Collision2D c) => RecordCollision(Physics2DContactKind.CollisionEnter, c);
    void OnCollisionStay2D(Collision2D c) => RecordCollision(Physics2DContactKind.CollisionStay, c);
    void OnCollisionExit2D(Collision2D c) => RecordCollision(Physics2DContactKind.CollisionExit, c);
    void OnTriggerEnter2D(Collider2D other) => RecordTrigger(Physics2DContactKind.TriggerEnter, other);
    void OnTriggerExit2D(Collider2D other) => RecordTrigger(Physics2DContactKind.TriggerExit, other);

    internal void RecordCollision(Physics2DContactKind kind, Collision2D c)
    {
        if (!IsRegistered) return;
        var body = AttachedRigidbody;
        Vector2 position = EngineObject.IsGone(body) ? (Vector2)Node.Transform.Position : body!.Position;
        records.AddCollision(kind, ContextData, records.ContextOf(c.Collider.Node), position.X, position.Y);
    }

    void RecordTrigger(Physics2DContactKind kind, Collider2D other)
    {
        if (!IsRegistered) return;
        records.AddTrigger(kind, ContextData, records.ContextOf(other.Node));
    }

    protected override void OnDestroy()
    {
        var r = records;
        int id = Node.InstanceId;
        if (!r.Registered.TryGetValue(id, out var registered) || registered != this) return;
        r.Registered.Remove(id);
        if (DULuaPhysics2DStatic.LiveOn(Node) is { } fallback) instanceIdToContext[id] = fallback.context;
        else instanceIdToContext.Remove(id);
    }
}
