using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "binaryblockutils": <c>call_buffer(floats, int32s, int16s, bytes)</c> builds a <see cref="CallBuffer"/>;
/// <c>reader(data [, length])</c> reads event records from a string or the first bytes of a block.
/// </summary>
public static unsafe class BinaryBlockUtilsModule
{
    /// <summary>Opener for <c>require "binaryblockutils"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([new("call_buffer", &NewCallBuffer), new("reader", &NewReader)]);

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
                data = block.Span(0, (int)LuaArgs.OptInteger(L, 2, "reader", block.Size())).ToArray();
            else
            {
                var s = LuaArgs.Bytes(L, 1, "reader");
                int n = (int)LuaArgs.OptInteger(L, 2, "reader", s.Length);
                if (n < 0 || n > s.Length) throw new ArgumentOutOfRangeException(nameof(n), n, "reader length exceeds the " + s.Length + " bytes given");
                data = s[..n].ToArray();
            }
            LuaHost.PushObject(L, new EventReader(data));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
