using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>
/// Hands its <see cref="context"/> to every collider of its node and the nodes below when it starts. Colliders
/// activated later are not covered: authored scenery is static, and such a collider reports 0.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaPhysics2DStaticRoot : Behaviour
{
    /// <summary>The context value for the colliders below, set in the scene data.</summary>
    [Serialized] public int context;

    protected override void Start()
    {
        foreach (var collider in GetComponentsInChildren<Collider2D>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var node = collider.Node;
            var marker = DULuaPhysics2DStatic.LiveOn(node) ?? node.AddComponent<DULuaPhysics2DStatic>();
            marker.SetupContext(context);
        }
    }
}
