/*
 * Registers one native callback for scripts: it checks the capacity argument, from 0 to
 * int.MaxValue, and pushes a new BinaryBlock.
 */
using System.Runtime.InteropServices;
using Brisa.Lua.Interop;

namespace Brisa.Lua.Modules;

/// <summary>"binaryblock": <c>new(capacity)</c> returns a <see cref="BinaryBlock"/>.</summary>
public static unsafe class BinaryBlockModule
{
    /// <summary>Opener for <c>require "binaryblock"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([new("new", &New)]);

    [UnmanagedCallersOnly]
    static int New(IntPtr L)
    {
        // An exception must not escape an UnmanagedCallersOnly method, so LuaHost.Fail turns it
        // into the call's result.
        try
        {
            LuaHost.PushObject(L, new BinaryBlock((int)ModuleArgs.Integer(L, 1, "new", 0, int.MaxValue)));
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
