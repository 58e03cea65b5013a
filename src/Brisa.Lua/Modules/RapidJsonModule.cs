using System.Runtime.InteropServices;
using Brisa.Files;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "rapidjson" with the surface of the Lua binding of RapidJSON: <c>encode(value [, options])</c>, <c>decode(text)</c>,
/// <c>load(file)</c>, <c>dump(value, file [, options])</c>, <c>null</c> (a function that is its own JSON null),
/// <c>object([t])</c> / <c>array([t])</c> markers, <c>_NAME</c> and <c>_VERSION</c>. Options: <c>pretty</c>,
/// <c>sort_keys</c>, <c>empty_table_as_array</c>, <c>max_depth</c> (128). Strings and keys are bytes both ways.
/// </summary>
public static unsafe class RapidJsonModule
{
    const string NullKey = "brisa.rapidjson.null";
    internal const string ObjectMeta = "json.object", ArrayMeta = "json.array";

    /// <summary>Opener for <c>require "rapidjson"</c>.</summary>
    public static LuaTable Open(LuaEnv env)
    {
        IntPtr L = env.State;
        MakeKindTable(L, ObjectMeta, "object");
        MakeKindTable(L, ArrayMeta, "array");
        var lib = env.CreateLibrary([
            new("encode", &Encode), new("decode", &Decode), new("load", &Load), new("dump", &Dump),
            new("object", &MakeObject), new("array", &MakeArray), new("null", &Null)]);
        lib.Push(L);
        RawGetField(L, -1, "null");
        RawSetField(L, LUA_REGISTRYINDEX, NullKey);
        lua_pop(L, 1);
        lib.Set("_NAME", "rapidjson");
        lib.Set("_VERSION", "0.7.1");
        return lib;
    }

    static void MakeKindTable(IntPtr L, string name, string kind)
    {
        lua_createtable(L, 0, 2);
        PushString(L, name);
        RawSetField(L, -2, "__name");
        PushString(L, kind);
        RawSetField(L, -2, "__jsontype");
        RawSetField(L, LUA_REGISTRYINDEX, name);
    }

    /// <summary>Pushes <c>rapidjson.null</c>.</summary>
    internal static void PushNull(IntPtr L) => RawGetField(L, LUA_REGISTRYINDEX, NullKey);

    internal static bool IsNull(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        PushNull(L);
        bool same = lua_rawequal(L, idx, -1) != 0;
        lua_pop(L, 1);
        return same;
    }

    /// <summary><c>null()</c> returns null itself, so the function works as a value and as a call.</summary>
    [UnmanagedCallersOnly]
    static int Null(IntPtr L)
    {
        try
        {
            PushNull(L);
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>The encoder options at idx: nil or none for the defaults, otherwise a table.</summary>
    static JsonEncoder.Options ReadOptions(IntPtr L, int idx, string fn)
    {
        var o = new JsonEncoder.Options(false, false, false, 128);
        if (ModuleArgs.IsNoneOrNil(L, idx)) return o;
        if (lua_type(L, idx) != TTABLE) throw ModuleArgs.TypeError(L, idx, fn, "table");
        o = o with { Pretty = Flag("pretty"), SortKeys = Flag("sort_keys"), EmptyTableAsArray = Flag("empty_table_as_array") };
        RawGetField(L, idx, "max_depth");
        int isNumber;
        lua_tonumberx(L, -1, &isNumber);
        if (isNumber != 0) o = o with { MaxDepth = unchecked((int)lua_tointegerx(L, -1, null)) };
        lua_pop(L, 1);
        return o;

        bool Flag(string name)
        {
            RawGetField(L, idx, name);
            bool v = lua_toboolean(L, -1) != 0;
            lua_pop(L, 1);
            return v;
        }
    }

    [UnmanagedCallersOnly]
    static int Encode(IntPtr L)
    {
        try
        {
            var o = ReadOptions(L, 2, "encode");
            PushBytes(L, JsonEncoder.Encode(L, 1, o));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Decode(IntPtr L)
    {
        try { return JsonDecoder.Decode(L, ModuleArgs.String(L, 1, "decode")); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>load(file)</c>: decodes the file (a UTF-8 byte order mark is skipped); a file that cannot be read raises.</summary>
    [UnmanagedCallersOnly]
    static int Load(IntPtr L)
    {
        try
        {
            string path = System.Text.Encoding.UTF8.GetString(ModuleArgs.String(L, 1, "load"));
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { throw new IOException("error while open file: " + path, e); }
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            return JsonDecoder.Decode(L, text);
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>
    /// <c>dump(value, file [, options])</c>: true, or false and a message when the value cannot be encoded or the file
    /// written. The file is replaced whole (<see cref="AtomicFile"/>): a kill or a failed write leaves the old content.
    /// </summary>
    [UnmanagedCallersOnly]
    static int Dump(IntPtr L)
    {
        try
        {
            var o = ReadOptions(L, 3, "dump");
            string path = System.Text.Encoding.UTF8.GetString(ModuleArgs.String(L, 2, "dump"));
            string? failure = null;
            try { AtomicFile.Write(path, JsonEncoder.Encode(L, 1, o)); }
            catch (JsonEncodeException e) { failure = e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { failure = "error while open file: " + path; }
            if (failure == null)
            {
                lua_pushboolean(L, 1);
                return 1;
            }
            lua_pushboolean(L, 0);
            PushString(L, failure);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>object/array: a new marked table, or the given one (its own metatable keeps every other field).</summary>
    static int Mark(IntPtr L, string meta, string kind, string fn)
    {
        if (ModuleArgs.IsNoneOrNil(L, 1)) lua_createtable(L, 0, 0);
        else if (lua_type(L, 1) != TTABLE) throw ModuleArgs.Error(1, fn, "optional table excepted");
        else
        {
            lua_pushvalue(L, 1);
            if (lua_getmetatable(L, -1) != 0)
            {
                PushString(L, kind);
                RawSetField(L, -2, "__jsontype");
                lua_pop(L, 1);
                return 1;
            }
        }
        RawGetField(L, LUA_REGISTRYINDEX, meta);
        _ = lua_setmetatable(L, -2);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int MakeObject(IntPtr L)
    {
        try { return Mark(L, ObjectMeta, "object", "object"); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int MakeArray(IntPtr L)
    {
        try { return Mark(L, ArrayMeta, "array", "array"); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
