using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "rapidjson": <c>encode(value [, {pretty, sort_keys, empty_table_as_array}])</c>, <c>decode(text)</c>,
/// <c>load(file)</c>, <c>dump(value, file [, options])</c>, <c>null</c>, <c>object()</c>/<c>array()</c> markers and
/// <c>isobject</c>/<c>isarray</c>. JSON integers become Lua integers and stay exact; decoded containers carry their
/// kind, so an empty object and an empty array survive a round trip. Decoding failures return nil and a message.
/// </summary>
public static unsafe class RapidJsonModule
{
    const int MaxDepth = 512;
    static readonly byte[] ObjectKey = "brisa.json.object"u8.ToArray();
    static readonly byte[] ArrayKey = "brisa.json.array"u8.ToArray();

    /// <summary>Opener for <c>require "rapidjson"</c>.</summary>
    public static LuaTable Open(LuaEnv env)
    {
        IntPtr L = env.State;
        MakeKindTable(L, ObjectKey, "object");
        MakeKindTable(L, ArrayKey, "array");
        var lib = env.CreateLibrary([
            new("encode", &Encode), new("decode", &Decode), new("load", &Load), new("dump", &Dump),
            new("object", &MakeObject), new("array", &MakeArray), new("isobject", &IsObject), new("isarray", &IsArray)]);
        lib.Push(L);
        lua_pushlightuserdata(L, null);
        RawSetField(L, -2, "null");
        lua_pop(L, 1);
        return lib;
    }

    static void MakeKindTable(IntPtr L, byte[] key, string kind)
    {
        lua_createtable(L, 0, 1);
        PushString(L, kind);
        RawSetField(L, -2, "__jsontype");
        RawSetField(L, LUA_REGISTRYINDEX, key);
    }

    static void PushKindTable(IntPtr L, byte[] key)
    {
        RawGetField(L, LUA_REGISTRYINDEX, key);
    }

    /// <summary>"object", "array" or null from the value's metatable.</summary>
    static string? Kind(IntPtr L, int idx)
    {
        if (lua_getmetatable(L, idx) == 0) return null;
        RawGetField(L, -1, "__jsontype");
        string? kind = lua_type(L, -1) == TSTRING ? Native.LuaNative.ToString(L, -1) : null;
        lua_pop(L, 2);
        return kind;
    }

    record struct Options(bool Pretty, bool SortKeys, bool EmptyAsArray);

    static Options ReadOptions(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TTABLE) return default;
        return new Options(Flag("pretty"), Flag("sort_keys"), Flag("empty_table_as_array"));

