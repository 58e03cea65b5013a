using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "binaryblockutils": <c>call_buffer(floats, int32s, int16s, bytes)</c> builds a <see cref="CallBuffer"/>;
/// <c>reader(data [, length])</c> reads event records from a string or the first bytes of a block;
/// <c>fill(buffer, count, floats, nf, int32s, ni, int16s, ns, bytes, nb)</c> replaces a call buffer's content with
/// the first elements of four Lua arrays in one call, so scripts can collect a batch in plain tables.
/// </summary>
public static unsafe class BinaryBlockUtilsModule
{
    /// <summary>Opener for <c>require "binaryblockutils"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([new("call_buffer", &NewCallBuffer), new("reader", &NewReader), new("fill", &Fill)]);

    [UnmanagedCallersOnly]
    static int NewCallBuffer(IntPtr L)
    {
        try
        {
            for (int i = 1; i <= 4; i++) LuaArgs.Integer(L, i, "call_buffer");
            LuaHost.PushObject(L, new CallBuffer((int)LuaHost.InRange(L, 1, 0, int.MaxValue), (int)LuaHost.InRange(L, 2, 0, int.MaxValue),
                (int)LuaHost.InRange(L, 3, 0, int.MaxValue), (int)LuaHost.InRange(L, 4, 0, int.MaxValue)));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int NewReader(IntPtr L)
    {
        try
        {
            byte[] data;
            if (HostObjects.Peek(L, 1) is BinaryBlock block)
                data = block.Span(0, (int)Math.Clamp(ModuleArgs.OptInteger(L, 2, "reader", block.Size()), -1, int.MaxValue)).ToArray();
            else
            {
                var s = LuaArgs.Bytes(L, 1, "reader");
                long n = ModuleArgs.OptInteger(L, 2, "reader", s.Length);
                if (n < 0 || n > s.Length) throw new ArgumentException("reader length " + n + " does not fit the " + s.Length + " bytes given");
                data = s[..(int)n].ToArray();
            }
            LuaHost.PushObject(L, new EventReader(data));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Fill(IntPtr L)
    {
        try
        {
            if (HostObjects.Peek(L, 1) is not CallBuffer buffer) throw new ArgumentException("fill: argument #1 must be a call buffer");
            for (int i = 3; i <= 9; i += 2)
                if (lua_type(L, i) != TTABLE) throw new ArgumentException("fill: argument #" + i + " must be a table, got " + TypeName(lua_type(L, i)));
            buffer.Load((int)LuaHost.InRange(L, 2, 0, int.MaxValue), Count(L, 4), Count(L, 6), Count(L, 8), Count(L, 10));
            Span<float> floats = buffer.FloatRegion;
            Span<int> int32s = buffer.Int32Region;
            Span<short> int16s = buffer.Int16Region;
            Span<byte> bytes = buffer.ByteRegion;
            for (int i = 0; i < floats.Length; i++) floats[i] = (float)Element(L, 3, i);
            for (int i = 0; i < int32s.Length; i++) int32s[i] = unchecked((int)IntegerElement(L, 5, i));
            for (int i = 0; i < int16s.Length; i++) int16s[i] = unchecked((short)IntegerElement(L, 7, i));
            for (int i = 0; i < bytes.Length; i++) bytes[i] = unchecked((byte)IntegerElement(L, 9, i));
            return 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    static int Count(IntPtr L, int idx) => (int)LuaHost.InRange(L, idx, 0, int.MaxValue);

    /// <summary>Element i (from 0) of the array at idx as a number; a missing or non-numeric element raises.</summary>
    static double Element(IntPtr L, int idx, int i)
    {
        int ok;
        lua_rawgeti(L, idx, i + 1);
        double v = lua_tonumberx(L, -1, &ok);
        lua_settop(L, -2);
        return ok != 0 ? v : throw new ArgumentException("fill: element " + (i + 1) + " of argument #" + idx + " is not a number");
    }

    static long IntegerElement(IntPtr L, int idx, int i)
    {
        int ok;
        lua_rawgeti(L, idx, i + 1);
        long v = lua_tointegerx(L, -1, &ok);
        if (ok == 0) v = (long)lua_tonumberx(L, -1, &ok);
        lua_settop(L, -2);
        return ok != 0 ? v : throw new ArgumentException("fill: element " + (i + 1) + " of argument #" + idx + " is not a number");
    }
}
