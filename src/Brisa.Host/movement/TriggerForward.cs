using Brisa.Engine.Physics;
using Brisa.Host.Launch;

namespace Brisa.Host.Movement;

/// <summary>Calls a trigger callback of the scripts, when set, with the other collider.</summary>
internal static class TriggerForward
{
    public static void Call(string name, Action<Collider2D>? handler, Collider2D other)
    {
        if (handler is not null) LuaCallError.Guard(name, () => handler(other));
    }
}
