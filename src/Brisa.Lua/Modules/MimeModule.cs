using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "mime.core" as in LuaSocket 3.1: chunk filters take (chunk, next chunk) and return (output, held-back bytes);
/// a nil first argument gives nil, nil and a nil second one ends the data, where an empty output is nil. Line
/// filters take and return a number state; like the C module on Lua 5.4 they return it as a float.
/// </summary>
public static unsafe class MimeModule
{
    /// <summary>Opener for <c>require "mime.core"</c>.</summary>
    public static LuaTable Open(LuaEnv env)
    {
        var lib = env.CreateLibrary([
            new("b64", &B64), new("unb64", &UnB64), new("qp", &Qp), new("unqp", &UnQp),
            new("wrp", &Wrp), new("qpwrp", &QpWrp), new("eol", &Eol), new("dot", &Dot)]);
        lib.Set("_VERSION", "MIME 1.0.3");
        return lib;
    }

    static readonly byte[] Crlf = "\r\n"u8.ToArray();
    static readonly byte[] SoftBreak = "=\r\n"u8.ToArray();

    static void Push(IntPtr L, List<byte> bytes) => PushBytes(L, CollectionsMarshal.AsSpan(bytes));

    /// <summary>Runs a chunk filter on (argument 1, argument 2).</summary>
    static int Chunks(IntPtr L, string fn, MimeFilter filter)
    {
        if (ModuleArgs.IsNoneOrNil(L, 1))
        {
            lua_pushnil(L);
            lua_pushnil(L);
            return 2;
        }
        var output = new List<byte>();
        filter.Feed(ModuleArgs.String(L, 1, fn), output);
        if (ModuleArgs.IsNoneOrNil(L, 2))
        {
            filter.Flush(output);
            if (output.Count == 0) lua_pushnil(L);
            else Push(L, output);
            lua_pushnil(L);
            return 2;
        }
        filter.Feed(ModuleArgs.String(L, 2, fn), output);
        Push(L, output);
        PushBytes(L, filter.Pending);
        return 2;
    }

    [UnmanagedCallersOnly]
    static int B64(IntPtr L)
    {
        try { return Chunks(L, "b64", new Base64Encoder()); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int UnB64(IntPtr L)
    {
        try { return Chunks(L, "unb64", new Base64Decoder()); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>qp(C, D [, marker])</c>: line breaks become the marker (CRLF by default).</summary>
    [UnmanagedCallersOnly]
    static int Qp(IntPtr L)
    {
        try
        {
            if (!ModuleArgs.IsNoneOrNil(L, 1)) ModuleArgs.String(L, 1, "qp");
            byte[] marker = ModuleArgs.IsNoneOrNil(L, 3) ? Crlf : ModuleArgs.String(L, 3, "qp").ToArray();
            return Chunks(L, "qp", new QuotedPrintableEncoder(marker));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int UnQp(IntPtr L)
    {
        try { return Chunks(L, "unqp", new QuotedPrintableDecoder()); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>(left, C [, length]): a nil C ends the text with a line break (a soft one for qpwrp) unless the line is empty.</summary>
    static int Wrapping(IntPtr L, string fn, bool quoted)
    {
        int left = ModuleArgs.TruncatedInt(L, 1, fn);
        ReadOnlySpan<byte> input = ModuleArgs.IsNoneOrNil(L, 2) ? default : ModuleArgs.String(L, 2, fn);
        bool end = ModuleArgs.IsNoneOrNil(L, 2);
        int length = ModuleArgs.TruncatedInt(L, 3, fn, 76);
        if (end)
        {
            if (left < length) PushBytes(L, quoted ? SoftBreak : Crlf);
            else lua_pushnil(L);
            lua_pushnumber(L, length);
            return 2;
        }
        var output = new List<byte>(input.Length + 8);
        left = quoted ? MimeLines.QpWrap(left, input, length, output) : MimeLines.Wrap(left, input, length, output);
        Push(L, output);
        lua_pushnumber(L, left);
        return 2;
    }

    [UnmanagedCallersOnly]
    static int Wrp(IntPtr L)
    {
        try { return Wrapping(L, "wrp", false); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int QpWrp(IntPtr L)
    {
        try { return Wrapping(L, "qpwrp", true); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>eol(state, C [, marker])</c>; a nil C gives nil and 0.</summary>
    [UnmanagedCallersOnly]
    static int Eol(IntPtr L)
    {
        try
        {
            long last = ModuleArgs.Integer(L, 1, "eol");
            ReadOnlySpan<byte> input = ModuleArgs.IsNoneOrNil(L, 2) ? default : ModuleArgs.String(L, 2, "eol");
            bool end = ModuleArgs.IsNoneOrNil(L, 2);
            ReadOnlySpan<byte> marker = ModuleArgs.IsNoneOrNil(L, 3) ? Crlf : ModuleArgs.String(L, 3, "eol");
            if (end)
            {
                lua_pushnil(L);
                lua_pushnumber(L, 0);
                return 2;
            }
            var output = new List<byte>(input.Length + 8);
            last = MimeLines.Eol(last, input, marker, output);
            Push(L, output);
            lua_pushnumber(L, last);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>dot(state, C)</c>; a nil C gives nil and 2.</summary>
    [UnmanagedCallersOnly]
    static int Dot(IntPtr L)
    {
        try
        {
            double state = Math.Truncate(ModuleArgs.Number(L, 1, "dot"));
            if (ModuleArgs.IsNoneOrNil(L, 2))
            {
                lua_pushnil(L);
                lua_pushnumber(L, 2);
                return 2;
            }
            var output = new List<byte>();
            state = MimeLines.Dot(state, ModuleArgs.String(L, 2, "dot"), output);
            Push(L, output);
            lua_pushnumber(L, state);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
