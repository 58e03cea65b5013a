/*
 * Passes each trigger message to its own public callback field through TriggerForward.Call, which
 * drops the message while that field is null.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>Forwards every trigger message of its node (enter, stay, exit) to the scripts.</summary>
[LuaBinding]
[Authorable]
public sealed class Trigger2DHandler : Behaviour
{
    public Action<Collider2D>? onTriggerStay2D;
    public Action<Collider2D>? onTriggerEnter2D;
    public Action<Collider2D>? onTriggerExit2D;

    /// <summary>
    /// The field is read at each message, so a callback set or cleared between messages counts from
    /// the next one.
    /// </summary>
    void OnTriggerEnter2D(Collider2D other) => TriggerForward.Call("onTriggerEnter2D", onTriggerEnter2D, other);
    void OnTriggerStay2D(Collider2D other) => TriggerForward.Call("onTriggerStay2D", onTriggerStay2D, other);
    void OnTriggerExit2D(Collider2D other) => TriggerForward.Call("onTriggerExit2D", onTriggerExit2D, other);
}
