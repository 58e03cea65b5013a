using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// Directory object of <c>lfs.dir</c>: a userdata holding the C library's DIR handle (null once closed), with the
/// methods <c>next</c> and <c>close</c> and closed by collection or a to-be-closed loop, as in LuaFileSystem.
/// </summary>
internal static unsafe class LfsDirectory
{
    const string Metatable = "directory metatable";

    /// <summary>Creates the shared metatable in the registry.</summary>
    public static void Register(LuaEnv env)
    {
        IntPtr L = env.State;
        lua_createtable(L, 0, 4);
        PushString(L, Metatable);
        RawSetField(L, -2, "__name");
        lua_createtable(L, 0, 2);
        ExactResults.Push(L, &Next);
        RawSetField(L, -2, "next");
        ExactResults.Push(L, &Close);
        RawSetField(L, -2, "close");
        RawSetField(L, -2, "__index");
        PushFunction(L, &Collect);
        RawSetField(L, -2, "__gc");
        ExactResults.Push(L, &Close);
        RawSetField(L, -2, "__close");
        RawSetField(L, LUA_REGISTRYINDEX, Metatable);
    }

    /// <summary>Pushes the iterator and a new directory object that owns <paramref name="handle"/>.</summary>
    public static void Push(IntPtr L, IntPtr handle)
    {
        ExactResults.Push(L, &Next);
        var slot = (IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0);
        *slot = handle;
        RawGetField(L, LUA_REGISTRYINDEX, Metatable);
        _ = lua_setmetatable(L, -2);
    }

    static IntPtr* Check(IntPtr L, string fn) => (IntPtr*)ModuleArgs.CheckUserdata(L, 1, fn, Metatable);

    static void Release(IntPtr* slot)
    {
        if (*slot == IntPtr.Zero) return;
        _ = LibC.CloseDir(*slot);
        *slot = IntPtr.Zero;
    }

    /// <summary>The next entry name (the system's order, "." and ".." included); nothing at the end, which closes the directory.</summary>
    [UnmanagedCallersOnly]
    static int Next(IntPtr L)
    {
        try
        {
            IntPtr* slot = Check(L, "next");
            if (*slot == IntPtr.Zero) throw new InvalidOperationException("calling 'next' on bad self (closed directory)");
            byte* entry = LibC.ReadDir(*slot);
            if (entry == null)
            {
                Release(slot);
                return 0;
            }
            PushBytes(L, MemoryMarshal.CreateReadOnlySpanFromNullTerminated(entry + LibC.DirentNameOffset));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Close(IntPtr L)
    {
        try
        {
            Release(Check(L, "close"));
            return 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>__gc: runs outside any protected call, so it only closes and never reports; a script calling it on another value does nothing.</summary>
    [UnmanagedCallersOnly]
    static int Collect(IntPtr L)
    {
        if (ModuleArgs.TestUserdata(L, 1, Metatable) is var p && p != null) Release((IntPtr*)p);
        return 0;
    }
}
