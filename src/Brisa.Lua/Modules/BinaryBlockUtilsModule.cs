using System.Numerics;
using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using Brisa.Lua.Native;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "binaryblockutils": <c>call_buffer(floats, int32s, int16s, bytes)</c> builds a <see cref="CallBuffer"/>;
/// <c>reader(data [, length])</c> reads event records from a string or the first bytes of a block;
/// <c>fill(buffer, count, floats, nf, int32s, ni, int16s, ns, bytes, nb)</c> replaces a call buffer's content with
/// the first elements of four Lua arrays in one call, so scripts can collect a batch in plain tables;
/// <c>append(...)</c> takes the same arguments and adds them after the content; <c>append_run(buffer, opcode, k,
/// ids, values, count)</c> adds count instructions of one opcode, each a batch id and k floats, from two arrays.
/// A failing append or run leaves the buffer's content as it was; a fill that fails after its checks leaves it empty.
/// </summary>
public static unsafe class BinaryBlockUtilsModule
{
    /// <summary>Opener for <c>require "binaryblockutils"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([new("call_buffer", &NewCallBuffer), new("reader", &NewReader), new("fill", &Fill),
        new("append", &Append), new("append_run", &AppendRun)]);

    [UnmanagedCallersOnly]
    static int NewCallBuffer(IntPtr L)
    {
        try
        {
            LuaHost.PushObject(L, new CallBuffer(Count(L, 1, "call_buffer"), Count(L, 2, "call_buffer"), Count(L, 3, "call_buffer"), Count(L, 4, "call_buffer")));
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
                var s = ModuleArgs.String(L, 1, "reader");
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
    static int Fill(IntPtr L) => Load(L, append: false, "fill");

    [UnmanagedCallersOnly]
    static int Append(IntPtr L) => Load(L, append: true, "append");

    /// <summary>The four arrays into the room of the buffer: one managed call, values read from the tables' array parts.</summary>
    static int Load(IntPtr L, bool append, string fn)
    {
        try
        {
            var buffer = Buffer(L, fn);
            for (int i = 3; i <= 9; i += 2) Table(L, i, fn);
            int instructions = Count(L, 2, fn);
            int nf = Count(L, 4, fn), ni = Count(L, 6, fn), ns = Count(L, 8, fn), nb = Count(L, 10, fn);
            var room = buffer.Reserve(append, nf, ni, ns, nb);
            try
            {
                Copy<float, AsFloat>(L, 3, room.Floats, fn);
                Copy<int, AsInt32>(L, 5, room.Int32s, fn);
                Copy<short, AsInteger<short>>(L, 7, room.Int16s, fn);
                Copy<byte, AsInteger<byte>>(L, 9, room.Bytes, fn);
            }
            catch
            {
                // An append wrote only into free room; a fill had started over the content it was replacing.
                if (append) room.Clear();
                else buffer.Reset();
                throw;
            }
            buffer.Commit(append, instructions, nf, ni, ns, nb);
            return 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>
    /// <c>append_run(buffer, opcode, k, ids, values, count)</c>: count instructions of one opcode whose operands are a
    /// batch id and k floats, from an array of ids and an array of count × k values.
    /// </summary>
    [UnmanagedCallersOnly]
    static int AppendRun(IntPtr L)
    {
        const string fn = "append_run";
        try
        {
            var buffer = Buffer(L, fn);
            int opcode = (int)ModuleArgs.Integer(L, 2, fn, 0, byte.MaxValue);
            int k = (int)ModuleArgs.Integer(L, 3, fn, 0, 16);
            Table(L, 4, fn);
            Table(L, 5, fn);
            int count = (int)ModuleArgs.Integer(L, 6, fn, 0, int.MaxValue / 16);
            var room = buffer.Reserve(true, count * k, 0, count, count);
            try
            {
                Copy<short, AsInteger<short>>(L, 4, room.Int16s, fn);
                Copy<float, AsFloat>(L, 5, room.Floats, fn);
            }
            catch
            {
                room.Clear();
                throw;
            }
            room.Bytes.Fill((byte)opcode);
            buffer.Commit(true, count, count * k, 0, count, count);
            return 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    static CallBuffer Buffer(IntPtr L, string fn) =>
        HostObjects.Peek(L, 1) as CallBuffer ?? throw new ArgumentException(fn + ": argument #1 must be a call buffer");

    static void Table(IntPtr L, int idx, string fn)
    {
        if (lua_type(L, idx) != TTABLE) throw new ArgumentException(fn + ": argument #" + idx + " must be a table, got " + TypeName(lua_type(L, idx)));
    }

    static int Count(IntPtr L, int idx, string fn) => (int)ModuleArgs.Integer(L, idx, fn, 0, int.MaxValue);

    static void Copy<T, TConvert>(IntPtr L, int idx, Span<T> room, string fn) where TConvert : LuaArrayPart.IConvert<T>
    {
        int bad = LuaArrayPart.Read<T, TConvert>(L, idx, room);
        if (bad >= 0) throw new ArgumentException(fn + ": element " + (bad + 1) + " of argument #" + idx + " is not " + TConvert.What);
    }

    // Values are checked against their region's type: a truncated id or opcode would silently address something else.
    readonly struct AsFloat : LuaArrayPart.IConvert<float>
    {
        public static string What => "a number that fits a float";
        // A finite value beyond the float range is refused, as the element-by-element writes refuse it.
        public static bool FromFloat(double v, out float value)
        {
            value = (float)v;
            return float.IsFinite(value) || !double.IsFinite(v);
        }
        public static bool FromInteger(long v, out float value) { value = v; return true; }
    }

    // The integer converters refuse a float with a fraction, as the element-by-element writes refuse it.
    readonly struct AsInt32 : LuaArrayPart.IConvert<int>
    {
        // Hashes are unsigned 32-bit values stored bit for bit.
        public static string What => "an integer in -2^31..2^32-1";
        public static bool FromFloat(double v, out int value) => FromInteger(Math.Truncate(v) == v ? (long)v : long.MinValue, out value);
        public static bool FromInteger(long v, out int value)
        {
            value = unchecked((int)v);
            return v >= int.MinValue && v <= uint.MaxValue;
        }
    }

    readonly struct AsInteger<T> : LuaArrayPart.IConvert<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        public static string What { get; } = $"an integer in {T.MinValue}..{T.MaxValue}";
        public static bool FromFloat(double v, out T value) => FromInteger(Math.Truncate(v) == v ? (long)v : long.MinValue, out value);
        public static bool FromInteger(long v, out T value)
        {
            value = T.CreateTruncating(v);
            return v >= long.CreateTruncating(T.MinValue) && v <= long.CreateTruncating(T.MaxValue);
        }
    }
}
