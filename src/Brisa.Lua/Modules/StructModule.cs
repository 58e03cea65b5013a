/*
 * Turns Lua values into binary strings, reads such strings back and measures formats. Pack, Unpack
 * and Size are callbacks that Lua enters directly; each walks the format with its own Format, so
 * nothing carries over from one call to the next. In their loops Next yields an option, Padding
 * aligns the current offset, and whatever is not a data option goes to Control, which changes byte
 * order or alignment for the options after it. WriteInt and ReadInt do the byte ordering for
 * integers and for the raw bits of floats. Exceptions are caught inside each callback and passed
 * to LuaHost.Fail, because a managed exception must not unwind into native Lua frames.
 */
using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "struct": <c>pack(fmt, ...)</c>, <c>unpack(fmt, s [, pos])</c> (values, then the next position) and <c>size(fmt)</c>,
/// with the format of the classic struct library on a 64-bit system: <c>&lt;</c> <c>&gt;</c> endianness (native:
/// little), <c>![n]</c> maximum alignment (8 when n is omitted, a power of 2), <c>x</c> a zero byte, <c>b B h H l L T</c>
/// integers of 1, 2, 8, 8 bytes, <c>i[n] I[n]</c> n-byte integers (4 by default, at most 32), <c>f d</c> floats,
/// <c>s</c> a zero-terminated string, <c>c[n]</c> n characters (<c>c0</c>: the whole string when packing, the previous
/// number as the length when unpacking). Integers unpack as Lua integers, floats as floats.
/// </summary>
public static unsafe class StructModule
{
    /// <summary>Opener for <c>require "struct"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([new("pack", &Pack), new("unpack", &Unpack), new("size", &Size)]);

    const int DefaultAlign = 8;
    /// <summary>
    /// Also the size of the scratch buffer in Pack, so the limit enforced in Next is what keeps the
    /// slices of that buffer in range.
    /// </summary>
    const int MaxIntSize = 32;

    /// <summary>Walks a format: endianness and alignment state, and the size of each option.</summary>
    ref struct Format(ReadOnlySpan<byte> fmt, string fn)
    {
        readonly ReadOnlySpan<byte> fmt = fmt;
        /// <summary>
        /// Next, Control and Number all advance this cursor, so a Format must stay in one local
        /// variable; a copy would walk on separately.
        /// </summary>
        int pos;
        public bool Little = true;
        /// <summary>
        /// With 1, Padding yields 0 for every item, so data is packed tightly until a '!' option
        /// raises it.
        /// </summary>
        int align = 1;

        /// <summary>The next option and its size (0 for control options, 's' and 'c0'); false at the end or at a zero byte.</summary>
        public bool Next(out char opt, out long size)
        {
            size = 0;
            opt = '\0';
            if (pos >= fmt.Length || fmt[pos] == 0) return false;
            opt = (char)fmt[pos++];
            // Characters without a case keep size 0 and still return true; the callers then pass
            // them to Control, which rejects the unknown ones.
            switch (opt)
            {
                case 'b': case 'B': case 'x': size = 1; break;
                case 'h': case 'H': size = 2; break;
                case 'l': case 'L': case 'T': case 'd': size = 8; break;
                case 'f': size = 4; break;
                case 'c': size = Number(1); break;
                case 'i':
                case 'I':
                    size = Number(4);
                    if (size > MaxIntSize) throw new ArgumentException("integral size " + size + " is larger than limit of " + MaxIntSize);
                    if (size == 0) throw new ArgumentException("integral size 0 is out of limits [1," + MaxIntSize + "]");
                    break;
            }
            return true;
        }

        /// <summary>Applies a control option (space, endianness, alignment); anything else is an invalid option.</summary>
        public void Control(char opt)
        {
            switch (opt)
            {
                case ' ': return;
                case '>': Little = false; return;
                case '<': Little = true; return;
                case '!':
                    int a = Number(DefaultAlign);
                    // Padding uses size - 1 as a bit mask, which needs a power of 2: 8 & 7 is 0,
                    // while 6 & 5 is 4 and is refused.
                    if (a <= 0 || (a & (a - 1)) != 0) throw new ArgumentException("alignment " + a + " is not a power of 2");
                    align = a;
                    return;
                default: throw ModuleArgs.Error(1, fn, "invalid format option '" + opt + "'");
            }
        }

        /// <summary>Padding before an item of <paramref name="size"/> bytes at <paramref name="offset"/> (none for strings).</summary>
        public readonly long Padding(long offset, char opt, long size)
        {
            if (size == 0 || opt == 'c') return 0;
            // An item is aligned to its own size, capped by the current maximum: a 'd' under "!4"
            // aligns to 4, not 8.
            if (size > align) size = align;
            // The outer mask turns a full step into 0. For size 4, offset 5 gives (4 - 1) & 3 = 3,
            // and offset 8 gives (4 - 0) & 3 = 0.
            return (size - (offset & (size - 1))) & (size - 1);
        }

        int Number(int fallback)
        {
            if (pos >= fmt.Length || !char.IsAsciiDigit((char)fmt[pos])) return fallback;
            int a = 0;
            while (pos < fmt.Length && char.IsAsciiDigit((char)fmt[pos]))
            {
                int digit = fmt[pos++] - '0';
                // Tests before multiplying, so the int cannot wrap: after 214748364 a digit 7
                // still fits (2147483647), but a digit 8 is refused.
                if (a > (int.MaxValue - digit) / 10) throw new ArgumentException("integral size overflow");
                a = a * 10 + digit;
            }
            return a;
        }
    }

