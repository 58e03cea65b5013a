/*
 * Lets scripts replace a marked host method with a Lua function and later put the old one back.
 * Patch and Restore both start with Target, which checks the class and name and picks the static
 * or instance member table. Patch keeps the replaced function in the registry and notes its
 * reference in Entry.Originals; Restore depends on that note, writes the function back and frees
 * the reference.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Brisa.Lua.Binding;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// <c>hotfix.patch(class, name, fn)</c> and <c>hotfix.restore(class, name)</c>: scripts replace a method marked
/// <see cref="LuaPatchableAttribute"/> as Lua reaches it. The Lua member table of the class is the call path of
/// both generated and reflection members, so swapping its entry swaps the method for every script call.
/// </summary>
static class Hotfix
{
    [UnmanagedCallersOnly]
    internal static int Patch(IntPtr L)
    {
        try
        {
            var (e, table, name) = Target(L);
            if (lua_type(L, 3) != TFUNCTION) return LuaHost.Fail(L, "hotfix.patch needs a function for " + e.Type.Name + "." + name);
            // Only the first patch saves the original: after patching A with B and then with C,
            // Originals still holds A, so one Restore goes back to A.
            if (!e.Originals.ContainsKey(name))
            {
                _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
                RawGetField(L, -1, name);
                // The raw read skips inherited tables and is nil for a method no script has used
                // yet, so Resolve stores a reflection wrapper first to give Restore something to
                // put back.
                if (lua_type(L, -1) <= TNIL)
                {
                    lua_pop(L, 1);
                    LuaEnv.FromState(L).Types.Resolve(L, e, name, table == e.StaticMembers);
                    RawGetField(L, -1, name);
                }
                e.Originals[name] = luaL_ref(L, LUA_REGISTRYINDEX);
                lua_pop(L, 1);
            }
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
            lua_pushvalue(L, 3);
            RawSetField(L, -2, name);
            return 0;
        }
        catch (Exception ex) { return LuaHost.Fail(L, ex); }
    }

    [UnmanagedCallersOnly]
    internal static int Restore(IntPtr L)
    {
        try
        {
            var (e, table, name) = Target(L);
            if (!e.Originals.Remove(name, out int original)) return LuaHost.Fail(L, e.Type.Name + "." + name + " is not patched");
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, original);
            RawSetField(L, -2, name);
            // The member table holds the function again, so its registry slot can be reused.
            luaL_unref(L, LUA_REGISTRYINDEX, original);
            return 0;
        }
        catch (Exception ex) { return LuaHost.Fail(L, ex); }
    }

    static (LuaTypes.Entry Entry, int Table, string Name) Target(IntPtr L)
    {
        int tid = LuaTypes.ClassId(L, 1);
        if (tid < 0) throw new ArgumentException("hotfix needs a class table from CS, got " + LuaHost.Describe(L, 1));
        var e = LuaEnv.FromState(L).Types[tid];
        string name = (lua_type(L, 2) == TSTRING ? Native.LuaNative.ToString(L, 2) : null)
            ?? throw new ArgumentException("hotfix needs a method name");
        var methods = e.Type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            .Where(m => m.Name == name).ToArray();
        // One marked overload is enough, and the swap covers all overloads, since the table has
        // one entry per name.
        if (!methods.Any(m => m.IsDefined(typeof(LuaPatchableAttribute))))
            throw new InvalidOperationException(e.Type.Name + "." + name + " is not patchable");
        return (e, methods[0].IsStatic ? e.StaticMembers : e.Members, name);
    }
}
