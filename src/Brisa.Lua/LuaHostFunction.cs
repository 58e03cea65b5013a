namespace Brisa.Lua;

/// <summary>A named host function for a Lua library table; the function follows the host error convention of <see cref="Interop.LuaHost"/>.</summary>
public readonly unsafe struct LuaHostFunction(string name, delegate* unmanaged<IntPtr, int> function)
{
    public string Name { get; } = name;
    public delegate* unmanaged<IntPtr, int> Function { get; } = function;
}
