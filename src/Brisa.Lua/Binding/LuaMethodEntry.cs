namespace Brisa.Lua.Binding;

/// <summary>A generated method group: its Lua name, host function and the most results an overload returns.</summary>
public readonly record struct LuaMethodEntry(string Name, nint Function, int MaxResults);
