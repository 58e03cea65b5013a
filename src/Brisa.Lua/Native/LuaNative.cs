using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Brisa.Lua.Native;

/// <summary>Direct entry points of the Lua 5.4 library shipped by KeraLua, plus the C API macros.</summary>
/// <remarks>
/// Calls marked with SuppressGCTransition never allocate inside Lua, so they cannot run a collection
/// step that would call back into managed finalizers. Calls that may allocate outside a protected call are
/// made inside <see cref="UnprotectedCall"/>, so that no memory limit turns them into a Lua error.
/// </remarks>
public static unsafe partial class LuaNative
{
    const string Lib = "lua54";

    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_MULTRET = -1;
    public const int LUA_RIDX_GLOBALS = 2;

    public const int TNONE = -1, TNIL = 0, TBOOLEAN = 1, TLIGHTUSERDATA = 2, TNUMBER = 3, TSTRING = 4,
        TTABLE = 5, TFUNCTION = 6, TUSERDATA = 7, TTHREAD = 8;

    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;

    public const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4, LUA_GCSTEP = 5;

    public const int LUA_MASKCOUNT = 1 << 3;

    [LibraryImport(Lib)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Lib)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Lib)] public static partial void lua_close(IntPtr L);

    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int idx, int n);
    [LibraryImport(Lib)] public static partial int lua_checkstack(IntPtr L, int n);

    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    [LibraryImport(Lib, EntryPoint = "lua_tolstring")] private static partial byte* ToLString(IntPtr L, int idx, nuint* len);

    /// <summary>Converts a number in place, which allocates.</summary>
    public static byte* lua_tolstring(IntPtr L, int idx, nuint* len)
    {
        UnprotectedCall.Enter();
        byte* s = ToLString(L, idx, len);
        UnprotectedCall.Leave(L);
        return s;
    }
    [LibraryImport(Lib), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int a, int b);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_topointer(IntPtr L, int idx);

    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    [LibraryImport(Lib, EntryPoint = "lua_pushlstring")] private static partial byte* PushLString(IntPtr L, byte* s, nuint len);
    [LibraryImport(Lib, EntryPoint = "lua_pushcclosure")] private static partial void PushCClosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n);

    public static byte* lua_pushlstring(IntPtr L, byte* s, nuint len)
    {
        UnprotectedCall.Enter();
        byte* copy = PushLString(L, s, len);
        UnprotectedCall.Leave(L);
        return copy;
    }

    public static void lua_pushcclosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n)
    {
        UnprotectedCall.Enter();
        PushCClosure(L, fn, n);
        UnprotectedCall.Leave(L);
    }

    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(Lib, EntryPoint = "lua_createtable")] private static partial void CreateTable(IntPtr L, int narr, int nrec);
    [LibraryImport(Lib, EntryPoint = "lua_newuserdatauv")] private static partial void* NewUserdata(IntPtr L, nuint size, int nuvalue);

    public static void lua_createtable(IntPtr L, int narr, int nrec)
    {
        UnprotectedCall.Enter();
        CreateTable(L, narr, nrec);
        UnprotectedCall.Leave(L);
    }

    public static void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue)
    {
        UnprotectedCall.Enter();
        void* block = NewUserdata(L, size, nuvalue);
        UnprotectedCall.Leave(L);
        return block;
    }
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int idx);
    [LibraryImport(Lib, EntryPoint = "lua_rawset")] private static partial void RawSet(IntPtr L, int idx);
    [LibraryImport(Lib, EntryPoint = "lua_rawseti")] private static partial void RawSetI(IntPtr L, int idx, long n);

    public static void lua_rawset(IntPtr L, int idx)
    {
        UnprotectedCall.Enter();
        RawSet(L, idx);
        UnprotectedCall.Leave(L);
    }

    public static void lua_rawseti(IntPtr L, int idx, long n)
    {
        UnprotectedCall.Enter();
        RawSetI(L, idx, n);
        UnprotectedCall.Leave(L);
    }
    [LibraryImport(Lib)] public static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial int lua_next(IntPtr L, int idx);

    [LibraryImport(Lib)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Lib)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);
    /// <summary>lua_gc is variadic; declared with the one argument that STEP reads (COLLECT and COUNT read none).</summary>
    [LibraryImport(Lib)] public static partial int lua_gc(IntPtr L, int what, int arg);
    [LibraryImport(Lib, EntryPoint = "luaL_ref")] private static partial int NewRef(IntPtr L, int t);

    public static int luaL_ref(IntPtr L, int t)
    {
        UnprotectedCall.Enter();
        int r = NewRef(L, t);
        UnprotectedCall.Leave(L);
        return r;
    }
    [LibraryImport(Lib)] public static partial void luaL_unref(IntPtr L, int t, int r);

    /// <summary>Lua lets a hook be set while the state runs (its own interpreter sets one from a signal handler to stop a script).</summary>
    [LibraryImport(Lib)] public static partial void lua_sethook(IntPtr L, delegate* unmanaged<IntPtr, IntPtr, void> f, int mask, int count);
    [LibraryImport(Lib)] public static partial delegate* unmanaged<void*, void*, nuint, nuint, void*> lua_getallocf(IntPtr L, void** ud);
    [LibraryImport(Lib)] public static partial void lua_setallocf(IntPtr L, delegate* unmanaged<void*, void*, nuint, nuint, void*> f, void* ud);

    // Macros of lua.h.
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);
    public static void lua_remove(IntPtr L, int idx) { lua_rotate(L, idx, -1); lua_pop(L, 1); }
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);
    public static IntPtr* lua_getextraspace(IntPtr L) => (IntPtr*)(L - IntPtr.Size);

    /// <summary>
    /// Calls a helper of the binding layer (a function of the runtime script that raises nothing itself) inside
    /// <see cref="UnprotectedCall"/>: neither a memory limit nor a stop request may fail it, or a half-made wrapper
    /// or metatable would be kept.
    /// </summary>
    public static void CallHelper(IntPtr L, int nargs, int nresults)
    {
        UnprotectedCall.Enter();
        _ = lua_pcall(L, nargs, nresults, 0);
        UnprotectedCall.Leave(L);
    }

    public static double ToNumber(IntPtr L, int idx) => lua_tonumberx(L, idx, null);

    /// <summary>Integer value of a number, truncating a float that has a fraction.</summary>
    public static long ToInteger(IntPtr L, int idx)
    {
        int ok;
        long v = lua_tointegerx(L, idx, &ok);
        return ok != 0 ? v : (long)lua_tonumberx(L, idx, null);
    }

    public static void PushString(IntPtr L, string? s)
    {
        if (s is null) { lua_pushnil(L); return; }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
        }
        else
        {
            byte[] bytes = Encoding.UTF8.GetBytes(s);
            fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>String at idx (numbers are converted in place, as Lua does), or null when not a string or number.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    // Host code reads and writes script tables raw: a metamethod that raised an error would unwind through
    // managed frames.

    /// <summary>Pushes <c>rawget(t, key)</c> for the table at idx and returns its type.</summary>
    public static int RawGetField(IntPtr L, int idx, string key)
    {
        idx = lua_absindex(L, idx);
        PushString(L, key);
        return lua_rawget(L, idx);
    }

    /// <summary>Pushes <c>rawget(t, key)</c> for a UTF-8 key without allocating.</summary>
    public static int RawGetField(IntPtr L, int idx, ReadOnlySpan<byte> key)
    {
        idx = lua_absindex(L, idx);
        PushBytes(L, key);
        return lua_rawget(L, idx);
    }

    /// <summary>Pops a value into <c>t[key]</c> (raw) for a UTF-8 key without allocating.</summary>
    public static void RawSetField(IntPtr L, int idx, ReadOnlySpan<byte> key)
    {
        idx = lua_absindex(L, idx);
        PushBytes(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    public static void RawSetField(IntPtr L, int idx, string key)
    {
        idx = lua_absindex(L, idx);
        PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    public static int LoadBuffer(IntPtr L, ReadOnlySpan<byte> chunk, string name)
    {
        byte[] n = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* c = chunk)
        fixed (byte* np = n)
            return luaL_loadbufferx(L, c == null ? np : c, (nuint)chunk.Length, np, null);
    }

    public static string TypeName(int t) => t switch
    {
        TNIL => "nil",
        TBOOLEAN => "boolean",
        TLIGHTUSERDATA => "userdata",
        TNUMBER => "number",
        TSTRING => "string",
        TTABLE => "table",
        TFUNCTION => "function",
        TUSERDATA => "userdata",
        TTHREAD => "thread",
        _ => "no value",
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushFunction(IntPtr L, delegate* unmanaged<IntPtr, int> fn) => lua_pushcclosure(L, fn, 0);
}
