using System.Reflection;

namespace Brisa.Lua.Interop;

/// <summary>An event of a host object as Lua sees it: <c>obj.Changed:Add(fn)</c> and <c>obj.Changed:Remove(fn)</c>.</summary>
public sealed class LuaEventSlot
{
    static readonly Dictionary<(object?, EventInfo), List<(LuaFunction Fn, Delegate Handler)>> handlers = new();
    readonly object? target;
    readonly EventInfo ev;

    internal LuaEventSlot(object? target, EventInfo ev)
    {
        this.target = target;
        this.ev = ev;
    }

    /// <summary>Subscribes a Lua function; it is called with the event's arguments.</summary>
    public void Add(LuaFunction fn)
    {
        var handler = fn.ToDelegate(ev.EventHandlerType!);
        ev.AddEventHandler(target, handler);
        var key = (target, ev);
        if (!handlers.TryGetValue(key, out var list)) handlers[key] = list = new();
        list.Add((fn, handler));
    }

    /// <summary>Unsubscribes the handler added for this Lua function; false if there was none.</summary>
    public bool Remove(LuaFunction fn)
    {
        if (!handlers.TryGetValue((target, ev), out var list)) return false;
        int i = list.FindIndex(h => h.Fn.Equals(fn));
        if (i < 0) return false;
        ev.RemoveEventHandler(target, list[i].Handler);
        list[i].Fn.Dispose();
        list.RemoveAt(i);
        return true;
    }
}
