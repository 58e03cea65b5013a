using System.Runtime.InteropServices;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Native;

/// <summary>
/// Reads numbers straight out of a table's array part instead of pushing each element through the C API, which
/// costs three calls per value. It relies on the memory layout of the Lua 5.4 table and value; the layout is checked
/// once against a table built through the API, and where it does not match, or for elements outside the array
/// part, the reads go through the API instead.
/// </summary>
public static unsafe partial class LuaArrayPart
{
    // Lua 5.4: Table { GCObject* next; byte tt, marked, flags, lsizenode; uint alimit; TValue* array; ... },
    // TValue { 8-byte value; byte tag } padded to 16 bytes. alimit never exceeds the array's real size.
    const int LimitOffset = 12, ArrayOffset = 16;
    const byte IntegerTag = 0x03, FloatTag = 0x13;

    [StructLayout(LayoutKind.Explicit, Size = 16)]
    struct TValue
    {
        [FieldOffset(0)] public long Integer;
        [FieldOffset(0)] public double Float;
        [FieldOffset(8)] public byte Tag;
    }

    [LibraryImport("lua54"), SuppressGCTransition] private static partial double lua_version(IntPtr L);

    // 0 until checked, then 1 when the layout matches and -1 when it does not.
    static int layout;

    /// <summary>How an element becomes a value of the destination, from a float or from an integer; false when it does not fit.</summary>
    public interface IConvert<T>
    {
        /// <summary>What an element must be, for error texts.</summary>
        static abstract string What { get; }
        static abstract bool FromFloat(double v, out T value);
        static abstract bool FromInteger(long v, out T value);
    }

    /// <summary>
    /// Copies elements 1..<c>destination.Length</c> of the table at <paramref name="idx"/> (raw, no metamethods) into
    /// <paramref name="destination"/>. Returns -1, or the 0-based index of the first element that is not a number
    /// or does not fit the destination (the elements before it are copied).
    /// </summary>
    public static int Read<T, TConvert>(IntPtr L, int idx, Span<T> destination) where TConvert : IConvert<T>
    {
        int i = 0;
        if (LayoutMatches(L))
        {
            byte* table = (byte*)lua_topointer(L, idx);
            int direct = (int)Math.Min(*(uint*)(table + LimitOffset), (uint)destination.Length);
            var slots = new ReadOnlySpan<TValue>(*(TValue**)(table + ArrayOffset), direct);
            for (; i < slots.Length; i++)
            {
                ref readonly var slot = ref slots[i];
                bool fits = slot.Tag == FloatTag ? TConvert.FromFloat(slot.Float, out destination[i])
                    : slot.Tag == IntegerTag && TConvert.FromInteger(slot.Integer, out destination[i]);
                if (!fits) return i;
            }
        }
        idx = LuaNative.lua_absindex(L, idx);
        for (; i < destination.Length; i++)
        {
            _ = LuaNative.lua_rawgeti(L, idx, i + 1);
            bool fits = LuaNative.lua_type(L, -1) == LuaNative.TNUMBER && (LuaNative.lua_isinteger(L, -1) != 0
                ? TConvert.FromInteger(LuaNative.lua_tointegerx(L, -1, null), out destination[i])
                : TConvert.FromFloat(LuaNative.lua_tonumberx(L, -1, null), out destination[i]));
            LuaNative.lua_settop(L, -2);
            if (!fits) return i;
        }
        return -1;
    }

    /// <summary>True when tables here have the layout this reader assumes, checked on a table built through the API.</summary>
    static bool LayoutMatches(IntPtr L)
    {
        if (layout == 0) layout = Probe(L) ? 1 : -1;
        return layout > 0;
    }

    static bool Probe(IntPtr L)
    {
        if (lua_version(L) != 504) return false;
        LuaNative.lua_createtable(L, 2, 0);
        LuaNative.lua_pushnumber(L, -2.5);
        LuaNative.lua_rawseti(L, -2, 1);
        LuaNative.lua_pushinteger(L, 0x1234_5678_9ABCL);
        LuaNative.lua_rawseti(L, -2, 2);
        byte* table = (byte*)lua_topointer(L, -1);
        var slots = *(TValue**)(table + ArrayOffset);
        bool matches = *(uint*)(table + LimitOffset) == 2
            && slots[0].Tag == FloatTag && slots[0].Float == -2.5
            && slots[1].Tag == IntegerTag && slots[1].Integer == 0x1234_5678_9ABCL;
        LuaNative.lua_settop(L, -2);
        return matches;
    }
}
