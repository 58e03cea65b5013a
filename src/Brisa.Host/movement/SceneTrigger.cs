using Assets.Scripts.Game.EntityModule;
using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>A trigger of an entity (its parent node's): forwards what enters and leaves it to the scripts.</summary>
[LuaBinding]
[Authorable]
public sealed class SceneTrigger : Behaviour
{
    public Entity? entity;
    public Action<Collider2D>? onTriggerEnterHandler;
    public Action<Collider2D>? onTriggerExitHandler;

    protected override void Awake() => entity = Node.Parent?.GetComponent<Entity>();

    void OnTriggerEnter2D(Collider2D other) => TriggerForward.Call("onTriggerEnterHandler", onTriggerEnterHandler, other);
    void OnTriggerExit2D(Collider2D other) => TriggerForward.Call("onTriggerExitHandler", onTriggerExitHandler, other);
}
