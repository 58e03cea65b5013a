/*
 * Lets a script call a host delegate by checking each Lua argument against the matching parameter,
 * converting it and invoking the delegate through reflection.
 */
namespace Brisa.Lua.Interop;

/// <summary>__call of a host delegate handed to Lua: converts the arguments to the delegate's parameters.</summary>
sealed class DelegateCall : IHostCallable
{
    public int Invoke(IntPtr L)
    {
        var d = (Delegate)HostObjects.Peek(L, 1)!;
        var invoke = d.GetType().GetMethod("Invoke")!;
        var types = invoke.GetParameters();
        // Slot 1 holds the delegate, so arguments start at slot 2: three slots mean two arguments.
        // The count must match exactly.
        int n = Native.LuaNative.lua_gettop(L) - 1;
        if (n != types.Length) return LuaHost.InvalidArguments(L, d.GetType().Name + ".Invoke");
        var args = new object?[types.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (!LuaValue.Fits(L, i + 2, types[i].ParameterType, false)) return LuaHost.InvalidArguments(L, d.GetType().Name + ".Invoke");
            args[i] = LuaValue.To(L, i + 2, types[i].ParameterType);
        }
        object? r = d.DynamicInvoke(args);
        if (invoke.ReturnType == typeof(void)) return 0;
        LuaValue.Push(L, r);
        return 1;
    }
}
