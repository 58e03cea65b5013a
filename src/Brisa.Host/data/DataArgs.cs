using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.Data;

/// <summary>
/// Arguments of the data module's functions. Ids, sizes and counts are Lua numbers truncated toward zero; anything
/// else in a required place is refused with <see cref="DataCallException"/>, never raised into Lua.
/// </summary>
internal static unsafe class DataArgs
{
    public static bool IsNumber(IntPtr L, int i) => lua_type(L, i) == TNUMBER;

    /// <summary>A number argument truncated toward zero; refused when it is no number or does not fit an int.</summary>
    public static int Truncated(IntPtr L, int i, string what)
    {
        if (!IsNumber(L, i)) throw new DataCallException(what + " (argument " + i + ") is " + TypeName(lua_type(L, i)) + ", not a number");
        double v = Math.Truncate(ToNumber(L, i));
        if (!(v >= int.MinValue && v <= int.MaxValue)) throw new DataCallException(what + " (argument " + i + ") is outside the int range");
        return (int)v;
    }

    /// <summary>An optional number: <paramref name="fallback"/> when the argument is no number.</summary>
    public static int OptTruncated(IntPtr L, int i, string what, int fallback) => IsNumber(L, i) ? Truncated(L, i, what) : fallback;

    /// <summary>A count or size in 0..<paramref name="max"/>.</summary>
    public static int Size(IntPtr L, int i, string what, int max)
    {
        int v = Truncated(L, i, what);
        return v >= 0 && v <= max ? v : throw new DataCallException(what + " " + v + " is outside 0.." + max);
    }

    public static string String(IntPtr L, int i, string what) =>
        lua_type(L, i) == TSTRING ? Brisa.Lua.Native.LuaNative.ToString(L, i)! : throw new DataCallException(what + " (argument " + i + ") is " + TypeName(lua_type(L, i)) + ", not a string");

    /// <summary>A memory address: a light userdata, or an integer as "binaryblock" hands it out.</summary>
    public static nuint Address(IntPtr L, int i, string what) => lua_type(L, i) switch
    {
        TLIGHTUSERDATA => (nuint)lua_touserdata(L, i),
        TNUMBER when lua_isinteger(L, i) != 0 => (nuint)ToInteger(L, i),
        var t => throw new DataCallException(what + " (argument " + i + ") is " + TypeName(t) + ", not an address"),
    };
}
