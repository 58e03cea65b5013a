using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.Bridge;

/// <summary>One distinct slot of the Lua registry, keyed by the address of a private byte.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Slots live as long as the scripts that use them; the key's memory goes with its finalizer.")]
public sealed unsafe class LuaRegistryStorage
{
    readonly StructWrapper ckey = new(1);

    /// <summary>Pops the value on top of <paramref name="L"/>'s stack into the slot.</summary>
    public void Set(IntPtr L)
    {
        lua_pushlightuserdata(L, (void*)ckey.Ptr);
        lua_insert(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the slot's value (nil if none).</summary>
    public void Get(IntPtr L)
    {
        lua_pushlightuserdata(L, (void*)ckey.Ptr);
        _ = lua_rawget(L, LUA_REGISTRYINDEX);
    }
}
