/*
 * Reads typed arguments for host functions: each reader checks the Lua type at the given index,
 * then converts the value or throws the exception built by Bad, which names the argument, the
 * function and the expected type.
 */
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>Argument checks for hand-written host functions; failures read like Lua's own "bad argument" errors.</summary>
public static class LuaArgs
{
    public static Exception Bad(IntPtr L, int i, string fn, string expected)
        => new ArgumentException("bad argument #" + i + " to '" + fn + "' (" + expected + " expected, got " + TypeName(lua_type(L, i)) + ")");

    /// <summary>
    /// Numbers pass as well, as they do in Lua's own string functions.
    /// </summary>
    public static ReadOnlySpan<byte> Bytes(IntPtr L, int i, string fn)
        => lua_type(L, i) is TSTRING or TNUMBER ? ToSpan(L, i) : throw Bad(L, i, fn, "string");

    public static string String(IntPtr L, int i, string fn)
        => lua_type(L, i) is TSTRING or TNUMBER ? Native.LuaNative.ToString(L, i)! : throw Bad(L, i, fn, "string");

    public static long Integer(IntPtr L, int i, string fn)
    {
        if (lua_type(L, i) != TNUMBER) throw Bad(L, i, fn, "number");
        return ToInteger(L, i);
    }

    /// <summary>
    /// TNONE is -1 and TNIL is 0, so a missing argument and an explicit nil both take the fallback;
    /// other non-numbers still throw.
    /// </summary>
    public static long OptInteger(IntPtr L, int i, string fn, long fallback) => lua_type(L, i) <= TNIL ? fallback : Integer(L, i, fn);

    public static double Number(IntPtr L, int i, string fn)
        => lua_type(L, i) == TNUMBER ? ToNumber(L, i) : throw Bad(L, i, fn, "number");
}
