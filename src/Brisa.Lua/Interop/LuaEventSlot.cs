using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brisa.Lua.Interop;

/// <summary>An event of a host object as Lua sees it: <c>obj.Changed:Add(fn)</c> and <c>obj.Changed:Remove(fn)</c>.</summary>
public sealed class LuaEventSlot
{
    // Handlers added from Lua, per event source; weak on the source so a dropped object takes its list along.
    static readonly ConditionalWeakTable<object, Dictionary<EventInfo, List<(LuaFunction Fn, Delegate Handler)>>> instanceHandlers = new();
    static readonly Dictionary<EventInfo, List<(LuaFunction Fn, Delegate Handler)>> staticHandlers = new();
    readonly object? target;
    readonly EventInfo ev;

    internal LuaEventSlot(object? target, EventInfo ev)
    {
        this.target = target;
        this.ev = ev;
    }

    List<(LuaFunction Fn, Delegate Handler)> Handlers()
    {
        var byEvent = target is null ? staticHandlers : instanceHandlers.GetOrCreateValue(target);
        if (!byEvent.TryGetValue(ev, out var list)) byEvent[ev] = list = new();
        return list;
    }

    /// <summary>Subscribes a Lua function; it is called with the event's arguments.</summary>
    public void Add(LuaFunction fn)
    {
        var handler = fn.ToDelegate(ev.EventHandlerType!);
        ev.AddEventHandler(target, handler);
        Handlers().Add((fn, handler));
    }

    /// <summary>Unsubscribes the handler added for this Lua function; false if there was none.</summary>
    public bool Remove(LuaFunction fn)
    {
        var list = Handlers();
        int i = list.FindIndex(h => h.Fn.Equals(fn));
        if (i < 0) return false;
        ev.RemoveEventHandler(target, list[i].Handler);
        list[i].Fn.Dispose();
        list.RemoveAt(i);
        return true;
    }
}
