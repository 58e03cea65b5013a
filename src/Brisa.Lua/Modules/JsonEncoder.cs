using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>A value "rapidjson" cannot write (a function, a non-finite number, nesting past the limit).</summary>
public sealed class JsonEncodeException(string message) : Exception(message);

/// <summary>
/// Writes Lua values as RapidJSON's writer does: integral numbers as integers, other numbers in the shortest form
/// that reads back (<c>1e300</c>, <c>0.001</c>, <c>1e20</c> as <c>100000000000000000000.0</c>), strings byte for byte
/// with control characters as upper-case <c>\u001F</c>. A table is an array when its metatable says so
/// (<c>__jsontype</c>) or, without one, when its length is above 0 (its elements 1..#t, holes as null); otherwise an
/// object of its string keys only.
/// </summary>
internal readonly ref struct JsonEncoder
{
    public record struct Options(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth);

    readonly IntPtr L;
    readonly ArrayBufferWriter<byte> w;
    readonly Options o;

    JsonEncoder(IntPtr L, ArrayBufferWriter<byte> w, Options o)
    {
        this.L = L;
        this.w = w;
        this.o = o;
    }

    /// <summary>The JSON text of the value at idx.</summary>
    public static byte[] Encode(IntPtr L, int idx, Options o)
    {
        var w = new ArrayBufferWriter<byte>(256);
        new JsonEncoder(L, w, o).Value(lua_absindex(L, idx), 0);
        return w.WrittenSpan.ToArray();
    }

    void Raw(ReadOnlySpan<byte> s) => w.Write(s);
    void Byte(byte b) => w.Write([b]);
    void Ascii(string s)
    {
        foreach (char c in s) Byte((byte)c);
    }

    void Newline(int level)
    {
        if (!o.Pretty) return;
        Byte((byte)'\n');
        for (int i = 0; i < level; i++) Raw("    "u8);
    }

    void Value(int idx, int depth)
    {
        int t = lua_type(L, idx);
        switch (t)
        {
            case TNIL: Raw("null"u8); return;
            case TBOOLEAN: Raw(lua_toboolean(L, idx) != 0 ? "true"u8 : "false"u8); return;
            case TNUMBER: Number(idx); return;
            case TSTRING: String(ToSpan(L, idx)); return;
            case TTABLE: Table(idx, depth + 1); return;
            case TFUNCTION when RapidJsonModule.IsNull(L, idx): Raw("null"u8); return;
            default: throw new JsonEncodeException("value type : " + (t == TLIGHTUSERDATA ? "userdata" : TypeName(t)));
        }
    }

    void Number(int idx)
    {
        if (lua_isinteger(L, idx) != 0)
        {
            Ascii(ToInteger(L, idx).ToString(CultureInfo.InvariantCulture));
            return;
        }
        double d = ToNumber(L, idx);
        if (Math.Truncate(d) == d && d >= -9223372036854775808.0 && d < 9223372036854775808.0)
        {
            Ascii(((long)d).ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!double.IsFinite(d)) throw new JsonEncodeException("error while encode double value.");
        if (d < 0)
        {
            Byte((byte)'-');
            d = -d;
        }
        Ascii(Prettify(d));
    }

    /// <summary>The shortest digits of d laid out as RapidJSON does: plain up to 21 digits, else d.ddde[-]x.</summary>
    static string Prettify(double d)
    {
        string r = d.ToString("R", CultureInfo.InvariantCulture);
        int e = 0, at = r.IndexOf('E');
        if (at >= 0)
        {
            e = int.Parse(r.AsSpan(at + 1), CultureInfo.InvariantCulture);
            r = r[..at];
        }
        int dot = r.IndexOf('.');
        string digits = dot < 0 ? r : r.Remove(dot, 1);
        int k = dot < 0 ? e : e - (r.Length - dot - 1);
        digits = digits.TrimStart('0');
        int trailing = digits.Length - digits.TrimEnd('0').Length;
        digits = digits[..^trailing];
        k += trailing;
        int length = digits.Length, kk = length + k;
        if (k >= 0 && kk <= 21) return digits + new string('0', k) + ".0";
        if (kk > 0 && kk <= 21) return digits[..kk] + "." + digits[kk..];
        if (kk > -6 && kk <= 0) return "0." + new string('0', -kk) + digits;
        if (length == 1) return digits + "e" + (kk - 1).ToString(CultureInfo.InvariantCulture);
        return digits[..1] + "." + digits[1..] + "e" + (kk - 1).ToString(CultureInfo.InvariantCulture);
    }

    const string Hex = "0123456789ABCDEF";

    void String(ReadOnlySpan<byte> s)
    {
        Byte((byte)'"');
        foreach (byte c in s)
        {
            switch (c)
            {
                case (byte)'"': Raw("\\\""u8); break;
                case (byte)'\\': Raw("\\\\"u8); break;
                case (byte)'\b': Raw("\\b"u8); break;
                case (byte)'\t': Raw("\\t"u8); break;
                case (byte)'\n': Raw("\\n"u8); break;
                case (byte)'\f': Raw("\\f"u8); break;
                case (byte)'\r': Raw("\\r"u8); break;
                default:
                    if (c < 0x20)
                    {
                        Raw("\\u00"u8);
                        Byte((byte)Hex[c >> 4]);
                        Byte((byte)Hex[c & 15]);
                    }
                    else Byte(c);
                    break;
            }
        }
        Byte((byte)'"');
    }

    /// <summary>The kind named by the metatable's <c>__jsontype</c> (true for "array"), or null when it names none.</summary>
    bool? DeclaredArray(int idx)
    {
        if (lua_getmetatable(L, idx) == 0) return null;
        RawGetField(L, -1, "__jsontype");
        bool? kind = lua_type(L, -1) is TSTRING or TNUMBER ? ToSpan(L, -1).SequenceEqual("array"u8) : null;
        lua_pop(L, 2);
        return kind;
    }

    bool IsArray(int idx)
    {
        if (DeclaredArray(idx) is { } declared) return declared;
        lua_pushnil(L);
        if (lua_next(L, idx) == 0) return o.EmptyTableAsArray;
        lua_pop(L, 2);
        return lua_rawlen(L, idx) > 0;
    }

    void Table(int idx, int depth)
    {
        // A max_depth beyond what the thread's stack holds stops at the stack's limit with the same error.
        if (depth > o.MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new JsonEncodeException("nested too depth");
        if (lua_checkstack(L, 4) == 0) throw new JsonEncodeException("stack overflow");
        if (IsArray(idx))
        {
            long n = (long)lua_rawlen(L, idx);
            Byte((byte)'[');
            for (long i = 1; i <= n; i++)
            {
                if (i > 1) Byte((byte)',');
                Newline(depth);
                _ = lua_rawgeti(L, idx, i);
                Value(lua_gettop(L), depth);
                lua_pop(L, 1);
            }
            if (n > 0) Newline(depth - 1);
            Byte((byte)']');
            return;
        }
        Byte((byte)'{');
        int count = 0;
        if (o.SortKeys)
        {
            var keys = new List<byte[]>();
            lua_pushnil(L);
            while (lua_next(L, idx) != 0)
            {
                lua_pop(L, 1);
                if (lua_type(L, -1) == TSTRING) keys.Add(ToSpan(L, -1).ToArray());
            }
            keys.Sort((a, b) => a.AsSpan().SequenceCompareTo(b));
            foreach (byte[] key in keys)
            {
                PushBytes(L, key);
                _ = lua_rawget(L, idx);
                Member(key, depth, count++);
                lua_pop(L, 1);
            }
        }
        else
        {
            lua_pushnil(L);
            while (lua_next(L, idx) != 0)
            {
                if (lua_type(L, -2) == TSTRING) Member(ToSpan(L, -2), depth, count++);
                lua_pop(L, 1);
            }
        }
        if (count > 0) Newline(depth - 1);
        Byte((byte)'}');
    }

    /// <summary>Writes key and the value on top of the stack.</summary>
    void Member(ReadOnlySpan<byte> key, int depth, int index)
    {
        if (index > 0) Byte((byte)',');
        Newline(depth);
        String(key);
        Raw(o.Pretty ? ": "u8 : ":"u8);
        Value(lua_gettop(L), depth);
    }
}
