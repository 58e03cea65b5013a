namespace Brisa.Lua.Binding;

/// <summary>Marks a host class, struct or enum for build-time generated Lua wrappers.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaBindingAttribute : Attribute { }