        bool Flag(string name)
        {
            RawGetField(L, idx, name);
            bool v = lua_toboolean(L, -1) != 0;
            lua_pop(L, 1);
            return v;
        }
    }

    /// <summary>The JSON text of the value at idx.</summary>
    public static byte[] EncodeValue(IntPtr L, int idx, bool pretty, bool sortKeys, bool emptyAsArray)
    {
        var w = new ArrayBufferWriter<byte>(256);
        new Encoder(L, w, new Options(pretty, sortKeys, emptyAsArray)).Value(lua_absindex(L, idx), 0);
        return w.WrittenSpan.ToArray();
    }

    readonly ref struct Encoder(IntPtr L, ArrayBufferWriter<byte> w, Options o)
    {
        void Raw(ReadOnlySpan<byte> s) => w.Write(s);
        void Byte(byte b) => w.Write([b]);

        void Newline(int depth)
        {
            if (!o.Pretty) return;
            Byte((byte)'\n');
            for (int i = 0; i < depth; i++) Raw("    "u8);
        }

        public void Value(int idx, int depth)
        {
            if (depth > MaxDepth) throw new InvalidOperationException("nesting too deep (a table that contains itself?)");
            lua_checkstack(L, 6);
            switch (lua_type(L, idx))
            {
                case TNIL: Raw("null"u8); break;
                case TLIGHTUSERDATA when lua_touserdata(L, idx) == null: Raw("null"u8); break;
                case TBOOLEAN: Raw(lua_toboolean(L, idx) != 0 ? "true"u8 : "false"u8); break;
                case TNUMBER:
                    if (lua_isinteger(L, idx) != 0) Raw(System.Text.Encoding.ASCII.GetBytes(lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture)));
                    else Raw(FormatDouble(ToNumber(L, idx)));
                    break;
                case TSTRING: String(ToSpan(L, idx)); break;
                case TTABLE: Table(idx, depth); break;
                default: throw new InvalidOperationException("cannot encode a " + TypeName(lua_type(L, idx)) + " value");
            }
        }

        static byte[] FormatDouble(double d)
        {
            if (!double.IsFinite(d)) throw new InvalidOperationException("cannot encode " + d.ToString(CultureInfo.InvariantCulture) + " as JSON");
            string s = d.ToString("R", CultureInfo.InvariantCulture);
            if (s.IndexOfAny(['.', 'E', 'e']) < 0) s += ".0";
            return System.Text.Encoding.ASCII.GetBytes(s);
        }

        void String(ReadOnlySpan<byte> s)
        {
            Byte((byte)'"');
            foreach (byte c in s)
            {
                switch (c)
                {
                    case (byte)'"': Raw("\\\""u8); break;
                    case (byte)'\\': Raw("\\\\"u8); break;
                    case (byte)'\n': Raw("\\n"u8); break;
                    case (byte)'\r': Raw("\\r"u8); break;
                    case (byte)'\t': Raw("\\t"u8); break;
                    case (byte)'\b': Raw("\\b"u8); break;
                    case (byte)'\f': Raw("\\f"u8); break;
                    default:
                        if (c < 0x20) Raw(System.Text.Encoding.ASCII.GetBytes("\\u" + c.ToString("x4", CultureInfo.InvariantCulture)));
                        else Byte(c);
                        break;
                }
            }
            Byte((byte)'"');
        }

        void Table(int idx, int depth)
        {
            string? kind = Kind(L, idx);
            var keys = new List<object>();
            bool sequence = true;
            lua_pushnil(L);
            while (lua_next(L, idx) != 0)
            {
                lua_pop(L, 1);
                if (lua_type(L, -1) == TNUMBER && lua_isinteger(L, -1) != 0) keys.Add(lua_tointegerx(L, -1, null));
                else if (lua_type(L, -1) == TSTRING) { keys.Add(Native.LuaNative.ToString(L, -1)!); sequence = false; }
                else throw new InvalidOperationException("cannot encode a table key of type " + TypeName(lua_type(L, -1)));
            }
            if (sequence && keys.Count > 0)
            {
                keys.Sort((a, b) => ((long)a).CompareTo((long)b));
                sequence = (long)keys[0] == 1 && (long)keys[^1] == keys.Count;
            }
            bool array = kind == "array" || (kind != "object" && (keys.Count == 0 ? o.EmptyAsArray : sequence));
            if (array)
            {
                long n = kind == "array" ? (long)lua_rawlen(L, idx) : keys.Count;
                Byte((byte)'[');
                for (long i = 1; i <= n; i++)
                {
                    if (i > 1) Byte((byte)',');
                    Newline(depth + 1);
                    lua_rawgeti(L, idx, i);
                    Value(lua_gettop(L), depth + 1);
                    lua_pop(L, 1);
                }
                if (n > 0) Newline(depth);
                Byte((byte)']');
                return;
            }
            var names = keys.Select(k => k is long l ? l.ToString(CultureInfo.InvariantCulture) : (string)k).ToList();
            var order = Enumerable.Range(0, keys.Count).ToList();
            if (o.SortKeys) order.Sort((a, b) => string.CompareOrdinal(names[a], names[b]));
            Byte((byte)'{');
            bool first = true;
            foreach (int k in order)
            {
                if (!first) Byte((byte)',');
                first = false;
                Newline(depth + 1);
                String(System.Text.Encoding.UTF8.GetBytes(names[k]));
                Raw(o.Pretty ? ": "u8 : ":"u8);
                LuaValue.Push(L, keys[k]);
                lua_rawget(L, idx);
                Value(lua_gettop(L), depth + 1);
                lua_pop(L, 1);
            }
            if (keys.Count > 0) Newline(depth);
            Byte((byte)'}');
        }
    }

    /// <summary>Pushes the decoded value of a JSON text; throws JsonException on malformed input (stack restored).</summary>
    public static void DecodeValue(IntPtr L, ReadOnlySpan<byte> json)
    {
        int top = lua_gettop(L);
        try { DecodeInto(L, json); }
        catch
        {
            lua_settop(L, top);
            throw;
        }
    }

    static void DecodeInto(IntPtr L, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        var containers = new Stack<long>(); // element count for arrays, -1 for objects
        bool done = false;
        while (reader.Read())
        {
            if (done) throw new JsonException("unexpected content after the JSON value");
            lua_checkstack(L, 4);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    lua_newtable(L);
                    PushKindTable(L, ObjectKey);
                    lua_setmetatable(L, -2);
                    containers.Push(-1);
                    continue;
                case JsonTokenType.StartArray:
                    lua_newtable(L);
                    PushKindTable(L, ArrayKey);
                    lua_setmetatable(L, -2);
                    containers.Push(0);
                    continue;
                case JsonTokenType.PropertyName:
                    PushText(L, ref reader);
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    containers.Pop();
                    break;
                case JsonTokenType.String: PushText(L, ref reader); break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt64(out long l)) lua_pushinteger(L, l);
                    else lua_pushnumber(L, reader.GetDouble());
                    break;
                case JsonTokenType.True: lua_pushboolean(L, 1); break;
                case JsonTokenType.False: lua_pushboolean(L, 0); break;
                case JsonTokenType.Null: lua_pushlightuserdata(L, null); break;
                default: throw new JsonException("unexpected token " + reader.TokenType);
            }
            // A complete value is on top: store it in its container.
            if (containers.Count == 0) { done = true; continue; }
            long count = containers.Pop();
            if (count < 0) { lua_rawset(L, -3); containers.Push(-1); }
            else { lua_rawseti(L, -2, count + 1); containers.Push(count + 1); }
        }
        if (!done) throw new JsonException("the text ends before a JSON value is complete");
    }

    static void PushText(IntPtr L, ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped) { PushBytes(L, reader.ValueSpan); return; }
        var buffer = new byte[reader.ValueSpan.Length];
        int n = reader.CopyString(buffer);
        PushBytes(L, buffer.AsSpan(0, n));
    }

    [UnmanagedCallersOnly]
    static int Encode(IntPtr L)
    {
        try
        {
            var o = ReadOptions(L, 2);
            PushBytes(L, EncodeValue(L, 1, o.Pretty, o.SortKeys, o.EmptyAsArray));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    static int DecodeResult(IntPtr L, ReadOnlySpan<byte> json)
    {
        try
        {
            DecodeValue(L, json);
            return 1;
        }
        catch (JsonException e)
        {
            lua_pushnil(L);
            PushString(L, "invalid JSON: " + e.Message);
            return 2;
        }
    }

    [UnmanagedCallersOnly]
    static int Decode(IntPtr L)
    {
        try { return DecodeResult(L, LuaArgs.Bytes(L, 1, "decode")); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Load(IntPtr L)
    {
        try
        {
            string path = LuaArgs.String(L, 1, "load");
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lua_pushnil(L);
                PushString(L, "cannot read '" + path + "': " + e.Message);
                return 2;
            }
            return DecodeResult(L, bytes);
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Dump(IntPtr L)
    {
        try
        {
            string path = LuaArgs.String(L, 2, "dump");
            var o = ReadOptions(L, 3);
            byte[] text = EncodeValue(L, 1, o.Pretty, o.SortKeys, o.EmptyAsArray);
            try { File.WriteAllBytes(path, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lua_pushnil(L);
                PushString(L, "cannot write '" + path + "': " + e.Message);
                return 2;
            }
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    static int Mark(IntPtr L, byte[] key)
    {
        if (lua_type(L, 1) != TTABLE) { lua_settop(L, 0); lua_newtable(L); }
        else lua_settop(L, 1);
        PushKindTable(L, key);
        lua_setmetatable(L, 1);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int MakeObject(IntPtr L)
    {
        try { return Mark(L, ObjectKey); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int MakeArray(IntPtr L)
    {
        try { return Mark(L, ArrayKey); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int IsObject(IntPtr L)
    {
        try { lua_pushboolean(L, lua_type(L, 1) == TTABLE && Kind(L, 1) == "object" ? 1 : 0); return 1; }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int IsArray(IntPtr L)
    {
        try { lua_pushboolean(L, lua_type(L, 1) == TTABLE && Kind(L, 1) == "array" ? 1 : 0); return 1; }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
