using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "struct": <c>pack(fmt, ...)</c>, <c>unpack(fmt, s [, pos])</c> (values, then the next position) and <c>size(fmt)</c>.
/// Format: <c>&lt;</c> little, <c>&gt;</c> big, <c>=</c> native endian, <c>![n]</c> align to n (native when omitted),
/// <c>x</c> pad byte, <c>b B h H l L T</c> integers, <c>i[n] I[n]</c> n-byte integers, <c>f d</c> floats,
/// <c>s</c> zero-terminated and <c>c[n]</c> fixed strings (<c>c0</c>: whole string / length from the previous value).
/// </summary>
public static unsafe class StructModule
{
    /// <summary>Opener for <c>require "struct"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([
        new("pack", &Pack), new("unpack", &Unpack), new("size", &Size)]);

    const int NativeAlign = 8;

    /// <summary>One parsed format item.</summary>
    record struct Item(char Code, int Size, int Align);

    /// <summary>Walks a format string, tracking endianness and alignment.</summary>
    ref struct Format(string fmt)
    {
        int pos;
        public bool Little = BitConverter.IsLittleEndian;
        int maxAlign = 1;

        public bool Next(out Item item)
        {
            while (pos < fmt.Length)
            {
                char c = fmt[pos++];
                switch (c)
                {
                    case ' ': continue;
                    case '<': Little = true; continue;
                    case '>': Little = false; continue;
                    case '=': Little = BitConverter.IsLittleEndian; continue;
                    case '!': maxAlign = Number(NativeAlign); continue;
                    case 'x': item = new(c, 1, 1); return true;
                    case 'b': case 'B': item = Sized(c, 1); return true;
                    case 'h': case 'H': item = Sized(c, 2); return true;
                    case 'l': case 'L': case 'T': item = Sized(c, 8); return true;
                    case 'i': case 'I':
                        int n = Number(4);
                        if (n < 1 || n > 8) throw new ArgumentException("integral size " + n + " is out of limits [1,8] in format '" + fmt + "'");
                        item = Sized(c, n);
                        return true;
                    case 'f': item = Sized(c, 4); return true;
                    case 'd': item = Sized(c, 8); return true;
                    case 's': item = new(c, 0, 1); return true;
                    case 'c': item = new(c, Number(1), 1); return true;
                    default: throw new ArgumentException("invalid format option '" + c + "'");
                }
            }
            item = default;
            return false;
        }

        Item Sized(char c, int size) => new(c, size, Math.Min(size, maxAlign));

        int Number(int fallback)
        {
            int start = pos;
            while (pos < fmt.Length && char.IsAsciiDigit(fmt[pos])) pos++;
            return pos == start ? fallback : int.Parse(fmt.AsSpan(start, pos - start));
        }
    }

    static int Pad(int offset, int align) => align <= 1 ? 0 : (align - offset % align) % align;

    [UnmanagedCallersOnly]
    static int Pack(IntPtr L)
    {
        try
        {
            string fmt = LuaArgs.String(L, 1, "pack");
            var f = new Format(fmt);
            var buf = new List<byte>();
            int arg = 2;
            Span<byte> tmp = stackalloc byte[8];
            while (f.Next(out var it))
            {
                for (int p = Pad(buf.Count, it.Align); p > 0; p--) buf.Add(0);
                switch (it.Code)
                {
                    case 'x': buf.Add(0); break;
                    case 'f': case 'd':
                    {
                        double v = LuaArgs.Number(L, arg++, "pack");
                        if (it.Code == 'f') WriteInt(tmp, 4, BitConverter.SingleToInt32Bits((float)v), f.Little);
                        else WriteInt(tmp, 8, BitConverter.DoubleToInt64Bits(v), f.Little);
                        buf.AddRange(tmp[..it.Size]);
                        break;
                    }
                    case 's':
                    {
                        var s = LuaArgs.Bytes(L, arg++, "pack");
                        if (s.Contains((byte)0)) throw new ArgumentException("string with embedded zero for format 's'");
                        buf.AddRange(s);
                        buf.Add(0);
                        break;
                    }
                    case 'c':
                    {
                        var s = LuaArgs.Bytes(L, arg, "pack");
                        int n = it.Size == 0 ? s.Length : it.Size;
                        if (s.Length < n) throw new ArgumentException("bad argument #" + arg + " to 'pack' (string too short)");
                        buf.AddRange(s[..n]);
                        arg++;
                        break;
                    }
                    default:
                        WriteInt(tmp, it.Size, LuaArgs.Integer(L, arg++, "pack"), f.Little);
                        buf.AddRange(tmp[..it.Size]);
                        break;
                }
            }
            PushBytes(L, CollectionsMarshal.AsSpan(buf));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    static void WriteInt(Span<byte> dst, int size, long v, bool little)
    {
        for (int i = 0; i < size; i++)
            dst[little ? i : size - 1 - i] = (byte)(v >> (8 * i));
    }

    static long ReadInt(ReadOnlySpan<byte> src, int size, bool little, bool signed)
    {
        ulong v = 0;
        for (int i = 0; i < size; i++)
            v |= (ulong)src[little ? i : size - 1 - i] << (8 * i);
        if (signed && size < 8 && (v & (1UL << (size * 8 - 1))) != 0) v |= ulong.MaxValue << (size * 8);
        return (long)v;
    }

    [UnmanagedCallersOnly]
    static int Unpack(IntPtr L)
    {
        try
        {
            string fmt = LuaArgs.String(L, 1, "unpack");
            var data = LuaArgs.Bytes(L, 2, "unpack");
            int pos = (int)LuaArgs.OptInteger(L, 3, "unpack", 1) - 1;
            if (pos < 0 || pos > data.Length) throw new ArgumentException("bad argument #3 to 'unpack' (offset out of string)");
            var f = new Format(fmt);
            int count = 0;
            long previous = -1;
            while (f.Next(out var it))
            {
                pos += Pad(pos, it.Align);
                int need = it.Code == 's' ? 0 : it.Code == 'c' && it.Size == 0 ? (int)previous : it.Size;
                if (it.Code == 'c' && it.Size == 0)
                {
                    if (previous < 0) throw new ArgumentException("format 'c0' needs a previous size");
                    count--;
                    lua_pop(L, 1);
                }
                if (need < 0 || pos + need > data.Length) throw new ArgumentException("data string too short");
                lua_checkstack(L, 2);
                var at = data[pos..];
                switch (it.Code)
                {
                    case 'x': pos += 1; continue;
                    case 'f': lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)ReadInt(at, 4, f.Little, false))); break;
                    case 'd': lua_pushnumber(L, BitConverter.Int64BitsToDouble(ReadInt(at, 8, f.Little, false))); break;
                    case 's':
                    {
                        int end = at.IndexOf((byte)0);
                        if (end < 0) throw new ArgumentException("unfinished string in data");
                        PushBytes(L, at[..end]);
                        pos += end + 1;
                        count++;
                        previous = -1;
                        continue;
                    }
                    case 'c': PushBytes(L, at[..need]); break;
                    default:
                        long v = ReadInt(at, it.Size, f.Little, char.IsLower(it.Code));
                        lua_pushinteger(L, v);
                        previous = v;
                        pos += need;
                        count++;
                        continue;
                }
                previous = -1;
                pos += need;
                count++;
            }
            lua_pushinteger(L, pos + 1);
            return count + 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Size(IntPtr L)
    {
        try
        {
            var f = new Format(LuaArgs.String(L, 1, "size"));
            int size = 0;
            while (f.Next(out var it))
            {
                if (it.Code == 's' || (it.Code == 'c' && it.Size == 0)) throw new ArgumentException("options 'c0' - 's' have undefined sizes");
                size += Pad(size, it.Align) + it.Size;
            }
            lua_pushinteger(L, size);
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
