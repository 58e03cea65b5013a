using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Host.Render.Controllers;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>Gives its node a context value that other nodes' contact records report for it (scenery colliders).</summary>
[LuaBinding]
[Authorable]
public sealed class DULuaPhysics2DStatic : Behaviour
{
    /// <summary>The value reported for this node when it is the other party.</summary>
    [Serialized] public int context;

    static Physics2DContactRecords records => HostState.Current.PhysicsContacts;

    /// <summary>Stores <paramref name="context"/> and makes it the node's map entry, replacing an earlier one.</summary>
    public void SetupContext(int context)
    {
        this.context = context;
        DULuaPhysics2DEvents.instanceIdToContext[Node.InstanceId] = context;
    }

    protected override void Start() => SetupContext(context);

    /// <summary>The static component of <paramref name="node"/> unless it is destroyed or about to be.</summary>
    internal static DULuaPhysics2DStatic? LiveOn(SceneNode node) =>
        node.GetComponent<DULuaPhysics2DStatic>() is { IsDestroyed: false, IsDestroyPending: false } s ? s : null;

    protected override void OnDestroy()
    {
        var r = records;
        int id = Node.InstanceId;
        // A registered event component on the same node keeps its own context.
        if (r.Registered.TryGetValue(id, out var events) && DULuaPhysics2DEvents.Live(events) is not null) DULuaPhysics2DEvents.instanceIdToContext[id] = events.ContextData;
        else DULuaPhysics2DEvents.instanceIdToContext.Remove(id);
    }
}
