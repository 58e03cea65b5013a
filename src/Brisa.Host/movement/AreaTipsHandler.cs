using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>A map area's trigger that tells the scripts when something enters or leaves it (to show the area's tip).</summary>
[LuaBinding]
[Authorable]
public sealed class AreaTipsHandler : Behaviour
{
    public Action<Collider2D>? onTriggerEnterHandler;
    public Action<Collider2D>? onTriggerExitHandler;

    void OnTriggerEnter2D(Collider2D other) => TriggerForward.Call("onTriggerEnterHandler", onTriggerEnterHandler, other);
    void OnTriggerExit2D(Collider2D other) => TriggerForward.Call("onTriggerExitHandler", onTriggerExitHandler, other);
}
