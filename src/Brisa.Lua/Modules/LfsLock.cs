using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// Lock object of <c>lfs.lock_dir</c>: a userdata holding the zero-terminated path of the lock link (first byte
/// zero once freed); <c>free()</c> or collection removes the link, as in LuaFileSystem.
/// </summary>
internal static unsafe class LfsLock
{
    const string Metatable = "lock metatable";

    /// <summary>Creates the shared metatable in the registry.</summary>
    public static void Register(LuaEnv env)
    {
        IntPtr L = env.State;
        lua_createtable(L, 0, 3);
        PushString(L, Metatable);
        RawSetField(L, -2, "__name");
        lua_createtable(L, 0, 1);
        ExactResults.Push(L, &Free);
        RawSetField(L, -2, "free");
        RawSetField(L, -2, "__index");
        PushFunction(L, &Collect);
        RawSetField(L, -2, "__gc");
        RawSetField(L, LUA_REGISTRYINDEX, Metatable);
    }

    /// <summary>Pushes a lock for the link at <paramref name="link"/> (zero-terminated).</summary>
    public static void Push(IntPtr L, ReadOnlySpan<byte> link)
    {
        var p = (byte*)lua_newuserdatauv(L, (nuint)link.Length, 0);
        link.CopyTo(new Span<byte>(p, link.Length));
        RawGetField(L, LUA_REGISTRYINDEX, Metatable);
        _ = lua_setmetatable(L, -2);
    }

    static void Release(byte* link)
    {
        if (*link == 0) return;
        LibC.Unlink(link);
        *link = 0;
    }

    [UnmanagedCallersOnly]
    static int Free(IntPtr L)
    {
        try
        {
            Release((byte*)ModuleArgs.CheckUserdata(L, 1, "free", Metatable));
            return 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>__gc: runs outside any protected call, so it only removes the link and never reports; a script calling it on another value does nothing.</summary>
    [UnmanagedCallersOnly]
    static int Collect(IntPtr L)
    {
        if (ModuleArgs.TestUserdata(L, 1, Metatable) is var p && p != null) Release((byte*)p);
        return 0;
    }
}
