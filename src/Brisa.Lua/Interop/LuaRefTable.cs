using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// A Lua table of values by integer id, owned by the host. Unlike the registry it can be rebuilt when most ids
/// are free, so that dropping many references gives their memory back after a full collection.
/// </summary>
sealed class LuaRefTable
{
    int tableRef;
    readonly Stack<int> free = new();
    int next = 1;
    int live;
    int storedSinceCompaction;

    public LuaRefTable(IntPtr L, bool weakValues)
    {
        NewTable(L, 0, weakValues);
        tableRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    static void NewTable(IntPtr L, int size, bool weakValues)
    {
        lua_createtable(L, 0, size);
        if (!weakValues) return;
        lua_createtable(L, 0, 1);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        _ = lua_setmetatable(L, -2);
    }

    /// <summary>Pushes the table itself.</summary>
    public void PushTable(IntPtr L) => _ = lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);

    /// <summary>Stores the value on top (popping it) under a new id.</summary>
    public int Add(IntPtr L)
    {
        int id = free.Count > 0 ? free.Pop() : next++;
        Set(L, id);
        return id;
    }

    /// <summary>Stores the value on top (popping it) under <paramref name="id"/>.</summary>
    public void Set(IntPtr L, int id)
    {
        PushTable(L);
        lua_insert(L, -2);
        lua_rawseti(L, -2, id);
        lua_pop(L, 1);
        live++;
        storedSinceCompaction++;
    }

    /// <summary>Pushes the value of <paramref name="id"/> (nil when gone).</summary>
    public int Push(IntPtr L, int id)
    {
        PushTable(L);
        int t = lua_rawgeti(L, -1, id);
        lua_remove(L, -2);
        return t;
    }

    /// <summary>Clears <paramref name="id"/> and makes it reusable.</summary>
    public void Remove(IntPtr L, int id)
    {
        PushTable(L);
        lua_pushnil(L);
        lua_rawseti(L, -2, id);
        lua_pop(L, 1);
        free.Push(id);
        live--;
    }

    /// <summary>
    /// Rebuilds the table with only its live entries when far more values were stored since the last rebuild
    /// than are alive now. <paramref name="liveEntries"/> overrides the count for weak tables, which lose
    /// entries to the collector.
    /// </summary>
    public void CompactIfSparse(IntPtr L, int? liveEntries = null)
    {
        if (liveEntries is { } n) live = n;
        if (storedSinceCompaction < 2 * live + 1024) return;
        storedSinceCompaction = 0;
        int top = lua_gettop(L);
        PushTable(L);
        bool weak = lua_getmetatable(L, -1) != 0;
        lua_settop(L, top + 1);
        NewTable(L, live, weak);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            lua_pushvalue(L, -2);
            lua_insert(L, -2);
            lua_rawset(L, top + 2);
        }
        luaL_unref(L, LUA_REGISTRYINDEX, tableRef);
        tableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }
}
