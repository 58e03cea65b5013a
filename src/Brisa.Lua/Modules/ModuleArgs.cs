using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// Argument checks with the rules and texts of Lua's auxiliary library (luaL_checkstring, luaL_checknumber,
/// luaL_checkinteger, luaL_opt*), so the native modules accept and refuse exactly what their C versions do:
/// numbers pass as strings, numeric strings as numbers, and a float with a fraction is no integer.
/// </summary>
internal static unsafe class ModuleArgs
{
    public static ArgumentException Error(int i, string fn, string message) => new("bad argument #" + i + " to '" + fn + "' (" + message + ")");

    public static ArgumentException TypeError(IntPtr L, int i, string fn, string expected) => Error(i, fn, expected + " expected, got " + Describe(L, i));

    /// <summary>The type name luaL_typeerror shows: the metatable's __name, "light userdata", or the plain type.</summary>
    static string Describe(IntPtr L, int i)
    {
        if (lua_getmetatable(L, i) != 0)
        {
            RawGetField(L, -1, "__name");
            string? name = lua_type(L, -1) == TSTRING ? Native.LuaNative.ToString(L, -1) : null;
            lua_pop(L, 2);
            if (name != null) return name;
        }
        int t = lua_type(L, i);
        return t == TLIGHTUSERDATA ? "light userdata" : TypeName(t);
    }

    /// <summary>The block of the userdata at <paramref name="i"/> when its metatable is the registry's <paramref name="metatable"/>, else null.</summary>
    public static void* TestUserdata(IntPtr L, int i, string metatable)
    {
        if (lua_type(L, i) != TUSERDATA || lua_getmetatable(L, i) == 0) return null;
        RawGetField(L, LUA_REGISTRYINDEX, metatable);
        bool ok = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return ok ? lua_touserdata(L, i) : null;
    }

    /// <summary>The block of the userdata at <paramref name="i"/> with the registry's <paramref name="metatable"/>; any other value raises.</summary>
    public static void* CheckUserdata(IntPtr L, int i, string fn, string metatable) =>
        TestUserdata(L, i, metatable) is var p && p != null ? p : throw TypeError(L, i, fn, metatable);

    public static bool IsNoneOrNil(IntPtr L, int i) => lua_type(L, i) <= TNIL;

    /// <summary>String argument (a number is converted in place); the bytes stay valid while the argument is on the stack.</summary>
    public static ReadOnlySpan<byte> String(IntPtr L, int i, string fn)
    {
        if (lua_type(L, i) is not (TSTRING or TNUMBER)) throw TypeError(L, i, fn, "string");
        return ToSpan(L, i);
    }

    /// <summary>Pointer to the zero-terminated bytes of a string argument, for C calls.</summary>
    public static byte* CString(IntPtr L, int i, string fn)
    {
        if (lua_type(L, i) is not (TSTRING or TNUMBER)) throw TypeError(L, i, fn, "string");
        return lua_tolstring(L, i, null);
    }

    public static double Number(IntPtr L, int i, string fn)
    {
        int ok;
        double v = lua_tonumberx(L, i, &ok);
        return ok != 0 ? v : throw TypeError(L, i, fn, "number");
    }

    public static double OptNumber(IntPtr L, int i, string fn, double fallback) => IsNoneOrNil(L, i) ? fallback : Number(L, i, fn);

    public static long Integer(IntPtr L, int i, string fn)
    {
        int ok;
        long v = lua_tointegerx(L, i, &ok);
        if (ok != 0) return v;
        lua_tonumberx(L, i, &ok);
        throw ok != 0 ? Error(i, fn, "number has no integer representation") : TypeError(L, i, fn, "number");
    }

    public static long OptInteger(IntPtr L, int i, string fn, long fallback) => IsNoneOrNil(L, i) ? fallback : Integer(L, i, fn);

    /// <summary>An integer argument (as <see cref="Integer(IntPtr, int, string)"/>) that must lie in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static long Integer(IntPtr L, int i, string fn, long min, long max)
    {
        long v = Integer(L, i, fn);
        return v >= min && v <= max ? v : throw Error(i, fn, v + " is outside " + min + ".." + max);
    }

    /// <summary>A number argument truncated to an int as C's <c>(int)</c> cast does, refused when it does not fit.</summary>
    public static int TruncatedInt(IntPtr L, int i, string fn, double? fallback = null)
    {
        double v = fallback is { } f && IsNoneOrNil(L, i) ? f : Number(L, i, fn);
        v = Math.Truncate(v);
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : throw Error(i, fn, "number out of range");
    }

    /// <summary>Ensures room for <paramref name="n"/> more values, failing as luaL_checkstack does.</summary>
    public static void CheckStack(IntPtr L, int n, string what)
    {
        if (lua_checkstack(L, n) == 0) throw new InvalidOperationException("stack overflow (" + what + ")");
    }
}
