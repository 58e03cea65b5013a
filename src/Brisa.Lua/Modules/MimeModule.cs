using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "mime.core" with the chunked calling convention: filters take (held-back, chunk) and return (output, held-back);
/// a nil chunk flushes. Line filters take and return a state number.
/// </summary>
public static unsafe class MimeModule
{
    /// <summary>Opener for <c>require "mime.core"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([
        new("b64", &B64), new("unb64", &UnB64), new("qp", &Qp), new("unqp", &UnQp),
        new("wrp", &Wrp), new("qpwrp", &QpWrp), new("eol", &Eol), new("dot", &Dot)]);

    static readonly byte[] Crlf = "\r\n"u8.ToArray();

    delegate (byte[] Output, byte[] Pending) Filter(ReadOnlySpan<byte> input, bool final);

    /// <summary>(C, D): nil C gives nil, nil; nil D flushes C and gives output, nil.</summary>
    static int Chunked(IntPtr L, string name, Filter filter)
    {
        if (lua_type(L, 1) <= TNIL) { lua_pushnil(L); lua_pushnil(L); return 2; }
        var c = LuaArgs.Bytes(L, 1, name);
        bool final = lua_type(L, 2) <= TNIL;
        byte[] joined = final ? c.ToArray() : [.. c, .. LuaArgs.Bytes(L, 2, name)];
        var (output, rest) = filter(joined, final);
        PushBytes(L, output);
        if (final) lua_pushnil(L);
        else PushBytes(L, rest);
        return 2;
    }

    [UnmanagedCallersOnly]
    static int B64(IntPtr L)
    {
        try { return Chunked(L, "b64", MimeCodec.B64); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int UnB64(IntPtr L)
    {
        try { return Chunked(L, "unb64", MimeCodec.UnB64); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Qp(IntPtr L)
    {
        try
        {
            byte[] marker = lua_type(L, 3) <= TNIL ? Crlf : LuaArgs.Bytes(L, 3, "qp").ToArray();
            return Chunked(L, "qp", (input, final) => MimeCodec.Qp(input, final, marker));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int UnQp(IntPtr L)
    {
        try { return Chunked(L, "unqp", MimeCodec.UnQp); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>(n, C, length): nil C ends the text with a line break when the line is not empty.</summary>
    static int Wrapping(IntPtr L, string name, Func<int, byte[], int, (byte[], int)> wrap, byte[] end)
    {
        int left = (int)LuaArgs.Integer(L, 1, name);
        int length = (int)LuaArgs.OptInteger(L, 3, name, 76);
        if (lua_type(L, 2) <= TNIL)
        {
            if (left < length) PushBytes(L, end);
            else lua_pushnil(L);
            lua_pushinteger(L, length);
            return 2;
        }
        var (output, newLeft) = wrap(left, LuaArgs.Bytes(L, 2, name).ToArray(), length);
        PushBytes(L, output);
        lua_pushinteger(L, newLeft);
        return 2;
    }

    [UnmanagedCallersOnly]
    static int Wrp(IntPtr L)
    {
        try { return Wrapping(L, "wrp", (n, c, len) => MimeCodec.Wrap(n, c, len), Crlf); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int QpWrp(IntPtr L)
    {
        try { return Wrapping(L, "qpwrp", (n, c, len) => MimeCodec.QpWrap(n, c, len), "=\r\n"u8.ToArray()); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Eol(IntPtr L)
    {
        try
        {
            int last = (int)LuaArgs.Integer(L, 1, "eol");
            if (lua_type(L, 2) <= TNIL) { lua_pushnil(L); lua_pushinteger(L, 0); return 2; }
            byte[] marker = lua_type(L, 3) <= TNIL ? Crlf : LuaArgs.Bytes(L, 3, "eol").ToArray();
            var (output, state) = MimeCodec.Eol(last, LuaArgs.Bytes(L, 2, "eol"), marker);
            PushBytes(L, output);
            lua_pushinteger(L, state);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Dot(IntPtr L)
    {
        try
        {
            int state = (int)LuaArgs.Integer(L, 1, "dot");
            if (lua_type(L, 2) <= TNIL) { lua_pushnil(L); lua_pushinteger(L, 2); return 2; }
            var (output, next) = MimeCodec.Dot(state, LuaArgs.Bytes(L, 2, "dot"));
            PushBytes(L, output);
            lua_pushinteger(L, next);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
