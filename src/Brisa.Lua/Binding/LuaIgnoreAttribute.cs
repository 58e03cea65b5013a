namespace Brisa.Lua.Binding;

/// <summary>Keeps a public member of a bound class out of its generated wrapper.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaIgnoreAttribute : Attribute { }
