using System.Runtime.InteropServices;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// The host objects an environment has handed to Lua. Each lives in a slot; its userdata holds the slot number.
/// A weak-valued registry table maps slots to userdata so that the same object is always the same Lua value.
/// </summary>
public sealed unsafe class HostObjects
{
    const int Magic = 0x4B4F5342;

    [StructLayout(LayoutKind.Sequential)]
    struct Box { public int Magic; public int Slot; }

    readonly LuaEnv env;
    object?[] slots = new object?[256];
    readonly Stack<int> free = new();
    int next = 1;
    readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    internal LuaRefTable Cache = null!;

    internal HostObjects(LuaEnv env) => this.env = env;

    /// <summary>Number of live slots (objects Lua still holds).</summary>
    public int Count => slotOf.Count;

    /// <summary>The host object of a userdata at idx, or null for anything else.</summary>
    public static object? Peek(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUSERDATA) return null;
        Box* b = (Box*)lua_touserdata(L, idx);
        if (b->Magic != Magic) return null;
        return LuaEnv.FromState(L).Objects.slots[b->Slot];
    }

    /// <summary>True when the value at idx is a userdata made by this layer.</summary>
    public static bool IsHostObject(IntPtr L, int idx)
        => lua_type(L, idx) == TUSERDATA && ((Box*)lua_touserdata(L, idx))->Magic == Magic;

    /// <summary>Pushes a reference object (or a boxed value) as its userdata; null and gone objects (<see cref="LuaEnv.ObjectGone"/>) push nil.</summary>
    public void Push(IntPtr L, object? o)
    {
        if (o is null || env.ObjectGone?.Invoke(o) == true) { lua_pushnil(L); return; }
        bool identity = !o.GetType().IsValueType;
        if (identity && slotOf.TryGetValue(o, out int slot))
        {
            if (Cache.Push(L, slot) == TUSERDATA) return;
            lua_pop(L, 1);
            // The old userdata is dead but not yet finalized: it keeps its slot until its __gc runs.
        }
        slot = Allocate(o);
        if (identity) slotOf[o] = slot;
        Box* b = (Box*)lua_newuserdatauv(L, (nuint)sizeof(Box), 0);
        b->Magic = Magic;
        b->Slot = slot;
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, env.Types.MetatableRef(o.GetType()));
        _ = lua_setmetatable(L, -2);
        if (identity)
        {
            lua_pushvalue(L, -1);
            Cache.Set(L, slot);
        }
    }

    int Allocate(object o)
    {
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else
        {
            slot = next++;
            if (slot >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slots[slot] = o;
        return slot;
    }

    /// <summary>__gc of a host userdata: frees its slot, and the identity entry if it still points there.</summary>
    internal void Collect(IntPtr L, int idx)
    {
        if (!IsHostObject(L, idx)) return;
        Box* b = (Box*)lua_touserdata(L, idx);
        int slot = b->Slot;
        object? o = slots[slot];
        if (o is null) return;
        if (slotOf.TryGetValue(o, out int s) && s == slot) slotOf.Remove(o);
        slots[slot] = null;
        b->Magic = 0;
        free.Push(slot);
    }
}
