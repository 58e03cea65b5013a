using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua;

/// <summary>A Lua table held by the host.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnv env, int reference) : base(env, reference) { }

    /// <summary>Reads <c>t[key]</c> (metamethods apply) converted to <typeparamref name="T"/>; a Lua error becomes a <see cref="LuaException"/>.</summary>
    public T Get<T>(object key)
    {
        IntPtr L = Env.State;
        int top = lua_gettop(L);
        try
        {
            Env.PushErrorHandler(L);
            Env.PushIndexer(L, false);
            Push(L);
            LuaValue.Push(L, key);
            if (Env.PCall(L, 2, 1, top + 1) != LUA_OK) throw Env.ErrorFromStack(L, top);
            return (T)LuaValue.To(L, -1, typeof(T))!;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Untyped read.</summary>
    public object? this[object key]
    {
        get => Get<object?>(key);
        set => Set(key, value);
    }

    /// <summary>Writes <c>t[key] = value</c> (metamethods apply); a Lua error becomes a <see cref="LuaException"/>.</summary>
    public void Set(object key, object? value)
    {
        IntPtr L = Env.State;
        int top = lua_gettop(L);
        try
        {
            Env.PushErrorHandler(L);
            Env.PushIndexer(L, true);
            Push(L);
            LuaValue.Push(L, key);
            LuaValue.Push(L, value);
            if (Env.PCall(L, 3, 0, top + 1) != LUA_OK) throw Env.ErrorFromStack(L, top);
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Length of the sequence part (raw).</summary>
    public int Length
    {
        get
        {
            IntPtr L = Env.State;
            Push(L);
            int n = (int)lua_rawlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>A snapshot of the table's pairs.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        IntPtr L = Env.State;
        int top = lua_gettop(L);
        var list = new List<KeyValuePair<object, object?>>();
        Push(L);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            list.Add(new(LuaValue.ToObject(L, -2)!, LuaValue.ToObject(L, -1)));
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }
}
