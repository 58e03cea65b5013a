namespace Brisa.Lua.Binding;

/// <summary>The name Lua uses for a member of a bound class (for example a library's lower-case names).</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LuaNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
