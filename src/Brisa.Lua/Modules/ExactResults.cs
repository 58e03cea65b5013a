using System.Text;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// Wraps a host function so that a script sees exactly the results it returns, none included (the common
/// wrapper always gives at least one). Methods such as <c>dir:next()</c> at the end must return nothing.
/// </summary>
internal static unsafe class ExactResults
{
    const string Key = "brisa.modules.exactresults";

    const string Source = """
        local ERR, error = ...
        local function pass(...)
          if (...) == ERR then local _, m, l = ... error(m, l) end
          return ...
        end
        return function(f) return function(...) return pass(f(...)) end end
        """;

    /// <summary>Pushes <paramref name="fn"/> wrapped.</summary>
    public static void Push(IntPtr L, delegate* unmanaged<IntPtr, int> fn)
    {
        if (RawGetField(L, LUA_REGISTRYINDEX, Key) != TFUNCTION)
        {
            lua_pop(L, 1);
            if (LoadBuffer(L, Encoding.UTF8.GetBytes(Source), "=exactresults") != LUA_OK)
                throw new InvalidOperationException("exact-results wrapper: " + Native.LuaNative.ToString(L, -1));
            lua_pushlightuserdata(L, LuaHost.ErrorMarker);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            RawGetField(L, -1, "error");
            lua_remove(L, -2);
            CallHelper(L, 2, 1);
            lua_pushvalue(L, -1);
            RawSetField(L, LUA_REGISTRYINDEX, Key);
        }
        PushFunction(L, fn);
        CallHelper(L, 1, 1);
    }
}