    static bool IsInteger(char opt) => opt is 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I';

    /// <summary>An integer argument: integers exactly, numeric strings and floats truncated toward zero.</summary>
    static long IntegerArg(IntPtr L, int arg)
    {
        int ok;
        long v = lua_tointegerx(L, arg, &ok);
        // Not reached with a fraction or a value outside 64 bits; those fail the exact conversion
        // and continue as a double below.
        if (ok != 0) return v;
        double d = Math.Truncate(ModuleArgs.Number(L, arg, "pack"));
        // The upper bound is exclusive because 2^63 is a double but not a long. NaN fails both
        // range tests and ends in the error.
        if (d >= -9223372036854775808.0 && d < 9223372036854775808.0) return (long)d;
        // Values from 2^63 up to 2^64 keep their unsigned bit pattern, so 2^63 becomes the
        // smallest long and packs with 'L' as the intended bytes.
        if (d >= 0 && d < 18446744073709551616.0) return (long)(ulong)d;
        throw ModuleArgs.Error(arg, "pack", "number out of range");
    }

    [UnmanagedCallersOnly]
    static int Pack(IntPtr L)
    {
        try
        {
            var f = new Format(ModuleArgs.String(L, 1, "pack"), "pack");
            var buf = new List<byte>();
            // Argument 1 is the format. Only options that consume a value advance this, so it also
            // names the right argument in errors.
            int arg = 2;
            Span<byte> tmp = stackalloc byte[MaxIntSize];
            while (f.Next(out char opt, out long size))
            {
                // The offset is the length written so far, so alignment counts from the start of
                // the result.
                for (long p = f.Padding(buf.Count, opt, size); p > 0; p--) buf.Add(0);
                if (IsInteger(opt))
                {
                    WriteInt(tmp[..(int)size], IntegerArg(L, arg++), f.Little);
                    buf.AddRange(tmp[..(int)size]);
                }
                else switch (opt)
                    {
                        case 'x': buf.Add(0); break;
                        // Widening the 32 bits to a long may extend the sign, which does no harm
                        // as only the low 4 bytes are written.
                        case 'f': WriteInt(tmp[..4], BitConverter.SingleToInt32Bits((float)ModuleArgs.Number(L, arg++, "pack")), f.Little); buf.AddRange(tmp[..4]); break;
                        case 'd': WriteInt(tmp[..8], BitConverter.DoubleToInt64Bits(ModuleArgs.Number(L, arg++, "pack")), f.Little); buf.AddRange(tmp[..8]); break;
                        case 'c':
                        case 's':
                            {
                                var s = ModuleArgs.String(L, arg, "pack");
                                // Only 's' and 'c0' arrive with size 0, and both take the whole
                                // string. With 'c3', "hello" is cut to "hel" and "hi" raises the
                                // error below.
                                if (size == 0) size = s.Length;
                                if (s.Length < size) throw ModuleArgs.Error(arg, "pack", "string too short");
                                buf.AddRange(s[..(int)size]);
                                if (opt == 's') buf.Add(0);
                                arg++;
                                break;
                            }
                        default: f.Control(opt); break;
                    }
            }
            PushBytes(L, CollectionsMarshal.AsSpan(buf));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>Two's complement of <paramref name="v"/> in dst.Length bytes; bytes beyond 8 repeat the sign.</summary>
    static void WriteInt(Span<byte> dst, long v, bool little)
    {
        // High bytes that do not fit are dropped: 300 (0x12C) in one byte is 0x2C. Bytes from
        // index 8 need their own branch because C# masks the shift count of a long to 6 bits, so a
        // shift by 64 would repeat the low byte.
        for (int i = 0; i < dst.Length; i++)
            dst[little ? i : dst.Length - 1 - i] = i < 8 ? (byte)(v >> (8 * i)) : v < 0 ? (byte)0xFF : (byte)0;
    }

    /// <summary>
    /// Expects at least one byte, which Next ensures by refusing size 0. An unsigned 8-byte value
    /// with its top bit set comes back as a negative long with the same bits.
    /// </summary>
    static long ReadInt(ReadOnlySpan<byte> src, bool little, bool signed)
    {
        int size = src.Length;
        ulong v = 0;
        for (int i = 0; i < Math.Min(size, 8); i++) v |= (ulong)src[little ? i : size - 1 - i] << (8 * i);
        // Extends the sign of short values: the byte 0xFE has bit 7 set, gains ones above it and
        // becomes -2. Sizes of 8 and more must stay out, since a shift by 64 acts as a shift by 0
        // and would set all bits.
        if (signed && size < 8 && (v & (1UL << (size * 8 - 1))) != 0) v |= ulong.MaxValue << (size * 8);
        // Wider integers must be the sign (or zero) extension of what fits in 64 bits.
        byte fill = signed && (long)v < 0 ? (byte)0xFF : (byte)0;
        for (int i = 8; i < size; i++)
            if (src[little ? i : size - 1 - i] != fill) throw new OverflowException(size + "-byte integer does not fit into Lua Integer");
        return (long)v;
    }

    [UnmanagedCallersOnly]
    static int Unpack(IntPtr L)
    {
        try
        {
            var f = new Format(ModuleArgs.String(L, 1, "unpack"), "unpack");
            var data = ModuleArgs.String(L, 2, "unpack");
            long ld = data.Length;
            long pos = ModuleArgs.OptInteger(L, 3, "unpack", 1) - 1;
            // A position just past the end is accepted, so an empty string can be read from
            // position 1.
            if (pos < 0 || pos > ld) throw ModuleArgs.Error(3, "unpack", "offset must be 1 or greater");
            int n = 0;
            while (f.Next(out char opt, out long size))
            {
                // Alignment counts from the start of the data, not from the starting position:
                // "!4i4" read from position 2 has offset 1, skips 3 bytes and reads at offset 4.
                pos += f.Padding(pos, opt, size);
                // Runs after padding and before any slice, which keeps the casts to int below in
                // range.
                if (size > ld || pos > ld - size) throw ModuleArgs.Error(2, "unpack", "data string too short");
                // Room for two: this option's value and the final position pushed after the loop.
                ModuleArgs.CheckStack(L, 2, "too many results");
                if (IsInteger(opt))
                {
                    // Lowercase integer options are signed, uppercase ones unsigned.
                    lua_pushinteger(L, ReadInt(data.Slice((int)pos, (int)size), f.Little, char.IsLower(opt)));
                    n++;
                }
                else switch (opt)
                    {
                        case 'x': break;
                        case 'f': lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)ReadInt(data.Slice((int)pos, 4), f.Little, false))); n++; break;
                        case 'd': lua_pushnumber(L, BitConverter.Int64BitsToDouble(ReadInt(data.Slice((int)pos, 8), f.Little, false))); n++; break;
                        case 'c':
                            if (size == 0)
                            {
                                int isNumber = 0;
                                // The length is the latest result, on top of the stack. With no
                                // result yet, the top would be one of the call's own arguments, so
                                // n == 0 leaves isNumber at 0 and fails.
                                double previous = n == 0 ? 0 : lua_tonumberx(L, -1, &isNumber);
                                if (isNumber == 0) throw new ArgumentException("format 'c0' needs a previous size");
                                // The length is consumed, not returned: "Bc0" on the bytes 3, 'a',
                                // 'b', 'c', 'd' returns "abc" and the position 5.
                                lua_pop(L, 1);
                                n--;
                                previous = Math.Truncate(previous);
                                // Written as a negated range so that NaN is refused too.
                                if (!(previous >= 0 && previous <= ld - pos)) throw ModuleArgs.Error(2, "unpack", "data string too short");
                                size = (long)previous;
                            }
                            PushBytes(L, data.Slice((int)pos, (int)size));
                            n++;
                            break;
                        case 's':
                            {
                                int end = data[(int)pos..].IndexOf((byte)0);
                                if (end < 0) throw new ArgumentException("unfinished string in data");
                                PushBytes(L, data.Slice((int)pos, end));
                                // Counts the terminator, so the next option starts after it
                                // although the pushed string leaves it out.
                                size = end + 1;
                                n++;
                                break;
                            }
                        default: f.Control(opt); break;
                    }
                pos += size;
            }
            // Back to a 1-based position, which can be passed as the third argument of a later
            // call to continue there.
            lua_pushinteger(L, pos + 1);
            return n + 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Size(IntPtr L)
    {
        try
        {
            var f = new Format(ModuleArgs.String(L, 1, "size"), "size");
            long pos = 0;
            while (f.Next(out char opt, out long size))
            {
                // Measured from offset 0: "!4bi4" gives 1 + 3 + 4 = 8, while "bi4" gives 5.
                pos += f.Padding(pos, opt, size);
                if (opt == 's' || (opt == 'c' && size == 0)) throw ModuleArgs.Error(1, "size", "options 'c0' - 's' have undefined sizes");
                // With 's' and 'c0' refused above, size 0 leaves only control options and invalid
                // characters.
                if (size == 0) f.Control(opt);
                // Overflow raises here and reaches the first catch, which must precede the general
                // one to give its own message.
                pos = checked(pos + size);
            }
            lua_pushinteger(L, pos);
            return 1;
        }
        catch (OverflowException) { return LuaHost.Fail(L, "bad argument #1 to 'size' (format result too large)"); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
